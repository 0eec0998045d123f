/*
 * Checks the menu button that sells one upgrade line for stars or for a watched video. The
 * constructor builds a territory arena, a fresh catalogue and a hand-wired button for the Speed
 * line, then has the progress manager fill it in. The tests set stars, video readiness or saved
 * levels, press through BuyUpgrade, and read back the labels, the stars and SavedLevels. The ad
 * service and the preference store are reached through statics, so tests that alter them must put
 * them back.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Upgrades;

public class UpgradeButtonTests : IDisposable
{
    readonly TestArena f = TestArena.Territory();
    readonly TestAds ads = TestAds.Install();
    readonly UpgradeCatalogue c = TestArena.FreshCatalogue();
    readonly ProgressManager pm;
    readonly Player user;
    readonly UpgradeButtonScript button;
    readonly Gameplay g;

    public UpgradeButtonTests()
    {
        user = f.AddPlayer(Vector3.Zero);
        g = f.AddGameplay(live: false);
        pm = f.AddProgressManager(c);
        // A readonly field cannot be assigned inside a lambda, so the button travels out of Build
        // through this local; null! only quiets the compiler until the lambda has run.
        UpgradeButtonScript b = null!;
        f.world.Build(() =>
        {
            var go = GameObject.CreateUI("Speed button");
            b = go.AddComponent<UpgradeButtonScript>();
            b.upgradeClass = c.Line("Speed");
            b.upgradeName = GameObject.CreateUI("Name", go.transform).AddComponent<Text>();
            b.upgradeLevel = GameObject.CreateUI("Level", go.transform).AddComponent<Text>();
            b.upgradePrice = GameObject.CreateUI("Price", go.transform).AddComponent<Text>();
            b.upgradeIcon = GameObject.CreateUI("Icon", go.transform).AddComponent<Image>();
            b.upgradeButton = go.AddComponent<Button>();
            b.buttonAnimation = go.AddComponent<AnimationPlayer>();
            // The clips animate nothing; they exist so that currentClip can report which of the
            // two names the button chose.
            b.buttonAnimation.AddClip(new AnimationClip("Upgrade_Available", 1f, (_, _) => { }, loop: true));
            b.buttonAnimation.AddClip(new AnimationClip("Upgrade_Idle", 1f, (_, _) => { }, loop: true));
            b.priceParent_GO = GameObject.CreateUI("Price group", go.transform);
            b.adsParent_GO = GameObject.CreateUI("Video group", go.transform);
            pm.upgradeButtons.Add(b);
        });
        button = b;
        // Past the 0.75 second mark before which presses are ignored, so tests that leave the
        // timer alone can buy straight away.
        g.CommonTimer = 5f;
        f.Step();
        pm.SetInitialStat(user);
    }

    /// <summary>
    /// The service sits in a static, and xUnit disposes the class after each test, so the scripted
    /// service does not outlive the test that installed it.
    /// </summary>
    public void Dispose() => Ads.Sdk = new Ads.SilentAds();

    /// <summary>
    /// The price at level 0 is 60. With 60 stars the button offers the price, with 10 and a video
    /// ready it swaps the price group for the video group, and with neither it stays disabled but
    /// still shows the price.
    /// </summary>
    [Theory]
    [InlineData(60, false, true, "Upgrade_Available", true)]   // exactly the price
    [InlineData(10, true, true, "Upgrade_Available", false)]   // a video instead
    [InlineData(10, false, false, "Upgrade_Idle", true)]
    public void The_button_shows_one_of_three_looks(int stars, bool videos, bool enabled, string clip, bool priceShown)
    {
        g.CurrencyAmount = stars;
        g.RewardedVideosAreReady = videos;
        pm.UpdateButtonsAvailability();
        Assert.Equal(60, button.price);
        Assert.Equal((enabled, clip, priceShown, !priceShown),
            (button.upgradeButton!.interactable, button.buttonAnimation!.currentClip, button.priceParent_GO!.activeSelf, button.adsParent_GO!.activeSelf));
    }

    [Fact]
    public void The_button_names_the_line_with_its_level_counted_from_one_and_its_price()
    {
        // Stored levels count from zero, so 2 is shown as "3", and the price shown is the one for
        // leaving level 2.
        SavedLevels.Set("Speed", 0, 2);
        pm.SetInitialStat(user);
        Assert.Equal(("Speed", "3", "130", ImageShape.Arrow), (button.upgradeName!.text, button.upgradeLevel!.text, button.upgradePrice!.text, button.upgradeIcon!.shape));
    }

    [Fact]
    public void Buying_with_exactly_enough_stars_saves_the_level_and_applies_it_at_once()
    {
        // The price of 60 leaves 0 stars. The next level costs 90 and no video is ready, so the
        // button falls back to idle in the same call.
        g.CurrencyAmount = 60;
        button.BuyUpgrade();
        Assert.Equal(0, g.CurrencyAmount);
        Assert.Equal(1, SavedLevels.Get("Speed", 0));
        Assert.Equal(c.Line("Speed").values[1], user.StartSpeed);
        Assert.Equal("2", button.upgradeLevel!.text);
        Assert.Equal("90", button.upgradePrice!.text);
        Assert.Equal("Upgrade_Idle", button.buttonAnimation!.currentClip);
    }

    [Fact]
    public void A_press_in_the_first_three_quarters_of_a_second_is_ignored()
    {
        // The limit itself is accepted: 0.7 leaves the 500 stars alone, 0.75 buys and leaves 500 -
        // 60 = 440.
        g.CurrencyAmount = 500;
        g.CommonTimer = 0.7f;
        button.BuyUpgrade();
        Assert.Equal((500, 0), (g.CurrencyAmount, SavedLevels.Get("Speed", 0)));
        g.CommonTimer = 0.75f;
        button.BuyUpgrade();
        Assert.Equal((440, 1), (g.CurrencyAmount, SavedLevels.Get("Speed", 0)));
    }

    /// <summary>
    /// With 5 stars against a price of 60 the purchase goes through the video. adsCalled blocks the
    /// second press while the answer is pending, and either answer clears it. The stars stay at 5
    /// even when the level is granted.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Without_the_stars_a_watched_video_buys_the_level(bool watched, int level)
    {
        g.CurrencyAmount = 5;
        g.RewardedVideosAreReady = true;
        ads.answerAtOnce = false;
        button.BuyUpgrade();
        button.BuyUpgrade();   // pending: no second video
        Assert.Equal(1, ads.rewardedShown);
        ads.Answer(watched);
        Assert.Equal(level, SavedLevels.Get("Speed", 0));
        Assert.Equal(5, g.CurrencyAmount);
        Assert.False(button.adsCalled);
        Assert.Equal(["mainMenu_skillUpgrade"], ads.reports);
    }

    [Fact]
    public void A_line_with_nothing_left_to_buy_shows_max_and_cannot_be_bought()
    {
        var speed = c.Line("Speed");
        // The last level is the last index of values; no price leads on from it, so even a million
        // stars must buy nothing.
        SavedLevels.Set("Speed", 0, speed.values.Count - 1);
        g.CurrencyAmount = 1_000_000;
        pm.SetInitialStat(user);
        Assert.Equal(UpgradeButtonScript.MaxText, button.upgradePrice!.text);
        Assert.False(button.upgradeButton!.interactable);
        button.BuyUpgrade();
        Assert.Equal(1_000_000, g.CurrencyAmount);
        Assert.Equal(speed.values.Count - 1, SavedLevels.Get("Speed", 0));
    }

    [Fact]
    public void A_purchase_plays_the_effect_at_the_snake_a_moment_later()
    {
        f.world.Build(() =>
        {
            pm.startUpgrade_PS = new GameObject("burst").AddComponent<ParticleEmitter>();
            user.transform.position = new Vector3(3, 0, 4);
        });
        g.CurrencyAmount = 60;
        button.BuyUpgrade();
        // Nothing may be emitted in the same call as the purchase; the burst comes within the next
        // 12 steps and has to sit where the snake stands.
        Assert.Equal(0, pm.startUpgrade_PS!.aliveCount);
        f.Step(12);  // 0.2 s
        Assert.True(pm.startUpgrade_PS.aliveCount > 0);
        Assert.Equal(new Vector3(3, 0, 4), pm.startUpgrade_PS.transform.position);
    }

    [Fact]
    public void A_purchase_writes_the_stars_and_the_level_in_one_write_so_a_failed_write_keeps_both()
    {
        g.CurrencyAmount = 100;
        // Only the difference in this counter matters, since the setup may have written already.
        // Reload then discards what is held in memory, so the check reads what reached the store:
        // 100 - 60 = 40 stars and level 1.
        int writes = Prefs.Store.writes;
        button.BuyUpgrade();
        Assert.Equal(writes + 1, Prefs.Store.writes);
        Prefs.Reload();
        Assert.Equal((40, 1), (g.CurrencyAmount, SavedLevels.Get("Speed", 0)));

        // The disk refuses the next purchase: what is read back afterwards is the state before it, whole.
        g.CurrencyAmount = 200;
        // Level 2 costs 90, so a half-kept purchase would read back as 110 stars with level 1, or
        // 200 with level 2. BuyUpgrade has to absorb the IOException itself, because nothing here
        // catches it, and the finally removes the hook from the shared store.
        Prefs.Store.beforeCommit = _ => throw new IOException("No space left on device");
        try { button.BuyUpgrade(); }
        finally { Prefs.Store.beforeCommit = null; }
        Prefs.Reload();
        Assert.Equal((200, 1), (g.CurrencyAmount, SavedLevels.Get("Speed", 0)));
    }
}
