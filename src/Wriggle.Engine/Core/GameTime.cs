namespace Wriggle.Engine.Core;

/// <summary>Clocks of the running world. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public sealed class GameTime
{
    /// <summary>Real seconds one simulation step stands for; game time per step is this times <see cref="timeScale"/>.</summary>
    public const float StepSeconds = 1f / 60f;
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
