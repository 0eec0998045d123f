namespace Wriggle.Game;

/// <summary>
/// Upgrade lines, level-ups and the upgrade screens. Lifecycle: created with the game scene (levels of
/// the round's lines reset) → <see cref="SetInitialStat"/> for every player at setup (user first) →
/// level-ups during the round → discarded with the scene.
/// </summary>
public partial class ProgressManager : Behaviour
{
    public static ProgressManager? Progress_Manager;
    public UpgradeClass? areaZone_UC;
    public List<UpgradeClass> allUpgrades = new();
    public List<UpgradeClass> inGameUpgrades = new();
    public List<UpgradeClass> rvUpgrades = new();
    public List<ProgressLevels> progressLevels = new();
    public List<ProgressCard> halftime_ProgressCards = new();
    public Text? levelText;
    public Slider? progressBar;
    public GameObject? progressBarFill_GO;
    public GameObject? progressPanel_GO;
    public List<ProgressCard> progressCards = new();
    public List<UpgradeButtonScript> upgradeButtons = new();
    public ParticleEmitter? startUpgrade_PS;
    public ParticleEmitter? upgrade_PS;
    public Player? mainPlayer;
    public int playerStartLevel;
    public bool playerUpgrading;
    public int TargetPointsCount;
    public int playerUpgradeCount;
    public bool mayShowInterstitial = true;
    public List<int> playerUpgradeTargets = new();
    public int playerFS_Count;
    public List<int> playerRVTargets = new();
    public int playerRV_Count;
    public int upgradePanelClose_Counter;
    public HorizontalLayoutGroup? cardsLayoutGroup;

    public override void Awake()
    {
        Progress_Manager = this;
        ResetInitialStats();
    }

    /// <summary>The experience target of a progress level; levels past the table repeat its last target.</summary>
    public int TargetOf(int progressLevel) =>
        progressLevels[Math.Clamp(progressLevel, 0, progressLevels.Count - 1)].TargetExperience;
}
