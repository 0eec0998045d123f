/*
 * Holds the upgrade line ProgressManager deals to it and hands it back to PerformUpgradePlayer
 * when picked, at once or from a rewarded video's callback.
 */
using System.Globalization;

namespace Wriggle.Game;

/// <summary>One upgrade card of the level-up, half-time or chest panel.</summary>
public partial class ProgressCard : Behaviour
{
    public Text? cardName_Text;
    public Text? level_Text;
    public Image? cardIcon;
    public UpgradeClass? upgradeClass;
    [NonSerialized] public readonly RewardedVideo video = new();
    /// <summary>A rewarded video this owner asked for has not answered yet.</summary>
    public bool adsCalled => video.pending;

    public void SetProgressCard(UpgradeClass _upgradeClass)
    {
        upgradeClass = _upgradeClass;
        if (cardName_Text != null) cardName_Text.text = _upgradeClass.name;
        // Shows the level a pick would give: a line at level 0 for player 0 reads 1.
        if (level_Text != null) level_Text.text = (_upgradeClass.GetPlayerLevel(0) + 1).ToString(CultureInfo.InvariantCulture);
        if (cardIcon != null) cardIcon.shape = _upgradeClass.GetIcon();
        // ShowCards deactivates cards beyond the draw, so a refilled one must be turned on again.
        gameObject.SetActive(true);
    }

    public void ChooseThisUpgrade()
    {
        if (upgradeClass != null) ProgressManager.Progress_Manager?.PerformUpgradePlayer(upgradeClass);
    }

    public void ChooseThisUpgrade_RV()
    {
        video.Show(() =>
        {
            // Reads the field when the callback runs, so a card refilled meanwhile applies its new
            // line.
            if (upgradeClass != null) ProgressManager.Progress_Manager?.PerformUpgradePlayer(upgradeClass);
        });
    }
}
