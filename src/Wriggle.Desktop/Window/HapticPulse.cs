using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>
/// A desktop has no vibration motor: each haptic preset the game plays flashes a soft glow along the
/// window's edges instead, brighter for stronger presets, fading out in a fifth of a second.
/// </summary>
internal sealed class HapticPulse : IDisposable
{
    const float Length = 0.2f;
    float strength, age = Length;

    public HapticPulse() => Haptics.Played += OnPlayed;

    public void Dispose() => Haptics.Played -= OnPlayed;

    void OnPlayed(HapticPreset preset)
    {
        strength = Math.Max(age < Length ? strength * (1 - age / Length) : 0f, Strength(preset));
        age = 0f;
    }

    static float Strength(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection or HapticPreset.LightImpact => 0.35f,
        HapticPreset.SoftImpact => 0.5f,
        HapticPreset.MediumImpact or HapticPreset.Warning => 0.7f,
        _ => 1f,
    };

    /// <summary>Draws the glow over the finished frame; <paramref name="dt"/> is real time.</summary>
    public void Draw(float dt)
    {
        if (age >= Length) return;
        float k = strength * (1 - age / Length);
        age += dt;
        int w = GetScreenWidth(), h = GetScreenHeight();
        float thick = Math.Max(4f, Math.Min(w, h) * 0.018f);
        for (int i = 0; i < 3; i++)
        {
            var rect = new Rectangle(i * thick, i * thick, w - 2 * i * thick, h - 2 * i * thick);
            var c = new Raylib_cs.Color(255, 255, 255, (int)(150 * k / (i + 1)));
            DrawRectangleLinesEx(rect, thick, c);
        }
    }
}
