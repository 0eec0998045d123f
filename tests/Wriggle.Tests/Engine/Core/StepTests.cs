
/*
 * Pins down how World advances. Step runs the updates and end-of-frame coroutines, UpdateView and
 * Present run the view pass and the drawing, and Tick goes through all of it in one call. The
 * Counter behaviour records the callbacks it gets, and the tests hold its counts and order against
 * the number of calls they made. Time is read from world.time after stepping, so no test has to
 * wait for real seconds.
 */
namespace Wriggle.Tests.Engine.Core;

/// <summary>The fixed step: every step the same length, drawing apart from it.</summary>
public class StepTests
{
    sealed class Counter : Behaviour
    {
        public int updates, ends, views;
        public readonly List<string> calls = new();
        public override void Update() { updates++; calls.Add("update"); }
        public override void LateUpdate() => calls.Add("late");
        public override void ViewUpdate() { views++; calls.Add("view"); }
        /// <summary>
        /// Starts the loop below, which adds one to ends whenever an end of frame is reached. Since
        /// ends must equal the number of steps, Start and the first wait both have to fall within
        /// the first step.
        /// </summary>
        public override void Start() => RunCoroutine(EveryEnd());
        System.Collections.IEnumerator EveryEnd()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                ends++;
            }
        }
    }

    [Theory]
    // steps, shown frames after them: the view pass and drawing run once per shown frame, never inside a step
    [InlineData(3, 0)]
    [InlineData(1, 4)]
    [InlineData(5, 1)]
    public void A_step_runs_every_phase_but_the_view_and_drawing_and_a_shown_frame_runs_them_alone(int steps, int presents)
    {
        var world = new World();
        Counter c = null!;
        world.Build(() => c = new GameObject("c").AddComponent<Counter>());
        int draws = 0;
        world.Draw = _ => draws++;
        for (int i = 0; i < steps; i++) world.Step();
        for (int i = 0; i < presents; i++)
        {
            world.UpdateView();
            world.Present();
        }
        // For the row (1, 4), draws and views reach 4 while updates, ends and frameCount stay at
        // 1: showing a frame again must not advance the simulation.
        Assert.Equal(presents, draws);
        Assert.Equal(presents, c.views);
        Assert.Equal(steps, c.updates);
        Assert.Equal(steps, c.ends);
        Assert.Equal(steps, world.time.frameCount);
    }

    [Fact]
    public void A_frame_stepped_by_hand_runs_the_view_after_its_late_updates_and_before_drawing()
    {
        var world = new World();
        Counter c = null!;
        world.Build(() => c = new GameObject("c").AddComponent<Counter>());
        world.Draw = _ => c.calls.Add("draw");
        world.Tick(GameTime.StepSeconds);
        Assert.Equal(["update", "late", "view", "draw"], c.calls);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.01f)]    // the level-up cards' slow motion
    [InlineData(0.1f)]
    public void Each_step_is_a_sixtieth_of_real_time_and_that_times_the_scale_of_game_time(float scale)
    {
        var world = new World();
        world.time.timeScale = scale;
        for (int i = 0; i < 120; i++) world.Step();
        // 120 steps of 1/60 s make 2 s of real time; at a scale of 0.01 game time reaches only
        // 0.02 s.
        Assert.Equal(2.0, world.time.unscaledTime, 4);
        Assert.Equal(2.0 * scale, world.time.time, 4);
    }

    [Fact]
    public void Real_time_waits_count_steps_not_the_clock_on_the_wall()
    {
        var world = new World();
        Counter c = null!;
        world.Build(() => c = new GameObject("c").AddComponent<Counter>());
        bool done = false;
        world.time.timeScale = 0.01f;
        c.RunCoroutine(Wait());
        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(1f);
            done = true;
        }
        // One second is 60 steps, so the wait must still hold after 59, when game time is not yet
        // 0.01 s. The two steps that follow let it end on the 60th or the 61st.
        for (int i = 0; i < 59; i++) world.Step();
        Assert.False(done);
        world.Step();
        world.Step();
        Assert.True(done);
    }
}
