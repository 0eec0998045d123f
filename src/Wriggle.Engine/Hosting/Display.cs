using Wriggle.Engine.Core;

namespace Wriggle.Engine.Hosting;

/// <summary>
/// What the game asks of the window: full screen and the frame pacing. The desktop applies a request
/// on the next frame after <see cref="version"/> changes; headless runs keep it as data.
/// </summary>
public static class Display
{
    /// <summary>Frame cap meaning "follow the display" (vertical sync).</summary>
    public const int VSync = 0;
    /// <summary>Frame cap meaning "as fast as it goes".</summary>
    public const int Unlimited = -1;

    public static bool fullScreen { get; private set; }
    /// <summary>Frames per second at most; <see cref="VSync"/> or <see cref="Unlimited"/>.</summary>
    public static int frameCap { get; private set; } = VSync;
    /// <summary>Goes up with every request, so the host sees a change without comparing values.</summary>
    public static int version { get; private set; }

    /// <summary>Asks for a window state; asked again, it is applied again (F11 may have changed the window since).</summary>
    public static void Request(bool full, int cap)
    {
        fullScreen = full;
        frameCap = cap;
        version++;
    }

    [RunState] public static void ResetForTests()
    {
        fullScreen = false;
        frameCap = VSync;
        version = 0;
    }
}
