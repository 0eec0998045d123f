/*
 * These tests cover the camera system: how long flights take, how the rig zooms with the score,
 * how the main camera blends into the cinematic one, and how flights start, follow, replace each
 * other and end. Most use TestArena.Cameras, which supplies a director, a main and a cinematic
 * camera, a start target and, if wanted, a rig behind a stand-alone snake. CinematicRatio ties the
 * parts together: at 0 the main camera keeps its own place, and at 1 it matches the cinematic
 * camera that the rig moves. The last class runs the set made by CameraDirectorBuilder through the
 * opening of a round.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Presentation;

public class CameraScriptTests
{
    /// <summary>
    /// The distance is compared as a whole, so the tolerance bounds the total error and not that of
    /// each axis.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    static void AssertNear(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Maths.Angle(expected, actual) <= degrees, $"rotations differ by {Maths.Angle(expected, actual)}°");

    /// <summary>
    /// A flight gets 0.015 seconds per unit of distance, held between 0.75 and 3 seconds. 100 units
    /// give 1.5 seconds, 20 units would give 0.3 and are raised to 0.75, and 300 would give 4.5 and
    /// are cut to 3.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.75f)]
    [InlineData(50f, 0.75f)]
    [InlineData(100f, 1.5f)]
    [InlineData(200f, 3f)]
    [InlineData(300f, 3f)]
    public void Flight_time_grows_with_distance_between_bounds(float distance, float expected)
    {
        using var f = TestArena.Cameras(withRig: false);
        f.director.transform.position = new Vector3(5, 10, -3);
        // The direction is normalised, so the point lies exactly the given distance away along all
        // three axes. The starting time of 9 is outside the allowed range and shows that the call
        // overwrites it.
        var cp = f.Point(new Vector3(5, 10, -3) + Vector3.Normalize(new Vector3(1, 2, 2)) * distance, Quaternion.Identity, 60, 9f);

        Assert.Equal(expected, f.director.SetTargetStartTime(cp), 3);
        Assert.Equal(expected, cp.TransitionTime, 3);
    }

    [Fact]
    public void Flight_time_without_a_point_is_set_on_the_start_target()
    {
        using var f = TestArena.Cameras(withRig: false);
        f.target.transform.position = new Vector3(0, 0, 100);

        // With no argument the distance is measured to the start target, and the result is stored
        // there: 100 units give 1.5 seconds.
        Assert.Equal(1.5f, f.director.SetTargetStartTime(), 3);
        Assert.Equal(1.5f, f.target.TransitionTime, 3);
    }

    /// <summary>
    /// The zoom runs from 45 / 25 / 73 at score 0 to 63 / 33 / 85, which is reached by score 167.
    /// Scores outside that range, negative ones included, stay at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0, 45f, 25f, 73f)]
    [InlineData(167, 63f, 33f, 85f)]
    [InlineData(5000, 63f, 33f, 85f)]
    [InlineData(-20, 45f, 25f, 73f)]
    public void Rig_zooms_out_with_the_score(int score, float arm, float dist, float fov)
    {
        using var f = TestArena.Cameras();
        // The frame of half a second used here must not be cut short by the world's limit on frame
        // time, or the rig would stop before its targets.
        f.world.time.maximumDeltaTime = 1f;
        f.runner.frameTime = 0.5f; // k = 2 × 0.5 = 1: the rig lands on the targets in one call
        f.runner.Step();
        var player = new Player { score = score, virtualCam = f.rig };

        player.SetCamera();

        Assert.Equal(arm, player.vertArmLength, 3);
        Assert.Equal(dist, player.camDist, 3);
        Assert.Equal(arm, f.rig.VerticalArmLength, 3);
        Assert.Equal(dist, f.rig.CameraDistance, 3);
        Assert.Equal(fov, f.rig.FieldOfView, 3);
    }

    [Fact]
    public void Rig_eases_towards_the_zoom_by_twice_the_frame_time()
    {
        using var f = TestArena.Cameras();
        f.runner.frameTime = 0.1f;
        f.runner.Step();
        // The rig is put at the zoom for score 0 after the step, so the easing below starts from
        // known numbers.
        f.rig.VerticalArmLength = 45f; f.rig.CameraDistance = 25f; f.rig.FieldOfView = 73f;
        var player = new Player { score = 200, virtualCam = f.rig };

        player.SetCamera();

        // k = 0.2 of the way from the old values to 63 / 33 / 85
        Assert.Equal(48.6f, f.rig.VerticalArmLength, 3);
        // The distance has 8 units to go, from 25 to 33, and a fifth of that is 1.6. The field of
        // view gains 2.4 of its 12 in the same way.
        Assert.Equal(26.6f, f.rig.CameraDistance, 3);
        Assert.Equal(75.4f, f.rig.FieldOfView, 3);
    }

    [Fact]
    public void Zoom_without_its_own_rig_uses_the_directors_and_widens_the_follower()
    {
        using var f = TestArena.Cameras();
        Follower follower = null!;
        Transform plane = null!;
        f.world.Build(() =>
        {
            follower = new GameObject("Follower").AddComponent<Follower>();
            plane = new GameObject("Plane").transform;
        });
        follower.liquidPlane_Tr = plane;
        f.world.time.maximumDeltaTime = 1f;
        f.runner.frameTime = 0.5f;
        f.runner.Step();

        // This player has no rig of its own, so the director's must move instead. A score of 500
        // is past the end of the zoom, which also brings the follower to its full scale of 1 and
        // its plane to 140 by 140.
        new Player { score = 500 }.SetCamera();

        Assert.Equal(63f, f.rig.VerticalArmLength, 3);
        Assert.Equal(1f, follower.planeScale);
        Assert.Equal(new Vector3(140, 140, 1), plane.localScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Blend_moves_the_main_camera_towards_the_cinematic_one(float ratio)
    {
        using var f = TestArena.Cameras(withRig: false);
        var mainPos = new Vector3(0, 50, -40);
        var mainRot = Maths.Euler(40, 0, 0);
        var cinPos = new Vector3(10, 30, -20);
        var cinRot = Maths.Euler(60, 20, 0);
        f.main.transform.SetPositionAndRotation(mainPos, mainRot);
        f.main.fieldOfView = 60f;
        f.cinematic.transform.SetPositionAndRotation(cinPos, cinRot);
        f.cinematic.fieldOfView = 80f;
        f.director.CinematicRatio = ratio;

        f.runner.Step();

        // Ratios are held between 0 and 1, so 2 acts like 1 and -1 like 0. At 0.5 the camera
        // stands at (5, 40, -30) with a field of view of 70.
        float r = Math.Clamp(ratio, 0f, 1f);
        AssertNear(mainPos + (cinPos - mainPos) * r, f.main.transform.position);
        AssertNear(Quaternion.Slerp(mainRot, cinRot, r), f.main.transform.rotation);
        Assert.Equal(60f + 20f * r, f.main.fieldOfView, 3);
    }

    [Fact]
    public void Flight_with_zero_time_still_takes_one_step()
    {
        using var f = TestArena.Cameras(withRig: false);
        f.main.transform.position = Vector3.Zero;
        f.main.fieldOfView = 60f;
        var cp = f.Point(new Vector3(0, 20, -10), Maths.Euler(45, 0, 0), 40f, 0f);
        f.runner.Step(); // flights start during a frame, with its frame time

        f.director.SetCamera_ByTime(cp);
        // The flag is up as soon as the flight is requested, before any frame has moved the
        // camera.
        Assert.True(f.director.CameraIsFlying);
        f.runner.Step();

        AssertNear(cp.transform.position, f.main.transform.position);
        AssertNear(cp.transform.rotation, f.main.transform.rotation);
        Assert.Equal(40f, f.main.fieldOfView, 3);
        // The step that arrives still counts as flying, and the flag drops in the one after it.
        // Code that waits for the flag therefore finds the camera already in place.
        f.runner.Step();
        Assert.False(f.director.CameraIsFlying);
    }

    [Fact]
    public void Flight_eases_over_its_time_and_follows_a_moving_point()
    {
        using var f = TestArena.Cameras(withRig: false);
        f.main.transform.position = Vector3.Zero;
        var cp = f.Point(new Vector3(0, 0, 100), Quaternion.Identity, 60f, 1f);

        f.director.SetCamera_ByTime(cp);
        f.runner.RunSeconds(0.5f);
        Assert.True(f.director.CameraIsFlying);
        float z = f.main.transform.position.Z;
        Assert.InRange(z, 30f, 70f); // ease in-out: about halfway at half time

        // The point moves at half time, so the flight has to read its position as it goes instead
        // of keeping the one from the start.
        cp.transform.position = new Vector3(20, 0, 120);
        int frames = f.runner.StepUntil(() => !f.director.CameraIsFlying, 120, "the flight ends");

        // Half a second is left, about 30 frames. A flight that began again when the point moved
        // would need about 60.
        Assert.InRange(frames, 25, 35);
        AssertNear(new Vector3(20, 0, 120), f.main.transform.position);
    }

    [Fact]
    public void A_new_flight_replaces_the_running_one()
    {
        using var f = TestArena.Cameras(withRig: false);
        var first = f.Point(new Vector3(0, 0, 100), Quaternion.Identity, 60f, 0.5f);
        var second = f.Point(new Vector3(-50, 10, 0), Quaternion.Identity, 60f, 1f);

        f.director.SetCamera_ByTime(first);
        f.runner.RunSeconds(0.2f);
        f.director.SetCamera_ByTime(second);
        // The first flight would have ended 0.5 seconds after its start, and 0.8 have now passed.
        // The second is 0.6 seconds into its one second, so a flag still up belongs to it.
        f.runner.RunSeconds(0.6f); // past the end of the first flight
        Assert.True(f.director.CameraIsFlying);

        f.runner.StepUntil(() => !f.director.CameraIsFlying, 120, "the second flight ends");
        AssertNear(second.transform.position, f.main.transform.position);
    }

    [Fact]
    public void Start_flight_waits_for_the_round_then_hands_over_to_the_rig()
    {
        using var f = TestArena.Cameras();
        TestRun.Publish(new Gameplay { isGameLive = false });
        var start = f.Point(new Vector3(0, 95, -75), Maths.Euler(50, 0, 0), 55f, 1f);
        var player = new Player { Start_CP = start, virtualCam = f.rig };
        f.director.mainPlayer = player;
        // This is the length of the flight from the start point to the rig, separate from the time
        // stored on the start point.
        f.target.TransitionTime = 0.75f;
        f.rig.AmplitudeGain = 1f;
        // Ratio and shake start at 1, so the zeros checked below can come only from
        // SetFlightCamera.
        f.director.CinematicRatio = 1f;

        f.director.SetFlightCamera(true);
        Assert.Equal(0f, f.director.CinematicRatio);
        Assert.Equal(0f, f.rig.AmplitudeGain);
        // While the round is not live the camera just rests on the start point, however many
        // frames pass, and does not count as flying.
        f.runner.Step(30);
        AssertNear(start.transform.position, f.main.transform.position);
        Assert.Equal(55f, f.main.fieldOfView, 3);
        Assert.False(f.director.CameraIsFlying);

        // Going live is the signal that releases the waiting camera, with no further call to the
        // director.
        Gameplay.instance.isGameLive = true;
        f.runner.Step();
        Assert.True(f.director.CameraIsFlying);
        // The snake runs off during the flight: the camera chases the rig.
        f.runner.BeforeFrame = _ => f.snake.position += new Vector3(0.2f, 0, 0.1f);
        f.runner.StepUntil(() => !f.director.CameraIsFlying, 120, "the start flight ends");
        f.runner.Step();
        f.runner.BeforeFrame = null;

        Assert.Equal(1f, f.director.CinematicRatio);
        f.runner.Step();
        AssertNear(f.cinematic.transform.position, f.main.transform.position);
        // The rig's shake fades in after the hand-over: barely there in the first frames, and at
        // its full 1 about a second later. A sudden full gain would show as a jolt.
        Assert.InRange(f.rig.AmplitudeGain, 0.01f, 0.2f);
        f.runner.RunSeconds(1.1f);
        Assert.Equal(1f, f.rig.AmplitudeGain);
        AssertNear(f.cinematic.transform.position, f.main.transform.position);
    }
    [Fact]
    public void Flight_back_during_the_round_starts_where_the_camera_is()
    {
        using var f = TestArena.Cameras();
        TestRun.Publish(new Gameplay { isGameLive = true });
        var start = f.Point(new Vector3(0, 95, -75), Quaternion.Identity, 55f, 1f);
        f.director.mainPlayer = new Player { Start_CP = start, virtualCam = f.rig };
        f.main.transform.position = new Vector3(200, 60, 0);
        f.director.CinematicRatio = 1f;
        f.runner.Step();
        f.snake.position = new Vector3(-100, 0, 0); // the snake is back at its start, far away
        // The time is worked out after the snake has moved, so that it fits the long way back.
        f.target.TransitionTime = f.director.SetTargetStartTime();
        var before = f.main.transform.position;

        // With false the director leaves the camera where it is, and neither jumps to the start
        // point nor waits there.
        f.director.SetFlightCamera(false);
        f.runner.Step();

        Assert.True(f.director.CameraIsFlying);
        Assert.True(Vector3.Distance(before, f.main.transform.position) < 10f, "the camera jumped");
        // 400 frames leave ample room, since the longest flight time of 3 seconds takes about 180.
        f.runner.StepUntil(() => !f.director.CameraIsFlying, 400, "the flight back ends");
        f.runner.Step(2);
        Assert.True(Maths.Same(f.cinematic.transform.position, f.main.transform.position));
        // Within the last of the rig's damping.
        Assert.True(MathF.Abs(f.main.transform.position.X + 100f) < 0.5f, $"camera at {f.main.transform.position}, flight {f.target.TransitionTime}");
    }
}

/// <summary>
/// Here the cameras come from CameraDirectorBuilder instead of the test arena's own set, so the
/// links between player, director, rig and follower are tested as well.
/// </summary>
public class CameraDirectorBuilderTests
{
    [Fact]
    public void Built_camera_set_opens_on_the_start_point_and_flies_to_the_rig_behind_the_snake()
    {
        using var arena = TestArena.Build(new TestArena.Options());
        var world = arena.world;
        var runner = arena.runner;
        try
        {
            var player = arena.NewSnake(0, false, new Vector3(10, 0, 20), Quaternion.Identity);
            CameraScript director = null!;
            var gameplay = new Gameplay { isGameLive = false };
            world.Build(() => director = CameraDirectorBuilder.Build(player, gameplay: gameplay));
            // The controller is published before the director is initialised and starts its
            // flight, as the director watches the live flag of the shared instance.
            TestRun.Publish(gameplay);
            director.Initialize();

            Assert.Same(director, gameplay.cameraScript);
            Assert.NotNull(gameplay.lose_CP);
            Assert.Same(director.MainCamera, Camera.main);
            Assert.Same(director.rigVirtualCamera, player.virtualCam);
            Assert.Same(player.transform, player.virtualCam!.Follow);
            // Single also fails if the builder leaves more than one follower in the world.
            Assert.Same(Follower.follower, world.FindAll<Follower>().Single());

            director.SetFlightCamera(true);
            runner.Step(5);
            Assert.True(Maths.Same(player.Start_CP!.transform.position, Camera.main!.transform.position));
            // The opening point looks down at the snake.
            Assert.True(Vector3.Dot(Camera.main.transform.forward, Vector3.Normalize(player.transform.position - Camera.main.transform.position)) > 0.999f);

            gameplay.isGameLive = true;
            runner.Step();
            runner.StepUntil(() => !director.CameraIsFlying, 400, "the opening flight ends");
            runner.Step(2);

            var cam = Camera.main.transform.position;
            // With the ratio at 1 the main camera is the rig's view: level with the snake on X,
            // more than 40 up and more than 20 behind. The snake faces along +Z, so behind it
            // means a smaller Z.
            Assert.Equal(1f, director.CinematicRatio);
            Assert.Equal(player.transform.position.X, cam.X, 1);
            Assert.True(cam.Y > 40f && cam.Z < player.transform.position.Z - 20f, $"camera at {cam}");
        }
        finally
        {
            // Runs even when an assertion fails, because the published controller and the other
            // statics would otherwise reach the next test.
            GameStatics.Reset(newRun: true);
        }
    }
}
