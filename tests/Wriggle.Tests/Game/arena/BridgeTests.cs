using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

/// <summary>A bridge as the arena's builder makes it, in a small world.</summary>
public class BridgeTests
{
    static readonly BridgesData Tuning = new() { bricks = 5, moatWidth = 10, bridgeWidth = 8 };

    static (World world, HeadlessRunner runner, Bridge bridge, Gameplay gp) World()
    {
        var world = MiniWorld.New();
        var runner = new HeadlessRunner(world);
        Bridge bridge = null!;
        Gameplay gp = null!;
        world.Build(() =>
        {
            GameLayers.Setup();
            gp = MiniWorld.DormantGameplay();
            for (int i = 0; i < 8; i++) gp.playerMaterials.Add(Material.Solid("P" + i, new Color(i / 8f, 0.2f, 0.2f)));
            // Forward leads along +z; the bricks sit at z = -4, -2, 0, 2, 4.
            bridge = BridgeBuild.BuildBridge(new GameObject("Level").transform, "Bridge", Vector3.Zero, 0f, Tuning);
        });
        runner.Step();
        return (world, runner, bridge, gp);
    }

    static Vector3 WallOf(Bridge b, int id) => b.walls[id].transform.localPosition;

    static readonly Vector3 Forward = new(0, 0, 10), Backward = new(0, 0, -10);

    [Fact]
    public void Walls_start_one_unit_past_the_first_brick_a_player_does_not_own_and_bricks_know_their_places()
    {
        var (_, _, b, _) = World();
        Assert.Equal(Enumerable.Range(0, 5), b.bricks.Select(k => k.idx));
        Assert.All(b.bricks, k => Assert.Equal(0, k.id));
        var first = b.bricks[0].transform.localPosition;
        for (int id = 1; id < 8; id++) Assert.Equal(first + new Vector3(0, 0, 1), WallOf(b, id));
        // The unclaimed bricks' id is the user's: the user's wall skips them all.
        Assert.True(b.bricks[0].isYours(0));
        Assert.Equal(new Vector3(0, -100, 1), WallOf(b, 0));
    }

    [Fact]
    public void Moving_forward_claims_a_brick_brick_by_brick_and_backwards_neither_claims_nor_moves_the_wall()
    {
        var (_, _, b, gp) = World();
        var wall = WallOf(b, 3);
        b.bricks[0].Unlock(3, Backward);
        Assert.Equal(0, b.bricks[0].id);
        Assert.False(b.bricks[0].isClaimed);
        Assert.False(b.bricks[0].outline_MR!.enabled);
        b.bricks[0].MoveOn(3, Backward);
        Assert.Equal(wall, WallOf(b, 3));

        b.bricks[0].Unlock(3, Forward);
        Assert.Equal(3, b.bricks[0].id);
        Assert.True(b.bricks[0].isClaimed);
        // The claim wears a light border, which reads over the water whatever the claimer's colour.
        Assert.True(b.bricks[0].outline_MR!.enabled);
        Assert.Equal(GameLayers.Player(3), b.bricks[0].gameObject.layer);
        Assert.Same(gp.playerMaterials[3], b.bricks[0].GetComponent<MeshRenderer>()!.material);
        Assert.Equal(b.bricks[0].transform.localPosition + new Vector3(0, 0, 1), WallOf(b, 3));
        b.bricks[1].Unlock(3, Forward);
        Assert.Equal(b.bricks[1].transform.localPosition + new Vector3(0, 0, 1), WallOf(b, 3));
        // Another player takes a brick over; the first one's wall is rearranged when it comes back on.
        b.bricks[0].Unlock(5, Forward);
        b.AddPlayer(3);
        Assert.Equal(b.bricks[0].transform.localPosition + new Vector3(0, 0, 1), WallOf(b, 3));
    }

    [Fact]
    public void Claiming_the_last_brick_sends_the_wall_out_of_the_way_at_once()
    {
        var (_, _, b, _) = World();
        b.bricks[^1].Unlock(2, Forward);
        Assert.Equal(new Vector3(0, -100, 1), WallOf(b, 2));
        b.bricks[^1].MoveOn(2, Forward);
        Assert.Equal(new Vector3(0, -100, 1), WallOf(b, 2));
        // Owning every brick keeps it there when rearranged.
        foreach (var k in b.bricks) k.Unlock(2, Forward);
        b.RearrangeWalls(2);
        Assert.Equal(new Vector3(0, -100, 1), WallOf(b, 2));
    }

    [Fact]
    public void AddPlayer_twice_lists_once_and_RemovePlayer_of_an_absent_player_does_nothing()
    {
        var (_, _, b, _) = World();
        b.AddPlayer(4);
        b.AddPlayer(4);
        Assert.Equal([4], b.playerIds);
        b.RemovePlayer(6);
        Assert.Equal([4], b.playerIds);
        b.RemovePlayer(4);
        Assert.Empty(b.playerIds);
    }

    [Fact]
    public void The_light_haptic_plays_when_the_user_claims_a_brick()
    {
        var (world, runner, b, _) = World();
        Prefs.SetInt("Haptic_Enabled", 1);
        world.Build(() => new GameObject("Haptics").AddComponent<HapticManager>());
        runner.Step(2);
        Haptics.ClearRecord();
        b.bricks[2].Unlock(0, Forward);
        Assert.Equal([HapticPreset.LightImpact], Haptics.Recent());
        Assert.True(b.bricks[2].isClaimed);
    }

    /// <summary>A snake moved straight along the bridge's axis, frame by frame.</summary>
    static void Walk(HeadlessRunner runner, Player p, float fromZ, float toZ, float step = 0.3f)
    {
        p.transform.position = new Vector3(0, 0, fromZ);
        runner.Step();
        float dir = MathF.Sign(toZ - fromZ);
        for (float z = fromZ; dir * (toZ - z) > 0; z += dir * step)
        {
            p.transform.position = new Vector3(p.transform.position.X, 0, p.transform.position.Z + dir * step);
            runner.Step();
        }
    }

    [Fact]
    public void A_player_on_the_bridge_is_held_at_its_wall_going_forward_but_not_going_back_or_beside_it()
    {
        var (world, runner, b, gp) = World();
        Player bot = null!;
        world.Build(() => bot = MiniWorld.BarePlayer(gp, 1));
        b.AddPlayer(1);
        // No brick claimed: the wall stands on the second brick (z = -2).
        Walk(runner, bot, -6f, 6f);
        Assert.InRange(bot.transform.position.Z, -2.01f, -1.99f);
        Assert.True(b.holds > 0);

        // Claiming the bricks as it goes (what its head's contacts do) lets it through.
        foreach (var k in b.bricks) k.Unlock(1, Forward);
        Walk(runner, bot, -6f, 6f);
        Assert.True(bot.transform.position.Z > 5.5f);

        // Going back, nothing holds it.
        b.bricks[0].Unlock(5, Forward);
        b.AddPlayer(1);
        Walk(runner, bot, 6f, -6f);
        Assert.True(bot.transform.position.Z < -5.5f);

        // Beside the bridge, nor does anything.
        bot.transform.position = new Vector3(6f, 0, -6f);
        runner.Step();
        for (int i = 0; i < 40; i++) { bot.transform.position += new Vector3(0, 0, 0.3f); runner.Step(); }
        Assert.True(bot.transform.position.Z > 5.5f);
    }

    [Fact]
    public void A_player_off_the_bridge_is_not_held()
    {
        var (world, runner, b, gp) = World();
        Player bot = null!;
        world.Build(() => bot = MiniWorld.BarePlayer(gp, 1));
        Walk(runner, bot, -6f, 6f);
        Assert.True(bot.transform.position.Z > 5.5f);
        Assert.Equal(0, b.holds);
    }

    [Fact]
    public void Two_levels_hold_an_island_and_riders_onto_or_off_it_are_sent_over_a_bridge()
    {
        var levels = GameData.Current.levels.levels;
        var bridged = levels.Where(l => l.objects.bridges.Length > 0).ToList();
        Assert.True(bridged.Count >= 2);
        Assert.All(bridged, l => Assert.NotEmpty(l.objects.word));

        var world = MiniWorld.New();
        // Islands of rounds other tests played are not this world's.
        MoatIsland.Forget();
        List<Bridge> bridges = null!;
        var tuning = GameData.Current.objects.bridges;
        world.Build(() =>
        {
            GameLayers.Setup();
            bridges = BridgeBuild.BuildIsland(new GameObject("Level").transform, ["south", "east"], tuning);
        });
        Assert.Equal(2, bridges.Count);
        Assert.All(bridges, br => Assert.True(Vector3.Dot(br.transform.forward, -br.transform.position) > 0, "a bridge leads inwards"));
        float h = tuning.islandHalfSize, w = tuning.moatWidth, mid = h + w / 2, end = w / 2 + 4f;
        var south = bridges[0];
        Assert.Equal(new Vector3(0, 0, -mid), south.transform.position);

        // From the south, outside, to the island's centre: the bridge's outer end first.
        var steer = MoatIsland.Around(new Vector3(-10, 0, -60), Vector3.Zero);
        Assert.Equal(-mid - end, steer.Z, 2);
        Assert.Equal(0f, steer.X, 2);
        // In its lane: on to the inner end.
        steer = MoatIsland.Around(new Vector3(1, 0, -mid - end + 1), Vector3.Zero);
        Assert.Equal(-mid + end, steer.Z, 2);
        // Leaving eastwards from the island: the east bridge's inner end, then across.
        steer = MoatIsland.Around(new Vector3(5, 0, 0), new Vector3(80, 0, 0));
        Assert.Equal(mid - end, steer.X, 2);
        // Both ends on one side: straight on.
        Assert.Equal(new Vector3(60, 0, 60), MoatIsland.Around(new Vector3(60, 0, -60), new Vector3(60, 0, 60)));
        Assert.Equal(new Vector3(3, 0, 3), MoatIsland.Around(new Vector3(-3, 0, -3), new Vector3(3, 0, 3)));
    }
}
