/*
 * Checks that LabelSpacing lifts a rival's name off the percentage over its base and lets it down
 * again once the two are apart. The test looks for a spot where they clash, holds the bot there
 * and compares the label's height before and after. Simulation steps leave labels alone, so
 * world.UpdateView must run before a new height can be read.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

public class LabelSpacingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_rivals_name_rises_clear_of_a_base_percentage_and_settles_back(int w, int h)
    {
        using var f = TestArena.Game(screenWidth: w, screenHeight: h);
        f.StartRound();
        // Overlaps are judged through the camera, so a spot found during its flight would not hold
        // afterwards.
        f.runner.StepUntil(() => !CameraScript.Camera_Script!.CameraIsFlying, 600, "the opening flight ends");
        var spacing = f.world.FindAll<LabelSpacing>().Single();
        var cam = Camera.main!;
        var bot = f.gameplay.PlayersInGame[1];
        f.runner.StepUntil(() => bot.nickname_Text!.gameObject.activeInHierarchy && bot.ProgressionBase.blobsPercentText!.gameObject.activeInHierarchy, 600, "the labels show");
        var pad = bot.ProgressionBase.transform.position;
        // Somewhere behind its base (seen from the camera) the name would land on the percentage.
        var away = Vector3.Normalize(new Vector3(cam.transform.forward.X, 0, cam.transform.forward.Z));
        Vector3? clash = null;
        for (float d = 0; d <= 20 && clash == null; d += 0.5f)
        {
            var at = pad + away * d;
            bot.transform.position = at;
            // A rise of 0 asks about the name at its resting height; the search ends at the first
            // clash within 20 units.
            if (spacing.Overlaps(cam, bot, 0)) clash = at;
        }
        Assert.True(clash != null, $"name '{bot.nickname_Text!.text}' active {bot.nickname_Text.gameObject.activeInHierarchy}, pct active {bot.ProgressionBase.blobsPercentText!.gameObject.activeInHierarchy} at {bot.ProgressionBase.blobsPercentText.transform.position}, labels at {bot.pers_UI_Tr!.position}, parent {bot.pers_UI_Tr.parent?.gameObject.name}");

        bot.transform.position = clash.Value;
        bot.enabled = false; // hold it there
        float before = bot.pers_UI_Tr!.localPosition.Y;
        // Steps alone (a headless run) leave the labels as they are; a shown frame places them.
        f.runner.Step();
        Assert.Equal(before, bot.pers_UI_Tr.localPosition.Y);
        f.world.UpdateView();
        float rise = bot.pers_UI_Tr.localPosition.Y - spacing.restHeight;
        Assert.True(rise > 0);
        // Asks again with the rise actually applied, so a lift that is too small fails.
        Assert.False(spacing.Overlaps(cam, bot, rise));

        bot.transform.position = pad + new Vector3(30, 0, 30);
        f.runner.Step();
        f.world.UpdateView();
        Assert.Equal(spacing.restHeight, bot.pers_UI_Tr.localPosition.Y, 3);
    }
}
