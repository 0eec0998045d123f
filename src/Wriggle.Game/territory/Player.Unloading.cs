using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Unloading at home, pumping a rival's reservoirs, scoring, and the home-ground rule. Lifecycle: the
/// pumping drain (<see cref="ReservoirSuckingCoroutine"/>) runs from setup to death and again after a
/// revive; <see cref="SuckToReservoir"/> runs while the snake is inside a rival base's trigger.
/// </summary>
public partial class Player
{
    /// <summary>Pump speed = the "Pump" line plus the "Pump Boost" line.</summary>
    public void ApplySuckingSpeed() => suckingSpeed = SuckingStartSpeed + SuckingBoosterSpeed;

    /// <summary>Each zone step widens the unloading circle by 5 %.</summary>
    public void UpgradeUnloadDist()
    {
        unloadDist *= 1.05f;
        unloadDistSqr = unloadDist * unloadDist;
    }

    /// <summary>The segments of the unload being handed over (the unloading routine takes a copy).</summary>
    [NonSerialized] readonly List<Blob> blobsToUnload = new();

    /// <summary>Segments a chain's lists have room for from the start (they grow past it if they must).</summary>
    public const int ChainRoom = 64;

    /// <summary>Hands every segment but the head segment to the base.</summary>
    public void UnloadAllBlobs()
    {
        var g = Gameplay.instance;
        if (g == null) return;
        if (!isBot && g.LevelIndex == 1) SetArrow(false);
        blobsToUnload.Clear();
        for (int i = 1; i < blobs.Count; i++) blobsToUnload.Add(blobs[i]);
        g.UnloadAllBlobs(this, blobsToUnload);
        blobsToUnload.Clear();
    }

    /// <summary>One segment landed in the base: a point, and a refill of a pumped reservoir or experience.</summary>
    public void BlobUnloaded()
    {
        if (!isBot) HapticManager.Haptic_Manager?.PlayHapticPreset(HapticPreset.SoftImpact);
        Points += 1;
        var own = ProgressionBase;
        if (own != null && own.Sucked_Reservoirs.Count > 0)
        {
            own.Sucked_Reservoirs[0].AddToSuckedReservoir(scoreforBlob);
            return;
        }
        Experience += 1;
        ProgressManager.Progress_Manager?.CheckUpgrade(this);
        LeaderboardManager.Leaderboard_Manager?.UpdateLeaders();
    }

    /// <summary>Inside a rival base: keeps shooting free reservoir legs into its reservoirs, one try a frame at most.</summary>
    public IEnumerator SuckToReservoir(ProgressionBase _progressionBase)
    {
        progressionBaseToSuck = _progressionBase;
        while (true)
        {
            int frames = ShootReservoirLeg(_progressionBase);
            for (int i = 0; i < frames; i++) yield return null;
        }
    }

    /// <summary>Shoots one free reservoir leg into the pumped base if it can; returns the frames to wait before the next try.</summary>
    int ShootReservoirLeg(ProgressionBase pumped)
    {
        var g = Gameplay.instance;
        if (g == null || !g.isGameLive || suckedLegCount >= reservoirLegsT.Count) return 1;

        var origin = transform.position;
        if (Rand.Range(-1, 1) == -1 && blobs.Count > 0) origin = blobs[Math.Min(blobs.Count - 1, 10)].transform.position;

        var reservoir = GetNearestReservoir(origin);
        if (reservoir == null || reservoir.ReservoirCenter_Tr == null) return 2;

        var center = reservoir.ReservoirCenter_Tr.position;
        var toSnake = transform.position - center;
        var d = Maths.Direction(new Vector3(toSnake.X, 0f, toSnake.Z));
        var side = Vector3.Cross(d, Vector3.UnitY);
        var aim = center + Vector3.UnitY * Rand.Range(-3.5f, 3.5f) + side * Rand.Range(-2.25f, 2.25f);

        var from = transform.position;
        if (!Physics.Raycast(from, Maths.Direction(aim - from), out var hit, 30f, ReservoirLayer)
            || hit.collider == null || hit.transform.parent != reservoir.transform)
            return 2;

        var leg = GetLegFromList(reservoirLegsT);
        if (leg == null || leg.ReservoirPoint == null) return 2;

        leg.ReservoirPoint.position = hit.point;
        leg.ReservoirPoint.SetParent(reservoir.transform, true);
        suckedLegCount += 1;
        pumped.AddSuckedReservoir(reservoir);
        RunCoroutine(SuckLegToReservoir(leg, leg.ReservoirPoint, reservoir));
        return 3;
    }

    /// <summary>The nearest non-empty active reservoir of the pumped base within about 31.6 units; on a tie the earlier one.</summary>
    public ReservoirScript? GetNearestReservoir(Vector3 originPos)
    {
        var pb = progressionBaseToSuck;
        if (pb == null) return null;
        ReservoirScript? best = null;
        float bestSqr = 1000f;
        foreach (var r in pb.Active_Reservoirs)
        {
            if (r.TargetProgressValue >= 1f || r.transform.childCount == 0) continue;
            float sqr = Vector3.DistanceSquared(r.transform.GetChild(0).position, originPos);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = r;
            }
        }
        return best;
    }

    static readonly WaitForSeconds suckReachWait = new(0.2f);
    static readonly WaitForSeconds suckLetGoWait = new(0.25f);

    /// <summary>One reservoir leg's cycle: reach, drain while holding, pull back, let go.</summary>
    public IEnumerator SuckLegToReservoir(Leg thisLeg, Transform obj, ReservoirScript _reservoirToSuck)
    {
        // Reach, rooted on one of the first ten segments.
        Blob? holder = null;
        if (blobs.Count > 0)
        {
            holder = blobs[Rand.Range(0, Math.Min(blobs.Count, 10))];
            holder.AttachedLegs.Add(thisLeg);
        }
        thisLeg.Follow(obj, holder != null ? holder.transform : transform, Vector3.Zero);
        RunCoroutine(Leg_Stage_0(thisLeg, obj, 0.4f));
        yield return suckReachWait;

        // The drained reservoir wears the pumper's colour.
        _reservoirToSuck.Enemy_ReservoirMaterial_0 = my_ReservoirMaterial_0;
        _reservoirToSuck.Enemy_ReservoirMaterial_1 = my_ReservoirMaterial_1;
        reservoirsToSuck.Add(_reservoirToSuck);
        yield return suckReachWait;

        yield return Leg_Stage_1(thisLeg, obj, _reservoirToSuck, 0.25f);

        RunCoroutine(Leg_Stage_2(thisLeg, obj, 0.5f));
        yield return suckLetGoWait;

        reservoirsToSuck.Remove(_reservoirToSuck);
        if (!reservoirsToSuck.Contains(_reservoirToSuck) && _reservoirToSuck.thisProgressValue < _reservoirToSuck.TargetProgressValue)
            _reservoirToSuck.thisProgressValue = _reservoirToSuck.TargetProgressValue;
        yield return suckLetGoWait;

        suckedLegCount = Math.Max(suckedLegCount - 1, 0);
        holder?.AttachedLegs.Remove(thisLeg);
        Leg_Stage_3(thisLeg);
    }

    /// <summary>Every live frame: drains the attached reservoirs, sharing the pump speed between the legs.</summary>
    public IEnumerator ReservoirSuckingCoroutine()
    {
        float carried = 0f;
        while (true)
        {
            var g = Gameplay.instance;
            int k = reservoirsToSuck.Count;
            if (g != null && g.isGameLive && k > 0)
            {
                if (!isBot && minInterP1Timer >= minInterP1Time)
                {
                    ShowP1Popup();
                    minInterP1Timer = 0f;
                }
                for (int i = 0; i < reservoirsToSuck.Count; i++) carried += reservoirsToSuck[i].SuckFromReservoir(suckingSpeed / k);
                int n = (int)MathF.Floor(carried);
                carried -= n;
                AddScores(n);
            }
            yield return null;
        }
    }

    void ShowP1Popup()
    {
        var p1 = PoolManager.Pool_Manager?.GetP1FromPool();
        if (p1 == null) return;
        var t = p1;
        t.SetParent(p1_Parent, false);
        var o = maxRandomOffset;
        t.localPosition = new Vector3(Rand.Range(-o.X, o.X), Rand.Range(-o.Y, o.Y), Rand.Range(-o.Z, o.Z));
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>Adds eaten or pumped score and resizes head, segments and legs.</summary>
    public void AddScores(int _scoreToAdd)
    {
        score += _scoreToAdd;
        blobScore += _scoreToAdd;
        ApplySizeRule(bulge: true);
    }

    /// <summary>Whose zone is under the snake: a short ray down onto the zone colliders.</summary>
    public void GetTerritoryOn()
    {
        territoryOn = null;
        if (Physics.Raycast(transform.position + Vector3.UnitY, new Vector3(0, -1, 0), out var hit, 3f, ZoneLayer) && hit.collider != null)
            territoryOn = hit.collider.GetComponent<BaseZone_Script>()?.ProgressionBase;
    }
}
