/*
 * Plays the star offer at the end of a round through simulated clicks and stepped time, with a
 * desktop advert object supplying the rewarded video. OfferOpen brings the offer tests to one
 * starting point: offer on screen, 100 stars at stake, slider held at x4. A test then clicks, lets
 * seconds run and checks the balance, and it must dispose the arena it was handed. The second
 * class keeps the advert object's own timings and polls an upgrade button for forty seconds.
 */
using Wriggle.Desktop;
using Wriggle.Game;
using Wriggle.Tests.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The star offer played with the mouse against the desktop's advert stand-in.</summary>
public class StarOfferWithStandInTests
{
    static (TestArena f, DesktopAdsStandIn ads) OfferOpen()
    {
        var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        // The first video is ready at once and lasts 2 seconds, while the 30 second reload is
        // longer than these tests run, so no second load can help them.
        var ads = new DesktopAdsStandIn(TestArena.DataDir) { rewardedFirstLoadSeconds = 0, rewardedWatchSeconds = 2, rewardedReloadSeconds = 30 };
        TestRun.Ads(ads);
        f.StartRound();
        var gp = f.gameplay;
        // Starting from zero makes the final balance equal the payout: 100 plain, 400 at x4.
        gp.CurrencyAmount = 0;
        f.user.Points = 20; // first: 100 stars
        gp.GameTimer = 0;
        f.runner.StepUntil(() => gp.OfferOpen, 60 * 3, "the offer opens");
        var sm = gp.sliderMultiplier!;
        sm.ProgressSpeedCurve = AnimationCurve.Linear(0, 0, 1, 1);
        // With so long a movement time the slider hardly moves, so the multiplier set by the timer
        // below holds while the test steps on.
        sm.MovementTime = 1e6f;
        sm.timer = 0.3f; // x4
        f.runner.Step();
        return (f, ads);
    }

    /// <summary>
    /// Clicks go to a screen position, not to a component, so whatever lies on top there receives
    /// them. The cast needs a component on a UI object.
    /// </summary>
    static Vector2 Centre(Component c) => ((RectTransform)c.transform).ScreenRect().center;

    [Fact]
    public void Get_x_plays_the_video_over_the_offer_and_watching_it_to_the_end_pays_four_times()
    {
        var (f, ads) = OfferOpen();
        using var _ = f;
        var gp = f.gameplay;

        f.runner.Click(Centre(gp.offerWatch_Button!));
        Assert.True(ads.PlayingRewardedVideo);
        // The video covers the offer: a click on "No thanks" does not reach it.
        f.runner.Click(Centre(gp.offerDecline_Button!));
        Assert.True(gp.OfferOpen);
        f.runner.RunSeconds(1.5f);
        Assert.True(gp.OfferOpen);

        // 1.5 and 0.7 seconds add up to 2.2, just past the 2 second video.
        f.runner.RunSeconds(0.7f);
        Assert.False(ads.PlayingRewardedVideo);
        Assert.False(gp.OfferOpen);
        Assert.Equal(400, gp.CurrencyAmount);
    }

    [Fact]
    public void Closing_the_video_early_leaves_the_offer_open_and_get_x_plays_it_again_at_once()
    {
        var (f, ads) = OfferOpen();
        using var _ = f;
        var gp = f.gameplay;

        f.runner.Click(Centre(gp.offerWatch_Button!));
        f.runner.RunSeconds(1f);
        f.runner.Click(Centre(ads.Overlay!.closeRewardedButton));
        Assert.False(ads.PlayingRewardedVideo);
        Assert.True(gp.OfferOpen);
        Assert.False(gp.adsCalled);
        f.runner.Step();
        // One step after closing, far short of the 30 second reload, the button is live again: an
        // unfinished video is not used up.
        Assert.True(gp.offerWatch_Button!.interactable);

        // The second press plays the video; watched to the end it pays the locked multiplier.
        f.runner.Click(Centre(gp.offerWatch_Button));
        Assert.True(ads.PlayingRewardedVideo);
        f.runner.RunSeconds(2.2f);
        Assert.False(gp.OfferOpen);
        Assert.Equal(400, gp.CurrencyAmount);
    }

    [Fact]
    public void Without_a_video_get_x_rests_and_no_thanks_pays_plain()
    {
        var (f, ads) = OfferOpen();
        using var _ = f;
        var gp = f.gameplay;
        ads.RewardedVideosEnabled = false;
        f.runner.RunSeconds(0.6f);
        Assert.False(gp.offerWatch_Button!.interactable);

        f.runner.Click(Centre(gp.offerWatch_Button));
        Assert.False(ads.ShowingAd);
        Assert.True(gp.OfferOpen);

        f.runner.Click(Centre(gp.offerDecline_Button!));
        f.runner.Step();
        Assert.False(gp.OfferOpen);
        Assert.Equal(100, gp.CurrencyAmount);
    }
}

/// <summary>Free upgrades for videos, at the pace of the stand-in's network.</summary>
public class FreeUpgradePacingTests
{
    [Fact]
    public void Clicking_a_free_upgrade_whenever_it_lights_up_for_forty_seconds_buys_one_level()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2);
        var ads = new DesktopAdsStandIn(TestArena.DataDir);
        TestRun.Ads(ads);
        f.WaitForArena();
        var gp = f.gameplay;
        // With no stars in hand, the level gained has to come from a video.
        gp.CurrencyAmount = 0;
        var button = ProgressManager.Progress_Manager!.upgradeButtons[0];
        var line = button.upgradeClass!;
        int before = line.GetPlayerLevel(0);

        for (float t = 0; t < 40f; t += 0.25f)
        {
            // Looked at four times a second, 160 times in all. The ShowingAd check keeps the click
            // from landing on a playing video.
            if (button.upgradeButton!.interactable && !ads.ShowingAd) f.runner.Click(((RectTransform)button.upgradeButton.transform).ScreenRect().center);
            f.runner.RunSeconds(0.25f);
        }

        Assert.Equal(before + 1, line.GetPlayerLevel(0));
        Assert.False(button.upgradeButton!.interactable); // the next video is still loading
    }
}
