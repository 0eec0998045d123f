/*
 * Runs the game on a headless runner from the boot scene (index 0) into the arena (index 1), and
 * on through the menu, the round clock, the finish and the next round. Most tests create
 * TestArena.Game, call StartRound or WaitForArena, then write GameTimer or points directly and
 * step frames at 60 to the second. f.ads records the calls made to it, which is how reported
 * starts, finishes and adverts are checked. Loading the next round replaces Gameplay.instance, so
 * a test that crosses that point keeps the earlier one to compare with.
 */
using System.Globalization;
using Wriggle.Game;

namespace Wriggle.Tests.Game.Match;

public class MatchFlowTests
{
    [Fact]
    public void Boot_rates_the_device_then_opens_the_arena_after_a_fifth_of_a_second()
    {
        using var f = TestArena.Game();
        // Starts from the lowest quality, so the 2 found later must have been set by the boot.
        Quality.SetQualityLevel(0);
        f.runner.Step(6);
        Assert.Equal(0, f.world.activeSceneIndex);
        int frames = f.runner.StepUntil(() => f.world.activeSceneIndex == 1, 30, "the arena loads");
        // A fifth of a second is 12 frames. The 6 already stepped are added, and two more are
        // allowed for the load itself.
        Assert.InRange(frames + 6, 12, 14);
        // No device plugin on a desktop: the default level, the best quality.
        Assert.Equal(2, Quality.level);
        Assert.NotNull(ABTests.ABManager);
        Assert.True(ABTests.ABManager!.exists);
    }

    [Fact]
    public void The_round_clock_runs_at_the_slowed_rate_while_the_level_up_cards_are_open()
    {
        using var f = TestArena.Game(roundSeconds: 100);
        f.StartRound();
        var g = f.gameplay;
        var pm = ProgressManager.Progress_Manager!;
        // One short of the target, so a single unloaded blob opens the cards.
        f.user.Experience = f.user.NextExperienceTarget - 1;
        f.user.BlobUnloaded();
        Assert.True(pm.playerUpgrading);
        Assert.Equal(0.01f, Time.timeScale, 5);

        // Two seconds of frames in slow motion take a fiftieth of a second off the clock.
        float before = g.GameTimer;
        f.runner.Step(120);
        Assert.True(pm.playerUpgrading);
        Assert.Equal(0.02f, before - g.GameTimer, 3);

        // Picked: the clock counts whole seconds again.
        pm.progressCards.First(c => c.gameObject.activeSelf).ChooseThisUpgrade();
        Assert.Equal(1f, Time.timeScale);
        before = g.GameTimer;
        f.runner.Step(120);
        Assert.Equal(2f, before - g.GameTimer, 2);
    }

    [Fact]
    public void The_arena_opened_without_the_boot_scene_goes_back_to_it_first()
    {
        // This world is built by hand, without TestArena.Game, so the globals are cleared both
        // before and after.
        TestArena.ResetGlobals();
        var world = new World();
        var runner = new HeadlessRunner(world);
        GameEntry.RegisterScenes(world);
        // Loads the arena directly, with no boot scene before it. One frame later the boot scene
        // must be active, and the arena follows from there.
        world.LoadSceneNow(1);
        runner.Step();
        Assert.Equal(0, world.activeSceneIndex);
        runner.StepUntil(() => world.activeSceneIndex == 1 && Gameplay.instance != null, 60, "the arena loads after the boot");
        Assert.Equal(0, world.errorCount);
        TestArena.ResetGlobals();
    }

    /// <summary>
    /// A level above the range is not clamped to the best quality: 3 gives 0, just as -1 does.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void Performance_levels_outside_zero_to_two_give_the_lowest_quality(int level, int quality)
    {
        Assert.Equal(quality, EntryPoint_Manager.QualityFor(level));
    }

    /// <summary>
    /// The template index is 2 in both cases, so the differences in the menu come from the level
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1, false, 650)]
    [InlineData(4, true, 1000)]
    public void The_menu_shows_the_level_and_places_the_start_control_by_level(int levelIndex, bool upgradesShown, float startY)
    {
        using var f = TestArena.Game(levelIndex: levelIndex, cycledIndex: 2);
        f.WaitForArena();
        var gp = f.gameplay;
        Assert.Equal("Level " + levelIndex, gp.mainMenu_LevelText!.text);
        Assert.Equal(upgradesShown, gp.upgradeButtonsParent_GO!.activeSelf);
        Assert.Equal(new Vector2(0, startY), gp.tapToStart_RT!.anchoredPosition);
        Assert.Equal("Blob", gp.mainMenu_PlayerName!.text);
        Assert.True(gp.mainMenuScreen!.activeSelf);
        Assert.False(gp.gameScreen!.activeSelf);
        Assert.False(gp.isGameLive);
    }

    [Fact]
    public void Starting_the_round_swaps_the_screens_reports_the_level_and_starts_the_bots_after_the_camera()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2);
        f.WaitForArena();
        var gp = f.gameplay;
        gp.StartGame();
        Assert.True(gp.isGameLive);
        Assert.False(gp.mainMenuScreen!.activeSelf);
        Assert.True(gp.gameScreen!.activeSelf);
        Assert.Contains("started 3", f.ads.calls);
        var bot = gp.PlayersInGame[1];
        // The bots' brains stay disabled while the camera makes its opening flight, although the
        // round already counts as live.
        Assert.False(bot.ai!.enabled);
        f.runner.StepUntil(() => bot.ai!.enabled, 60 * 5, "the bots start after the opening flight");
        Assert.False(gp.cameraScript!.CameraIsFlying);
    }

    [Fact]
    public void The_frame_in_which_the_clock_crosses_zero_starts_the_finish_once()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        // Less than one frame of 1/60 second, so the first step crosses zero. The other 19 frames
        // would reveal a finish that starts again.
        gp.GameTimer = 0.01f;
        f.runner.Step(20);
        Assert.Equal(1, f.ads.Count("finished"));
        Assert.False(gp.isGameLive);
        Assert.True(gp.GameFinished);
        Assert.True(gp.successScreen!.activeSelf);
        // Kinematic bodies no longer respond to forces, so physics cannot push the players around
        // during the finish.
        Assert.All(gp.PlayersInGame, p => Assert.True(p.rb.isKinematic));
        Assert.Equal(1, GameEntry.RoundsFinished);
    }

    [Fact]
    public void The_last_seconds_replace_the_clock()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        gp.GameTimer = gp.gameTimer_TimeToRed + 2.5f;
        f.runner.Step();
        // The expected text is worked out after the step, because the frame has already taken its
        // own time off the clock.
        Assert.Equal(((int)MathF.Ceiling(gp.GameTimer)).ToString(), gp.GameTimer_Text!.text);
        Assert.True(gp.GameTimer_Text.transform.parent!.gameObject.activeSelf);
        Assert.False(gp.lastSecondsTimer_Text!.gameObject.activeSelf);

        gp.GameTimer = gp.gameTimer_TimeToRed - 0.5f;
        f.runner.Step();
        // The clock is hidden through its parent object, so the check looks at the parent and not
        // at the text.
        Assert.False(gp.GameTimer_Text.transform.parent!.gameObject.activeSelf);
        Assert.True(gp.lastSecondsTimer_Text.gameObject.activeSelf);
        Assert.Equal(((int)MathF.Ceiling(gp.GameTimer)).ToString(), gp.lastSecondsTimer_Text.text);
    }

    /// <summary>
    /// The pairs cover a step of one second, two times within the same second (both show 1501), a
    /// drop from four digits to three in the timer, and jumps upwards. The last pair shows 1002 and
    /// then 2002, which differ only in the first digit.
    /// </summary>
    [Theory]
    [InlineData(1200.5f, 1199.5f)]
    [InlineData(1500.5f, 1500.2f)]
    [InlineData(1000.2f, 999.2f)]
    [InlineData(998.2f, 1000.5f)]
    [InlineData(1001.5f, 2001.5f)]
    public void A_long_round_clock_shows_each_new_second(float first, float second)
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        foreach (var timer in new[] { first, second })
        {
            gp.GameTimer = timer;
            f.runner.Step();
            Assert.Equal(((int)MathF.Ceiling(gp.GameTimer)).ToString(CultureInfo.InvariantCulture), gp.GameTimer_Text!.text);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("NoAds", false)]
    public void The_no_ads_cohort_sees_no_banner_or_interstitial_but_the_round_is_still_reported(string? cohort, bool adverts)
    {
        using var f = TestArena.Game(levelIndex: 5, cycledIndex: 3, cohort: cohort);
        f.StartRound();
        f.gameplay.GameTimer = 0;
        // The finished round's arena is also scene 1 and also has bases, so the check that
        // GameFinished is false is what tells the new round from the old one.
        f.runner.StepUntil(() => GameEntry.RoundsFinished == 1 && f.world.activeSceneIndex == 1 && Gameplay.instance.ProgressionBases.Count > 0 && !Gameplay.instance.GameFinished,
            60 * 6, "the round ends and the next loads");
        Assert.Equal(adverts, f.ads.Count("banner") > 0);
        Assert.Equal(adverts ? 1 : 0, f.ads.Count("interstitial"));
        Assert.Contains("started 5", f.ads.calls);
        Assert.Equal(1, f.ads.Count("finished"));
    }

    /// <summary>
    /// The part before the first space must match a cohort name exactly, including case. " NoAds"
    /// leaves an empty name and "N Ads" leaves "N", so both fall back to Control, and so does the
    /// number "2", although enum parsing on its own would accept it.
    /// </summary>
    [Theory]
    [InlineData(null, Cahort.Control)]
    [InlineData("NoAds", Cahort.NoAds)]
    [InlineData("NewAI", Cahort.NewAI)]
    [InlineData("NoAds from store", Cahort.NoAds)]
    [InlineData(" NoAds", Cahort.Control)]
    [InlineData("N Ads", Cahort.Control)]
    [InlineData("noads", Cahort.Control)]
    [InlineData("2", Cahort.Control)]
    public void The_cohort_comes_from_the_name_up_to_its_first_space(string? name, Cahort expected)
    {
        using var f = TestArena.Game(cohort: name);
        Assert.Equal(expected, ABTests.ABManager!.cohort);
    }

    [Fact]
    public void A_second_cohort_holder_leaves_and_the_first_stays()
    {
        using var f = TestArena.Game();
        var first = ABTests.ABManager;
        // The newcomer gets one frame to notice the first holder and remove itself.
        var again = new GameObject("ABTests again").AddComponent<ABTests>();
        f.runner.Step();
        Assert.Same(first, ABTests.ABManager);
        Assert.False(again.exists);
    }

    [Fact]
    public void Winning_advances_the_level_and_the_next_round_loads_it()
    {
        using var f = TestArena.Game(levelIndex: 1, cycledIndex: 0);
        f.StartRound();
        var first = f.gameplay;
        f.user.Points = 10;
        first.GameTimer = 0;
        // The instance can be null between scenes, and a new one has no bases until its level is
        // set up, so the wait tests for both before the asserts read it.
        f.runner.StepUntil(() => Gameplay.instance != null && Gameplay.instance != first && Gameplay.instance.ProgressionBases.Count > 0, 60 * 6, "the next round loads");
        Assert.Contains("finished True 10 1", f.ads.calls);
        Assert.Equal(2, Gameplay.instance.LevelIndex);
        Assert.Equal(1, Gameplay.instance.CycledLevelIndex);
        Assert.Equal("Level 2", Gameplay.instance.mainMenu_LevelText!.text);
    }
}
