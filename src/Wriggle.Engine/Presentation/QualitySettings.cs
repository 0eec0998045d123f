using Wriggle.Engine.Core;

namespace Wriggle.Engine.Presentation;

/// <summary>
/// The graphics quality level and what each level draws. The game picks the level (from the device
/// level or the player's choice); the renderer and the effects read the derived values every frame,
/// so a change applies at once.
/// </summary>
public static class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    static int level = Medium;

    /// <summary>Raised after the level changes.</summary>
    public static event Action? Changed;

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int value)
    {
        int clamped = Math.Clamp(value, Low, High);
        if (clamped == level) return;
        level = clamped;
        Changed?.Invoke();
    }

    /// <summary>Fraction of the window's pixels the 3D scene is drawn at (UI always at full size).</summary>
    public static float renderScale => level switch { Low => 0.6f, Medium => 0.8f, _ => 1f };

    /// <summary>Multisample anti-aliasing of the scene.</summary>
    public static bool antiAliasing => level == High;

    /// <summary>Share of particles an effect emits.</summary>
    public static float particleScale => level switch { Low => 0.35f, Medium => 0.7f, _ => 1f };

    /// <summary>
    /// Whether particle <paramref name="index"/> of an effect is drawn: <see cref="particleScale"/> of them,
    /// spread evenly. Emission itself never changes, so the shared random draws stay the same at every level.
    /// </summary>
    public static bool DrawsParticle(int index)
    {
        float k = particleScale;
        return k >= 1f || (int)((index + 1) * k) != (int)(index * k);
    }

    /// <summary>
    /// Walking-feet pairs drawn for every two segments that carry feet: none, every other pair, all of them.
    /// Only drawing changes: the feet keep walking, as their steps draw from the shared random generator.
    /// </summary>
    public static int feetPerSegment => level switch { Low => 0, Medium => 1, _ => 2 };

    /// <summary>Trees and rocks around the arena (the hills stay at every level).</summary>
    public static bool sceneryProps => level != Low;

    /// <summary>Soft glow and shadow effects (blob shadows, highlight rings).</summary>
    public static bool glow => level != Low;

    /// <summary>Back to the start-up level (tests, scene reloads keep the chosen one).</summary>
    [RunState] public static void ResetForTests()
    {
        level = Medium;
        Changed = null;
    }
}
