using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Places boosters on a circle around its own position, at a fixed real-time rhythm, at most one of
/// each kind at a time and never near the user's snake. Booster objects are made once per kind and
/// reused: an eaten booster is hidden and the next of its kind is the same object.
/// </summary>
public class BustersManager : Behaviour
{
    public static BustersManager? Busters_Manager;

    public float maxRadius = 50f;
    public List<BusterScript> bustersPrefabs = new();
    public List<BusterType> busterTypesOnLevel = new();
    public float interBustersTime = 12f;
    /// <summary>How far from the user's snake a booster must land.</summary>
    public float minUserDistance = 40f;
    /// <summary>Directions tried per spawn before it is given up until the next period.</summary>
    public int maxPlacementDraws = 32;
    /// <summary>Height of the boosters above the floor.</summary>
    public float height = 0f;

    /// <summary>Spawns given up because no direction kept clear of the user's snake.</summary>
    [NonSerialized] public int skippedPlacements;
    /// <summary>Boosters placed this round.</summary>
    [NonSerialized] public int placed;
    /// <summary>Every booster object made so far, lying or hidden.</summary>
    [NonSerialized] public readonly List<BusterScript> instances = new(8);
    [NonSerialized] readonly List<BusterScript> candidates = new(8);
    [NonSerialized] WaitForSecondsRealtime? halfPeriod, period;
    [NonSerialized] Coroutine? spawner;

    public override void Awake() => Busters_Manager = this;

    public override void OnDestroy()
    {
        if (Busters_Manager == this) Busters_Manager = null;
    }

    /// <summary>Makes the hidden object of every kind now, so that no spawn creates one mid-round.</summary>
    public void Prepare()
    {
        foreach (var template in bustersPrefabs)
            if (FreeInstanceOf(template.ThisBusterType) == null) MakeInstance(template);
    }

    public void StartBusters()
    {
        var level = Gameplay.instance != null ? Gameplay.instance.thisLevel : null;
        if (level != null) maxRadius = level.BusterCircleRadius;
        if (spawner != null) StopCoroutine(spawner);
        spawner = StartCoroutine(BustersCoroutine());
    }

    /// <summary>Stops spawning; boosters already lying stay.</summary>
    public void StopBusters()
    {
        StopAllCoroutines();
        spawner = null;
    }

    public IEnumerator BustersCoroutine()
    {
        halfPeriod ??= new WaitForSecondsRealtime(interBustersTime * 0.5f);
        period ??= new WaitForSecondsRealtime(interBustersTime);
        yield return halfPeriod;
        while (true)
        {
            CreateBuster();
            yield return period;
        }
    }

    /// <summary>Places one booster of a kind not lying in the arena yet; nothing when every kind lies.</summary>
    public void CreateBuster()
    {
        if (bustersPrefabs.Count == 0) return;
        candidates.Clear();
        candidates.AddRange(bustersPrefabs);
        BusterScript picked;
        do
        {
            int i = Rand.Range(0, candidates.Count);
            picked = candidates[i];
            candidates.RemoveAt(i);
        }
        while (busterTypesOnLevel.Contains(picked.ThisBusterType) && candidates.Count > 0);
        if (busterTypesOnLevel.Contains(picked.ThisBusterType)) return;

        if (!TryPlace(out var position))
        {
            // No point of the circle keeps clear of the user's snake: try again next period.
            skippedPlacements++;
            return;
        }
        busterTypesOnLevel.Add(picked.ThisBusterType);
        var buster = FreeInstanceOf(picked.ThisBusterType) ?? MakeInstance(picked);
        var t = buster.transform;
        t.SetParent(null, true);
        t.SetPositionAndRotation(position, Quaternion.Identity);
        t.localScale = picked.transform.localScale;
        var go = buster.gameObject;
        go.tag = "free";
        go.layer = picked.gameObject.layer;
        go.SetActive(true);
        placed++;
    }

    /// <summary>A point on the circle at least <see cref="minUserDistance"/> from the user's snake, in a bounded number of draws.</summary>
    public bool TryPlace(out Vector3 position)
    {
        var centre = transform.position;
        var user = Player.MainPlayer;
        float minSqr = minUserDistance * minUserDistance;
        for (int draw = 0; draw < Math.Max(1, maxPlacementDraws); draw++)
        {
            var s = Rand.insideUnitSphere;
            var dir = Maths.Direction(new Vector3(s.X, 0f, s.Z));
            position = centre + dir * maxRadius + new Vector3(0f, height, 0f);
            if (user == null || Vector3.DistanceSquared(position, user.transform.position) >= minSqr) return true;
        }
        position = default;
        return false;
    }

    public void BusterCollected(BusterType collectedBusterType) => busterTypesOnLevel.Remove(collectedBusterType);

    /// <summary>A lying booster went away (eaten or pooled with a dead snake's catch): its kind may come again.</summary>
    internal void BusterGone(BusterScript buster)
    {
        if (!instances.Contains(buster) || buster.CompareTag("hidden")) return;
        buster.gameObject.tag = "hidden";
        BusterCollected(buster.ThisBusterType);
        if (exists) buster.transform.SetParent(transform, true);
    }

    BusterScript? FreeInstanceOf(BusterType kind)
    {
        for (int i = 0; i < instances.Count; i++)
        {
            var b = instances[i];
            if (b.ThisBusterType == kind && !b.gameObject.activeSelf) return b;
        }
        return null;
    }

    BusterScript MakeInstance(BusterScript template)
    {
        var copy = Instantiate(template, transform);
        copy.gameObject.SetActive(false);
        copy.gameObject.tag = "hidden";
        instances.Add(copy);
        return copy;
    }
}
