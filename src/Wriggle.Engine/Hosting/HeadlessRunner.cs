namespace Wriggle.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time, synthetic pointer input fed through
/// <see cref="Input"/> exactly as the desktop feeds the mouse.
/// </summary>
public sealed class HeadlessRunner
{
    public readonly World world;
    public float frameTime;
    /// <summary>Pointer for the next frames, in screen pixels with y up.</summary>
    public Vector2 pointer;
    public bool pointerDown;
    /// <summary>Called before each frame, to script input (drag, keys) frame by frame.</summary>
    public Action<HeadlessRunner>? BeforeFrame;

    public HeadlessRunner(World world, float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960)
    {
        this.world = world;
        this.frameTime = frameTime;
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        Screen.bottomInset = 0;
        Input.Reset();
    }

    public long frames => world.time.frameCount;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        BeforeFrame?.Invoke(this);
        Input.BeginFrame(pointer, pointerDown);
        world.Tick(frameTime);
    }

    public void Step(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames for this many seconds of real (unscaled) time.</summary>
    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(n);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails with <paramref name="what"/> in the message
    /// when it still does not hold after <paramref name="maxFrames"/> frames. Returns the frames run.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Gave up after {maxFrames} frames ({maxFrames * frameTime:0.##} s) waiting until {what}.");
    }

    /// <summary>Press at a point this frame, then release on the next (a click).</summary>
    public void Click(Vector2 at)
    {
        pointer = at; pointerDown = true; Step();
        pointerDown = false; Step();
    }
}
