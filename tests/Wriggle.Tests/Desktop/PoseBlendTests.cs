using Wriggle.Desktop.Window;

namespace Wriggle.Tests.Desktop;

/// <summary>Drawn poses between steps: smooth at display rates above the step's, and never seen by a step.</summary>
public class PoseBlendTests
{
    /// <summary>Moves one unit a physics step, as a snake's body does (50 physics steps a second inside 60 steps).</summary>
    sealed class PhysicsMover : Behaviour
    {
        public override void FixedUpdate() => transform.localPosition += new Vector3(1, 0, 0);
    }

    /// <summary>Moves a little every step, as a camera following the snake does.</summary>
    sealed class StepMover : Behaviour
    {
        public override void Update() => transform.localPosition += new Vector3(0, 0, Time.deltaTime);
    }

    /// <summary>Runs the steps a display frame at <paramref name="hz"/> owes, keeping each one's poses; returns how many ran.</summary>
    static int StepsOfAFrame(World world, PoseBlend blend, ref double owed, int hz)
    {
        owed += 1.0 / hz;
        int due = (int)Math.Floor(owed / GameTime.StepSeconds + 1e-6);
        owed -= due * GameTime.StepSeconds;
        for (int i = 0; i < due; i++)
        {
            world.Step();
            blend.AfterStep(world);
        }
        return due;
    }

    [Theory]
    // display frames a second
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(75)]
    public void Motion_drawn_at_a_faster_display_never_repeats_a_pose_and_the_steps_see_only_their_own(int hz)
    {
        var world = new World();
        world.time.fixedDeltaTime = 0.02f;
        PhysicsMover body = null!;
        StepMover view = null!;
        world.Build(() =>
        {
            body = new GameObject("body").AddComponent<PhysicsMover>();
            view = new GameObject("view").AddComponent<StepMover>();
        });
        var blend = new PoseBlend();
        double owed = 0;
        float lastBody = float.NegativeInfinity, lastView = float.NegativeInfinity;
        int frames = 0, framesWithoutStep = 0;
        for (int frame = 0; frame < 3 * hz; frame++)
        {
            int due = StepsOfAFrame(world, blend, ref owed, hz);
            if (due == 0) framesWithoutStep++;
            var stepPose = (body.transform.localPosition, view.transform.localPosition);
            var versions = (body.transform.version, view.transform.version);
            blend.Apply(world, (float)(owed / GameTime.StepSeconds));
            float drawnBody = body.transform.position.X, drawnView = view.transform.position.Z;
            blend.Restore();
            Assert.Equal(stepPose, (body.transform.localPosition, view.transform.localPosition));
            Assert.Equal(versions, (body.transform.version, view.transform.version));
            if (frame < hz / 4) continue;
            frames++;
            Assert.True(drawnBody > lastBody, $"frame {frame}: the body was drawn at {drawnBody} after {lastBody}");
            Assert.True(drawnView > lastView, $"frame {frame}: the view was drawn at {drawnView} after {lastView}");
            // Drawn at one moment: not ahead of the simulation.
            Assert.True(drawnBody <= body.transform.localPosition.X);
            lastBody = drawnBody;
            lastView = drawnView;
        }
        Assert.True(frames > 2 * hz && (hz <= 60 || framesWithoutStep > 0));
    }

    /// <summary>Moves the main camera's view off its still node a little every step, as the hold at a wall does.</summary>
    sealed class HoldMover : Behaviour
    {
        public override void LateUpdate() => GetComponent<Camera>()!.viewOffset += new Vector3(Time.deltaTime, 0, 0);
    }

    [Fact]
    public void The_main_cameras_view_offset_is_blended_with_the_poses_and_put_back()
    {
        var world = new World();
        Camera cam = null!;
        world.Build(() =>
        {
            var go = new GameObject("camera");
            cam = go.AddComponent<Camera>();
            cam.isMain = true;
            go.AddComponent<HoldMover>();
        });
        var blend = new PoseBlend();
        const int hz = 120;
        double owed = 0;
        float last = float.NegativeInfinity;
        for (int frame = 0; frame < 2 * hz; frame++)
        {
            int due = StepsOfAFrame(world, blend, ref owed, hz);
            var stepOffset = cam.viewOffset;
            blend.Apply(world, (float)(owed / GameTime.StepSeconds));
            float drawn = cam.eyePosition.X;
            blend.Restore();
            Assert.Equal(stepOffset, cam.viewOffset);
            if (frame < hz / 4) continue;
            Assert.True(drawn > last, $"frame {frame}: the view was drawn at {drawn} after {last}");
            last = drawn;
        }
    }

    [Fact]
    public void An_object_placed_anew_is_drawn_where_it_landed_not_swept_across()
    {
        var world = new World();
        GameObject piece = null!;
        world.Build(() => piece = new GameObject("piece"));
        var blend = new PoseBlend();
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            blend.AfterStep(world);
        }
        piece.transform.localPosition = new Vector3(40, 0, 0);
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            blend.AfterStep(world);
        }
        for (float owed = 0; owed < 1f; owed += 0.25f)
        {
            blend.Apply(world, owed);
            float x = piece.transform.position.X;
            blend.Restore();
            Assert.True(x is 0f or 40f, $"drawn at {x}, between its old and new places");
        }
    }

    [Theory]
    [InlineData(1)]   // the change between the two poses blended
    [InlineData(3)]   // the change a few steps back
    public void Objects_that_come_and_go_between_steps_leave_the_others_drawn_as_if_nothing_changed(int stepsAfterChange)
    {
        var plain = DrawnWith(change: false, stepsAfterChange);
        var changed = DrawnWith(change: true, stepsAfterChange);
        Assert.Equal(plain, changed);
        // Blended at all: not only the kept whole units.
        Assert.Contains(plain, x => x != MathF.Round(x));
    }

    /// <summary>Where two movers are drawn at moments between steps, with a third hidden and a fourth added between them if <paramref name="change"/>.</summary>
    static List<float> DrawnWith(bool change, int stepsAfterChange)
    {
        var world = new World();
        GameObject a = null!, b = null!, c = null!;
        world.Build(() =>
        {
            a = new GameObject("a");
            a.AddComponent<PhysicsMover>();
            b = new GameObject("b");
            b.transform.localPosition = new Vector3(5, 0, 0);
            c = new GameObject("c");
            c.AddComponent<PhysicsMover>();
            new GameObject("child").transform.SetParent(c.transform, false);
        });
        var blend = new PoseBlend();
        GameObject? d = null;
        for (int i = 0; i < 8 + stepsAfterChange; i++)
        {
            if (change && i == 8)
            {
                b.SetActive(false);
                // Where the hidden one was in the walk: it must not lend it its poses.
                world.Build(() => d = new GameObject("d"));
                d!.transform.SetParent(a.transform, false);
            }
            world.Step();
            blend.AfterStep(world);
        }
        var drawn = new List<float>();
        for (float owed = 0; owed < 1f; owed += 0.25f)
        {
            blend.Apply(world, owed);
            drawn.Add(a.transform.position.X);
            drawn.Add(c.transform.position.X);
            if (d != null) Assert.Equal(a.transform.position.X, d.transform.position.X);
            blend.Restore();
        }
        return drawn;
    }
}
