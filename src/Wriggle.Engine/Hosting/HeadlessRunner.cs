namespace Wriggle.Engine.Hosting;

using Wriggle.Engine.Core;
using Wriggle.Engine.Input;
using Wriggle.Engine.Presentation;

/// <summary>
/// Runs a world without a window, one simulation step a frame (<see cref="World.Step"/>), synthetic
/// pointer input fed through <see cref="Input"/> exactly as the desktop feeds the mouse.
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
    /// <summary>Keys held from the next frame on (set before a step, as a player holds them).</summary>
    public readonly HashSet<KeyCode> keysHeld = new();
    /// <summary>Called after the frame's pointer and keys are in, to feed other devices (a gamepad).</summary>
    public Action<HeadlessRunner>? FeedDevices;
    readonly HashSet<KeyCode> keysFed = new();
    bool tapPending;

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
        if (tapPending)
        {
            Input.LatchPointer(true);
            Input.LatchPointer(false);
            tapPending = false;
        }
        Input.BeginFrame(pointer, pointerDown);
        foreach (var k in keysFed)
            if (!keysHeld.Contains(k)) Input.SetKey(k, false);
        foreach (var k in keysHeld) Input.SetKey(k, true);
        keysFed.Clear();
        keysFed.UnionWith(keysHeld);
        FeedDevices?.Invoke(this);
        BeforeStep?.Invoke();
        // A frame of the fixed length is one simulation step, as a window runs it; other lengths are for tests.
        if (frameTime == GameTime.StepSeconds) world.Step();
        else world.Tick(frameTime);
        AfterStep?.Invoke(world);
    }

    /// <summary>Called once the step's input is in, just before it runs (a recorder takes it, a replay replaces it).</summary>
    public Action? BeforeStep;
    /// <summary>Called after each step.</summary>
    public Action<World>? AfterStep;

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

    /// <summary>A click shorter than a frame: pressed and released between two frames, seen by the next one.</summary>
    public void Tap(Vector2 at)
    {
        pointer = at;
        pointerDown = false;
        tapPending = true;
        Step();
    }

    /// <summary>A key pressed and let go again before the next frame (the window's key queue reports it for one frame).</summary>
    public void PressKey(KeyCode k)
    {
        keysHeld.Add(k);
        Step();
        keysHeld.Remove(k);
        Step();
    }

    /// <summary>Press at a point this frame, then release on the next (a click).</summary>
    public void Click(Vector2 at)
    {
        pointer = at; pointerDown = true; Step();
        pointerDown = false; Step();
    }
}
