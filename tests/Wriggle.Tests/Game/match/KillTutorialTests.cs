using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game.Match;

/// <summary>The one-time kill tutorial, played through the real game: when it opens, how it closes, what ends it.</summary>
public class KillTutorialTests
{
    static int FirstKillLevel => Array.FindIndex(GameData.Current.levels.levels, l => l.killTutorial) + 1;

    static TestArena Round(int level, bool seen = false)
    {
        var f = TestArena.Game(levelIndex: level, cycledIndex: Math.Min(level - 1, GameData.Current.levels.levels.Length - 1), killTutorialSeen: seen);
        f.StartRound();
        return f;
    }

    static Vector2 Centre(GameObject go) => ((RectTransform)go.transform).ScreenRect().center;

    [Fact]
    public void The_level_data_marks_a_level_after_the_first()
    {
        // The first round teaches steering; kills come later.
        Assert.True(FirstKillLevel >= 2);
    }

    [Theory]
    // levels from the marked one: before it, at it, past it (a player who skipped it), and a player who saw it
    [InlineData(-1, false, false)]
    [InlineData(0, false, true)]
    [InlineData(3, false, true)]
    [InlineData(0, true, false)]
    public void It_opens_one_second_into_the_first_round_at_or_past_the_marked_level_for_a_player_who_has_not_seen_it(int fromMarked, bool seen, bool opens)
    {
        using var f = Round(FirstKillLevel + fromMarked, seen);
        var gp = f.gameplay;
        f.runner.RunSeconds(0.8f);
        Assert.False(gp.KillTutorialOpen);
        f.runner.StepUntil(() => gp.CommonTimer > 1.1f, 600, "a second of the round");
        Assert.Equal(opens, gp.KillTutorialOpen);
        Assert.Equal(opens || seen, gp.KillTutorialShown);
        if (!opens) return;
        Assert.False(gp.isGameLive);
        Assert.Equal(0.1f, Time.timeScale, 3);
        Assert.False(gp.TutorialFinger!.activeSelf);
    }

    [Fact]
    public void The_close_button_shows_after_two_real_seconds_a_click_on_it_resumes_the_round_and_it_never_opens_again()
    {
        using var f = Round(FirstKillLevel);
        var gp = f.gameplay;
        f.runner.StepUntil(() => gp.KillTutorialOpen, 180, "the tutorial opens");
        var close = gp.killTutorButton_GO!;
        float clock = gp.GameTimer;

        f.runner.RunSeconds(1.8f);
        Assert.False(close.activeInHierarchy);
        // A click where the button will be does nothing yet, and the round stands still beneath.
        f.runner.Click(Centre(close));
        Assert.True(gp.KillTutorialOpen);
        Assert.Equal(clock, gp.GameTimer);
        f.runner.RunSeconds(0.4f);
        Assert.True(close.activeInHierarchy);

        f.runner.Click(Centre(close));
        Assert.False(gp.KillTutorialOpen);
        Assert.True(gp.isGameLive);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gp.TutorialFinger!.activeSelf);
        f.runner.RunSeconds(1f);
        Assert.True(gp.GameTimer < clock - 0.9f);

        // The next round, same player: no tutorial.
        SceneManager.ReloadActiveScene();
        f.runner.Step();
        f.StartRound();
        f.runner.StepUntil(() => f.gameplay.CommonTimer > 2f, 600, "two seconds of the next round");
        Assert.False(f.gameplay.KillTutorialOpen);
        Assert.True(f.gameplay.isGameLive);
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void A_round_given_up_under_the_panel_takes_it_down_and_a_late_close_does_not_bring_the_round_back()
    {
        using var f = Round(FirstKillLevel);
        var gp = f.gameplay;
        f.runner.StepUntil(() => gp.KillTutorialOpen, 180, "the tutorial opens");
        gp.GiveUp();
        f.runner.RunSeconds(0.5f);
        Assert.False(gp.KillTutorialOpen);
        Assert.True(gp.GameFinished);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gp.failScreen!.activeInHierarchy);

        gp.HideKillTutorial();
        Assert.False(gp.isGameLive);
        Assert.False(gp.TutorialFinger!.activeSelf);
    }

    [Fact]
    public void Asked_for_after_the_round_is_over_it_does_not_open()
    {
        using var f = Round(FirstKillLevel);
        var gp = f.gameplay;
        // The clock runs out just before the tutorial's second: the round ends first.
        f.runner.StepUntil(() => gp.CommonTimer > 0.9f, 180, "most of a second");
        gp.GameTimer = 0.01f;
        f.runner.StepUntil(() => gp.GameFinished, 60, "the round ends");
        f.runner.RunSeconds(1f);
        Assert.False(gp.KillTutorialOpen);

        // Even a late start of its routine finds the round over.
        gp.showKillTutor = true;
        gp.StartCoroutine(gp.ShowKillTutorialCoroutine());
        Assert.False(gp.KillTutorialOpen);
        Assert.False(gp.isGameLive);
        Assert.False(gp.showKillTutor);
    }
}
