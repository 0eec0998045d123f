/*
 * Holds the state that a base's setup, scoring, reservoir and zone code share.
 * ChangeInfluencePower sets the power and radius, then asks the influence coordinator to update
 * the areas. In a rebuild ClearZone comes first, then CalculateIntersection, whose crossing points
 * and stored position UpdateZone turns into the polygon.
 */
namespace Wriggle.Game;

/// <summary>A player's base: reservoirs, progress and the territory zone around it.</summary>
public partial class ProgressionBase : Behaviour
{
    public Player Player = null!;
    public Transform? meshF;
    public MeshRenderer? meshR;
    public MeshCollider? meshC;
    public Material? zoneMaterial;
    public Material? zoneOutlineMaterial;
    public LineRenderer? workArea_LR;
    public SpriteRenderer? workArea_SR;
    public Transform? progressionBase_Trigger;
    public Image? fill_Image;
    public WorldText? currentCount_Text;
    public float InfluencePower = 1f;
    public float BorderK = 1f;
    public float ConflictK = 1f;
    public LineRenderer? border_LR;
    /// <summary>
    /// ReleasePoints recycles these records, so a reference kept across rebuilds may describe
    /// another point.
    /// </summary>
    public List<ZonePointInfo> zonePointInfos = new();
    public Transform? zoneBuildHelper;
    public float workArea = 5f;
    public Vector3 progressBase_Pos;
    /// <summary>
    /// ChangeInfluencePower keeps this at ten times InfluencePower: power 1.5 gives 15.
    /// </summary>
    public float progressBaseRadius = 10f;
    /// <summary>
    /// While true, neighbours skip this base's crossings and UpdateZone draws a reduced circle:
    /// radius 35 becomes 25.
    /// </summary>
    public bool IsOverlapped;
    public List<ProgressionBase> ProgressionBases = new();
    public List<ProgressionBase> IntersectProgressionBases = new();
    public List<IntersectionObject_Script> IntersectionObjects = new();
    public List<ProgressionBase> StrongIntersectionBases = new();
    public float upgradeWaveSpeed = 1f;
    public BaseZone_Script? baseZone_Script;
    public List<ReservoirScript> reservoirs = new();
    public List<ReservoirScript> Active_Reservoirs = new();
    public List<ReservoirScript> Sucked_Reservoirs = new();
    public ReservoirScript? thisReservoir;
    public int reservoirCounter;
    public List<ReservoirInfo> reservoirInfos = new();
    public Transform? centralBase_Tr;
    public float progressValue;
    public Slider? progressBar;
    public Image? progressBarFill;
    public int ProgressPercent;
    public WorldText? blobsPercentText;
    public SpriteRenderer? percentCloud_Image;
    public CameraPoint? finalCameraPoint;
    public float ScoresToFinish = 600f;
    public float CollectedScore;
    /// <summary>
    /// Grows by what rivals drain and shrinks as the owner unloads, not below 0.
    /// </summary>
    public float ScoreSucked;
}
