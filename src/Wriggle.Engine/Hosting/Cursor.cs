using Wriggle.Engine.Core;

namespace Wriggle.Engine.Hosting;

/// <summary>The system cursor as the game wants it: shown or hidden, free or locked to the window.</summary>
public static class Cursor
{
    [RunState(true)] public static bool visible = true;
    /// <summary>Locked: hidden and held in the window, the mouse reports motion only.</summary>
    [RunState] public static bool locked;
}
