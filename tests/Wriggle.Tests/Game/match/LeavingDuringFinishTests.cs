using Wriggle.Game;

namespace Wriggle.Tests.Game.match;

/// <summary>Leaving while a won round is being finished keeps the round: the level advance and the plain reward.</summary>
public class LeavingDuringFinishTests
{
    static Vector2 CentreOf(Button b) => ((RectTransform)b.transform).ScreenRect().center;

    /// <summary>A won round on level 2, left at the given moment of its finish.</summary>
    static (TestArena f, int plain) WinRound(string moment)
    {
        var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.ads.videoAvailable = moment != "before the star";
        f.ads.holdVideos = true;
        f.StartRound();
        var gp = f.gameplay;
        f.user.Points = 60;
        gp.LeaderboardManager!.UpdateLeaders();
        gp.GameTimer = 0;
        f.Step();
        Assert.True(gp.GameFinished);
        if (moment == "before the star") f.Seconds(0.7f);
        else
        {
            f.runner.StepUntil(() => gp.OfferOpen, 60 * 3, "the offer opens");
            f.Seconds(0.5f);
            if (moment == "video playing")
            {
                f.runner.Tap(CentreOf(gp.offerWatch_Button!));
                Assert.True(gp.adsCalled);
            }
        }
        int plain = gp.PlayerLeaderboardElement!.EarnedCurrencyCount;
        Assert.True(plain > 0);
        return (f, plain);
    }

    [Theory]
    [InlineData("before the star")]
    [InlineData("offer")]
    [InlineData("video playing")]
    public void Quit_from_the_pause_menu_during_the_finish_saves_the_level_advance_and_the_plain_reward(string moment)
    {
        var (f, plain) = WinRound(moment);
        using var _ = f;
        var first = f.gameplay;
        // Every file written from here on: the first with the new level must hold the stars too.
        var commits = new List<string>();
        Prefs.Store.beforeCommit = tmp => commits.Add(File.ReadAllText(tmp));
        var logged = new List<string>();
        void Listen(Log.Entry e) => logged.Add(e.Message);
        Log.MessageLogged += Listen;
        try
        {
            // The keys a keyboard player presses: Esc opens the menu, Quit is its last button.
            f.runner.PressKey(KeyCode.Escape);
            var menu = PauseMenu.Pause_Menu!;
            Assert.True(menu.isPaused);
            f.runner.Tap(CentreOf(menu.quitButton!));
            f.runner.StepUntil(() => Gameplay.instance != first && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 120, "the menu comes back");
        }
        finally { Log.MessageLogged -= Listen; }
        // Paid once, by the leaving: the finish, resumed in the same frame, does not pay or fly stars.
        Assert.Single(logged, l => l.StartsWith("Leaving during the finish: level advanced, stars paid: " + plain, StringComparison.Ordinal));
        Assert.DoesNotContain(logged, l => l.StartsWith("Stars paid", StringComparison.Ordinal));

        Assert.Equal(3, Prefs.GetInt("Level_Index"));
        Assert.Equal(2, Prefs.GetInt("Cycled_Level_Index"));
        Assert.Equal(plain, Prefs.GetInt("CurrencyAmount"));
        // Level and stars went to disk in one write.
        var firstWithLevel = commits.First(c => c.Contains("\"Level_Index\": 3", StringComparison.Ordinal));
        Assert.Contains($"\"CurrencyAmount\": {plain}", firstWithLevel);

        // The video that was still playing answers late: it pays nothing on top.
        if (moment == "video playing") f.ads.AnswerHeld(true);
        f.Step(5);
        Assert.Equal(plain, Prefs.GetInt("CurrencyAmount"));
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void Leaving_after_a_video_watched_to_the_end_keeps_the_multiplied_reward_once()
    {
        var (f, plain) = WinRound("video playing");
        using var _ = f;
        var gp = f.gameplay;
        int multiplier = gp.rewardMultiplier;
        Assert.InRange(multiplier, 2, 5);
        f.ads.AnswerHeld(true);
        // The window closes in the very frame the video ends, before the finish pays.
        GameEntry.BeforeLeaving();
        Assert.Equal(plain * multiplier, Prefs.GetInt("CurrencyAmount"));
        Assert.Equal(3, Prefs.GetInt("Level_Index"));
        // The finish goes on (the process would be ending): it pays nothing a second time.
        f.Seconds(4);
        Assert.Equal(plain * multiplier, Prefs.GetInt("CurrencyAmount"));
        Assert.Equal(3, Prefs.GetInt("Level_Index"));
    }

    [Fact]
    public void Leaving_a_round_given_up_or_still_running_changes_nothing()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        GameEntry.BeforeLeaving();
        f.gameplay.GiveUp();
        f.Seconds(0.5f);
        GameEntry.BeforeLeaving();
        Assert.Equal(2, Prefs.GetInt("Level_Index"));
        Assert.Equal(0, Prefs.GetInt("CurrencyAmount"));
    }
}
