using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Rebuilds all zones together, once at the end of any frame in which a zone power changed: works out
/// where the circles cross, merges crossings inside third zones into junctions, then lets every base
/// build its polygon. Lifecycle: created disabled → <see cref="Initialize"/> → idle until
/// <see cref="UpdateAreas"/> → one rebuild per requesting frame.
/// </summary>
public partial class InfluenceScript : Behaviour
{
    public static InfluenceScript? Influence_Script;
    public LayerMask ground_LM;
    public List<ProgressionBase> progressionBases = new();
    public GameObject? hexagonPrefab;
    public Material? neutralMaterial;
    public float workRange;
    public float waveSpeed;
    public Transform? minPos_Tr, maxPos_Tr;
    public Vector2 hex_Offset;
    public bool hexaSwitcher;
    public List<Vector3> tilePos = new();
    public float AngleStep = 5f;
    public float AngleToCircle;
    public List<IntersectionObject_Script> intersectionObjects = new();
    public int intersectionObject_Counter = -1;
    public List<IntersectionObject_Script> activeIntersectionObjects = new();
    public List<IntersectionObject_Script> intersectionObjectsToMerge = new();
    public Coroutine? updateAreaCoroutine;
    public MeshCollider? zoneSnapCollider;

    [NonSerialized] readonly List<IntersectionObject_Script> mergeGroup = new();
    [NonSerialized] bool poolShortLogged;
    // A growth wave asks for a rebuild nearly every frame: the handle serves again.
    [NonSerialized] Coroutine? lastRebuild;

    public override void Awake()
    {
        Influence_Script = this;
        enabled = false;
    }

    /// <summary>Takes the match controller's own list of bases (the same list, not a copy).</summary>
    public void Initialize(List<ProgressionBase> _progressionBases)
    {
        progressionBases = _progressionBases;
        tilePos = new List<Vector3>();
        zoneSnapCollider = Gameplay.instance?.thisLevel?.ZoneSnapCollider;
        ReserveRoom();
        enabled = true;
    }

    /// <summary>
    /// Every list a rebuild fills gets the room the largest rebuild can need before the round starts: zones
    /// grow all round, and lists sized to the largest rebuild so far would grow level-up after level-up.
    /// </summary>
    void ReserveRoom()
    {
        int n = progressionBases.Count, pool = intersectionObjects.Count;
        Reserve(activeIntersectionObjects, pool);
        Reserve(intersectionObjectsToMerge, pool);
        Reserve(mergeGroup, pool);
        foreach (var o in intersectionObjects)
        {
            // Its own two zones and every third zone it lies in.
            Reserve(o.ProgressionBases, n);
            Reserve(o.OnProgressionBases, n);
        }
        // A polygon has a point every angle step and one at each crossing; each base crosses each other base twice.
        int points = (int)MathF.Ceiling(360f / Math.Max(0.1f, AngleStep)) + 2 * pool / Math.Max(1, n) + 2;
        foreach (var b in progressionBases) b.ReserveZoneRoom(points, n);
    }

    static void Reserve<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
    }

    /// <summary>Asks for a rebuild at the end of this frame; requests while one is pending are absorbed by it.</summary>
    public void UpdateAreas()
    {
        if (updateAreaCoroutine != null) return;
        if (!gameObject.activeInHierarchy) return;
        var c = StartCoroutine(UpdateAreasCoroutine(), lastRebuild);
        lastRebuild = c;
        if (!c.isDone) updateAreaCoroutine = c;
    }

    /// <summary>The next crossing-point object of the pool, or none when the pool is used up.</summary>
    public IntersectionObject_Script? GetIntersectionObject()
    {
        if (intersectionObject_Counter + 1 >= intersectionObjects.Count)
        {
            if (!poolShortLogged)
            {
                poolShortLogged = true;
                Log.Warning("Not enough intersection objects");
            }
            return null;
        }
        intersectionObject_Counter += 1;
        return intersectionObjects[intersectionObject_Counter];
    }

    public bool CompareLists(List<ProgressionBase>? aListA, List<ProgressionBase>? aListB) => ZoneGeometry.CompareLists(aListA, aListB);

    /// <summary>Waits for the end of the frame, then rebuilds every zone once.</summary>
    public IEnumerator UpdateAreasCoroutine()
    {
        yield return WaitForEndOfFrame.Instance;
        RebuildAll();
        updateAreaCoroutine = null;
    }

    /// <summary>One complete rebuild of every zone.</summary>
    public void RebuildAll()
    {
        var bases = progressionBases;
        for (int i = 0; i < bases.Count; i++) bases[i].ClearZone();

        for (int i = 0; i < intersectionObjects.Count; i++)
        {
            intersectionObjects[i].Reset();
            intersectionObject_Counter = -1;
        }
        activeIntersectionObjects.Clear();
        intersectionObjectsToMerge.Clear();

        // A weak base at the edge of a strong neighbour is swallowed.
        for (int i = 0; i < bases.Count; i++)
        {
            var a = bases[i];
            if (a.InfluencePower > 3f) continue;
            var ap = a.transform.position;
            for (int j = 0; j < bases.Count; j++)
            {
                var b = bases[j];
                if (b == a) continue;
                if (Vector3.Distance(b.transform.position, ap) < b.progressBaseRadius + 5f)
                {
                    a.IsOverlapped = true;
                    break;
                }
            }
        }

        for (int i = 0; i < bases.Count; i++) bases[i].CalculateIntersection();

        for (int i = 0; i < activeIntersectionObjects.Count; i++)
            if (activeIntersectionObjects[i].OnProgressionBases.Count > 0) intersectionObjectsToMerge.Add(activeIntersectionObjects[i]);

        MergeJunctions();

        for (int i = 0; i < bases.Count; i++) bases[i].UpdateZone(AngleStep, AngleToCircle);
        for (int i = 0; i < bases.Count; i++) bases[i].SetZoneCollider();
        for (int i = 0; i < intersectionObjects.Count; i++) intersectionObjects[i].ShowIfInUse();
    }

    /// <summary>Crossing points inside the same set of zones become one junction at their average.</summary>
    void MergeJunctions()
    {
        var list = intersectionObjectsToMerge;
        while (list.Count > 0)
        {
            var first = list[0];
            list.RemoveAt(0);
            mergeGroup.Clear();
            mergeGroup.Add(first);
            var sum = first.point;
            first.IsMerged = true;
            for (int i = 0; i < list.Count;)
            {
                var e = list[i];
                if (CompareLists(first.ProgressionBases, e.ProgressionBases))
                {
                    mergeGroup.Add(e);
                    sum += e.point;
                    list.RemoveAt(i);
                    e.IsMerged = true;
                }
                else i++;
            }

            var junction = sum / mergeGroup.Count;
            for (int i = 0; i < mergeGroup.Count; i++) mergeGroup[i].SetPoint(junction);

            if (first.ProgressionBases.Count > 3)
            {
                // Four or more zones meet: a strong joint, and the pairwise borders among them go.
                for (int i = 0; i < mergeGroup.Count; i++)
                {
                    var m = mergeGroup[i];
                    m.isStrongJoint = true;
                    if (m.Pair_IntersectionObject != null) m.Pair_IntersectionObject.isStrongJoint = true;
                    var owner = m.ProgressionBase_1;
                    if (owner != null && owner.StrongIntersectionBases.Count == 0)
                        owner.StrongIntersectionBases.AddRange(first.ProgressionBases);
                }
            }
        }
    }
}
