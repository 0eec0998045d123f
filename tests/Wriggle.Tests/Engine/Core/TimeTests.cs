/*
 * Checks how World.Tick turns a real frame length into scaled and capped game time, fixed steps
 * and an unscaled clock. The static Time and world.time reach the same values once a test has made
 * its World, so tests write through one and read through the other. The Clocks behaviour records
 * what Time reports inside the callbacks, where it can differ from what is seen after the tick.
 */
using Wriggle.Tests.Game;
namespace Wriggle.Tests.Engine.Core;

public class TimeTests
{
    sealed class Clocks : Behaviour
    {
        /// <summary>
        /// Captured during the callback, because Time.deltaTime is the fixed step there and the
        /// frame time elsewhere.
        /// </summary>
        public readonly List<(long frame, float dt, bool inFixed)> fixedCalls = new();
        public float lastUpdateDelta, lastUnscaledDelta;
        public override void FixedUpdate() => fixedCalls.Add((Time.frameCount, Time.deltaTime, World.Current!.time.inFixedStep));
        public override void Update() { lastUpdateDelta = Time.deltaTime; lastUnscaledDelta = Time.unscaledDeltaTime; }
    }

    /// <summary>
    /// The component is assigned inside the Build callback, so Build has to run it before returning
    /// for c to be set.
    /// </summary>
    static Clocks Make(World world)
    {
        Clocks c = null!;
        world.Build(() => c = new GameObject("clocks").AddComponent<Clocks>());
        return c;
    }

    [Theory]
    // real frame, time scale, game frame time
    [InlineData(0.125f, 1f, 0.125f)]
    [InlineData(0.125f, 0.5f, 0.0625f)]
    [InlineData(0.125f, 0f, 0f)]
    [InlineData(0.125f, 2f, 0.25f)]
    [InlineData(1f, 1f, 1f / 3f)]     // a stall is capped
    [InlineData(0.25f, 2f, 1f / 3f)]  // the cap is on game time, speed-ups included
    public void Frame_time_is_real_time_scaled_and_capped(float real, float scale, float game)
    {
        var world = new World();
        var c = Make(world);
        world.time.timeScale = scale;
        world.Tick(real);
        world.Tick(real);
        // For a frame of 0.25 s at scale 2, the 0.5 s of game time is cut to 1/3 s while the
        // unscaled delta stays 0.25. Two ticks then add up to 2/3 s and 0.5 s.
        Assert.Equal(game, c.lastUpdateDelta, 6);
        Assert.Equal(real, c.lastUnscaledDelta, 6);
        Assert.Equal(2 * game, Time.time, 5);
        Assert.Equal(2 * real, Time.unscaledTime, 5);
        Assert.Equal(2 * real, Time.realtimeSinceStartup, 5);
        Assert.Equal(2, Time.frameCount);
    }

    [Theory]
    // frame time, fixed step, frames, expected steps
    [InlineData(0.02f, 0.02f, 10, 10)]
    [InlineData(0.01f, 0.02f, 10, 5)]
    [InlineData(0.04f, 0.02f, 10, 20)]
    [InlineData(1f, 0.02f, 1, 16)]      // one stalled frame: at most a third of a second of steps
    [InlineData(5f, 0.02f, 3, 48)]      // and never more than that, however long the stalls
    public void Physics_steps_follow_game_time_up_to_the_cap(float frame, float step, int frames, int steps)
    {
        var world = new World();
        world.time.fixedDeltaTime = step;
        var c = Make(world);
        for (int i = 0; i < frames; i++) world.Tick(frame);
        // A stall of 1 s is cut to 1/3 s, which holds 16 whole steps of 0.02 s. Three stalls give
        // 3 × 16 = 48 and not 50, so the 0.0133 s left over from a capped frame must not carry
        // into the next.
        Assert.Equal(steps, c.fixedCalls.Count);
        Assert.All(c.fixedCalls, f => Assert.Equal(step, f.dt));
        Assert.All(c.fixedCalls, f => Assert.True(f.inFixed));
        Assert.Equal(steps * (double)step, world.time.fixedTime, 5);
    }

    [Fact]
    public void Slowing_time_with_a_matching_step_keeps_the_steps_per_game_second()
    {
        var world = new World();
        var c = Make(world);
        // The game slows the round down by scaling the step with the time.
        Time.timeScale = 0.25f;
        Time.fixedDeltaTime = 0.02f * 0.25f;
        // Each tick adds 0.02 × 0.25 = 0.005 s of game time, just one scaled step, so 40 ticks
        // give 40 steps. With the step left at 0.02 s there would be only 10.
        for (int i = 0; i < 40; i++) world.Tick(0.02f);
        Assert.Equal(40, c.fixedCalls.Count);
        Assert.Equal(0.2f, Time.time, 4);
    }

    [Fact]
    public void Delta_time_outside_the_fixed_pass_is_the_frame_time()
    {
        var world = new World();
        world.time.fixedDeltaTime = 0.02f;
        var c = Make(world);
        // The frame is longer than one fixed step, so a fixed pass has run and the delta must have
        // been put back afterwards.
        world.Tick(0.03f);
        Assert.False(world.time.inFixedStep);
        Assert.Equal(0.03f, Time.deltaTime, 6);
        Assert.Equal(0.03f, c.lastUpdateDelta, 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_frame_time_counts_as_zero(float real)
    {
        var world = new World();
        // NaN compares false with everything, so a check for values below zero alone would let it
        // through into the clocks.
        world.Tick(real);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.unscaledTime);
    }

    [Fact]
    public void Static_setters_keep_values_sane()
    {
        var world = new World();
        Time.timeScale = -3f;
        Assert.Equal(0f, world.time.timeScale);
        Time.fixedDeltaTime = 0f;
        Assert.True(world.time.fixedDeltaTime > 0f);
        Time.targetFrameRate = 30;
        Assert.Equal(30, world.time.targetFrameRate);
        Time.maximumDeltaTime = 0.1f;
        // The scale was clamped to 0 above; without this, game time would stand still and the tick
        // could not reach the 0.1 s cap.
        Time.timeScale = 1f;
        world.Tick(1f);
        Assert.Equal(0.1f, Time.deltaTime, 6);
    }

    [Fact]
    public void The_clock_can_be_replaced()
    {
        double a = Clock.MonotonicSeconds, b = Clock.MonotonicSeconds;
        Assert.True(b >= a);
        TestRun.Clock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).Ticks);
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), Clock.UtcNow);
        // Ticks are 100 ns long, hence 1e7 to the second; the monotonic clock must follow the
        // replaced one too.
        Assert.Equal(Clock.Ticks / 1e7, Clock.MonotonicSeconds, 3);
    }

    sealed class FixedClock(long ticks) : IClock
    {
        public long Ticks => ticks;
    }
}
