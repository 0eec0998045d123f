/*
 * Checks the camera rig that follows the snake and the Follower that carries the ground plane.
 * Tests open TestArena.Cameras, move the snake, step the runner and read the pose of the cinematic
 * camera. Where an exact pose matters, Damping is set to 0 so that the camera arrives within a
 * single frame. The Follower tests add their component to the same world through Build.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Presentation;

public class VirtualCameraTests
{
    /// <summary>
    /// The camera stands at the snake plus the arm in y and minus the distance in z. In the second
    /// row the snake at (30, 1, -12) puts it at (30, 64, -45).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 45f, 25f)]
    [InlineData(30f, -12f, 63f, 33f)]
    [InlineData(-80f, 140f, 50f, 28f)]
    public void Rig_sits_above_and_behind_the_snake_looking_at_it(float x, float z, float arm, float dist)
    {
        using var f = TestArena.Cameras();
        f.rig.Damping = 0f;
        f.rig.VerticalArmLength = arm;
        f.rig.CameraDistance = dist;
        f.snake.position = new Vector3(x, 1f, z);

        f.runner.Step();

        var cam = f.cinematic.transform;
        Assert.True(Maths.Same(new Vector3(x, 1f + arm, z - dist), cam.position), $"camera at {cam.position}");
        var toSnake = Vector3.Normalize(f.snake.position - cam.position);
        // A dot product above 0.99999 allows about a quarter of a degree between the view and the
        // line to the snake.
        Assert.True(Vector3.Dot(toSnake, cam.forward) > 0.99999f);
        Assert.Equal(f.rig.FieldOfView, f.cinematic.fieldOfView);
    }

    [Fact]
    public void Yaw_stays_fixed_so_screen_up_is_world_forward_wherever_the_snake_goes()
    {
        using var f = TestArena.Cameras();
        f.rig.Damping = 0f; // keeps the snake at the screen centre, where +z must point straight up
        // Runs ahead of each frame. The two rates differ, so the snake keeps changing direction
        // and a camera that turned with it would be caught.
        f.runner.BeforeFrame = r => f.snake.position = new Vector3(MathF.Sin(r.frames * 0.1f) * 40f, 0, MathF.Cos(r.frames * 0.07f) * 40f);

        for (int i = 0; i < 120; i++)
        {
            f.runner.Step();
            var cam = f.cinematic.transform;
            // No x part in either axis means neither yaw nor roll; the camera only pitches.
            Assert.Equal(0f, cam.forward.X, 4);
            Assert.Equal(0f, cam.up.X, 4);
            Assert.True(cam.up.Z > 0.3f, $"screen up is {cam.up}");
            // A point ahead of the snake along +z shows above it on screen.
            f.main.transform.SetPositionAndRotation(cam.position, cam.rotation);
            var a = f.main.WorldToScreenPoint(f.snake.position);
            var b = f.main.WorldToScreenPoint(f.snake.position + Vector3.UnitZ * 5f);
            // Screen y grows upwards, so the point 5 units ahead must have the larger y and the
            // same x.
            Assert.True(b.Y > a.Y && MathF.Abs(b.X - a.X) < 0.01f, $"{a} {b}");
        }
    }

    [Fact]
    public void Damping_lags_behind_a_jump_and_then_settles()
    {
        using var f = TestArena.Cameras();
        // Lets the rig settle on the starting place first, so that the jump has something to lag
        // behind.
        f.runner.Step();
        f.snake.position = new Vector3(0, 0, 20);

        f.runner.Step();
        // Adding the distance back gives the z the rig is following. It must have left 0 without
        // reaching 20 in one frame.
        float lagging = f.cinematic.transform.position.Z + f.rig.CameraDistance;
        Assert.InRange(lagging, 0.5f, 19f);

        f.runner.RunSeconds(1.5f);
        Assert.Equal(20f, f.cinematic.transform.position.Z + f.rig.CameraDistance, 2);
    }

    [Fact]
    public void Noise_is_off_at_zero_gain_and_a_gentle_shake_at_full_gain()
    {
        using var f = TestArena.Cameras();
        f.rig.Damping = 0f;
        // The direction from the camera down to the snake, hence the rotation without any shake.
        var still = Maths.LookRotation(new Vector3(0, -f.rig.VerticalArmLength, f.rig.CameraDistance));

        f.rig.AmplitudeGain = 0f;
        f.runner.Step(10);
        Assert.True(Maths.Angle(still, f.cinematic.transform.rotation) < 0.01f);

        f.rig.AmplitudeGain = 1f;
        // This frame takes the step from still to shaking, so that it does not count as a jump
        // between frames below.
        f.runner.Step();
        float most = 0f, moved = 0f;
        var prev = f.cinematic.transform.rotation;
        for (int i = 0; i < 300; i++)
        {
            f.runner.Step();
            var rot = f.cinematic.transform.rotation;
            most = MathF.Max(most, Maths.Angle(still, rot));
            moved = MathF.Max(moved, Maths.Angle(prev, rot));
            prev = rot;
        }
        // The shake must be visible, over 0.1 degrees, yet stay within 1.5 of the still view; the
        // next check keeps it smooth from frame to frame.
        Assert.True(most > 0.1f && most < 1.5f, $"most {most}");
        Assert.True(moved < 0.2f, $"a frame jumped {moved}°");
    }

    /// <summary>
    /// The rows fit 65 + 75 * factor and 2 + 53 * factor with the factor held to 0..1, so -3 acts
    /// as 0 and 7 as 1. No effect cameras are assigned here, and the call must work without them.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 102.5f, 28.5f)]
    [InlineData(0f, 65f, 2f)]
    [InlineData(1f, 140f, 55f)]
    [InlineData(-3f, 65f, 2f)]
    [InlineData(7f, 140f, 55f)]
    public void Follower_widens_the_ground_plane_with_the_zoom(float factor, float size, float forward)
    {
        using var f = TestArena.Cameras();
        Follower follower = null!;
        Transform plane = null!, offset = null!;
        f.world.Build(() =>
        {
            follower = new GameObject("Follower").AddComponent<Follower>();
            plane = new GameObject("Plane").transform;
            offset = new GameObject("Offset").transform;
        });
        follower.liquidPlane_Tr = plane;
        follower.localOffset_Tr = offset;

        follower.SetPlaneScale(factor);

        Assert.Equal(new Vector3(size, size, 1f), plane.localScale);
        Assert.True(Maths.Same(new Vector3(0, 0, forward), offset.localPosition));
    }

    [Fact]
    public void Follower_tracks_the_snake_on_the_floor_at_its_own_height()
    {
        using var f = TestArena.Cameras();
        Follower follower = null!;
        f.world.Build(() =>
        {
            follower = new GameObject("Follower").AddComponent<Follower>();
            follower.transform.position = new Vector3(3, 7, 4);
        });
        // The static reference is set during Build, before any frame has run.
        Assert.Same(follower, Follower.follower);
        follower.ChangeFollowTo(f.snake);
        f.runner.Step();

        f.snake.position = new Vector3(10, 2, -5);
        f.runner.Step();

        // The offset held when following began, 3 in x and 4 in z, is added to the snake's (10,
        // -5). The height stays 7 whatever the snake's own y is.
        Assert.True(Maths.Same(new Vector3(13, 7, -1), follower.transform.position), $"{follower.transform.position}");
    }
}
