using Wriggle.Engine.Core;

namespace Wriggle.Engine.Hosting;

/// <summary>
/// Colour-blind-safe drawing: while on, every material and image with a <c>pattern</c> above 0 is drawn
/// with that pattern over its hue, so players tell apart by more than colour.
/// </summary>
public static class ColourPatterns
{
    [RunState] public static bool enabled;

    /// <summary>How many distinct patterns the renderers draw (1 to Count; 0 is none).</summary>
    public const int Count = 8;
}
