/*
 * Plays rounds through the arena's runner and compares the hint on screen with HintGuide.Texts,
 * and the progress with HintGuide.Saved. One test walks through all four hints in a single round;
 * the other begins from a stored step.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>The first rounds teach the goal one hint at a time, and a hint once done never comes back.</summary>
public class HintTests
{
    static HintGuide Guide => HintGuide.Hint_Guide!;
    /// <summary>
    /// An inactive hint, or one under an inactive parent, reads as an empty string, so comparing
    /// with "" means that no hint is showing.
    /// </summary>
    static string Shown => Guide.hint_GO!.activeInHierarchy ? Guide.hint_Text!.text : "";

    /// <summary>
    /// The blobs have transforms of their own, so the head and each blob are moved; otherwise the
    /// body would stay near home.
    /// </summary>
    static void Away(Player p)
    {
        p.transform.position = Vector3.Zero;
        foreach (var b in p.blobs) b.transform.position = Vector3.Zero;
    }

    [Fact]
    public void Each_hint_shows_at_its_moment_and_goes_once_done()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        f.runner.Step(30);
        Assert.Equal("", Shown); // not in the menu

        f.gameplay.StartGame();
        f.runner.RunSeconds(0.5f);
        Assert.Equal("", Shown);
        f.runner.RunSeconds(1);
        Assert.Equal(HintGuide.Texts[0], Shown);

        // Away from home (the snake starts close enough to unload), it eats.
        Away(f.user);
        f.user.AddScores(4);
        f.runner.Step(3);
        Assert.Equal(HintGuide.Step.BringHome, HintGuide.Saved);
        Assert.Equal(HintGuide.Texts[1], Shown);

        // At home the body unloads: points, and the base grows.
        f.user.transform.position = f.user.ProgressionBase.transform.position;
        f.runner.StepUntil(() => f.user.Points > 0, 600, "the snake unloads at home");
        f.runner.Step(2);
        Assert.Equal(HintGuide.Texts[2], Shown);
        f.runner.RunSeconds(Guide.tuning.baseGrewShow + 0.5f);
        Assert.Equal(HintGuide.Step.PumpRivals, HintGuide.Saved);

        // The limit counts steps, 60 to a second, with two seconds to spare beyond the tuned
        // delay.
        f.runner.StepUntil(() => Shown == HintGuide.Texts[3], (int)(60 * (Guide.tuning.pumpAfter + 2)), "the pumping hint");
        f.runner.RunSeconds(Guide.tuning.pumpShow + 0.5f);
        Assert.Equal("", Shown);
        Assert.Equal(HintGuide.Step.Done, HintGuide.Saved);
        // Reloading before the raw key is read shows that the last step was stored, not just held
        // in memory.
        Prefs.Reload();
        Assert.Equal((int)HintGuide.Step.Done, Prefs.GetInt(SavedKeys.HintsDone.key));
    }

    /// <summary>
    /// The second value is an index into HintGuide.Texts; -1 stands for no hint at all.
    /// </summary>
    [Theory]
    [InlineData(HintGuide.Step.BringHome, 1)]
    [InlineData(HintGuide.Step.Done, -1)]
    public void A_later_round_goes_on_from_the_first_hint_not_done(HintGuide.Step saved, int expected)
    {
        using var f = TestArena.Game();
        HintGuide.Saved = saved;
        f.StartRound();
        Away(f.user);
        f.user.AddScores(4);
        f.runner.RunSeconds(3);
        Assert.Equal(expected < 0 ? "" : HintGuide.Texts[expected], Shown);
        Assert.Equal(saved, HintGuide.Saved);
    }
}
