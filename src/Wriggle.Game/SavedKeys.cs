using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// Every key the game keeps in the saved store (<c>prefs.json</c>), with the kind of value it holds. The
/// strings are those of the players' saved files: never rename one.
/// </summary>
public static class SavedKeys
{
    // The match's progress.
    public static readonly SavedInt LevelIndex = new("Level_Index");
    public static readonly SavedInt CycledLevelIndex = new("Cycled_Level_Index");
    public static readonly SavedInt CurrencyAmount = new("CurrencyAmount");
    public static readonly SavedString PlayerName = new("Player_Name");
    public static readonly SavedInt DeveloperMode = new("DeveloperMode");
    /// <summary>Read by the level caption; nothing in this game writes it.</summary>
    public static readonly SavedInt CurrentLevel = new("Current Level");
    public static readonly SavedInt HintsDone = new("Hints_Done");
    /// <summary>The one-time kill tutorial has been shown to this player.</summary>
    public static readonly SavedFlag KillTutorialShown = new("Kill_Tutorial_Shown");

    // The device.
    public static readonly SavedInt SoundEnabled = new("Sound_Enabled");
    public static readonly SavedInt HapticEnabled = new("Haptic_Enabled");

    // The desktop's settings.
    public static readonly SavedFlag PauseOnFocusLoss = new("Settings_PauseOnFocusLoss");
    public static readonly SavedFlag SteerMouse = new("Settings_SteerMouse");
    public static readonly SavedFlag SteerKeyboard = new("Settings_SteerKeyboard");
    public static readonly SavedFlag SteerGamepad = new("Settings_SteerGamepad");
    public static readonly SavedFlag Fullscreen = new("Settings_Fullscreen");
    public static readonly SavedInt FrameCap = new("Settings_FrameCap");
    public static readonly SavedInt Quality = new("Settings_Quality");
    public static readonly SavedFlag ColourBlind = new("Settings_ColourBlind");
    public static readonly SavedFlag FingerPointer = new("Settings_FingerPointer");

    // The window between launches, and the advert stand-in's consent.
    public static readonly SavedInt WindowX = new("Window_X");
    public static readonly SavedInt WindowY = new("Window_Y");
    public static readonly SavedInt WindowWidth = new("Window_Width");
    public static readonly SavedInt WindowHeight = new("Window_Height");
    public static readonly SavedInt AnalyticsConsent = new("Consent_Analytics");
    public static readonly SavedInt PersonalisedAdsConsent = new("Consent_PersonalisedAds");

    /// <summary>One saved level per upgrade line and player: the line's name followed by the player id in decimal ("Speed0", "Pump3").</summary>
    public static SavedInt UpgradeLevel(string lineName, int playerId) => new(lineName + playerId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Every fixed key above (the upgrade levels are keyed per line and player).</summary>
    public static readonly IReadOnlyList<string> All =
    [
        LevelIndex.key, CycledLevelIndex.key, CurrencyAmount.key, PlayerName.key, DeveloperMode.key, CurrentLevel.key, HintsDone.key, KillTutorialShown.key,
        SoundEnabled.key, HapticEnabled.key,
        PauseOnFocusLoss.key, SteerMouse.key, SteerKeyboard.key, SteerGamepad.key, Fullscreen.key, FrameCap.key, Quality.key,
        ColourBlind.key, FingerPointer.key,
        WindowX.key, WindowY.key, WindowWidth.key, WindowHeight.key, AnalyticsConsent.key, PersonalisedAdsConsent.key,
    ];
}

/// <summary>A saved whole number.</summary>
public readonly record struct SavedInt(string key)
{
    public int Read(int fallback) => Prefs.GetInt(key, fallback);
    public void Write(int value) => Prefs.SetInt(key, value);
    public bool IsSaved => Prefs.HasKey(key);
}

/// <summary>A saved text.</summary>
public readonly record struct SavedString(string key)
{
    public string Read(string fallback) => Prefs.GetString(key, fallback);
    public void Write(string value) => Prefs.SetString(key, value);
}

/// <summary>A saved yes or no, kept as 1 or 0; any number but 0 reads as yes.</summary>
public readonly record struct SavedFlag(string key)
{
    public bool Read(bool fallback) => Prefs.GetInt(key, fallback ? 1 : 0) != 0;
    public void Write(bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
