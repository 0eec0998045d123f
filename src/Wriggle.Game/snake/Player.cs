/*
 * Holds the state that a snake's subsystems share, with two small computed properties and no
 * routines of its own. Pumping links several fields: legs reaching a rival reservoir enter it in
 * reservoirsToSuck, and the drain coroutine turns those entries into score at suckingSpeed.
 * Unloading reads blobs, and landed segments come back as Points plus either experience or a
 * reservoir refill. Some fields are derived from others, so code that changes a source must also
 * run the method that recomputes the result.
 */
using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// One snake, the user's or a bot's: its whole record. Behaviour is split over partial files by subsystem
/// (setup and steering here; chain, legs, eating, looks, unloading, combat beside it).
/// Lifecycle: created by the scene → <see cref="InitializePlayer"/> at the end of the first frame →
/// <see cref="StartGame"/> (frame update on) → live frames → <see cref="FinishGame"/>.
/// </summary>
public partial class Player : Behaviour
{
    public static Player? MainPlayer;
    public List<Leg> reservoirLegsT = new();
    public GameObject? reservoirLegsT_Parent_GO;
    public List<Leg> attackLegsT = new();
    public GameObject? attackLegsT_Parent_GO;
    public float legsUnstackK = 1.5f;
    public ProgressionBase? progressionBaseToSuck;
    /// <summary>
    /// Holds one entry per holding leg, so a reservoir held by two legs appears twice. The drain
    /// gives an entry suckingSpeed / Count: at speed 6 with three entries, 2 each. Letting go
    /// removes a single entry, leaving the other legs' hold intact.
    /// </summary>
    public List<ReservoirScript> reservoirsToSuck = new();
    /// <summary>
    /// Legs currently out on a pumping cycle. Shooting stops once this reaches
    /// reservoirLegsT.Count, and the count drops only at the end of the cycle, after the reservoir
    /// has left reservoirsToSuck.
    /// </summary>
    public int suckedLegCount;
    public Coroutine? suckCoroutine;
    public float SuckingStartSpeed;
    public float SuckingBoosterSpeed;
    /// <summary>
    /// Derived by ApplySuckingSpeed, so changing either speed above has no effect on the drain
    /// until that runs.
    /// </summary>
    public float suckingSpeed;
    public CameraPoint? Start_CP;
    public int PlayerLayer;
    public LayerMask ZoneLayer;
    public LayerMask ReservoirLayer;
    public float maxDragCenter = 120f;
    public float maxDrag = 300f;
    public float holdTimer;
    public string PlayerNickname = "";
    public int Points;
    /// <summary>
    /// Grows by one per landed segment only while the home base has no pumped reservoir to refill;
    /// Points grows either way.
    /// </summary>
    public int Experience;
    public int NextExperienceTarget;
    public int ProgressLevel;
    public float StartSpeed;
    public float SpeedBoost;
    public int StartShield;
    public int MaxLength;
    public float FoodCatcherSize;
    public float FoodCatcherBoostSize;
    public Transform? FoodCatcher;
    public float foodCatcherPeriod = 0.5f;
    public int StartLength;
    public int playerId;
    public int playerVisualId;
    public bool isBot;
    public Transform blobsParent = null!;
    public GameObject headRoot = null!;
    public AnimationPlayer? headAnimation;
    public List<AnimationClip> startAnimations = new();
    public Coroutine? emotionsCoroutine;
    public GameObject? crown;
    public VirtualCamera? virtualCam;
    public int scoreforBlob = 2;
    public Transform? body;
    public Rigidbody rb = null!;
    public Collider coll = null!;
    public List<Leg> legsT = new();
    public bool caterpillar_Legs_B;
    public List<Caterpillar_Leg> caterpillar_Legs = new();
    public GameObject? legsT_Parent_GO;
    public GameObject? spot;
    /// <summary>
    /// Index 0 is the head segment, which unloading skips by starting at 1.
    /// </summary>
    public List<Blob> blobs = new();
    public float distanceTreshold;
    /// <summary>
    /// Compared with a distance scaled by frame time: at speed 5 and dt 0.02, moving less than
    /// 0.025 (or the tuned minimum, if larger) counts as stuck at a wall.
    /// </summary>
    public float LastMoveMag;
    public float distanceTravelled;
    public Vector3 prevPos;
    public float scale;
    public float legScale = 1f;
    public float legLength = 1f;
    public int score;
    public int blobScore;
    public Vector2 startClickPos;
    public Vector2 thisClickPos;
    public Vector3 velocityTo;
    /// <summary>
    /// Carries direction and speed together. Sliding along a wall changes only the direction: (3,
    /// 0, 4) against the +X wall becomes (0, 0, 5).
    /// </summary>
    public Vector3 lastVelocityTo;
    public Vector3[] positions = new Vector3[200];
    public Vector3 prevPosWritten;
    public AI? ai;
    public float vertArmLength;
    public float camDist;
    public Vector3 startPosition;
    public Transform? pers_UI_Tr;
    public WorldText? nickname_Text;
    public Transform? percentTextParent_Tr;
    public RectTransform? cloud_RectTr;
    public WorldText? percentText;
    public RectTransform? percentText_RectTr;
    public WorldText? blobsPercentText;
    public SpriteRenderer? percentCloud_Image;
    public int shiftCounter;
    public float finishSpeed;
    public int blobsInterLegs = 3;
    public int blobsInterLegsCounter;
    public float eatFragmentsMult = 1f;
    public List<Vector3> velocity = new();
    public List<Vector3> rotations = new();
    public List<float> timer = new();
    public List<Transform> objects = new();
    public float unloadDist = 13f;
    /// <summary>
    /// Must be refreshed with unloadDist; one upgrade takes 13 to 13.65 and this to 186.3225.
    /// </summary>
    public float unloadDistSqr;
    public ProgressionBase ProgressionBase = null!;
    public bool isUpgrading;
    public float CutterSpeedMult = 1.5f;
    public float CutterSpeedDuration = 1.5f;
    /// <summary>
    /// 1 means no effect. The two factors multiply, so both at 1.5 give 2.25 times the speed.
    /// </summary>
    public float thisCutterSpeedMult = 1f;
    public float SpeedBusterMult = 1.5f;
    public float thisSpeedBusterMult = 1f;
    public float busterDuration = 5f;
    public Coroutine? speedBusterCoroutine;
    public float lengthBusterInterBlobsTime = 0.05f;
    public Transform? magnetBonusScaler_Tr;
    public float magnetBonusMult = 2f;
    public float ignorePieceTime = 1f;
    public Transform piecesToIgnoreParent = null!;
    public bool arrowIsActive;
    public Transform? arrowToBase_Tr;
    /// <summary>
    /// Null when the downward ray finds no zone; it starts 1 unit above the snake and is 3 long, so
    /// it reaches 2 units below.
    /// </summary>
    public ProgressionBase? territoryOn;
    public Material? playerRefMaterial;
    public Vector3 startPlayerPos;
    public Quaternion startPlayerRot = Quaternion.Identity;
    public Gradient playerGradient = new();
    public bool Dead;
    public List<Transform> piecesToEat = new();
    public Material? my_ReservoirMaterial_0;
    public Material? my_ReservoirMaterial_1;
    public bool mayKillOpponent;
    public GameObject? playerHeadTrigger_GO;
    public SphereCollider? playerHeadTrigger;
    public Transform? p1_Parent;
    public Transform? p1_Parent_Indicator;
    /// <summary>
    /// Largest popup offset either way per axis; the zero Y keeps popups level with their parent.
    /// </summary>
    public Vector3 maxRandomOffset = new(1, 0, 1);
    public float minInterP1Time = 0.1f;
    public float minInterP1Timer;
    [NonSerialized] public readonly RewardedVideo video = new();
    /// <summary>A rewarded video this owner asked for has not answered yet.</summary>
    public bool adsCalled => video.pending;
    public bool mayRevive = true;
    public GameObject? rewardedRevivePanel_GO;
    public Image? reviveTimer_Image;
    public LeaderBoardElement? LeaderBoardElement;
    public SnakeKillerScript? snakeKillerScript;

    /// <summary>(StartSpeed + SpeedBoost) × cutter factor × booster factor.</summary>
    public float OverallSpeed => (StartSpeed + SpeedBoost) * thisCutterSpeedMult * thisSpeedBusterMult;
}
