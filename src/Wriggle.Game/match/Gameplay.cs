namespace Wriggle.Game;

/// <summary>
/// The match controller: holds the players and their bases, runs the round clock, starts and ends the
/// round and keeps the saved progress. Lifecycle: created with the game scene (loads the level) →
/// before the first frame (colours, pools) → end of the first frame (players set up) → main menu →
/// round → finish sequence → scene reload.
/// </summary>
public partial class Gameplay : Behaviour
{
    public static Gameplay instance = null!;

    // Round state
    public bool isGameLive;
    public bool GameFinished;
    public float CommonTimer;
    public float GameTimer;
    public float gameTimer_TimeToRed = 10f;
    public bool showKillTutor;
    public bool RewardedVideosAreReady;
    [NonSerialized] public readonly RewardedVideo video = new();
    /// <summary>A rewarded video this owner asked for has not answered yet.</summary>
    public bool adsCalled => video.pending;
    public int textCurrencyAmount;
    public List<Player> PlayersInGame = new();
    public List<ProgressionBase> ProgressionBases = new();
    public Player? Player;
    public List<Level> levels = new();
    public Level? thisLevel;
    public DifficultyContainer difficultyContainer = new();
    public CameraScript? cameraScript;
    public LeaderboardManager? LeaderboardManager;

    // Screens
    public GameObject? mainMenuScreen;
    public GameObject? gameScreen;
    public Text? mainMenu_LevelText;
    public InputField? mainMenu_PlayerName;
    public Text? debug_Level_Text;
    public Text? GameTimer_Text;
    public Text? lastSecondsTimer_Text;
    public AnimationPlayer? HUD_Animation;
    public Text? currency_Text;
    public RectTransform? tapToStart_RT;
    public GameObject? upgradeButtonsParent_GO;
    public CanvasScaler? menuCanvasScaler;
    public CanvasScaler? gameCanvasScaler;
    public AnimationPlayer? killPopup_Animation;
    public GameObject? timeOutPanel_GO;
    public GameObject? TutorialFinger;

    // Look tables, indexed by playerVisualId
    public List<Material> playerMaterials = new();
    public List<Gradient> playerColors = new();
    public List<Material> playerLiquidMaterials_Sides = new();
    public List<Material> playerLiquidMaterials_Top = new();
    public List<Material> playerZoneMaterials = new();
    public List<Material> playerZoneOutlineMaterials = new();
    public List<Gradient> PlayerZoneGradient = new();
    public List<Color> ZoneFillColors = new();
    public List<Color> LeaderboardColors = new();
    public List<Color> LeaderboardPlacesColors = new();
    public Color PlayerUnderlayColor = Color.white;
    public Material? PlayerAttackMaterial;
    public Material? DearPartMaterial;
    public Color DearPartColor = Color.white;
    public List<string> BotNames = new();
    public int LettersCount;
    public Transform? ReservoirPointParent_Tr;
    public Transform? Stars_Parent;

    // End-of-match sequences
    public GameObject? successScreen;
    public GameObject? failScreen;
    public GameObject? wellDone_GO;
    public GameObject? timeOut_GO;
    public LeaderboardFinishManager? leaderboardFinishManager;
    public LeaderBoardFinishElement? PlayerLeaderboardElement;
    public int earnedCurrencyCount;
    public int StarsMultiplier = 1;
    public int rewardMultiplier = 1;
    public bool mayGetReward;
    public GameObject? finalStarParent_GO;
    public GameObject? finalStar_GO;
    public Text? finalStar_Text;
    public AnimationPlayer? finalStar_Animation;
    public AnimationPlayer? leaderboard_Animation;
    public Transform? HUD_Star;
    public Transform? flyingStars_Parent;
    public Transform? flyingStarsTargets_Parent;
    public List<Transform> flyingStarsTargets = new();
    public AnimationCurve flyingStars_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float flyingStars_Speed = 2f;
    public float flyingStarsToTarget_Speed = 1.5f;
    public float flyingStarsToTarget_Delay = 0.5f;
    /// <summary>Seconds between one star's release to the counter and the next's, within the spread.</summary>
    public float flyingStars_Stagger = 0.08f;
    public float flyingStars_StaggerSpread = 1.2f;
    /// <summary>The gap between releases for the stars flying now (0 outside a payout).</summary>
    [NonSerialized] public float flyingStarsGap;
    public GameObject? flyingStarsGlow_GO;
    public bool starsMayFlightToTarget;
    public CameraPoint? lose_CP;
    public Text? victimName_Text;
    public Coroutine? killPopup_Coroutine;
    public GameObject? kill_Tutorial_GO;
    public GameObject? killTutorButton_GO;

    // Settings and developer mode
    public GameObject? settingsCanvas;
    public GameObject? developerPanel;
    public Text? abTest_Name;
    public int developerModeCounter = 5;
}
