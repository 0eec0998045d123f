using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>An upgrade line: a value and a price per level, and each player's current level.</summary>
public partial class UpgradeClass
{
    public string name = "";
    public ImageShape icon;
    public List<float> values = new();
    public List<int> prices = new();
    public List<int> playersLevels = new();

    public string GetName() => name;
    public ImageShape GetIcon() => icon;
    public float GetValue(int _playerID) => values[playersLevels[_playerID]];
    public int GetPrice(int _playerID) => prices[playersLevels[_playerID]];
    public int GetPlayerLevel(int _playerID) => playersLevels[_playerID];
    public void SetPlayerLevel(int _playerID, int _playerLevel) => playersLevels[_playerID] = _playerLevel;
}

/// <summary>Experience needed to finish one progress level.</summary>
public sealed class ProgressLevels
{
    public int TargetExperience = 10;
    public List<UpgradeClass> Upgrades = new();
}

/// <summary>Upgrade lines, level-ups and the upgrade screens.</summary>
public partial class ProgressManager : Behaviour
{
    public static ProgressManager? Progress_Manager;
    public UpgradeClass? areaZone_UC;
    public List<UpgradeClass> allUpgrades = new();
    public List<UpgradeClass> inGameUpgrades = new();
    public List<UpgradeClass> rvUpgrades = new();
    public List<ProgressLevels> progressLevels = new();
    public Text? levelText;
    public Slider? progressBar;
    public GameObject? progressBarFill_GO;
    public GameObject? progressPanel_GO;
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

    public override void Awake() => Progress_Manager = this;
}
