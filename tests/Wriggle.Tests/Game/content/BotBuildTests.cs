/*
 * Covers the parsing of BotsData, then BotBuild.Brain and BotBuild.Navigation on arenas put
 * together in code. The path tests go through the Arena helper, which raises walls, a rock and a
 * ring of bases, runs Navigation inside world.Build and ticks once before returning. Paths lie in
 * one flat list, three to a bot, so playerId n owns indices 3(n - 1) to 3(n - 1) + 2. Island.all
 * and NavGrid.instance are static, so the helper clears the first and reads the second straight
 * after its own build.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

/// <summary>The bots' content: tuning data, the brain on each bot and the paths laid out round the bases.</summary>
public class BotBuildTests
{
    [Fact]
    public void The_bundled_tuning_loads_and_covers_seven_bots()
    {
        TextResources.AddSource(typeof(BotsData).Assembly);
        var data = DataFiles.Load<BotsData>("bots.json");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], data.bots.Select(b => b.playerId));
        // For looks up by playerId, not by index: id 3 is the entry at index 2, and id 12, which
        // has no entry, gets the shared defaults.
        Assert.Same(data.bots[2], data.For(3));
        Assert.Same(data.defaults, data.For(12));
    }

    /// <summary>
    /// Entries in a list are named by index, not by playerId: a bad radius on player 2 is reported
    /// as bots[0]. A repeated playerId is blamed on the later entry. A negative centreOvershoot is
    /// legal, as the loop cases use -10 and -25, but -101 is refused, and so is a misspelt name.
    /// </summary>
    [Theory]
    [InlineData("{ \"senseRadius\": 0 }", "senseRadius")]
    [InlineData("{ \"bots\": [ { \"playerId\": 2, \"senseRadius\": -1 } ] }", "bots[0].senseRadius")]
    [InlineData("{ \"paths\": { \"pointsPerPath\": 2 } }", "paths.pointsPerPath")]
    [InlineData("{ \"bots\": [ { \"playerId\": 2 }, { \"playerId\": 2 } ] }", "bots[1].playerId")]
    [InlineData("{ \"bots\": [ { \"playerId\": 0 } ] }", "bots[0].playerId")]
    [InlineData("{ \"grid\": { \"cellSize\": 0 } }", "grid.cellSize")]
    [InlineData("{ \"paths\": { \"centreOvershoot\": -101 } }", "paths.centreOvershoot")]
    [InlineData("{ \"senseRadus\": 12 }", "senseRadus")]
    public void Bad_tuning_names_the_file_and_the_field(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<BotsData>("bots.json", json));
        Assert.Equal("bots.json", e.file);
        Assert.StartsWith(field, e.field);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_bot_ends_up_with_exactly_one_disabled_brain_on_its_own_object(bool brainOnSnake)
    {
        using var arena = TestArena.Build(new TestArena.Options());
        var world = arena.world;
        var p = arena.NewSnake(3, true, Vector3.Zero, Quaternion.Identity);
        world.Build(() =>
        {
            // In the true case the snake already carries an AI on its own object. Brain must still
            // leave a single one, on a child object, with p.ai pointing at it.
            if (brainOnSnake) p.ai = p.gameObject.AddComponent<AI>();
            BotBuild.Brain(p, new BotsData { senseRadius = 9f });
        });
        world.Tick(1 / 60f);

        // Inactive objects are searched too, so a leftover brain on a switched-off object would
        // break the count of one.
        var brains = p.GetComponentsInChildren<AI>(includeInactive: true);
        var ai = Assert.Single(brains);
        Assert.Same(ai, p.ai);
        Assert.NotSame(p.gameObject, ai.gameObject);
        Assert.Same(p.transform, ai.transform.parent);
        Assert.False(ai.enabled);
        Assert.Same(p, ai.player);
        Assert.Equal(20, ai.gameObject.layer);
        Assert.True(ai.sphereCollider!.isTrigger);
        Assert.Equal(9f, ai.sphereCollider.radius);
        Assert.NotNull(ai.foodCenterPoint);
        Assert.NotNull(ai.navmeshagent);
        Assert.Same(p.transform, ai.navmeshagent!.follower);
    }

    [Theory]
    // the bot's own sense radius, the shared one, the volume's radius
    [InlineData(0f, 9f, 9f)]
    [InlineData(5f, 9f, 5f)]
    [InlineData(12f, 8f, 12f)]
    public void A_bot_senses_with_its_own_radius_or_else_the_shared_one(float own, float shared, float expected)
    {
        using var arena = TestArena.Build(new TestArena.Options());
        var p = arena.NewSnake(3, true, Vector3.Zero, Quaternion.Identity);
        arena.world.Build(() =>
        {
            var data = new BotsData { senseRadius = shared };
            data.bots.Add(new BotData { playerId = 3, UseNavMesh = false, senseRadius = own });
            // A second entry with a radius that no case expects: reading the wrong bot's data
            // would give 20.
            data.bots.Add(new BotData { playerId = 4, senseRadius = 20f });
            BotBuild.Brain(p, data);
        });

        Assert.Equal(expected, p.ai!.sphereCollider!.radius);
        // The fallback works value by value. In the first case the bot's radius of 0 gives way to
        // the shared 9, yet UseNavMesh still comes from the bot's own entry.
        Assert.False(p.ai.UseNavMesh);
    }

    /// <summary>Bases of <paramref name="bots"/> bots on a ring of <paramref name="ring"/> units round the centre of a 220-unit arena.</summary>
    static (World world, Island island, List<Vector3> bases, NavGrid grid) Arena(int bots, float ring, float turn, Vector3 rock, BotPathsData? shape = null)
    {
        var arena = TestArena.Build(new TestArena.Options());
        var world = arena.world;
        // The list is static and outlives a world, so islands from earlier tests have to go before
        // this arena is built.
        Island.all.Clear();
        var bases = new List<Vector3>();
        Island island = null!;
        world.Build(() =>
        {
            Wall(new Vector3(0, 1, 110), new Vector3(220, 2, 1));
            Wall(new Vector3(0, 1, -110), new Vector3(220, 2, 1));
            Wall(new Vector3(110, 1, 0), new Vector3(1, 2, 220));
            Wall(new Vector3(-110, 1, 0), new Vector3(1, 2, 220));
            var r = new GameObject("Rock");
            r.transform.position = rock;
            r.AddComponent<BoxCollider>().size = new Vector3(8, 3, 8);
            for (int i = 1; i <= bots; i++)
            {
                // Bot 1 stands at the angle turn, measured from +Z towards +X, and the others
                // follow at equal steps. With 7 bots, a ring of 64 and no turn, bot 1 is at (0, 0,
                // 64) and bot 2, 51.4 degrees on, at about (50, 0, 40).
                float a = MathF.Tau * (i - 1) / bots + turn;
                var at = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * ring;
                var p = arena.NewSnake(i, true, Vector3.Zero, Quaternion.Identity);
                arena.NewBase(p, at);
                bases.Add(at);
            }
            // Navigation comes last in the build because the paths are laid round the bases and
            // must keep clear of the walls and the rock, so those must exist by then.
            island = BotBuild.Navigation(new BotsData { paths = shape ?? new BotPathsData() }, bots);
        });
        world.Tick(1 / 60f);
        return (world, island, bases, NavGrid.instance!);
    }

    static void Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Wall") { tag = "border" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Theory]
    // bots, ring of the bases, turn of the ring, side loops' turn from the way to the centre and their
    // length and width, centre loop past the centre
    [InlineData(7, 64f, 0f, 140f, 60f, 34f, -10f)]
    [InlineData(7, 60f, 0.4f, 140f, 60f, 34f, -10f)]
    [InlineData(5, 55f, 1.1f, 150f, 44f, 26f, -25f)]
    [InlineData(7, 64f, 0f, 55f, 44f, 26f, 8f)]
    [InlineData(7, 70f, 0.2f, 120f, 44f, 26f, -10f)]
    public void Each_bot_gets_three_loops_round_its_own_base(int bots, float ring, float turn, float petalAngle, float petalLength, float petalWidth, float overshoot)
    {
        var shape = new BotPathsData { petalAngle = petalAngle, petalLength = petalLength, petalWidth = petalWidth, centreOvershoot = overshoot };
        var (_, island, bases, grid) = Arena(bots, ring, turn, rock: new Vector3(0, 1.5f, 0), shape);
        Assert.Equal(3 * bots, island.paths.Count);

        for (int g = 0; g < bots; g++)
        {
            var home = bases[g];
            var toCentre = Maths.Direction(-home);
            for (int k = 0; k < 3; k++)
            {
                // Slot k of group g: 0 and 2 are the side loops, 1 is the centre loop. Bot 3 (g =
                // 2) owns paths 6 to 8.
                var path = island.paths[3 * g + k];
                Assert.Equal(shape.pointsPerPath, path.Count);
                var mean = Vector3.Zero;
                foreach (var pt in path)
                {
                    var p = pt.position;
                    // The walls stand at 110 on either side, so points must stay wallMargin inside
                    // that; 0.01 allows for rounding.
                    Assert.InRange(p.X, -110f + shape.wallMargin - 0.01f, 110f - shape.wallMargin + 0.01f);
                    Assert.InRange(p.Z, -110f + shape.wallMargin - 0.01f, 110f - shape.wallMargin + 0.01f);
                    Assert.True(grid.IsWalkable(p), $"point {p} of path {3 * g + k} is not walkable");
                    mean += p / path.Count;
                }
                // Each loop belongs to its own bot: its middle is nearer its own base than any other's.
                for (int o = 0; o < bots; o++)
                    if (o != g) Assert.True(Vector3.Distance(mean, home) < Vector3.Distance(mean, bases[o]), $"path {3 * g + k} strays to base {o + 1}");
                // Every loop passes home and reaches out.
                Assert.Contains(path, pt => Vector3.Distance(pt.position, home) < 3f);
                Assert.Contains(path, pt => Vector3.Distance(pt.position, home) > 25f);
            }

            // The side loops head out ahead of the base or round behind it, as turned.
            foreach (int k in new[] { 0, 2 })
            {
                // The tip is the loop's farthest point from home. Its dot product with the way to
                // the centre is positive for a turn under 90 degrees, such as 55, and negative
                // beyond it, such as 140, where the loop lies behind the base.
                var tip = island.paths[3 * g + k].MaxBy(pt => Vector3.Distance(pt.position, home))!.position;
                Assert.Equal(petalAngle < 90f, Vector3.Dot(tip - home, toCentre) > 0f);
            }
            // The centre loop turns back as far short of the centre as told, or passes it by as much.
            float nearest = island.paths[3 * g + 1].Min(pt => Maths.Flat(pt.position).Length());
            // Both signs are measured as a distance from the centre, give or take 3: an overshoot
            // of -10 must come within 7 to 13 units of it, one of 8 within 5 to 11.
            Assert.InRange(nearest, MathF.Abs(overshoot) - 3f, MathF.Abs(overshoot) + 3f);
        }
    }

    [Theory]
    [InlineData(55f)]
    [InlineData(150f)]
    public void The_side_loops_lean_to_either_side_of_the_way_to_the_centre(float petalAngle)
    {
        var (_, island, bases, _) = Arena(7, 64f, 0f, rock: new Vector3(0, 1.5f, 0), new BotPathsData { petalAngle = petalAngle });
        var home = bases[0];
        var toCentre = Maths.Direction(-home);
        // The Y of the cross product has opposite signs on the two sides of the line from home to
        // the centre. Averaging over the points gives the side the whole loop leans to, so a
        // negative product of two leans means opposite sides, whichever loop takes which.
        float Lean(List<Transform> path) => path.Average(pt => Vector3.Cross(toCentre, pt.position - home).Y);
        Assert.True(Lean(island.paths[0]) * Lean(island.paths[2]) < 0f);
    }

    [Fact]
    public void Bots_ride_their_own_paths_from_the_first_frame()
    {
        var (world, island, bases, _) = Arena(7, 64f, 0f, rock: new Vector3(0, 1.5f, 0));
        var p = world.FindAll<Player>().First(x => x.playerId == 4);
        // Bot 4's base is bases[3]. The offset puts the snake about 4.2 units from it, within easy
        // reach of its loops, which all pass home.
        p.transform.position = bases[3] + new Vector3(3, 0, 3);
        var ai = BotBuild.Brain(p, new BotsData());
        ai.enabled = true;
        world.Tick(1 / 60f);

        Assert.Same(island, ai.currentIsland);
        // Its own group's paths; starting at home it may already have lapped onto another of them.
        Assert.InRange(island.paths.IndexOf(ai.currentPath!), 9, 11);
        Assert.Same(p.ProgressionBase.transform, ai.basePosition);
    }

    [Fact]
    public void A_new_brains_first_path_is_never_its_groups_first_entry()
    {
        var (world, island, _, _) = Arena(7, 64f, 0f, rock: new Vector3(0, 1.5f, 0));
        var p = world.FindAll<Player>().First(x => x.playerId == 4);
        // The choice depends on the random state, so many seeds are tried. If the three paths were
        // equally likely, index 9 would escape 30 draws only about 5 times in a million.
        for (int seed = 1; seed <= 30; seed++)
        {
            Rand.InitState(seed);
            p.ai = null; // a brain of its own each time, not the last one reused
            var ai = BotBuild.Brain(p, new BotsData());
            // The brain comes disabled and no tick runs here, so the island is set by hand before
            // a path is asked for.
            ai.currentIsland = island;
            ai.FindPathPoint(true);
            Assert.InRange(island.paths.IndexOf(ai.currentPath!), 10, 11);
        }
    }
}
