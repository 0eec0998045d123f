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

    [NonSerialized] SuckRoutine? suckRoutine, otherSuckRoutine;

    /// <summary>Inside a rival base: keeps shooting free reservoir legs into its reservoirs.</summary>
    public IEnumerator SuckToReservoir(ProgressionBase _progressionBase)
    {
        // Started at every entry into a rival base: one routine object serves them all.
        // A quick way out and back in finds the last one still winding up: a second one takes turns with it.
        if (suckRoutine == null || suckRoutine.isRunning)
        {
            (suckRoutine, otherSuckRoutine) = (otherSuckRoutine, suckRoutine);
            if (suckRoutine == null || suckRoutine.isRunning) suckRoutine = new SuckRoutine(this);
        }
        return suckRoutine.Run(_progressionBase);
    }

    sealed class SuckRoutine(Player player) : ReusableRoutine
    {
        ProgressionBase pumped = null!;
        int framesToWait;

        public ReusableRoutine Run(ProgressionBase progressionBase)
        {
            pumped = progressionBase;
            framesToWait = 0;
            return Begin();
        }

        protected override void Started() => player.progressionBaseToSuck = pumped;

        /// <summary>One try a frame at most; after a try the routine waits the frames it asked for.</summary>
        protected override bool Step()
        {
            if (framesToWait > 0)
            {
                framesToWait--;
                return true;
            }
            framesToWait = Try() - 1;
            return true;
        }

        /// <summary>Shoots one free reservoir leg if it can; returns the frames to wait before the next try.</summary>
        int Try()
        {
            var p = player;
            var g = Gameplay.instance;
            if (g == null || !g.isGameLive || p.suckedLegCount >= p.reservoirLegsT.Count) return 1;

            var origin = p.transform.position;
            if (Rand.Range(-1, 1) == -1 && p.blobs.Count > 0) origin = p.blobs[Math.Min(p.blobs.Count - 1, 10)].transform.position;

            var reservoir = p.GetNearestReservoir(origin);
            if (reservoir == null || reservoir.ReservoirCenter_Tr == null) return 2;

            var center = reservoir.ReservoirCenter_Tr.position;
            var toSnake = p.transform.position - center;
            var d = Maths.Direction(new Vector3(toSnake.X, 0f, toSnake.Z));
            var side = Vector3.Cross(d, Vector3.UnitY);
            var aim = center + Vector3.UnitY * Rand.Range(-3.5f, 3.5f) + side * Rand.Range(-2.25f, 2.25f);

            var from = p.transform.position;
            if (!Physics.Raycast(from, Maths.Direction(aim - from), out var hit, 30f, p.ReservoirLayer)
                || hit.collider == null || hit.transform.parent != reservoir.transform)
                return 2;

            var leg = p.GetLegFromList(p.reservoirLegsT);
            if (leg == null || leg.ReservoirPoint == null) return 2;

            leg.ReservoirPoint.position = hit.point;
            leg.ReservoirPoint.SetParent(reservoir.transform, true);
            p.suckedLegCount += 1;
            pumped.AddSuckedReservoir(reservoir);
            p.RunCoroutine(p.SuckLegToReservoir(leg, leg.ReservoirPoint, reservoir));
            return 3;
        }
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
    [NonSerialized] readonly Stack<SuckLegRoutine> spareSuckLegs = new();

    /// <summary>One reservoir leg's cycle: reach, drain while holding, pull back, let go.</summary>
    public IEnumerator SuckLegToReservoir(Leg thisLeg, Transform obj, ReservoirScript _reservoirToSuck)
        => (spareSuckLegs.Count > 0 ? spareSuckLegs.Pop() : new SuckLegRoutine(this)).Run(thisLeg, obj, _reservoirToSuck);

    /// <summary>A pumping leg's cycle as a routine object, back on the snake's spare list when the leg lets go.</summary>
    sealed class SuckLegRoutine(Player player) : SpareRoutine<SuckLegRoutine>(player.spareSuckLegs)
    {
        Leg leg = null!;
        Transform obj = null!;
        ReservoirScript reservoir = null!;
        Blob? holder;
        int stage;

        public ReusableRoutine Run(Leg thisLeg, Transform target, ReservoirScript reservoirToSuck)
        {
            leg = thisLeg;
            obj = target;
            reservoir = reservoirToSuck;
            holder = null;
            stage = 0;
            return Begin();
        }

        protected override bool Step()
        {
            var p = player;
            switch (stage++)
            {
                case 0:
                    // Reach, rooted on one of the first ten segments.
                    if (p.blobs.Count > 0)
                    {
                        holder = p.blobs[Rand.Range(0, Math.Min(p.blobs.Count, 10))];
                        holder.AttachedLegs.Add(leg);
                    }
                    leg.Follow(obj, holder != null ? holder.transform : p.transform, Vector3.Zero);
                    p.RunCoroutine(p.Leg_Stage_0(leg, obj, 0.4f));
                    Current = suckReachWait;
                    return true;
                case 1:
                    // The drained reservoir wears the pumper's colour.
                    reservoir.Enemy_ReservoirMaterial_0 = p.my_ReservoirMaterial_0;
                    reservoir.Enemy_ReservoirMaterial_1 = p.my_ReservoirMaterial_1;
                    p.reservoirsToSuck.Add(reservoir);
                    Current = suckReachWait;
                    return true;
                case 2:
                    Current = p.Leg_Stage_1(leg, obj, reservoir, 0.25f);
                    return true;
                case 3:
                    p.RunCoroutine(p.Leg_Stage_2(leg, obj, 0.5f));
                    Current = suckLetGoWait;
                    return true;
                case 4:
                    p.reservoirsToSuck.Remove(reservoir);
                    if (!p.reservoirsToSuck.Contains(reservoir) && reservoir.thisProgressValue < reservoir.TargetProgressValue)
                        reservoir.thisProgressValue = reservoir.TargetProgressValue;
                    Current = suckLetGoWait;
                    return true;
                default:
                    p.suckedLegCount = Math.Max(p.suckedLegCount - 1, 0);
                    holder?.AttachedLegs.Remove(leg);
                    p.Leg_Stage_3(leg);
                    return false;
            }
        }

        protected override void Forget()
        {
            leg = null!;
            obj = null!;
            reservoir = null!;
            holder = null;
        }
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
        scale = Maths.Clamp(score * 0.001f, 0f, 0.75f);
        if (headRoot != null) headRoot.transform.localScale = new Vector3(1f + scale);
        RecalculateLegScale();
        for (int i = 0; i < blobs.Count; i++)
        {
            blobs[i].SetScale(i == 0 ? 0.2f : scale, legScale, legLength);
            blobs[i].SizeUp();
        }
    }

    /// <summary>Whose zone is under the snake: a short ray down onto the zone colliders.</summary>
    public void GetTerritoryOn()
    {
        territoryOn = null;
        if (Physics.Raycast(transform.position + Vector3.UnitY, new Vector3(0, -1, 0), out var hit, 3f, ZoneLayer) && hit.collider != null)
            territoryOn = hit.collider.GetComponent<BaseZone_Script>()?.ProgressionBase;
    }

    /// <summary>A hit kills the snake unless it stands on its own zone.</summary>
    public void CheckTerritoryAndDeath(Player attackPlayer, bool playSound)
    {
        GetTerritoryOn();
        if (territoryOn != null && territoryOn == ProgressionBase) return;
        if (attackPlayer != null && !attackPlayer.isBot)
        {
            PendingCalls.KillPopup(this);
            if (playSound) SoundManager.Sound_Manager?.DeathSound();
        }
        Death(attackPlayer!);
    }

    /// <summary>Killing the snake belongs to combat; without it a hit off home ground only shows the popup.</summary>
    partial void Death(Player attackPlayer);
}
