namespace Wriggle.Game;

/// <summary>
/// The desktop's own settings, each one saved key. Every setter saves at once, so a setting survives a
/// crash right after it was changed; whoever applies a setting reads it here.
/// </summary>
public static class DesktopSettings
{
    public const string PauseOnFocusLossKey = "Settings_PauseOnFocusLoss";
    public const string SteerMouseKey = "Settings_SteerMouse";
    public const string SteerKeyboardKey = "Settings_SteerKeyboard";
    public const string SteerGamepadKey = "Settings_SteerGamepad";
    public const string FullscreenKey = "Settings_Fullscreen";
    public const string FrameCapKey = "Settings_FrameCap";
    public const string QualityKey = "Settings_Quality";
    public const string ColourBlindKey = "Settings_ColourBlind";
    public const string FingerPointerKey = "Settings_FingerPointer";

    /// <summary>Frame caps the panel offers: 0 follows the display (vertical sync), -1 is unlimited.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, -1];

    /// <summary>Quality choice: -1 automatic (from the device level), else a <see cref="QualitySettings"/> level.</summary>
    public const int QualityAutomatic = -1;

    public static bool PauseOnFocusLoss { get => Flag(PauseOnFocusLossKey, true); set => SetFlag(PauseOnFocusLossKey, value); }
    public static bool SteerMouse { get => Flag(SteerMouseKey, true); set => SetFlag(SteerMouseKey, value); }
    public static bool SteerKeyboard { get => Flag(SteerKeyboardKey, true); set => SetFlag(SteerKeyboardKey, value); }
    public static bool SteerGamepad { get => Flag(SteerGamepadKey, true); set => SetFlag(SteerGamepadKey, value); }
    public static bool Fullscreen { get => Flag(FullscreenKey, false); set => SetFlag(FullscreenKey, value); }
    public static bool ColourBlind { get => Flag(ColourBlindKey, false); set => SetFlag(ColourBlindKey, value); }
    public static bool FingerPointer { get => Flag(FingerPointerKey, false); set => SetFlag(FingerPointerKey, value); }

    public static int FrameCap
    {
        get { int v = Prefs.GetInt(FrameCapKey, 0); return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0; }
        set { Prefs.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0); Prefs.Save(); }
    }

    public static int Quality
    {
        get { int v = Prefs.GetInt(QualityKey, QualityAutomatic); return v >= QualityAutomatic && v <= QualitySettings.High ? v : QualityAutomatic; }
        set { Prefs.SetInt(QualityKey, Math.Clamp(value, QualityAutomatic, QualitySettings.High)); Prefs.Save(); }
    }

    /// <summary>The quality level in force: the player's choice, or the device level's when automatic.</summary>
    public static int EffectiveQuality
    {
        get
        {
            int chosen = Quality;
            if (chosen != QualityAutomatic) return chosen;
            return PerformanceManager.LastLevel < 0 ? QualitySettings.Medium : EntryPoint_Manager.QualityFor(PerformanceManager.LastLevel);
        }
    }

    /// <summary>Puts <see cref="EffectiveQuality"/> in force; the renderer and the effects follow at once.</summary>
    public static void ApplyQuality() => QualitySettings.SetQualityLevel(EffectiveQuality);

    static bool Flag(string key, bool fallback) => Prefs.GetInt(key, fallback ? 1 : 0) != 0;

    static void SetFlag(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }
}
