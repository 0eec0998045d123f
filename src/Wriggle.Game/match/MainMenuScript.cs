namespace Wriggle.Game;

/// <summary>On the main menu: each time it shows, tells the advertising service the upgrade video button is on screen.</summary>
public class MainMenuScript : Behaviour
{
    public const string Placement = "mainMenu_skillUpgrade";

    public override void OnEnable() => Ads.Sdk.ReportRewardedButtonShown(Placement);

    /// <summary>Opens the settings panel (the pause menu's way in).</summary>
    public static void ShowSettings() => SettingsPanel.Open();

    public static void HideSettings() => SettingsPanel.Close();
}
