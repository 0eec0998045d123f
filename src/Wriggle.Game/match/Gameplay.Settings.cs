using System.Globalization;

namespace Wriggle.Game;

public partial class Gameplay
{
    /// <summary>Stars the hidden button adds once developer mode is on.</summary>
    public const int CheatStars = 100;

    /// <summary>True once the hidden button has unlocked developer mode (saved).</summary>
    public static bool DeveloperModeOn => SavedKeys.DeveloperMode.Read(0) == 1;

    /// <summary>Opens the settings panel; the developer section only in developer mode, with the cohort's name.</summary>
    public void ShowSettings()
    {
        settingsCanvas?.SetActive(true);
        if (!DeveloperModeOn)
        {
            developerPanel?.SetActive(false);
        }
        else
        {
            developerPanel?.SetActive(true);
            if (abTest_Name != null) abTest_Name.text = (ABTests.ABManager?.cohort ?? Cahort.Control).ToString();
        }
        SettingsPanel.Settings_Panel?.Refresh();
    }

    public void HideSettings() => settingsCanvas?.SetActive(false);

    public void ShowGDPR() => Ads.Sdk.ShowPrivacySettings();

    public void OpenBrindleCohortMenu() => Ads.Sdk.ShowConsentSettings();

    /// <summary>Counts presses down to developer mode; with it on (the unlocking press included) adds 100 stars.</summary>
    public void AddStarsCheat()
    {
        if (!DeveloperModeOn)
        {
            developerModeCounter--;
            if (developerModeCounter > 0) return;
            SavedKeys.DeveloperMode.Write(1);
            Prefs.Save();
            Log.Info("Developer mode on");
            // The panel is open under the press: its developer section appears now.
            if (settingsCanvas != null && settingsCanvas.activeSelf) ShowSettings();
        }
        CurrencyAmount += CheatStars;
        ProgressManager.Progress_Manager?.UpdateButtonsAvailability();
        UpdateCurrencyText();
    }

    public void NextLevel_Cheat()
    {
        NextLevelButton();
        RestartLevel();
    }

    public void PreviousLevel_Cheat()
    {
        PreviousLevelButton();
        RestartLevel();
    }

    /// <summary>"Cycled 2 · Level 5": what the developer panel's level buttons move.</summary>
    public string LevelCheatCaption =>
        "Level " + LevelIndex.ToString(CultureInfo.InvariantCulture) + " · template " + CycledLevelIndex.ToString(CultureInfo.InvariantCulture);
}
