namespace Wriggle.Game;

/// <summary>
/// The desktop's own settings, each one saved key. Every setter saves at once, so a setting survives a
/// crash right after it was changed; whoever applies a setting reads it here.
/// </summary>
public static class DesktopSettings
{
    /// <summary>Frame caps the panel offers: 0 follows the display (vertical sync), -1 is unlimited.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, -1];

    /// <summary>Quality choice: -1 automatic (from the device level), else a <see cref="QualitySettings"/> level.</summary>
    public const int QualityAutomatic = -1;

    public static bool PauseOnFocusLoss { get => SavedKeys.PauseOnFocusLoss.Read(true); set => Save(SavedKeys.PauseOnFocusLoss, value); }
    public static bool SteerMouse { get => SavedKeys.SteerMouse.Read(true); set => Save(SavedKeys.SteerMouse, value); }
    public static bool SteerKeyboard { get => SavedKeys.SteerKeyboard.Read(true); set => Save(SavedKeys.SteerKeyboard, value); }
    public static bool SteerGamepad { get => SavedKeys.SteerGamepad.Read(true); set => Save(SavedKeys.SteerGamepad, value); }
    public static bool Fullscreen { get => SavedKeys.Fullscreen.Read(false); set => Save(SavedKeys.Fullscreen, value); }
    public static bool ColourBlind { get => SavedKeys.ColourBlind.Read(false); set => Save(SavedKeys.ColourBlind, value); }
    public static bool FingerPointer { get => SavedKeys.FingerPointer.Read(false); set => Save(SavedKeys.FingerPointer, value); }

    public static int FrameCap
    {
        get { int v = SavedKeys.FrameCap.Read(0); return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0; }
        set { SavedKeys.FrameCap.Write(Array.IndexOf(FrameCaps, value) >= 0 ? value : 0); Prefs.Save(); }
    }

    public static int Quality
    {
        get { int v = SavedKeys.Quality.Read(QualityAutomatic); return v >= QualityAutomatic && v <= QualitySettings.High ? v : QualityAutomatic; }
        set { SavedKeys.Quality.Write(Math.Clamp(value, QualityAutomatic, QualitySettings.High)); Prefs.Save(); }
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

    static void Save(SavedFlag setting, bool value)
    {
        setting.Write(value);
        Prefs.Save();
    }
}
