using Wriggle.Engine.Core;

namespace Wriggle.Engine.Hosting;

/// <summary>The running program as the game sees it: it may ask to quit, and the host decides when to stop.</summary>
public static class Application
{
    // Volatile: a signal handler on another thread may ask to quit.
    static volatile bool quitRequested;
    static volatile string? reasonGiven;

    /// <summary>True once the game asked to quit; the host ends after the current frame.</summary>
    public static bool isQuitRequested => quitRequested;

    /// <summary>Why the game is quitting when it was not the game's own choice (the window closed, a signal), else null.</summary>
    public static string? quitReason => reasonGiven;

    /// <summary>True when no window exists (tests, benchmarks, <c>--headless</c> runs).</summary>
    [RunState(true)] public static bool isHeadless { get; set; } = true;

    /// <summary>False when the window found no sound device: sound can then be wished on but not heard.</summary>
    [RunState(true)] public static bool hasSoundDevice { get; set; } = true;

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    [RunState(true)] public static bool isFocused { get; set; } = true;

    public static void Quit() => quitRequested = true;

    /// <summary>Quits for a reason from outside the game (safe from any thread); the host logs it on closing.</summary>
    public static void Quit(string reason)
    {
        reasonGiven ??= reason;
        quitRequested = true;
    }

    /// <summary>Forgets an earlier quit request, for hosts and tests that run several worlds in one process.</summary>
    [RunState] public static void ResetQuit()
    {
        quitRequested = false;
        reasonGiven = null;
    }
}
