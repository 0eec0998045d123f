/*
 * Checks how bots pick what to follow: an island collects its paths from scene transforms, a bot
 * id selects a group of three paths, and FindPathPoint picks a path, a direction and a point on
 * it. Most tests build a TestArena, add islands through fx.Island or by hand, then create the bot,
 * because the bot makes its first choice while it is being created. The island must therefore
 * exist before fx.Bot is called. The last tests cover a stuck bot and the agent it follows in nav
 * mesh mode. Seeds are passed where a test has to hold for several random sequences.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Bots;

/// <summary>Islands, path groups and the choice of path, direction and point.</summary>
public class IslandPathTests
{
    /// <summary>
    /// Each path parent gives one list, and the parent itself is not in it. Children come before
    /// later siblings, so a, a1, b. An inactive child is left out together with its whole subtree.
    /// </summary>
    [Fact]
    public void An_island_takes_the_active_nodes_below_each_path_parent_depth_first()
    {
        using var fx = TestArena.Bots();
        Island island = null!;
        Transform a = null!, a1 = null!, b = null!, hidden = null!, c = null!;
        fx.world.Build(() =>
        {
            var go = new GameObject("Island");
            island = go.AddComponent<Island>();
            var parent = new GameObject("Path").transform;
            a = Child(parent, "a"); a1 = Child(a, "a1");
            // The grandchild is active itself; it has to be skipped because its parent is switched
            // off on the next statement.
            hidden = Child(parent, "hidden"); Child(hidden, "under hidden");
            hidden.gameObject.SetActive(false);
            b = Child(parent, "b");
            var second = new GameObject("Path2").transform;
            c = Child(second, "c");
            island.pathParents.Add(parent);
            island.pathParents.Add(second);
        });

        Assert.Equal(2, island.paths.Count);
        Assert.Equal([a, a1, b], island.paths[0]);
        Assert.Equal([c], island.paths[1]);
    }

    static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// The group is the id counted from zero, wrapped by the number of groups: id 7 of 7 gives 6,
    /// id 8 wraps to 0, and id 9 of 6 gives 8 mod 6 = 2. With one group the result is 0 whatever
    /// the id.
    /// </summary>
    [Theory]
    // player id, groups on the island, expected group
    [InlineData(1, 7, 0)]
    [InlineData(7, 7, 6)]
    [InlineData(8, 7, 0)]
    [InlineData(9, 6, 2)]
    [InlineData(3, 1, 0)]
    public void Every_bot_id_lands_on_a_group_that_exists(int id, int groups, int expected)
    {
        using var fx = TestArena.Bots();
        var island = fx.Island(Vector3.Zero, groups);
        Assert.Equal(expected, island.GroupOf(id));

        var ai = fx.Bot(id, new Vector3(0, 0, -5));
        int index = island.paths.IndexOf(ai.currentPath!);
        // A group owns three consecutive entries of paths, so group 2 covers indexes 6 to 8.
        Assert.InRange(index, 3 * expected, 3 * expected + 2);
    }

    /// <summary>
    /// One path cannot fill a group of three. The bot still gets its island, but no path, and
    /// pointNumber holds -1 as the mark for no point.
    /// </summary>
    [Fact]
    public void An_island_with_fewer_than_three_paths_gives_no_path()
    {
        using var fx = TestArena.Bots();
        Island island = null!;
        fx.world.Build(() =>
        {
            island = new GameObject("Island").AddComponent<Island>();
            var parent = new GameObject("Path").transform;
            Child(parent, "p");
            island.pathParents.Add(parent);
        });
        var ai = fx.Bot(1, Vector3.Zero);
        Assert.Same(island, ai.currentIsland);
        Assert.Null(ai.currentPath);
        Assert.Equal(-1, ai.pointNumber);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_bots_first_path_is_never_the_first_of_its_group_and_no_new_path_repeats_the_last(int seed)
    {
        using var fx = TestArena.Bots(seed: seed);
        var island = fx.Island(Vector3.Zero, groups: 3);
        var ai = fx.Bot(2, new Vector3(0, 0, -5));
        int group = island.GroupOf(2);

        int first = island.paths.IndexOf(ai.currentPath!);
        // Id 2 of three groups is group 1, which owns paths 3 to 5, so the first path has to be 4
        // or 5.
        Assert.Contains(first, new[] { 3 * group + 1, 3 * group + 2 });

        var seen = new HashSet<int> { first };
        int previous = first;
        for (int i = 0; i < 200; i++)
        {
            ai.FindPathPoint(true);
            int now = island.paths.IndexOf(ai.currentPath!);
            // Compared with the path just before, so a path may come back later but not twice
            // running.
            Assert.NotEqual(previous, now);
            Assert.InRange(now, 3 * group, 3 * group + 2);
            Assert.InRange(ai.foodEstimate, 10, 29);
            seen.Add(now);
            previous = now;
        }
        // The first path of the group, barred as the opening choice, must turn up in later draws.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Choosing_a_point_on_the_same_path_keeps_the_path_and_takes_the_nearest_point()
    {
        using var fx = TestArena.Bots();
        var island = fx.Island(Vector3.Zero, groups: 1, points: 8);
        var ai = fx.Bot(1, new Vector3(0, 0, -5));
        var path = ai.currentPath!;
        bool sawClockwise = false, sawCounter = false;
        // Direction is drawn again on each call even though the path stays; forty calls give both
        // values room to appear.
        for (int i = 0; i < 40; i++)
        {
            ai.FindPathPoint(false);
            Assert.Same(path, ai.currentPath);
            if (ai.clockwise) sawClockwise = true; else sawCounter = true;
        }
        Assert.True(sawClockwise && sawCounter);
        // Loop points are laid from +z round to +x; the bot stands on -z.
        Assert.Equal(4, ai.pointNumber);
        Assert.Contains(path, island.paths);
    }

    [Fact]
    public void Ties_go_to_the_first_island_and_the_lowest_point()
    {
        using var fx = TestArena.Bots();
        var west = fx.Island(new Vector3(-10, 0, 0));
        fx.Island(new Vector3(10, 0, 0));
        var ai = fx.Bot(1, Vector3.Zero);
        Assert.Same(west, ai.currentIsland);

        // A path with two points at the same distance from the bot, after a farther one.
        var path = new List<Transform> { Point(fx, 0, 9), Point(fx, -3, 4), Point(fx, 3, 4) };
        ai.transform.position = Vector3.Zero;
        ai.currentPath = path;
        // The three slots of the group get the same list, so the outcome does not depend on which
        // slot is looked up.
        west.paths[0] = path; west.paths[1] = path; west.paths[2] = path;
        ai.FindPathPoint(false);
        Assert.Equal(1, ai.pointNumber);
    }

    static Transform Point(TestArena fx, float x, float z)
    {
        var t = new GameObject("pt").transform;
        t.position = new Vector3(x, 0, z);
        return t;
    }

    [Fact]
    public void Islands_of_a_world_left_behind_are_not_this_scenes()
    {
        Island stale;
        using (var old = TestArena.Bots()) stale = old.Island(Vector3.Zero);
        using var fx = TestArena.Bots();
        // The stale island sits at the bot's own position and the live one 50 units off, so a
        // choice by distance alone would take the stale one.
        Island.all.Add(stale);
        var own = fx.Island(new Vector3(50, 0, 0));
        var ai = fx.Bot(1, Vector3.Zero);
        Assert.Same(own, ai.currentIsland);
    }

    [Fact]
    public void Without_an_island_a_bot_has_no_path()
    {
        using var fx = TestArena.Bots();
        var ai = fx.Bot(1, Vector3.Zero);
        Assert.Null(ai.currentIsland);
        Assert.Null(ai.currentPath);
        Assert.Equal(-1, ai.pointNumber);
        // With no island to go to, the bot still knows its base and has its greed drawn from 10 to
        // 29.
        Assert.Same(ai.player!.ProgressionBase.transform, ai.basePosition);
        Assert.InRange(ai.greedEstimate, 10, 29);
    }

    [Fact]
    public void UnStuck_frees_a_stuck_bot_with_a_new_path_and_the_agent_behind_it()
    {
        using var fx = TestArena.Bots();
        var island = fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30), useNavMesh: true);
        var before = ai.currentPath;
        ai.UnStuck();
        Assert.Same(before, ai.currentPath); // not stuck: nothing happens

        // The first UnStuck call above did nothing because isStuck was unset; these three fields
        // put the bot in the state the method acts on.
        ai.isStuck = true;
        ai.canGetStuck = true;
        ai.lastVelocity = new Vector3(0, 0, 30);
        ai.UnStuck();

        Assert.NotSame(before, ai.currentPath);
        Assert.False(ai.isStuck);
        Assert.False(ai.canGetStuck);
        // The velocity points along +z, so behind means six units towards -z from the bot.
        Assert.True(Maths.Same(ai.transform.position - new Vector3(0, 0, 6), ai.navmeshagent!.transform.position));
        Assert.Contains(ai.currentPath!, island.paths);
    }

    [Fact]
    public void In_nav_mesh_mode_the_agent_leaves_for_the_root_and_is_sent_to_the_point_twice_a_second()
    {
        using var fx = TestArena.Bots();
        fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30), useNavMesh: true);
        var agent = ai.navmeshagent!;
        // Neither may be a child of the other, or moving one would drag the other along.
        Assert.Null(agent.transform.parent);
        Assert.Null(ai.transform.parent);
        Assert.True(Maths.Same(ai.currentPath![ai.pointNumber].position, agent.destination));

        // A new point is picked up by the routine within half a second.
        ai.pointNumber = (ai.pointNumber + 1) % ai.currentPath.Count;
        // At sixty frames a second, 31 frames are just over half a second, enough for one pass of
        // the routine.
        for (int i = 0; i < 31; i++) fx.Frame(ai, 0.3f);
        Assert.True(Maths.Same(ai.currentPath[ai.pointNumber].position, agent.destination));
    }
}
