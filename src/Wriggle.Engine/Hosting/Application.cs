namespace Wriggle.Engine.Hosting;

/// <summary>The running program as the game sees it: it may ask to quit, and the host decides when to stop.</summary>
public static class Application
{
    /// <summary>True once the game asked to quit; the host ends after the current frame.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>True when no window exists (tests, benchmarks, <c>--headless</c> runs).</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    public static bool isFocused { get; set; } = true;

    public static void Quit() => isQuitRequested = true;

    /// <summary>Forgets an earlier quit request, for hosts and tests that run several worlds in one process.</summary>
    public static void ResetQuit() => isQuitRequested = false;
}
