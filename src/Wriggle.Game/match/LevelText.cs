using System.Globalization;
using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Shows the saved "Current Level" as "LEVEL n".</summary>
public class LevelText : Behaviour
{
    public Text? text;

    public override void Start()
    {
        if (text != null) text.text = "LEVEL " + Prefs.GetInt("Current Level", 1).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>On the main menu: each time it shows, tells the advertising service the upgrade video button is on screen.</summary>
public class MainMenuScript : Behaviour
{
    public const string Placement = "mainMenu_skillUpgrade";

    public override void OnEnable() => Ads.Sdk.ReportRewardedButtonShown(Placement);

    /// <summary>Opens the settings panel (the pause menu's way in).</summary>
    public static void ShowSettings() => SettingsPanel.Open();

    public static void HideSettings() => SettingsPanel.Close();
}
