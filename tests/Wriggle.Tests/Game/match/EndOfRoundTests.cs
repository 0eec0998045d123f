using Wriggle.Game;

namespace Wriggle.Tests.Game.match;

/// <summary>The finish sequence of a real arena: the big star, the offer, the payout and the stars.</summary>
public class EndOfRoundTests
{
    /// <summary>Gives the players points so that the user finishes at <paramref name="place"/> (1 for first).</summary>
    static void RankUser(TestArena f, int place)
    {
        var players = f.gameplay.PlayersInGame;
        f.user.Points = 50;
        int above = place - 1;
        for (int i = 1; i < players.Count; i++) players[i].Points = i <= above ? 80 + i : 10 + i;
    }

    static TestArena RoundAboutToEnd(int place, int startStars, bool videoAvailable, int levelIndex = 2, int cycledIndex = 1)
    {
        var f = TestArena.Game(levelIndex: levelIndex, cycledIndex: cycledIndex);
        f.ads.videoAvailable = videoAvailable;
        f.StartRound();
        f.gameplay.CurrencyAmount = startStars;
        f.gameplay.UpdateCurrencyText();
        RankUser(f, place);
        return f;
    }

    static void EndRound(TestArena f)
    {
        f.gameplay.GameTimer = 0;
        f.runner.Step();
        Assert.True(f.gameplay.GameFinished);
    }

    static void WaitForOffer(TestArena f) =>
        f.runner.StepUntil(() => f.gameplay.OfferOpen, 60 * 3, "the offer opens");

    /// <summary>Holds the slider still at a position, so the multiplier under it is known.</summary>
    static void HoldSlider(Gameplay gp, float position)
    {
        var sm = gp.sliderMultiplier!;
        sm.ProgressSpeedCurve = AnimationCurve.Linear(0, 0, 1, 1);
        sm.MovementTime = 1e6f;
        sm.timer = position;
    }

    [Theory]
    [InlineData(5, 10, 0)]
    [InlineData(10, 10, 1)]
    [InlineData(11, 11, 1)]
    [InlineData(25, 25, 1)]
    [InlineData(46, 46, 1)]
    [InlineData(100, 46, 2)]
    [InlineData(400, 46, 8)]
    public void Stars_that_fly_for_a_reward(int earned, int count, int value)
    {
        Assert.Equal((count, value), Gameplay.FlyingStarsFor(earned));
    }

    [Theory]
    // place, stars paid, flying stars
    [InlineData(7, 5, 10)]
    [InlineData(1, 100, 46)]
    public void Without_a_video_the_place_is_paid_and_saved_before_a_star_flies_and_the_last_star_sets_the_counter(int place, int stars, int flying)
    {
        using var f = RoundAboutToEnd(place, startStars: 30, videoAvailable: false);
        var gp = f.gameplay;
        EndRound(f);
        // No offer button at the end (the main menu reported its own when it showed).
        Assert.Equal(0, f.ads.calls.Count(c => c.StartsWith("button", StringComparison.Ordinal) && c != "button " + MainMenuScript.Placement));

        var holder = gp.flyingStars_Parent!;
        f.runner.StepUntil(() => holder.GetChild(0).gameObject.activeSelf, 60 * 4, "the stars fly");
        // Already on disk, read back the way the next start reads it.
        Prefs.Reload();
        Assert.Equal(30 + stars, Prefs.GetInt("CurrencyAmount"));
        Assert.Equal(flying, Enumerable.Range(0, holder.childCount).Count(i => holder.GetChild(i).gameObject.activeSelf));
        Assert.False(gp.finalStar_GO!.activeSelf);

        // Until the last star, the counter is the old total plus one star's value for each star landed
        // (for a small reward the value is 0 and the counter keeps the old total).
        int value = Gameplay.FlyingStarsFor(stars).value;
        var shown = new List<(string text, int landed)>();
        f.runner.StepUntil(() =>
        {
            shown.Add((gp.currency_Text!.text, gp.StarsLanded));
            return gp.StarsLanded == flying;
        }, 60 * 4, "every star lands");
        Assert.All(shown.Take(shown.Count - 1), s => Assert.Equal((30 + value * s.landed).ToString(), s.text));
        Assert.Equal((30 + stars).ToString(), gp.currency_Text!.text);
        var round = GameEntry.LastRound!;
        Assert.Equal((place, stars, 1, stars, 30 + stars), (round.place, round.starsEarned, round.multiplier, round.starsPaid, round.starsSaved));
    }

    [Fact]
    public void A_star_adds_its_value_to_the_counter_and_the_last_one_jumps_to_the_saved_total()
    {
        using var f = RoundAboutToEnd(1, startStars: 7, videoAvailable: false);
        var gp = f.gameplay;
        gp.CurrencyAmount = 107; // as after a payout of 100
        gp.starsMayFlightToTarget = true;
        var (count, value) = Gameplay.FlyingStarsFor(100);
        // Landing one after another: each star's flight is driven on its own.
        var counter = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var flight = gp.FlyingStarCoroutine(i, value, i == count - 1);
            // Each step is one frame of the last frame's length.
            for (int guard = 0; flight.MoveNext(); guard++) Assert.True(guard < 600, "a star never lands");
            counter.Add(gp.textCurrencyAmount);
        }
        Assert.Equal(Enumerable.Range(1, count - 1).Select(k => 7 + 2 * k), counter.Take(count - 1));
        Assert.Equal(107, counter[^1]);
        Assert.Equal("107", gp.currency_Text!.text);
    }

    [Theory]
    // place, stars paid, flying stars
    [InlineData(1, 100, 46)]
    [InlineData(4, 20, 20)]
    public void The_stars_land_one_after_another_and_the_counter_climbs_to_the_saved_total_before_the_next_round(int place, int stars, int flying)
    {
        using var f = RoundAboutToEnd(place, startStars: 30, videoAvailable: false);
        var gp = f.gameplay;
        EndRound(f);
        f.runner.StepUntil(() => gp.starsMayFlightToTarget, 60 * 5, "the stars are released");

        // Each frame until the next round: the counter shown, and the frame a star landed in.
        var shown = new List<int>();
        var landingFrames = new List<long>();
        int landed = 0;
        f.runner.StepUntil(() =>
        {
            if (Gameplay.instance != gp) return true;
            shown.Add(int.Parse(gp.currency_Text!.text));
            for (; landed < gp.StarsLanded; landed++) landingFrames.Add(f.runner.frames);
            return false;
        }, 60 * 5, "the next round loads");

        Assert.Equal(flying, landed);
        // Seen climbing: no two stars land in the same frame, and the stream lasts a good part of a second.
        Assert.Equal(flying, landingFrames.Distinct().Count());
        Assert.InRange((landingFrames[^1] - landingFrames[0]) / 60f, 0.5f, gp.flyingStars_StaggerSpread + 0.05f);
        // Never down, never past the saved total, and ending on it with the last star.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second), "the counter goes down: " + string.Join(",", shown));
        Assert.All(shown, v => Assert.InRange(v, 30, 30 + stars));
        Assert.True(shown.Distinct().Count() > flying, "the counter skips: " + string.Join(",", shown.Distinct()));
        Assert.Equal(30 + stars, shown[^1]);
        Assert.Equal(30 + stars, gp.CurrencyAmount);
    }

    [Theory]
    // watched, the slider's position, multiplier paid
    [InlineData(true, 0.3f, 4)]
    [InlineData(true, 0.5f, 5)]
    [InlineData(true, 0.05f, 2)]
    [InlineData(false, 0.3f, 1)]
    public void The_video_multiplies_the_reward_by_the_band_under_the_marker_and_declining_pays_it_plain(bool watch, float position, int multiplier)
    {
        using var f = RoundAboutToEnd(3, startStars: 10, videoAvailable: true);
        var gp = f.gameplay;
        f.ads.watchVideos = true;
        EndRound(f);
        WaitForOffer(f);
        Assert.Equal(1, f.ads.Count("button " + Gameplay.StarsBonusPlacement));
        HoldSlider(gp, position);
        f.runner.Step(2);
        int band = SliderMultiplier.BandOf(position, 0);
        Assert.Equal("GET X" + band, gp.sliderMultiplier!.getX_Text!.text);
        Assert.Equal((25 * band).ToString(), gp.finalStar_Text!.text);

        if (watch) gp.offerWatch_Button!.Click();
        else gp.offerDecline_Button!.Click();
        f.runner.Step();

        Assert.False(gp.OfferOpen);
        Assert.Equal(10 + 25 * multiplier, gp.CurrencyAmount);
        Assert.Equal(watch ? 1 : 0, f.ads.Count("rewarded"));
        Assert.Equal((25 * multiplier).ToString(), gp.finalStar_Text!.text);
        Assert.Equal(multiplier, GameEntry.LastRound!.multiplier);
        Assert.Equal(10 + 25 * multiplier, GameEntry.LastRound.starsSaved);
    }

    [Fact]
    public void A_failed_video_leaves_the_offer_open_and_presses_while_a_video_runs_do_nothing()
    {
        using var f = RoundAboutToEnd(2, startStars: 0, videoAvailable: true);
        var gp = f.gameplay;
        var ads = new ScriptedAds { rewardedAvailable = true, rewardedAnswer = null };
        TestRun.Ads(ads);
        EndRound(f);
        WaitForOffer(f);
        HoldSlider(gp, 0.3f); // x4
        f.runner.Step();

        gp.OnMutliplierButton();
        Assert.True(gp.adsCalled);
        gp.OnMutliplierButton();
        gp.NoThanks();
        HoldSlider(gp, 0.5f); // the marker moves on behind the video: the x4 pressed for stays
        f.runner.Step(5);
        Assert.Equal(1, ads.Count(nameof(IAdsSdk.ShowRewardedVideo)));
        Assert.True(gp.OfferOpen);
        Assert.Equal(4, gp.rewardMultiplier);

        ads.AnswerRewarded(false);
        f.runner.Step(3);
        Assert.True(gp.OfferOpen);
        Assert.False(gp.adsCalled);
        Assert.Equal(0, gp.CurrencyAmount);
        Assert.Equal(5, gp.rewardMultiplier);

        gp.OnMutliplierButton();
        ads.AnswerRewarded(true);
        f.runner.Step();
        Assert.False(gp.OfferOpen);
        Assert.Equal(50 * 5, gp.CurrencyAmount);

        // A late press once the reward is paid starts no video and pays nothing more.
        gp.OnMutliplierButton();
        Assert.Equal(2, ads.Count(nameof(IAdsSdk.ShowRewardedVideo)));
        f.runner.Step(30);
        Assert.Equal(50 * 5, gp.CurrencyAmount);
    }

    [Fact]
    public void A_round_not_won_reports_a_loss_keeps_the_level_and_still_pays_the_place()
    {
        using var f = RoundAboutToEnd(3, startStars: 4, videoAvailable: false, levelIndex: 4, cycledIndex: 3);
        var gp = f.gameplay;
        EndRound(f);
        Assert.Contains("finished False 50 4", f.ads.calls);
        Assert.True(gp.timeOut_GO!.activeSelf);
        Assert.False(gp.wellDone_GO!.activeSelf);
        Assert.Equal(4, gp.LevelIndex);
        Assert.Equal(3, gp.CycledLevelIndex);
        f.runner.StepUntil(() => gp.CurrencyAmount != 4, 60 * 4, "the place is paid");
        Assert.Equal(4 + 25, gp.CurrencyAmount);
        Assert.False(GameEntry.LastRound!.won);
        Assert.Equal(3, GameEntry.LastRound.place);
    }

    [Fact]
    public void The_steps_keep_their_waits_and_the_next_round_loads_after_the_stars()
    {
        using var f = RoundAboutToEnd(1, startStars: 0, videoAvailable: false, levelIndex: 5, cycledIndex: 3);
        var gp = f.gameplay;
        EndRound(f);
        Assert.True(gp.successScreen!.activeSelf);
        Assert.False(gp.gameScreen!.activeSelf);
        Assert.False(gp.finalStarParent_GO!.activeSelf);
        f.runner.RunSeconds(1.4f);
        Assert.False(gp.finalStarParent_GO.activeSelf);
        f.runner.RunSeconds(0.2f);
        Assert.True(gp.finalStarParent_GO.activeSelf);
        Assert.Equal("FinalStar_Joined", gp.finalStar_Animation!.currentClip);
        int landedBeforeReload = -1;
        f.runner.StepUntil(() =>
        {
            if (Gameplay.instance == gp) landedBeforeReload = gp.StarsLanded;
            return Gameplay.instance != gp;
        }, 60 * 5, "the next round loads");
        Assert.Equal(46, landedBeforeReload);
        // Level 5 won: level 6, past 2, shows an interstitial before the reload.
        Assert.Equal(1, f.ads.Count("interstitial"));
    }
}
