/*
 * Builds a territory arena with four snakes and checks what comes out: how each base is wired,
 * what the screens hold, a level-up played through to the card pick, and how the tuning parser
 * reports bad data. The three arena tests start from Arena(), which returns both the fixture and
 * the build context. They then reach the managers through static handles such as
 * ProgressManager.Progress_Manager, so the arena has to be built before those are read.
 */
using Wriggle.Game;
using Wriggle.Tests.Game.Upgrades;

namespace Wriggle.Tests.Game.Content;

public class TerritoryBuildTests : IDisposable
{
    /// <summary>
    /// Ads.Sdk is static and outlives a test, while xUnit makes and disposes one instance of this
    /// class per test. Putting the silent SDK back here keeps the ads set up by the level-up test
    /// from reaching the next one.
    /// </summary>
    public void Dispose() => Ads.Sdk = new Ads.SilentAds();

    /// <summary>Four snakes with bases in a ring, the territory objects built by the arena hooks, all set up.</summary>
    static (TestArena f, ArenaContext ctx) Arena()
    {
        // The snakes stand at 0, 90, 180 and 270 degrees, 50 units from the centre, and are added
        // before the build so that it runs with all four present.
        var f = TestArena.Territory();
        for (int i = 0; i < 4; i++) f.AddPlayer(ZoneGeometry.PointAt(Vector3.Zero, 90 * i, 50));
        var ctx = f.BuildTerritory();
        return (f, ctx);
    }

    [Fact]
    public void The_built_bases_set_up_zones_reservoirs_and_triggers_that_work_together()
    {
        var (f, _) = Arena();
        var inf = InfluenceScript.Influence_Script!;
        // Four bases give 4 * 3 = 12 ordered pairs of different bases, and two objects for each
        // pair make 24.
        Assert.Equal(2 * 4 * 3, inf.intersectionObjects.Count);
        foreach (var b in f.bases)
        {
            // Zones apart at the start: full circles on the zone layer, marked with their base.
            Assert.Equal(71, b.zonePointInfos.Count);
            Assert.NotNull(b.ZoneMesh);
            // Compares references: the collider must hold the very mesh the base holds, so an
            // equal copy would fail.
            Assert.Same(b.ZoneMesh, b.meshC!.sharedMesh);
            Assert.Null(b.meshF!.parent);
            Assert.Same(b, b.baseZone_Script!.ProgressionBase);
            Assert.Equal("Zone", Layers.LayerToName(b.meshF.gameObject.layer));
            Assert.True(b.Player.ZoneLayer.Contains(b.meshF.gameObject.layer));
            Assert.Equal(71, b.border_LR!.positionCount);

            // The trigger scales with the power and carries the tag the snakes look for.
            Assert.Equal("ProgressionBase", b.progressionBase_Trigger!.gameObject.tag);
            Assert.Equal(new Vector3(b.InfluencePower), b.progressionBase_Trigger.localScale);
            // The lookup climbs from the trigger through its parents, so whatever touches the
            // trigger can find the base that owns it.
            Assert.Same(b, b.progressionBase_Trigger.GetComponentInParent<ProgressionBase>());

            // One empty reservoir stands; pumping legs aim at colliders that are the reservoir's direct children.
            Assert.Single(b.Active_Reservoirs);
            foreach (var r in b.reservoirs)
            {
                // The body is taken by position, so it must stay the reservoir's first child.
                var body = r.transform.GetChild(0);
                var coll = body.GetComponent<Collider>();
                Assert.NotNull(coll);
                Assert.Same(r.transform, coll!.transform.parent);
                Assert.True(b.Player.ReservoirLayer.Contains(body.gameObject.layer));
                Assert.NotNull(r.ReservoirCenter_Tr);
                // Assert.All passes on an empty list, so the count is checked first to give the
                // next line something to test.
                Assert.True(r.inUse_GOs.Count > 0);
                Assert.All(r.inUse_GOs, part => Assert.False(part.activeSelf));
            }
            Assert.Equal(GameData.Current.territory.scoresToFinish + GameData.Current.territory.reservoirCapacity, b.ScoresToFinish);
            Assert.Equal(72, b.workArea_LR!.positionCount);
            Assert.Equal(new Vector2(2 * b.workArea), b.workArea_SR!.size);
        }
        // The looks are shared out: some bases stand in bricks, the others in liquid.
        Assert.Contains(f.bases, b => b.reservoirs[0].discreteBase);
        // Only the first reservoir of each base is looked at, and one base of each look is enough;
        // which base gets which is left open.
        Assert.Contains(f.bases, b => !b.reservoirs[0].discreteBase);
    }

    [Fact]
    public void The_built_screens_carry_the_boards_the_panel_and_the_buy_buttons()
    {
        var (f, ctx) = Arena();
        var g = ctx.gameplay;
        var pm = ProgressManager.Progress_Manager!;

        Assert.Equal(3, pm.upgradeButtons.Count);
        Assert.Equal(["Speed", "Catch", "Pump"], pm.upgradeButtons.Select(b => b.upgradeName!.text));
        Assert.All(pm.upgradeButtons, b => Assert.True(b.transform.IsChildOf(ctx.upgradeButtonsParent)));
        Assert.Equal(3, pm.progressCards.Count);
        Assert.False(pm.progressPanel_GO!.activeSelf);
        Assert.True(pm.progressPanel_GO.transform.IsChildOf(ctx.overlay));

        g.LeaderboardManager!.SetLeaderboard(g.PlayersInGame);
        Assert.Equal(4, g.LeaderboardManager.leaderBoardElements.Count);
        Assert.True(g.LeaderboardManager.transform.IsChildOf(ctx.gameScreen));
        f.players[2].Points = 7;
        // With 7 points for players[2] and none for the user, the user is not first and the call
        // returns false.
        Assert.False(g.leaderboardFinishManager!.SetLeaderboard(g.PlayersInGame));
        Assert.True(g.leaderboardFinishManager.transform.IsChildOf(ctx.successScreen));
        // Ties keep the filling order: the user is second behind the one snake with points.
        Assert.Equal("2nd Place!", g.leaderboardFinishManager.leaderBoardElements.First(r => r.ThisPlayer == f.players[0]).upper_Place_Text!.text);
    }

    [Fact]
    public void A_level_up_in_the_built_scene_opens_the_panel_and_a_pick_closes_it()
    {
        var (f, ctx) = Arena();
        TestAds.Install().rewardedAvailable = true;
        // No round is started here, so the live flag is set by hand before points are unloaded.
        ctx.gameplay.isGameLive = true;
        var pm = ProgressManager.Progress_Manager!;
        var user = f.players[0];
        while (user.ProgressLevel == 0) user.BlobUnloaded();
        Assert.True(pm.progressPanel_GO!.activeSelf);
        var shown = pm.progressCards.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(3, shown.Count);
        Assert.Equal(10f, pm.cardsLayoutGroup!.spacing);
        shown[0].GetComponentsInChildren<Button>()[0].Click();
        Assert.False(pm.progressPanel_GO.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        f.Step();
        // The base started with a single active reservoir; one step after the pick it has two.
        Assert.Equal(2, user.ProgressionBase.Active_Reservoirs.Count);
    }

    [Fact]
    public void The_territory_tuning_file_loads_and_a_short_layout_is_refused()
    {
        var t = GameData.Current.territory;
        Assert.True(t.ReservoirCount >= 3);
        // Both layouts hold one angle. The first passes with that, but the second is too short, so
        // the error must name index 1, counted from zero.
        const string bad = """{ "layouts": [ { "angles": [0] }, { "angles": [90] } ] }""";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<TerritoryTuning>(TerritoryTuning.File, bad));
        Assert.Equal("layouts[1].angles", e.field);
    }
}
