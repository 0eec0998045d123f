/*
 * Follows a level-up through a live round, from unloading to the applied upgrade. BlobUnloaded
 * adds experience until the target is met; for the user that slows time and opens a panel of
 * cards, while a bot gets its upgrade without one. Choosing a card applies its line, may show an
 * interstitial, restores time and lets the zone grow a step later. LevelUp drives a player to the
 * next level, and Shown gives the cards on offer. The time scale and the ad service are shared
 * static state.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Upgrades;

public class UpgradeFlowTests : IDisposable
{
    readonly TestArena f = TestArena.Territory();
    readonly TestAds ads = TestAds.Install();
    readonly UpgradeCatalogue c = TestArena.FreshCatalogue();
    readonly ProgressManager pm;
    readonly Player user, bot;

    public UpgradeFlowTests()
    {
        user = f.AddPlayer(Vector3.Zero);
        bot = f.AddPlayer(new Vector3(60, 0, 0));
        foreach (var p in f.players) f.AddReservoirs(p.ProgressionBase, 3);
        f.AddGameplay(live: true);
        f.world.Build(() => new GameObject("AB").AddComponent<ABTests>());
        TestRun.Publish(f.world.FindAll<ABTests>()[0]);
        pm = f.AddProgressManager(c);
        f.world.Build(() =>
        {
            pm.progressPanel_GO = new GameObject("Panel");
            pm.progressPanel_GO.SetActive(false);
            pm.levelText = GameObject.CreateUI("Level").AddComponent<Text>();
            pm.progressBar = GameObject.CreateUI("Bar").AddComponent<Slider>();
            pm.progressBarFill_GO = new GameObject("Fill");
            pm.cardsLayoutGroup = GameObject.CreateUI("Cards").AddComponent<HorizontalLayoutGroup>();
            for (int i = 0; i < 3; i++) pm.progressCards.Add(Card("Card " + i));
            // The half-time panel leaves one in-game line out, so it needs one card fewer than
            // there are lines.
            for (int i = 0; i < c.inGameUpgrades.Count - 1; i++) pm.halftime_ProgressCards.Add(Card("Half " + i));
        });
        f.Step();
        foreach (var p in f.players)
        {
            pm.SetInitialStat(p);
            p.ProgressionBase.SetBase(p.unloadDist * 0.5f);
        }
        // Interstitials do not appear on level 1, so the tests that count them need a later level.
        Gameplay.instance.LevelIndex = 2;
    }

    static ProgressCard Card(string name)
    {
        var go = GameObject.CreateUI(name);
        var card = go.AddComponent<ProgressCard>();
        card.cardName_Text = GameObject.CreateUI("Name", go.transform).AddComponent<Text>();
        card.level_Text = GameObject.CreateUI("Level", go.transform).AddComponent<Text>();
        card.cardIcon = GameObject.CreateUI("Icon", go.transform).AddComponent<Image>();
        go.SetActive(false);
        return card;
    }

    public void Dispose()
    {
        // A test may end with the panel still open and time at 0.01, and the static scale would
        // carry over into the next test.
        Time.timeScale = 1f;
    }

    /// <summary>Unloads until the next level-up begins, then lets its routine reach the panel.</summary>
    void LevelUp(Player p)
    {
        // The target is read before the loop because it changes with the level. The assertion
        // inside stops the loop with a failure if experience passes the target without a level-up;
        // after a level-up experience is back at 0.
        int target = pm.TargetOf(p.ProgressLevel);
        int level = p.ProgressLevel;
        while (p.ProgressLevel == level)
        {
            p.BlobUnloaded();
            Assert.True(p.Experience <= target);
        }
    }

    /// <summary>
    /// The list is rebuilt on each read, in the order of progressCards, with the extra video card
    /// at index 2. A pick closes or redraws the panel, so keep a card or its line in a local if it
    /// is needed afterwards.
    /// </summary>
    List<ProgressCard> Shown => pm.progressCards.Where(k => k.gameObject.activeSelf).ToList();

    [Fact]
    public void Unloads_below_the_target_fill_the_bars_and_the_filling_reservoir()
    {
        int target = pm.TargetOf(0);
        user.BlobUnloaded();
        user.BlobUnloaded();
        // Two unloads fill the share 2 / target. The slider and the base take that share directly,
        // and the reservoir takes it out of 200, so a target of 10 would give 0.2 and 40.
        float p = 2f / target;
        Assert.Equal(p, pm.progressBar!.value, 4);
        Assert.True(pm.progressBarFill_GO!.activeSelf);
        Assert.Equal(p, user.ProgressionBase.progressValue, 4);
        Assert.Equal(200f * p, user.ProgressionBase.thisReservoir!.ScoresInReservoir, 3);
        Assert.False(pm.progressPanel_GO!.activeSelf);

        bot.BlobUnloaded();
        Assert.Equal(p, pm.progressBar.value, 4); // a bot's progress is not the user's bar
    }

    /// <summary>
    /// The level rises on the unload that meets the target, not on the one after it. With a target
    /// of 10, nine unloads leave level 0 and a share of 0.9, and the tenth gives level 1 with
    /// experience back at 0. Only the user's level-up sets playerUpgrading.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_unload_that_reaches_the_target_exactly_is_the_level_up(bool isBot)
    {
        var p = isBot ? bot : user;
        int target = pm.TargetOf(0);
        Assert.True(target > 1);
        for (int i = 1; i < target; i++) p.BlobUnloaded();
        Assert.Equal((0, target - 1), (p.ProgressLevel, p.Experience));
        Assert.Equal((target - 1f) / target, p.ProgressionBase.progressValue, 4);

        p.BlobUnloaded();
        Assert.Equal((1, 0, pm.TargetOf(1)), (p.ProgressLevel, p.Experience, p.NextExperienceTarget));
        Assert.Equal(!isBot, pm.playerUpgrading);
    }

    [Fact]
    public void A_level_up_slows_the_game_and_offers_two_different_cards_and_the_pick_applies()
    {
        LevelUp(user);

        Assert.Equal(0.01f, Time.timeScale, 5);
        Assert.True(pm.progressPanel_GO!.activeSelf);
        Assert.True(user.isUpgrading && pm.playerUpgrading);
        Assert.Equal("Level 2", pm.levelText!.text);
        Assert.Equal((1, 0, pm.TargetOf(1)), (user.ProgressLevel, user.Experience, user.NextExperienceTarget));
        Assert.Equal(2, Shown.Count);
        Assert.NotSame(Shown[0].upgradeClass, Shown[1].upgradeClass);
        Assert.All(Shown, k => Assert.Contains(k.upgradeClass, c.inGameUpgrades));
        Assert.Equal(90f, pm.cardsLayoutGroup!.spacing);
        Assert.Equal("1", Shown[0].level_Text!.text);
        // The filling reservoir shows full until the zone step.
        Assert.Equal(200f, user.ProgressionBase.reservoirs[0].ScoresInReservoir);
        Assert.Equal(0, user.ProgressionBase.reservoirCounter);

        // The line and the radius are saved before the pick, since the pick empties Shown and the
        // zone step widens the radius by five percent.
        var pick = Shown[1].upgradeClass!;
        float unload = user.unloadDist;
        Shown[1].ChooseThisUpgrade();

        Assert.Equal(1, pick.GetPlayerLevel(0));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pm.progressPanel_GO.activeSelf);
        Assert.False(user.isUpgrading || pm.playerUpgrading);
        f.Step();
        // The zone step: next reservoir, wider zone and unloading circle.
        Assert.Equal(1, c.areaZone.GetPlayerLevel(0));
        Assert.Equal(1, user.ProgressionBase.reservoirCounter);
        Assert.Same(user.ProgressionBase.reservoirs[1], user.ProgressionBase.thisReservoir);
        Assert.Equal(0f, user.ProgressionBase.reservoirs[1].ScoresInReservoir);
        Assert.Equal(unload * 1.05f, user.unloadDist, 4);
        // The new influence value is checked only after two seconds of steps, unlike the zone
        // level, which is checked after one.
        f.Step(120);
        Assert.Equal(c.areaZone.values[1], user.ProgressionBase.InfluencePower);
    }

    [Fact]
    public void A_bots_level_up_raises_one_in_game_line_and_its_zone_without_a_panel()
    {
        LevelUp(bot);
        f.Step();
        Assert.False(pm.progressPanel_GO!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // The sum over the lines shows that exactly one level was given without caring which line
        // was drawn; the same sum for player 0 shows that the user gained nothing.
        Assert.Equal(1, c.inGameUpgrades.Sum(l => l.GetPlayerLevel(bot.playerId)));
        Assert.Equal(0, c.inGameUpgrades.Sum(l => l.GetPlayerLevel(0)));
        Assert.Equal(1, c.areaZone.GetPlayerLevel(bot.playerId));
        Assert.Equal(1, bot.ProgressionBase.reservoirCounter);
    }

    /// <summary>
    /// Three cards use a spacing of 10 and two use 90. The report and playerRV_Count follow the
    /// video being available, not the card being shown: in the second row the line is already
    /// owned, so two cards appear, yet one offer is reported and counted.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 3, 10f)]
    [InlineData(true, 1, 2, 90f)]    // already owns the extra line
    [InlineData(false, 0, 2, 90f)]   // no video to show
    public void The_rewarded_extra_card_comes_only_with_a_video_and_only_once_owned(bool videos, int owned, int cards, float spacing)
    {
        ads.rewardedAvailable = videos;
        c.rvUpgrades[0].SetPlayerLevel(0, owned);
        LevelUp(user);
        Assert.Equal(cards, Shown.Count);
        Assert.Equal(spacing, pm.cardsLayoutGroup!.spacing);
        if (cards == 3) Assert.Same(c.rvUpgrades[0], Shown[2].upgradeClass);
        Assert.Equal(videos ? ["midLevel_skillUpgrade"] : [], ads.reports);
        Assert.Equal(videos ? 1 : 0, pm.playerRV_Count);
    }

    /// <summary>
    /// Targets 2 and 5 mean that an interstitial follows the second and the fifth pick. The first
    /// level and the NoAds cohort get none, with the same targets.
    /// </summary>
    [Theory]
    [InlineData(2, Cahort.Control, new[] { 2, 5 })]
    [InlineData(1, Cahort.Control, new int[0])]    // never on level 1
    [InlineData(3, Cahort.NoAds, new int[0])]
    public void Interstitials_follow_the_paced_picks(int levelIndex, Cahort cohort, int[] expected)
    {
        Gameplay.instance.LevelIndex = levelIndex;
        ABTests.ABManager!.cohort = cohort;
        pm.playerUpgradeTargets.Clear();
        pm.playerUpgradeTargets.AddRange([2, 5]);
        var after = new List<int>();
        // Six rounds go one past the last target, so an extra interstitial after it would show up
        // as well.
        for (int k = 1; k <= 6; k++)
        {
            LevelUp(user);
            // Read after the level-up and before the pick, so that only an interstitial caused by
            // the pick is recorded.
            int before = ads.interstitials;
            Shown[0].ChooseThisUpgrade();
            if (ads.interstitials > before) after.Add(k);
            // Either way the panel closes and the game runs at full speed again.
            Assert.False(pm.progressPanel_GO!.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            f.Step(2);
        }
        Assert.Equal(expected, after);
    }

    [Fact]
    public void Picking_attack_stops_the_interstitials_for_the_round()
    {
        // With 1 among the targets this first pick would be followed by an interstitial. Taking
        // Attack from the video card has to clear mayShowInterstitial before that decision is
        // made.
        pm.playerUpgradeTargets.Clear();
        pm.playerUpgradeTargets.AddRange([1, 2, 3]);
        ads.rewardedAvailable = true;
        LevelUp(user);
        Shown[2].ChooseThisUpgrade_RV();
        Assert.Equal(1, c.Line("Attack").GetPlayerLevel(0));
        Assert.False(pm.mayShowInterstitial);
        Assert.Equal(0, ads.interstitials);
    }

    [Fact]
    public void Two_level_ups_before_a_pick_need_two_picks_and_both_grow_the_zone()
    {
        LevelUp(user);
        LevelUp(user);
        // Level-ups queue in this counter. The first pick leaves one waiting, so new cards are
        // dealt and time stays slow; the zone holds at level 0 until the last pick and then rises
        // by both levels.
        Assert.Equal(2, pm.upgradePanelClose_Counter);
        // The first pick is followed by an interstitial (second level-up); the panel must stay slowed after it.
        Shown[0].ChooseThisUpgrade();
        Assert.Equal(1, ads.interstitials);
        Assert.True(pm.progressPanel_GO!.activeSelf);
        Assert.Equal(2, Shown.Count);
        Assert.Equal(0.01f, Time.timeScale, 5);
        f.Step();
        Assert.Equal(0, c.areaZone.GetPlayerLevel(0));
        Shown[1].ChooseThisUpgrade();
        Assert.False(pm.progressPanel_GO.activeSelf);
        f.Step();
        Assert.Equal(2, c.areaZone.GetPlayerLevel(0));
        Assert.Equal(2, c.inGameUpgrades.Sum(l => l.GetPlayerLevel(0)));
    }

    [Fact]
    public void A_video_card_grants_only_when_watched_and_can_be_tried_again()
    {
        ads.rewardedAvailable = true;
        ads.answerAtOnce = false;
        LevelUp(user);
        var card = Shown[2];
        card.ChooseThisUpgrade_RV();
        card.ChooseThisUpgrade_RV();   // pending: ignored
        Assert.Equal(1, ads.rewardedShown);
        // A refused video grants nothing but clears adsCalled, which is what lets the same card
        // ask again while the panel stays open.
        ads.Answer(false);
        Assert.True(pm.progressPanel_GO!.activeSelf);
        Assert.False(card.adsCalled);
        card.ChooseThisUpgrade_RV();
        ads.Answer(true);
        Assert.False(pm.progressPanel_GO.activeSelf);
        Assert.Equal(1, card.upgradeClass!.GetPlayerLevel(0));
    }

    [Fact]
    public void The_half_time_panel_shows_all_in_game_lines_but_one_and_grants_them_all()
    {
        pm.SetHalftimeProgressCards();
        var lines = pm.halftime_ProgressCards.Select(k => k.upgradeClass!).ToList();
        // Distinct proves that no line was dealt twice; the one left out must still be at level 0
        // after the grant.
        Assert.Equal(c.inGameUpgrades.Count - 1, lines.Distinct().Count());
        Assert.All(lines, l => Assert.Contains(l, c.inGameUpgrades));
        pm.PerformHalfTimeUpgrades();
        Assert.All(c.inGameUpgrades, l => Assert.Equal(lines.Contains(l) ? 1 : 0, l.GetPlayerLevel(0)));
    }

    [Fact]
    public void Card_draws_are_two_different_lines_and_every_line_comes_up()
    {
        var seen = new HashSet<UpgradeClass>();
        // The fixed seed makes the draws repeatable. Thirty level-ups give 60 cards, enough with
        // this seed for each in-game line to appear. TargetOf also has to answer for levels up to
        // 29.
        Rand.InitState(5);
        for (int k = 0; k < 30; k++)
        {
            LevelUp(user);
            Assert.NotSame(Shown[0].upgradeClass, Shown[1].upgradeClass);
            seen.Add(Shown[0].upgradeClass!);
            seen.Add(Shown[1].upgradeClass!);
            Shown[0].ChooseThisUpgrade();
            f.Step();
        }
        Assert.Equal(c.inGameUpgrades.Count, seen.Count);
    }
}
