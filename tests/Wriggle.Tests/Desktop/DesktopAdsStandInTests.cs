/*
 * Drives DesktopAdsStandIn inside a World that a HeadlessRunner steps at 0.1 s a frame, and checks
 * what the overlay shows and how often callbacks answer. The constructor clears the cohort
 * variable, loads a bare scene and creates the shared ads object with no first-load wait and a
 * 3-second video; tests of the default pacing build their own instance. A typical test requests an
 * advert, runs time forward or clicks an overlay button, then inspects the collected answers.
 * Reports are read back from the analytics file in a temporary data folder.
 */
using System.Text.Json;
using Wriggle.Desktop;
using Wriggle.Game;
using Wriggle.Tests.Engine.Platform;
using Wriggle.Tests.Game;

namespace Wriggle.Tests.Desktop;

public class DesktopAdsStandInTests : IDisposable
{
    readonly World world = new();
    readonly HeadlessRunner runner;
    readonly TempDataFolder data = new();
    string folder => data.path;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the machine's own value
    /// before the constructor clears it; Dispose puts it back.
    /// </summary>
    readonly string? savedCohort = Environment.GetEnvironmentVariable(DesktopAdsStandIn.CohortVariable);
    readonly DesktopAdsStandIn ads;

    public DesktopAdsStandInTests()
    {
        Environment.SetEnvironmentVariable(DesktopAdsStandIn.CohortVariable, null);
        runner = new HeadlessRunner(world, frameTime: 0.1f);
        world.RegisterScene(1, _ => new GameObject("Scenery"));
        world.LoadSceneNow(1);
        // Reports go to the data folder; a short video that is ready at once keeps the cases quick.
        ads = new DesktopAdsStandIn { rewardedFirstLoadSeconds = 0, rewardedWatchSeconds = 3 };
        runner.Step();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DesktopAdsStandIn.CohortVariable, savedCohort);
        data.Dispose();
    }

    /// <summary>
    /// Looked up afresh at each use, and throws when the ads object has no overlay, so a test stops
    /// with a clear message instead of a null reference.
    /// </summary>
    AdsOverlay Overlay => ads.Overlay ?? throw new InvalidOperationException("no overlay");

    /// <summary>
    /// A file that does not exist reads as no reports, so a test that expects none passes whether
    /// the file is absent or empty.
    /// </summary>
    List<JsonElement> Reports() =>
        File.Exists(ads.AnalyticsFile!)
            ? File.ReadAllLines(ads.AnalyticsFile!).Select(l => JsonDocument.Parse(l).RootElement).ToList()
            : new List<JsonElement>();

    [Fact]
    public void Interstitial_closes_only_after_its_real_time_countdown_and_then_calls_back_once()
    {
        world.time.timeScale = 0.01f; // panels slow the game down; the countdown must not care
        int done = 0;

        ads.ShowInterstitial(() => done++);

        Assert.True(ads.ShowingAd);
        Assert.True(Overlay.interstitialPanel.activeInHierarchy);
        // The label still reads 1 after 1.6 s and reads Close after 2.6 s, so the countdown must
        // end between the two. The click made in between has to be ignored.
        runner.RunSeconds(1.6f);
        Assert.Equal("Close in 1", Overlay.interstitialCloseLabel.text);
        Overlay.interstitialClose.Click();
        Assert.Equal(0, done);
        Assert.True(ads.ShowingAd);

        runner.RunSeconds(1f);
        Assert.Equal("Close", Overlay.interstitialCloseLabel.text);
        Overlay.interstitialClose.Click();
        // The second press lands on a card that is already closed and must not run the callback
        // again.
        Overlay.interstitialClose.Click();

        Assert.Equal(1, done);
        Assert.False(ads.ShowingAd);
        Assert.False(Overlay.interstitialPanel.activeSelf);
    }

    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(10f, true, true)]
    [InlineData(59f, false, false)]
    [InlineData(61f, false, true)]
    public void Interstitials_are_paced_to_one_a_minute_unless_conditions_are_ignored(float later, bool ignore, bool shows)
    {
        ads.ShowInterstitial();
        runner.RunSeconds(3f);
        Overlay.interstitialClose.Click();
        // The delay counts from the moment the first advert opened: with later = 10, 3 s have
        // passed already and 7 s more run here. The 59 s and 61 s rows sit on either side of the
        // one-minute limit.
        runner.RunSeconds(later - 3f);
        int done = 0;

        ads.ShowInterstitial(() => done++, ignore);

        Assert.Equal(shows, ads.ShowingAd);
        Assert.Equal(shows ? 0 : 1, done); // paced out: the game goes on at once
    }

    public static TheoryData<string> Cards => new() { "interstitial", "rewarded", "consent" };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_covering_card_offers_its_dismiss_button_only_once_it_can_be_pressed_and_pressing_it_uncovers_the_game(string card)
    {
        // Collects one entry per callback: the interstitial adds true when it closes, the rewarded
        // video adds its watched flag, and the consent card has no callback and adds nothing.
        var answers = new List<bool>();
        switch (card)
        {
            case "interstitial": ads.ShowInterstitial(() => answers.Add(true)); break;
            case "rewarded": ads.ShowRewardedVideo(answers.Add); break;
            default: ads.ShowConsentSettings(); break;
        }
        runner.Step();
        Assert.True(Overlay.Blocking);
        if (card == "interstitial")
        {
            Assert.Null(Overlay.DismissButton); // still counting down
            runner.RunSeconds(3f);
        }
        var dismiss = Overlay.DismissButton;
        Assert.NotNull(dismiss);
        dismiss.Click();
        runner.Step();
        Assert.False(Overlay.Blocking);
        Assert.Null(Overlay.DismissButton);
        // The video was dismissed after about one frame of its 3 seconds, so its answer is not
        // watched.
        if (card == "rewarded") Assert.Equal([false], answers);
        if (card == "interstitial") Assert.Equal([true], answers);
    }

    /// <summary>
    /// Pairs 3 cards with 5 window sizes, 15 cases in all, including a very wide window (2560x600)
    /// and a very tall one (500x1600).
    /// </summary>
    public static TheoryData<string, int, int> CardsAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var card in new[] { "interstitial", "rewarded", "consent" })
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080), (2560, 600), (500, 1600) })
                data.Add(card, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(CardsAndSizes))]
    public void A_covering_card_and_its_dismiss_button_show_whole_after_the_window_is_resized(string card, int w, int h)
    {
        switch (card)
        {
            case "interstitial": ads.ShowInterstitial(() => { }); break;
            case "rewarded": ads.ShowRewardedVideo(_ => { }); break;
            default: ads.ShowConsentSettings(); break;
        }
        runner.Step();
        // The size changes after the card has opened, so a layout computed just once at opening
        // would fail here.
        TestRun.Screen(w, h);
        // The interstitial's Close comes after its countdown; the 3-second video is still playing.
        runner.RunSeconds(card == "interstitial" ? 2.6f : 1f);
        var dismiss = Overlay.DismissButton;
        Assert.NotNull(dismiss);
        var panel = card == "interstitial" ? Overlay.interstitialPanel : card == "rewarded" ? Overlay.rewardedPanel : Overlay.consentPanel;
        foreach (var r in panel.GetComponentsInChildren<RectTransform>())
        {
            // The panel itself is left out, along with whatever is inactive. Of the rest, a node
            // is measured if it has an image with alpha of at least 0.05 or a text that is not
            // empty; plain layout nodes draw nothing and may reach past the window.
            if (!r.gameObject.activeInHierarchy || r.gameObject == panel) continue;
            if (r.GetComponent<Image>() is not { } img || img.color.a < 0.05f) { if (r.GetComponent<Text>() is not { text.Length: > 0 }) continue; }
            var s = r.ScreenRect();
            // One pixel of slack on each side absorbs rounding in the layout.
            Assert.True(s.x >= -1 && s.xMax <= w + 1 && s.y >= -1 && s.yMax <= h + 1, $"{r.gameObject.name} at {s} is cut off in a {w}x{h} window");
        }
        var b = ((RectTransform)dismiss.transform).ScreenRect();
        Assert.True(b.height >= 20, $"the dismiss button at {b} is too small to press in a {w}x{h} window");
    }

    [Fact]
    public void Rewarded_video_plays_at_once_full_screen_and_answers_watched_when_its_countdown_runs_out()
    {
        var answers = new List<bool>();
        Assert.True(ads.IsRewardedVideoAvailable(true));

        ads.ShowRewardedVideo(answers.Add);
        Assert.True(ads.PlayingRewardedVideo);
        Assert.Equal("3", Overlay.rewardedCountdown.text);
        // After 2 of 3 seconds the label reads 1 and the bar should be about 2/3 full, 0.67. A bar
        // that showed the remaining time would stand near 0.33 and fall outside the range.
        runner.RunSeconds(2f);
        Assert.Empty(answers);
        Assert.Equal("1", Overlay.rewardedCountdown.text);
        Assert.InRange(Overlay.rewardedBar.fillAmount, 0.5f, 0.8f);

        runner.RunSeconds(1.2f);
        Assert.Equal([true], answers);
        Assert.False(Overlay.rewardedPanel.activeSelf);
        Assert.False(ads.PlayingRewardedVideo);
        // Another second passes to show that the finished video does not answer twice.
        runner.RunSeconds(1f);
        Assert.Single(answers);
    }

    /// <summary>
    /// The rows close the video in the frame it opened, halfway through, and 0.2 s before its 3
    /// seconds are up; none of them may count as watched.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(2.8f)]
    public void Closing_a_rewarded_video_early_answers_not_watched_at_once(float watchFirst)
    {
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        runner.RunSeconds(watchFirst);

        Overlay.closeRewardedButton.Click();

        Assert.Equal([false], answers);
        // Runs past the moment the video would have ended by itself: a countdown left going after
        // the close would add a second answer.
        runner.RunSeconds(3f);
        Assert.Single(answers);
    }

    [Fact]
    public void Without_rewarded_videos_the_request_fails_at_once()
    {
        ads.RewardedVideosEnabled = false;
        var answers = new List<bool>();

        Assert.False(ads.IsRewardedVideoAvailable(false));
        ads.ShowRewardedVideo(answers.Add);

        Assert.Equal([false], answers);
        Assert.False(ads.ShowingAd);
    }

    /// <summary>
    /// The rows sit 0.1 s on either side of a 4-second load. A new instance is needed because the
    /// shared one has its first-load time set to 0.
    /// </summary>
    [Theory]
    // seconds after start, whether a video is there
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void The_first_video_loads_a_few_seconds_after_start(float after, bool available)
    {
        var fresh = new DesktopAdsStandIn(folder);
        Assert.False(fresh.IsRewardedVideoAvailable(false));
        runner.RunSeconds(after);
        Assert.Equal(available, fresh.IsRewardedVideoAvailable(false));
        var answers = new List<bool>();
        // A request made before the video has loaded is not queued: it answers false in the same
        // call, and nothing plays.
        fresh.ShowRewardedVideo(answers.Add);
        Assert.Equal(available, fresh.PlayingRewardedVideo);
        if (!available) Assert.Equal([false], answers);
    }

    [Fact]
    public void After_a_watched_video_the_next_one_needs_its_reload_time()
    {
        // Set by hand so that the test does not depend on the default reload time.
        ads.rewardedReloadSeconds = 30;
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        runner.RunSeconds(3.2f);
        Assert.Equal([true], answers);

        // A second press straight away gets nothing: no video has loaded yet.
        Assert.False(ads.IsRewardedVideoAvailable(false));
        ads.ShowRewardedVideo(answers.Add);
        Assert.Equal([true, false], answers);
        Assert.False(ads.ShowingAd);

        // Reloading counts from the end of the video. The video ended at about 3 s, so 0.2 s of
        // the reload had passed already; 29.5 s more makes 29.7, still short of 30, and the next
        // second takes it to 30.7.
        runner.RunSeconds(29.5f);
        Assert.False(ads.IsRewardedVideoAvailable(false));
        runner.RunSeconds(1f);
        Assert.True(ads.IsRewardedVideoAvailable(false));
    }

    [Fact]
    public void A_video_closed_early_is_not_spent_and_plays_again_at_the_next_press()
    {
        ads.rewardedReloadSeconds = 30;
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        runner.RunSeconds(1f);
        Overlay.closeRewardedButton.Click();
        Assert.Equal([false], answers);

        // With a reload time of 30 s, a video that counted as used would be missing here. Closing
        // it early keeps it loaded.
        Assert.True(ads.IsRewardedVideoAvailable(false));
        ads.ShowRewardedVideo(answers.Add);
        Assert.True(ads.PlayingRewardedVideo);
        // The second showing runs its whole length and pays.
        runner.RunSeconds(3.2f);
        Assert.Equal([false, true], answers);
        Assert.False(ads.IsRewardedVideoAvailable(false));
    }

    [Fact]
    public void A_free_upgrade_every_video_comes_at_most_once_a_minute_with_the_default_pacing()
    {
        // What a player pressing a video button whenever it lights up gets in 40 s: one video.
        var paced = new DesktopAdsStandIn(folder);
        int watched = 0;
        // Polls 80 times, every half second for 40 s, and requests a video whenever one is
        // offered. The first wait, the playing time and the reload all use the defaults, so
        // shortening them can let a second video in and fail the test.
        for (float t = 0; t < 40f; t += 0.5f)
        {
            if (paced.IsRewardedVideoAvailable(false)) paced.ShowRewardedVideo(w => { if (w) watched++; });
            runner.RunSeconds(0.5f);
        }
        Assert.Equal(1, watched);
    }

    [Fact]
    public void A_request_while_an_advert_is_open_is_answered_at_once()
    {
        var answers = new List<bool>();
        int closed = 0;
        ads.ShowRewardedVideo(answers.Add);

        // Ignoring the conditions lifts the pacing but does not let a second advert open over the
        // first. Both requests answer at once, and the video already playing still runs to its end
        // and answers true last.
        ads.ShowInterstitial(() => closed++, ignoreConditions: true);
        ads.ShowRewardedVideo(answers.Add);

        Assert.Equal(1, closed);
        Assert.Equal([false], answers);
        runner.RunSeconds(3.5f);
        Assert.Equal([false, true], answers);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_banner_keeps_a_strip_the_game_lays_itself_out_above(int w, int h)
    {
        TestRun.Screen(w, h);
        ads.ShowBanner();
        runner.Step();
        var bar = (RectTransform)Overlay.banner.transform;
        var strip = bar.ScreenRect();
        Assert.Equal(0, strip.y, 1);
        // The inset is the strip's height rounded up to whole pixels: a strip 53.2 high reserves
        // 54, so the game's canvas never starts inside the banner.
        Assert.Equal((int)MathF.Ceiling(strip.height), Screen.bottomInset);

        // A game canvas starts above the strip; the banner's own does not move.
        RectTransform node = null!;
        world.Build(() =>
        {
            var go = GameObject.CreateUI("GameCanvas");
            go.AddComponent<Canvas>();
            // This node rests on the bottom edge of its canvas, so its screen y tells where the
            // canvas starts: at the inset while the banner shows, and at 0 once it is hidden.
            node = ((RectTransform)GameObject.CreateUI("Bottom", go.transform).transform).Anchor(0.5f, 0, 100, 50, 0.5f, 0);
        });
        Assert.Equal(Screen.bottomInset, node.ScreenRect().y, 1);

        ads.HideBanner();
        runner.Step();
        Assert.Equal(0, Screen.bottomInset);
        Assert.Equal(0, node.ScreenRect().y, 1);
    }

    [Fact]
    public void Overlay_survives_a_scene_load_sits_above_the_game_and_catches_the_pointer()
    {
        ads.ShowBanner();
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        var overlay = Overlay;

        // The scene is loaded while the video is open. The overlay must stay the same object, and
        // its close button must still reach the callback given before the load.
        world.LoadSceneNow(1);

        Assert.Same(overlay, ads.Overlay);
        Assert.True(ads.BannerVisible);
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.True(canvas.sortingOrder >= AdsOverlay.SortingOrder);
        var backdrop = overlay.rewardedPanel.GetComponent<Image>()!;
        Assert.True(backdrop.raycastTarget);
        var screen = backdrop.rectTransform.ScreenRect();
        // Tests two points one pixel inside opposite corners; a rectangle that holds both covers
        // the window, so no press gets past the backdrop to the game.
        Assert.True(screen.Contains(new Vector2(1, 1)) && screen.Contains(new Vector2(Screen.width - 1, Screen.height - 1)));

        overlay.closeRewardedButton.Click();
        Assert.Equal([false], answers);
        ads.HideBanner();
        Assert.False(ads.BannerVisible);
    }

    [Fact]
    public void Reports_are_appended_to_the_analytics_file_as_json_lines()
    {
        ads.CohortName = "NewAI";
        ads.ReportRoundStarted("3");
        ads.ReportRewardedButtonShown("endLevel_starsBonus");
        ads.ReportRoundFinished(true, 42, "3");
        ads.ShowInterstitial();

        var r = Reports();
        // The expected names follow the order of the calls above. Showing the interstitial writes
        // a report by itself, with no Report call from the test.
        Assert.Equal(["round_started", "rewarded_button_shown", "round_finished", "interstitial_shown"], r.Select(e => e.GetProperty("event").GetString()));
        Assert.All(r, e => Assert.Equal("NewAI", e.GetProperty("cohort").GetString()));
        Assert.Equal("3", r[0].GetProperty("level").GetString());
        Assert.Equal("endLevel_starsBonus", r[1].GetProperty("placement").GetString());
        Assert.True(r[2].GetProperty("won").GetBoolean());
        Assert.Equal(42, r[2].GetProperty("score").GetInt32());
        Assert.True(DateTime.TryParse(r[0].GetProperty("time").GetString(), out _));

        // A second run of the game appends to the same file.
        new DesktopAdsStandIn().ReportRoundStarted("4");
        Assert.Equal(5, Reports().Count);
    }

    /// <summary>
    /// Analytics starts allowed and personalised ads start refused, so one click on each toggle
    /// reverses both.
    /// </summary>
    [Fact]
    public void Consent_screens_toggle_and_save_their_choices_and_analytics_off_stops_the_file()
    {
        Assert.True(ads.AnalyticsAllowed);
        Assert.False(ads.PersonalisedAdsAllowed);
        // Analytics on the privacy screen, personalised ads on the advertising consent screen.
        ads.ShowPrivacySettings();
        Assert.True(Overlay.consentPanel.activeInHierarchy);
        Assert.Equal("On", Overlay.analyticsToggle.GetComponentInChildren<Text>(true)!.text);
        Overlay.analyticsToggle.Click();
        Overlay.consentDone.Click();
        ads.ShowConsentSettings();
        Overlay.personalisedToggle.Click();
        Overlay.consentDone.Click();

        Assert.False(Overlay.consentPanel.activeSelf);
        // The fallback of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(SavedKeys.AnalyticsConsent.key, -1));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.PersonalisedAdsConsent.key, -1));
        ads.ReportRoundStarted("1");
        Assert.Empty(Reports());
        // The choice holds for the next start as well.
        var next = new DesktopAdsStandIn();
        Assert.False(next.AnalyticsAllowed);
        next.ReportRoundStarted("2");
        Assert.Empty(Reports());
    }

    /// <summary>
    /// Blank values, spaces alone included, count as no cohort, while a name with a space inside is
    /// kept whole.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("  ", null)]
    [InlineData("NoAds", "NoAds")]
    [InlineData("NoAds 2024-spring", "NoAds 2024-spring")]
    public void Cohort_comes_from_the_environment_when_set(string? variable, string? expected)
    {
        // The variable is set before the new instance is built, because the constructor of this
        // class cleared it for the shared one.
        Environment.SetEnvironmentVariable(DesktopAdsStandIn.CohortVariable, variable);

        var fresh = new DesktopAdsStandIn();

        Assert.Equal(expected, fresh.CohortName);
        fresh.CohortName = "Control"; // the command line wins
        Assert.Equal("Control", fresh.CohortName);
    }

    [Fact]
    public void Without_a_data_folder_or_with_an_unwritable_one_reports_only_reach_the_log()
    {
        var lines = new List<Log.Entry>();
        void Listen(Log.Entry e) => lines.Add(e);
        // The log event is static, so the listener is removed in the finally block; otherwise it
        // would go on collecting entries during later tests.
        Log.MessageLogged += Listen;
        try
        {
            new DesktopAdsStandIn(null).ReportRoundStarted("1");
            Directory.CreateDirectory(folder);
            var blocked = Path.Combine(folder, "not-a-folder");
            // A plain file sits where the data folder should be, so nothing can be created beneath
            // it and writing the report fails.
            File.WriteAllText(blocked, "");
            var stuck = new DesktopAdsStandIn(blocked);
            stuck.ReportRoundStarted("1");
            stuck.ReportRoundStarted("2");
        }
        finally { Log.MessageLogged -= Listen; }

        // Three reports were made, one without a folder and two with the blocked path, and all of
        // them must reach the log. The two failed writes may give just one warning between them.
        Assert.Equal(3, lines.Count(l => l.Message.StartsWith("Analytics: round_started", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Every_card_fits_the_window_with_its_buttons_apart(int width, int height)
    {
        TestRun.Screen(width, height);
        ads.ShowBanner();
        ads.ShowConsentSettings();
        var o = Overlay;
        var screen = new Rect(0, 0, width, height);

        // Only the consent card is open; the other panels are measured while inactive, which is
        // why the button search below passes true to include inactive objects.
        foreach (var panel in new[] { o.interstitialPanel, o.rewardedPanel, o.consentPanel })
        {
            var card = panel.transform.Find("Card")!.GetComponent<Image>()!.rectTransform.ScreenRect();
            Assert.True(Inside(card, screen), $"{panel.name} card {card} leaves the {width}x{height} window");
            var buttons = panel.GetComponentsInChildren<Button>(true).Select(b => ((RectTransform)b.transform).ScreenRect()).ToList();
            Assert.All(buttons, b => Assert.True(Inside(b, card), $"{panel.name}: button {b} leaves its card {card}"));
            // Starting j after i compares each pair of buttons once and never a button with
            // itself.
            for (int i = 0; i < buttons.Count; i++)
                for (int j = i + 1; j < buttons.Count; j++)
                    Assert.False(Overlap(buttons[i], buttons[j]), $"{panel.name}: buttons {buttons[i]} and {buttons[j]} overlap");
        }
        var bar = ((RectTransform)o.banner.transform).ScreenRect();
        Assert.Equal(width, bar.width, 1);
        // The banner may take at most 12% of the height: in a window 960 high, between 20 and
        // 115.2 pixels.
        Assert.InRange(bar.height, 20f, height * 0.12f);
    }

    /// <summary>
    /// Allows half a pixel over each edge, so rounding does not count as leaving the outer
    /// rectangle.
    /// </summary>
    static bool Inside(Rect a, Rect b) => a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.xMax <= b.xMax + 0.5f && a.yMax <= b.yMax + 0.5f;
    /// <summary>
    /// The comparisons are strict, so buttons that merely touch do not overlap: one ending at x =
    /// 100 and another starting at 100 pass.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
