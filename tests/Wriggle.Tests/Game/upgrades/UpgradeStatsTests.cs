/*
 * Checks how upgrade levels turn into a player's numbers. SetInitialStat applies saved levels to
 * the user and adds them up in playerStartLevel, and each bot then receives a random split of that
 * total, so the user must be set up first. PerformUpgrade applies one line at the player's current
 * level, while Upgrade first raises the user's level for the round. Most tests build their arena
 * with Round, and the later ones also cover the manager's reset and the reading of levels past the
 * end of a line.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Upgrades;

public class UpgradeStatsTests
{
    /// <summary>
    /// Creates bots + 1 players 60 units apart. Index 0 is the user, so Round(bots: 0) still gives
    /// one player.
    /// </summary>
    static (TestArena f, UpgradeCatalogue c, ProgressManager pm) Round(int bots)
    {
        var f = TestArena.Territory();
        for (int i = 0; i <= bots; i++) f.AddPlayer(new Vector3(60 * i, 0, 0));
        var c = TestArena.FreshCatalogue();
        var pm = f.AddProgressManager(c);
        return (f, c, pm);
    }

    static void SetUp(TestArena f, ProgressManager pm)
    {
        // Goes in list order, which puts the user first; the bots' shares depend on the total
        // counted there.
        foreach (var p in f.players) pm.SetInitialStat(p);
    }

    [Fact]
    public void Fresh_install_starts_every_player_at_level_zero()
    {
        var (f, c, pm) = Round(bots: 3);
        SetUp(f, pm);

        Assert.Equal(0, pm.playerStartLevel);
        foreach (var p in f.players)
        {
            foreach (var line in c.allUpgrades) Assert.Equal(0, line.GetPlayerLevel(p.playerId));
            Assert.Equal(c.Line("Speed").values[0], p.StartSpeed);
            Assert.Equal(c.Line("Catch").values[0], p.FoodCatcherSize);
            // The pumping speed is the sum of two lines, so the boost line's level 0 value counts
            // too.
            Assert.Equal(c.Line("Pump").values[0] + c.Line("Pump Boost").values[0], p.suckingSpeed);
            Assert.Equal(c.Line("Area Size").values[0], p.ProgressionBase.InfluencePower);
            Assert.Equal(c.progressLevels[0].TargetExperience, p.NextExperienceTarget);
        }
        foreach (var bot in f.players.Skip(1))
            foreach (var name in new[] { "Speed", "Catch", "Pump" })
                Assert.Equal(0, SavedLevels.Get(name, bot.playerId));
    }

    /// <summary>
    /// The saved levels add up to 2 + 1 + 3 = 6, and each bot must hold 6 across the same three
    /// lines, split at random but with one or more in Pump. Several seeds are run because a single
    /// split could satisfy the Pump rule by luck.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(2024)]
    public void Bots_share_out_the_users_total_with_at_least_one_pump_level(int seed)
    {
        var (f, c, pm) = Round(bots: 7);
        SavedLevels.Set("Speed", 0, 2);
        SavedLevels.Set("Catch", 0, 1);
        SavedLevels.Set("Pump", 0, 3);
        Rand.InitState(seed);

        pm.SetInitialStat(f.players[0]);
        Assert.Equal(6, pm.playerStartLevel);
        foreach (var bot in f.players.Skip(1)) pm.SetInitialStat(bot);

        // The bots' own applications do not count towards the user's total.
        Assert.Equal(6, pm.playerStartLevel);
        foreach (var bot in f.players.Skip(1))
        {
            int s = c.Line("Speed").GetPlayerLevel(bot.playerId);
            int k = c.Line("Catch").GetPlayerLevel(bot.playerId);
            int u = c.Line("Pump").GetPlayerLevel(bot.playerId);
            Assert.Equal(6, s + k + u);
            Assert.True(u >= 1, $"bot {bot.playerId} got pump level {u}");
            // A bot's share is written to SavedLevels as well as to the line, and the stats must
            // match the values at those levels.
            Assert.Equal(s, SavedLevels.Get("Speed", bot.playerId));
            Assert.Equal(c.Line("Speed").values[s], bot.StartSpeed);
            Assert.Equal(c.Line("Catch").values[k], bot.FoodCatcherSize);
            Assert.Equal(c.Line("Pump").values[u], bot.SuckingStartSpeed);
        }
    }

    /// <summary>
    /// The bot total is the user's 2, plus the table entry for the level, plus the correction, with
    /// the extra part never below 0. Level 9 uses the last entry: 2 + 5 = 7, and with -2 it is 5.
    /// Level 2 with -9 would give 3 - 9 = -6 extra, which is held at 0 and leaves 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, false)]   // the first entry: nothing on top of the user's two levels
    [InlineData(2, 0, 5, false)]
    [InlineData(3, 0, 7, true)]    // the attack from level 3 on
    [InlineData(9, 0, 7, true)]    // beyond the table its last entry holds
    [InlineData(9, -2, 5, true)]   // a template's correction
    [InlineData(2, -9, 2, false)]  // a correction takes the extra away, never the user's share
    public void Later_levels_give_each_bot_levels_on_top_of_the_users_and_the_attack(int level, int correction, int botTotal, bool attack)
    {
        using var f = TestArena.Menu(levelIndex: level);
        var g = f.gameplay;
        g.difficultyContainer.botExtraLevels = new List<int> { 0, 3, 5 };
        g.difficultyContainer.botsAttackFrom = 3;
        g.thisLevel!.BotLevelsCorrection = correction;
        SavedLevels.Set("Speed", 0, 1);
        SavedLevels.Set("Catch", 0, 1);
        var pm = ProgressManager.Progress_Manager!;
        pm.SetInitialStat(f.user);
        // Inactive bots are left out here and in the checks below, as they are never set up.
        foreach (var bot in g.PlayersInGame.Skip(1).Where(b => b.gameObject.activeSelf)) pm.SetInitialStat(bot);

        Assert.Equal(2, pm.playerStartLevel);
        // The attack that comes with later levels is for bots; the user's trigger stays off even
        // at level 9.
        Assert.False(f.user.snakeKillerScript!.gameObject.activeSelf);
        foreach (var bot in g.PlayersInGame.Skip(1).Where(b => b.gameObject.activeSelf))
        {
            Assert.Equal(botTotal, SavedLevels.Get("Speed", bot.playerId) + SavedLevels.Get("Catch", bot.playerId) + SavedLevels.Get("Pump", bot.playerId));
            Assert.Equal(attack, bot.snakeKillerScript!.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// The total restarts when the user is set up, so two calls with a saved level of 2 give 2 and
    /// not 4. Without that, bots set up afterwards would receive too many levels.
    /// </summary>
    [Fact]
    public void Setting_up_the_user_again_recounts_its_total_from_zero()
    {
        var (f, _, pm) = Round(bots: 0);
        SavedLevels.Set("Speed", 0, 2);
        pm.SetInitialStat(f.players[0]);
        pm.SetInitialStat(f.players[0]);
        Assert.Equal(2, pm.playerStartLevel);
    }

    /// <summary>
    /// Pairs a line's name with the stat it drives. Attack is absent because it switches an object
    /// on instead of setting a number.
    /// </summary>
    public static TheoryData<string, Func<Player, float>> LineEffects => new()
    {
        { "Speed", p => p.StartSpeed },
        { "Speed Boost", p => p.SpeedBoost },
        { "Catch", p => p.FoodCatcherSize },
        { "Catch Boost", p => p.FoodCatcherBoostSize },
        { "Pump", p => p.SuckingStartSpeed },
        { "Pump Boost", p => p.SuckingBoosterSpeed },
        { "Area Size", p => p.ProgressionBase.InfluencePower },
    };

    [Theory]
    [MemberData(nameof(LineEffects))]
    public void Each_line_sets_its_own_stat_to_the_value_of_the_players_level(string name, Func<Player, float> stat)
    {
        var (f, c, pm) = Round(bots: 1);
        var bot = f.players[1];
        var line = c.Line(name);
        // The level is set directly, since PerformUpgrade applies the current level and does not
        // raise it.
        line.SetPlayerLevel(bot.playerId, 3);

        pm.PerformUpgrade(line, bot, true);

        Assert.Equal(line.values[3], stat(bot));
        // Holds for the lines that have nothing to do with pumping too: the combined speed may not
        // drift from its two parts.
        Assert.Equal(bot.SuckingStartSpeed + bot.SuckingBoosterSpeed, bot.suckingSpeed);
    }

    [Fact]
    public void Catch_lines_resize_the_catch_volume_to_size_plus_boost()
    {
        var (f, c, pm) = Round(bots: 0);
        var p = f.players[0];
        f.world.Build(() => p.FoodCatcher = new GameObject("catcher").transform);
        c.Line("Catch").SetPlayerLevel(0, 2);
        c.Line("Catch Boost").SetPlayerLevel(0, 1);
        pm.PerformUpgrade(c.Line("Catch"), p, true);
        pm.PerformUpgrade(c.Line("Catch Boost"), p, true);
        // The scale is the same on the three axes and adds both lines, here the third Catch value
        // and the second Catch Boost value, so applying one line must keep the other's part.
        Assert.Equal(new Vector3(c.Line("Catch").values[2] + c.Line("Catch Boost").values[1]), p.FoodCatcher!.localScale);
    }

    [Fact]
    public void A_line_with_an_unknown_name_changes_nothing_and_does_not_count()
    {
        var (f, _, pm) = Round(bots: 0);
        var p = f.players[0];
        p.StartSpeed = 5; p.FoodCatcherSize = 2; p.SuckingStartSpeed = 3; p.unloadDist = 13;
        // Names are matched with their case, so "speed" is not the Speed line. Its level of 1 must
        // not reach playerStartLevel either.
        var odd = new UpgradeClass { name = "speed", values = { 40, 50 }, prices = { 1 }, playersLevels = { 1 } };

        pm.PerformUpgrade(odd, p, true);

        Assert.Equal((5f, 2f, 3f, 13f, 0), (p.StartSpeed, p.FoodCatcherSize, p.SuckingStartSpeed, p.unloadDist, pm.playerStartLevel));
    }

    /// <summary>
    /// The radius starts at 13 and is multiplied on each application, even when the level has not
    /// changed: 13.65 after setup, 14.3325 after one more. Applying Area Size twice is therefore
    /// not the same as applying it once. The stored square has to follow the radius.
    /// </summary>
    [Fact]
    public void Every_area_size_application_widens_the_unloading_radius_by_five_percent()
    {
        var (f, c, pm) = Round(bots: 0);
        var p = f.players[0];
        pm.SetInitialStat(p);
        Assert.Equal(13f * 1.05f, p.unloadDist, 4);
        Assert.Equal(p.unloadDist * p.unloadDist, p.unloadDistSqr, 3);

        pm.PerformUpgrade(c.Line("Area Size"), p, true);
        Assert.Equal(13f * 1.05f * 1.05f, p.unloadDist, 4);
    }

    [Fact]
    public void Attack_shows_the_attack_trigger_and_stops_interstitials_after_picks()
    {
        var (f, c, pm) = Round(bots: 0);
        var p = f.players[0];
        f.world.Build(() =>
        {
            p.snakeKillerScript = new GameObject("killer").AddComponent<SnakeKillerScript>();
            // Switched off first, so the check below passes only if PerformUpgrade turns it on.
            p.snakeKillerScript.gameObject.SetActive(false);
        });

        pm.PerformUpgrade(c.Line("Attack"), p, false);

        Assert.True(p.snakeKillerScript!.gameObject.activeSelf);
        Assert.False(pm.mayShowInterstitial);
    }

    /// <summary>
    /// Two upgrades take the line to level 2 for player 0 alone. Nothing goes to SavedLevels, so
    /// the gain ends with the round.
    /// </summary>
    [Fact]
    public void Upgrade_raises_the_users_level_for_the_round_only_and_applies_it()
    {
        var (f, c, pm) = Round(bots: 1);
        pm.SetInitialStat(f.players[0]);
        var boost = c.Line("Speed Boost");

        pm.Upgrade(boost);
        pm.Upgrade(boost);

        Assert.Equal(2, boost.GetPlayerLevel(0));
        Assert.Equal(0, boost.GetPlayerLevel(1));
        Assert.Equal(boost.values[2], f.players[0].SpeedBoost);
        Assert.Equal(0, SavedLevels.Get("Speed Boost", 0));
    }

    [Fact]
    public void Creating_the_manager_resets_the_rounds_lines_but_not_the_others()
    {
        var c = TestArena.FreshCatalogue();
        // Makes room for player indexes up to 7 before a level is set for player 3.
        c.EnsurePlayers(8);
        c.Line("Speed").SetPlayerLevel(3, 4);   // in allUpgrades
        c.Line("Attack").SetPlayerLevel(0, 1);  // in rvUpgrades
        var stray = new UpgradeClass { name = "Stray", values = { 0, 1 }, prices = { 5 }, playersLevels = { 1 } };
        var f = TestArena.Territory();
        f.world.Build(() =>
        {
            var pm = new GameObject("pm").AddComponent<ProgressManager>();
            pm.allUpgrades.AddRange(c.allUpgrades);
            pm.rvUpgrades.AddRange(c.rvUpgrades);
            // This line is only in inGameUpgrades, and it keeps its level: the reset walks
            // allUpgrades and rvUpgrades.
            pm.inGameUpgrades.Add(stray);
        });
        Assert.Equal(0, c.Line("Speed").GetPlayerLevel(3));
        Assert.Equal(0, c.Line("Attack").GetPlayerLevel(0));
        Assert.Equal(1, stray.GetPlayerLevel(0));
    }

    /// <summary>
    /// Level 7 lies beyond three values and two prices, so both reads stop at their last entry, 12
    /// and 9. A line is maxed from the last index of values on: level 1 can still buy level 2 for
    /// 9, and level 2 has nothing left.
    /// </summary>
    [Fact]
    public void A_level_past_the_end_of_a_line_reads_its_last_value_and_price()
    {
        var line = new UpgradeClass { name = "Speed", values = { 10, 11, 12 }, prices = { 5, 9 }, playersLevels = { 7 } };
        Assert.Equal(12f, line.GetValue(0));
        Assert.Equal(9, line.GetPrice(0));
        Assert.True(line.IsMaxed(0));
        line.SetPlayerLevel(0, 1);
        Assert.False(line.IsMaxed(0));
        line.SetPlayerLevel(0, 2);
        Assert.True(line.IsMaxed(0));
    }
}
