namespace Wriggle.Engine;

/// <summary>Clocks of the running world. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time this frame (the fixed step inside physics-step updates):
    /// the real frame time times <see cref="timeScale"/>, at most <see cref="maximumDeltaTime"/>.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    internal float frameDelta;
    public float unscaledDeltaTime { get; internal set; }
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>Largest game time one frame may advance (and so the most physics catch-up it runs).</summary>
    public float maximumDeltaTime = 1f / 3f;
    public double time { get; internal set; }
    public double fixedTime { get; internal set; }
    public double unscaledTime { get; internal set; }
    public long frameCount { get; internal set; }
    public int targetFrameRate = 60;
    /// <summary>While true, neither game time nor the real time the game sees moves: routines waiting
    /// on either clock wait on, physics stands, and the UI still takes clicks.</summary>
    public bool paused;
    /// <summary>Real seconds of all frames run, paused ones included (for hosts and their limits).</summary>
    public double hostTime { get; internal set; }
    public bool inFixedStep { get; internal set; }
}

/// <summary>Static access to the clocks of <see cref="World.Current"/>.</summary>
public static class Time
{
    static GameTime T => World.Current!.time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = Math.Max(0f, value); }
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float maximumDeltaTime { get => T.maximumDeltaTime; set => T.maximumDeltaTime = Math.Max(0.001f, value); }
    public static float time => (float)T.time;
    public static float fixedTime => (float)T.fixedTime;
    public static float unscaledTime => (float)T.unscaledTime;
    public static float realtimeSinceStartup => (float)T.unscaledTime;
    public static long frameCount => T.frameCount;
    public static int targetFrameRate { get => T.targetFrameRate; set => T.targetFrameRate = value; }
    public static bool paused { get => T.paused; set => T.paused = value; }
}

/// <summary>The wall clock, behind an interface so tests and replays can fix it.</summary>
public interface IClock
{
    /// <summary>UTC time in 100 ns ticks since 0001-01-01.</summary>
    long Ticks { get; }

    /// <summary>Seconds on a clock that never jumps back (for measuring real frame times).</summary>
    double MonotonicSeconds => Ticks / (double)TimeSpan.TicksPerSecond;
}

public static class Clock
{
    sealed class SystemClock : IClock
    {
#pragma warning disable RS0030 // the one place that reads the wall clock
        public long Ticks => DateTime.UtcNow.Ticks;
        public double MonotonicSeconds => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
    }

    public static IClock Current = new SystemClock();
    public static long Ticks => Current.Ticks;
    public static double MonotonicSeconds => Current.MonotonicSeconds;
    /// <summary>The current moment in UTC.</summary>
    public static DateTime UtcNow => new(Current.Ticks, DateTimeKind.Utc);
}
