/*
 * Checks that the per-base labels follow the round state, by reading every base's label objects
 * once in the menu and again after the round has started. Both passes use the same list of bases.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class BaseLabelsTests
{
    [Fact]
    public void The_labels_over_every_base_stay_hidden_in_the_menu_and_show_when_the_round_starts()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2);
        f.WaitForArena();
        f.runner.Step(5);
        var bases = f.gameplay.ProgressionBases;
        Assert.All(bases, b =>
        {
            Assert.False(b.progressBar!.gameObject.activeSelf);
            Assert.False(b.blobsPercentText!.gameObject.activeSelf);
        });

        // A missing camera counts as landed, so the wait below ends either way, or gives up after
        // 600 frames.
        f.StartRound();
        // The bots join once the camera has flown to the user.
        f.runner.StepUntil(() => CameraScript.Camera_Script == null || !CameraScript.Camera_Script.CameraIsFlying, 600, "the camera lands");
        f.runner.Step(2);
        Assert.All(bases, b =>
        {
            Assert.True(b.progressBar!.gameObject.activeSelf);
            Assert.True(b.blobsPercentText!.gameObject.activeSelf);
            Assert.True(b.currentCount_Text!.gameObject.activeSelf);
        });
    }
}
