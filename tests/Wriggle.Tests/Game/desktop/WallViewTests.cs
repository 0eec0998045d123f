/*
 * Puts the snake close to the arena walls and checks the view and the steering there. Teleport
 * moves the snake, the runner lets the camera, the walls and the snake respond for a second or
 * two, and the tests then read each wall's share, the part of its full height at which it is
 * drawn. The drawn wall may sink while its body stays where it is, so that the view clears and the
 * snake is still held in.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>The near wall never hides the user's snake, and a snake left pushing into a wall does not stay stuck there.</summary>
public class WallViewTests
{
    /// <summary>
    /// Single also fails the test if the world has no WallView or more than one.
    /// </summary>
    static WallView View(World world) => world.FindAll<WallView>().Single();

    /// <summary>
    /// The blobs are moved along with the player, or the body would be left lying at the old place.
    /// </summary>
    static void Teleport(Player p, Vector3 at)
    {
        p.transform.position = at;
        foreach (var b in p.blobs) b.transform.position = at;
    }

    /// <summary>
    /// Starting x and z, and the key that steers into the nearby wall. The last case is a corner,
    /// where two walls are close at once.
    /// </summary>
    public static TheoryData<float, float, KeyCode> NearWalls => new()
    {
        { 0, -115, KeyCode.Down },
        { -115, 0, KeyCode.Left },
        { 115, -20, KeyCode.Right },
        { 10, 115, KeyCode.Up },
        { -112, -112, KeyCode.Down },
    };

    [Theory, MemberData(nameof(NearWalls))]
    public void No_wall_stands_between_the_camera_and_the_users_head(float x, float z, KeyCode into)
    {
        using var f = TestArena.Game();
        f.StartRound();
        // During the opening flight the camera is not yet in its playing position, so the line of
        // sight would prove nothing.
        f.runner.StepUntil(() => !CameraScript.Camera_Script!.CameraIsFlying, 600, "the opening flight ends");
        Teleport(f.user, new Vector3(x, 0, z));
        f.runner.keysHeld.Add(into);
        f.runner.RunSeconds(1.5f);

        var view = View(f.world);
        // Makes sure that the loop below really tests four walls.
        Assert.Equal(4, view.walls.Count);
        var eye = Camera.main!.transform.position;
        var head = f.user.headRoot.transform.position + new Vector3(0, 0.5f, 0);
        foreach (var w in view.walls)
        {
            // The box is that of the wall as drawn, at its present share of the height.
            var (min, max) = WallView.DrawnBounds(w);
            Assert.False(WallView.SegmentHitsBox(eye, head, min, max), $"{w.body.gameObject.name} (at {w.share:0.00} of its height) hides the head at {head} from {eye}");
        }
        // The walls still hold the snake in.
        float half = ArenaField.halfSize;
        Assert.True(MathF.Abs(f.user.transform.position.X) < half && MathF.Abs(f.user.transform.position.Z) < half);
    }

    [Fact]
    public void Away_from_the_walls_they_stand_at_full_height_and_their_colliders_never_move()
    {
        using var f = TestArena.Game();
        f.StartRound();
        // Held at the walls the camera stands over the near wall rather than behind it: let it follow freely,
        // so that the wall stands between it and the snake.
        var rig = CameraScript.Camera_Script!.rigVirtualCamera!;
        // A range with no extent is what makes the rig stop holding the camera at the walls.
        rig.ArenaMax = rig.ArenaMin;
        var view = View(f.world);
        // ToList takes the values now. A lazy query would be run only at the final comparison and
        // would compare the bodies with themselves.
        var bodies = view.walls.Select(w => (w.body.position, w.body.lossyScale)).ToList();
        Teleport(f.user, new Vector3(0, 0, -115));
        f.runner.RunSeconds(1);
        // Shows that a wall did sink, so the full height checked later is a return and not a wall
        // that never moved.
        Assert.Contains(view.walls, w => w.share < 0.5f);

        Teleport(f.user, Vector3.Zero);
        f.runner.RunSeconds(1);
        Assert.All(view.walls, w => Assert.Equal(1f, w.share));
        Assert.Equal(bodies, view.walls.Select(w => (w.body.position, w.body.lossyScale)).ToList());
    }

    [Theory]
    [InlineData(KeyCode.Down, 0f, -110f)]
    [InlineData(KeyCode.Right, 110f, 30f)]
    public void A_snake_left_pushing_into_a_wall_turns_along_it(KeyCode into, float x, float z)
    {
        using var f = TestArena.Game();
        f.StartRound();
        Teleport(f.user, new Vector3(x, 0, z));
        f.runner.keysHeld.Add(into);
        f.runner.RunSeconds(1.5f);
        f.runner.keysHeld.Clear();
        // Held into the wall, it stays: the player asks for that.
        var pushed = f.user.transform.position;

        f.runner.RunSeconds(2);
        var now = f.user.transform.position;
        // More than 5 units in two seconds is real travel, not a tremble on the spot.
        Assert.True(Vector3.Distance(pushed, now) > 5, $"still at {now} after letting go at {pushed}");
        var v = f.user.velocityTo;
        var outward = into == KeyCode.Down ? new Vector3(0, 0, -1) : new Vector3(1, 0, 0);
        // The dot product is the speed into the wall. Running along it gives 0 and turning away
        // gives less, and both pass.
        Assert.True(Vector3.Dot(v, outward) <= 1e-3f, $"still heading into the wall: {v}");
        // Turning along the wall must keep the full speed, compared to two decimals.
        Assert.Equal(f.user.OverallSpeed, v.Length(), 2);
    }
}
