/*
 * Tests movement over a grid of walkable ground: NavGrid marks cells from box colliders and
 * searches paths between points, and NavAgent follows such a path tick by tick. Each test builds
 * its own World, placing boxes and the grid inside world.Build, and the grid can be queried once
 * Build returns. Expected distances are worked out from the boxes plus agentRadius and checked as
 * ranges, since a path on a grid is not exactly the shortest. The agent tests set a destination
 * first and then tick the world, because only ticks move the agent.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Bots;

/// <summary>The walkable grid baked from solid boxes, its A* search and the agent that walks it.</summary>
public class NavGridTests
{
    /// <summary>A 60 × 60 floor slab with border walls, and a wall across the middle from x = -20 to 20 at z = 0.</summary>
    static NavGrid Arena(World world, bool middleWall = true)
    {
        NavGrid grid = null!;
        world.Build(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            Box("North", new Vector3(0, 1, 30), new Vector3(60, 2, 1));
            Box("South", new Vector3(0, 1, -30), new Vector3(60, 2, 1));
            Box("East", new Vector3(30, 1, 0), new Vector3(1, 2, 60));
            Box("West", new Vector3(-30, 1, 0), new Vector3(1, 2, 60));
            if (middleWall) Box("Wall", new Vector3(0, 1, 0), new Vector3(40, 2, 1));
            grid = new GameObject("Grid").AddComponent<NavGrid>();
            // Obstacles grow by this radius, so paths round the middle wall pass its ends at about
            // x = 21 or -21, not 20.
            grid.agentRadius = 1f;
        });
        return grid;
    }

    /// <summary>
    /// The position is the centre of the box. The floor, one unit high at y = -0.5, therefore has
    /// its top at y = 0, and walls two high at y = 1 stand on it.
    /// </summary>
    static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// Adds up the legs between neighbouring corners; a list with one corner or none has length 0.
    /// </summary>
    static float Length(IReadOnlyList<Vector3> corners)
    {
        float d = 0;
        for (int i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    /// <summary>
    /// Finds where the leg meets the line z = 0 and tests whether that is within the wall's length.
    /// From (0, -10) to (30, 10) in x and z, t is 0.5 and x is 15, so it crosses. Ends on the same
    /// side return early, which also keeps the divisor from being zero. The wall's thickness is not
    /// counted.
    /// </summary>
    static bool CrossesMiddleWall(Vector3 a, Vector3 b, float halfWidth = 20f)
    {
        if (MathF.Sign(a.Z) == MathF.Sign(b.Z)) return false;
        float t = a.Z / (a.Z - b.Z);
        float x = a.X + (b.X - a.X) * t;
        return MathF.Abs(x) <= halfWidth;
    }

    [Fact]
    public void A_path_goes_round_a_wall_in_a_few_straight_legs()
    {
        var world = new World();
        var grid = Arena(world);
        var corners = new List<Vector3>();
        var start = new Vector3(0, 0, -10);
        var goal = new Vector3(0, 0, 10);

        Assert.True(grid.FindPath(start, goal, corners));

        Assert.Equal(start, corners[0]);
        Assert.Equal(goal, corners[^1]);
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.False(CrossesMiddleWall(corners[i - 1], corners[i]), $"leg {i} crosses the wall: {string.Join(" ", corners)}");
            // The drawn line and the grid are checked separately: the first uses the wall's
            // geometry, the second the cells grown by the radius.
            Assert.True(grid.LineWalkable(corners[i - 1], corners[i]));
        }
        // Round one end of the wall (about 2 × √(21² + 10²) ≈ 46.5) and not much more: smoothing worked.
        Assert.InRange(Length(corners), 45f, 52f);
        // Start and goal count as corners, which leaves one to three turns for rounding the end of
        // the wall.
        Assert.InRange(corners.Count, 3, 5);
    }

    [Fact]
    public void In_the_open_a_path_is_one_straight_leg()
    {
        var world = new World();
        var grid = Arena(world, middleWall: false);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-20, 0, -20), new Vector3(18, 0, 15), corners));
        // The ends come back exactly as given, not moved to cell centres.
        Assert.Equal([new Vector3(-20, 0, -20), new Vector3(18, 0, 15)], corners);
    }

    [Fact]
    public void Only_static_solid_boxes_above_the_ground_block()
    {
        var world = new World();
        NavGrid grid = null!;
        world.Build(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            Box("Trigger", new Vector3(-10, 1, 0), new Vector3(4, 2, 4)).isTrigger = true;
            var moving = Box("Crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            moving.gameObject.AddComponent<Rigidbody>();
            // Its underside is at y = 4.5, so the ground below stays walkable.
            Box("Beam", new Vector3(10, 5, 0), new Vector3(4, 1, 4));
            Box("Rock", new Vector3(20, 1, 0), new Vector3(4, 2, 4));
            var turned = Box("Turned", new Vector3(0, 1, 20), new Vector3(10, 2, 1));
            // Turned a quarter, the box reaches from z = 15 to 25 and is one unit wide in x. If
            // the rotation were ignored, (4, 20) would be blocked and (0, 24) open, the reverse of
            // what is asserted.
            turned.transform.rotation = Maths.Euler(0, 90, 0);
            grid = new GameObject("Grid").AddComponent<NavGrid>();
            grid.agentRadius = 0.5f;
        });

        Assert.True(grid.IsWalkable(new Vector3(-10, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(10, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(20, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(21.8f, 0, 1.8f)));   // grown by the agent radius
        // The rock ends at x = 22 and its blocked area at 22.5, which leaves this point a full
        // unit clear.
        Assert.True(grid.IsWalkable(new Vector3(23.5f, 0, 0)));
        // The turned box lies along z.
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 24)));
        Assert.True(grid.IsWalkable(new Vector3(4, 0, 20)));
    }

    [Fact]
    public void A_walled_off_goal_gives_the_nearest_reachable_point()
    {
        var world = new World();
        NavGrid grid = null!;
        world.Build(() =>
        {
            // The four walls are 11 long on centres 10 apart, so they overlap at the corners and
            // leave no gap to slip through.
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            // A closed pen around (15, 15).
            Box("N", new Vector3(15, 1, 20), new Vector3(11, 2, 1));
            Box("S", new Vector3(15, 1, 10), new Vector3(11, 2, 1));
            Box("E", new Vector3(20, 1, 15), new Vector3(1, 2, 11));
            Box("W", new Vector3(10, 1, 15), new Vector3(1, 2, 11));
            grid = new GameObject("Grid").AddComponent<NavGrid>();
            grid.agentRadius = 0.5f;
        });
        var corners = new List<Vector3>();

        // False means the goal was not reached, but the corners are still filled with a path to
        // the closest reachable place.
        Assert.False(grid.FindPath(new Vector3(-15, 0, -15), new Vector3(15, 0, 15), corners));

        var end = corners[^1];
        Assert.True(grid.IsWalkable(end));
        // The outer faces are 5.5 from the pen's centre and the radius adds 0.5, so the closest
        // open ground is about 6 away; the range allows for the cell size.
        Assert.InRange(Vector3.Distance(end, new Vector3(15, 0, 15)), 5f, 8f);
    }

    [Fact]
    public void A_point_inside_an_obstacle_is_moved_to_the_nearest_open_ground()
    {
        var world = new World();
        var grid = Arena(world);
        var p = grid.NearestWalkable(new Vector3(5, 0, 0.2f));
        Assert.True(grid.IsWalkable(p));
        // The wall's face is at z = 0.5 and the radius moves the blocked edge to 1.5. The result
        // may lie on either side, hence the absolute value.
        Assert.InRange(MathF.Abs(p.Z), 1f, 3f);
        // A point that is already walkable is returned unchanged.
        Assert.Equal(new Vector3(7, 0, 8), grid.NearestWalkable(new Vector3(7, 0, 8)));
    }

    [Fact]
    public void The_agent_walks_round_the_wall_at_its_speed_and_arrives()
    {
        var world = new World();
        var grid = Arena(world);
        NavAgent agent = null!;
        world.Build(() =>
        {
            agent = new GameObject("Agent").AddComponent<NavAgent>();
            agent.transform.position = new Vector3(0, 0, -10);
            agent.speed = 12f;
        });
        world.Tick(1 / 60f);
        agent.SetDestination(new Vector3(0, 0, 10));
        Assert.InRange(agent.remainingDistance, 45f, 52f);

        var prev = agent.transform.position;
        int frames = 0;
        // The limit of 600 frames, ten seconds, ends the loop if the agent gets stuck; the
        // position check below then fails instead of the test hanging.
        while (agent.hasPath && frames < 600)
        {
            world.Tick(1 / 60f);
            var now = agent.transform.position;
            // At speed 12 a frame covers at most 0.2 units, and the small extra absorbs rounding.
            Assert.True(Vector3.Distance(prev, now) <= 12f / 60f + 1e-4f);
            Assert.True(grid.IsWalkable(now), $"agent inside an obstacle at {now}");
            Assert.False(CrossesMiddleWall(prev, now));
            prev = now;
            frames++;
        }
        Assert.Equal(new Vector3(0, 0, 10), agent.transform.position);
        // The path length divided by the speed gives 3.75 to about 4.33 seconds, with 0.1 added
        // for the last frames.
        Assert.InRange(frames / 60f, 45f / 12f, 52f / 12f + 0.1f);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void A_leashed_agent_waits_for_its_follower_and_a_warp_repaths_from_the_new_place()
    {
        var world = new World();
        Arena(world, middleWall: false);
        NavAgent agent = null!;
        Transform follower = null!;
        world.Build(() =>
        {
            follower = new GameObject("Bot").transform;
            agent = new GameObject("Agent").AddComponent<NavAgent>();
            agent.follower = follower;
            agent.maxLead = 5f;
            agent.speed = 30f;
        });
        world.Tick(1 / 60f);
        agent.SetDestination(new Vector3(0, 0, 25));
        for (int i = 0; i < 60; i++) world.Tick(1 / 60f);
        // Sixty ticks at speed 30 would be enough to arrive at z = 25. The follower stays at the
        // origin, so the agent halts once its lead reaches 5; one step is 0.5, which explains the
        // upper bound.
        Assert.InRange(agent.transform.position.Z, 5f, 5.6f);

        agent.Warp(new Vector3(20, 0, 0));
        Assert.Equal(new Vector3(20, 0, 0), agent.transform.position);
        Assert.Equal(new Vector3(0, 0, 25), agent.pathCorners[^1]);
        // The straight line from (20, 0) to (0, 25) is √(400 + 625), about 32.
        Assert.InRange(agent.remainingDistance, 31f, 33f);

        agent.isStopped = true;
        // The follower is brought to the agent so that the leash no longer holds it and isStopped
        // alone accounts for the standstill.
        follower.position = agent.transform.position;
        world.Tick(1 / 60f);
        Assert.Equal(new Vector3(20, 0, 0), agent.transform.position);
    }
}
