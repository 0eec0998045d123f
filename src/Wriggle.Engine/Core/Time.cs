/*
 * Forwards to the current world's clocks and keeps no state itself, so a world must be current
 * first.
 */
namespace Wriggle.Engine.Core;

/// <summary>Static access to the clocks of <see cref="World.Current"/>.</summary>
public static class Time
{
    static GameTime T => World.Current!.time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    /// <summary>
    /// A negative scale is stored as 0; 0.5 stays 0.5.
    /// </summary>
    public static float timeScale { get => T.timeScale; set => T.timeScale = Math.Max(0f, value); }
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = Math.Max(0.0001f, value); }
    public static float maximumDeltaTime { get => T.maximumDeltaTime; set => T.maximumDeltaTime = Math.Max(0.001f, value); }
    /// <summary>
    /// Narrowed from a double: past 131072 seconds, neighbouring floats lie 1/64 second apart.
    /// </summary>
    public static float time => (float)T.time;
    public static float fixedTime => (float)T.fixedTime;
    public static float unscaledTime => (float)T.unscaledTime;
    /// <summary>
    /// Reads the same clock as unscaledTime, not a separate one.
    /// </summary>
    public static float realtimeSinceStartup => (float)T.unscaledTime;
    public static long frameCount => T.frameCount;
    public static int targetFrameRate { get => T.targetFrameRate; set => T.targetFrameRate = value; }
    public static bool paused { get => T.paused; set => T.paused = value; }
}
