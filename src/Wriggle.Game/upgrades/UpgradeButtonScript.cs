using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// One buy button of the main menu: the user's level of a line, its star price, and a rewarded video
/// instead when the stars do not reach.
/// </summary>
public partial class UpgradeButtonScript : Behaviour
{
    public const string MaxText = "MAX";

    public UpgradeClass? upgradeClass;
    public Text? upgradeName;
    public Text? upgradeLevel;
    public Text? upgradePrice;
    public Image? upgradeIcon;
    public Button? upgradeButton;
    public AnimationPlayer? buttonAnimation;
    public GameObject? priceParent_GO;
    public GameObject? adsParent_GO;
    public int price;
    [NonSerialized] public readonly RewardedVideo video = new();
    /// <summary>A rewarded video this owner asked for has not answered yet.</summary>
    public bool adsCalled => video.pending;

    internal bool Maxed => upgradeClass != null && upgradeClass.IsMaxed(0);

    public void SetButton()
    {
        if (upgradeClass == null) return;
        if (upgradeName != null) upgradeName.text = upgradeClass.name;
        if (upgradeLevel != null) upgradeLevel.text = (upgradeClass.GetPlayerLevel(0) + 1).ToString(CultureInfo.InvariantCulture);
        if (upgradeIcon != null) upgradeIcon.shape = upgradeClass.GetIcon();
        price = upgradeClass.GetPrice(0);
        if (upgradePrice != null) upgradePrice.text = Maxed ? MaxText : price.ToString(CultureInfo.InvariantCulture);
        UpdateAvailability();
    }

    public void UpdateAvailability()
    {
        var g = Gameplay.instance;
        bool canPay = g != null && g.CurrencyAmount >= price;
        bool videos = g != null && g.RewardedVideosAreReady;
        // A line with nothing left to buy stays idle and shows its price group with "MAX".
        if (!Maxed && canPay) SetLook(true, "Upgrade_Available", priceShown: true);
        else if (!Maxed && videos) SetLook(true, "Upgrade_Available", priceShown: false);
        else SetLook(false, "Upgrade_Idle", priceShown: true);
    }

    void SetLook(bool enabled, string clip, bool priceShown)
    {
        if (upgradeButton != null) upgradeButton.interactable = enabled;
        if (buttonAnimation != null && buttonAnimation.currentClip != clip) buttonAnimation.Play(clip);
        priceParent_GO?.SetActive(priceShown);
        adsParent_GO?.SetActive(!priceShown);
    }

    public void BuyUpgrade()
    {
        var g = Gameplay.instance;
        if (g == null || upgradeClass == null) return;
        // A tap that ended the previous screen must not buy on the new one.
        if (g.CommonTimer < 0.75f) return;
        if (Maxed) return;
        if (g.CurrencyAmount >= price)
        {
            // The stars and the level they buy go to disk in one write: a kill between two writes
            // would spend the stars and keep the old level.
            using (Prefs.Batch())
            {
                g.AddCurrency(-price);
                PerformUpgrade();
            }
            g.UpdateCurrencyText();
        }
        else if (g.RewardedVideosAreReady)
        {
            video.Show(PerformUpgrade, onAnswered: () => Ads.Sdk.ReportRewardedButtonShown("mainMenu_skillUpgrade"));
        }
    }

    public void PerformUpgrade()
    {
        var pm = ProgressManager.Progress_Manager;
        if (pm == null || upgradeClass == null) return;
        pm.StartCoroutine(pm.StartUpgradeCoroutine(upgradeClass));
        SetButton();
    }
}
