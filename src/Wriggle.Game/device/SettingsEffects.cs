namespace Wriggle.Game;

/// <summary>Puts the saved desktop settings in force; the panel calls one after each change, the boot all of them.</summary>
public static class SettingsEffects
{
    public static void ApplyDisplay() => Display.Request(DesktopSettings.Fullscreen, DesktopSettings.FrameCap);

    public static void ApplyColourPatterns() => ColourPatterns.enabled = DesktopSettings.ColourBlind;

    public static void ApplyAll()
    {
        ApplyDisplay();
        DesktopSettings.ApplyQuality();
        ApplyColourPatterns();
    }
}
