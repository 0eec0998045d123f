using System.Collections;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>The first free leg in list order, or none.</summary>
    public Leg? GetLegFromList(List<Leg> legs_List)
    {
        for (int i = 0; i < legs_List.Count; i++)
            if (legs_List[i].isFree) return legs_List[i];
        return null;
    }

    // The stages run for every eaten piece and every pumping leg: each is a routine object that goes
    // back to its spare list when its run ends, ready for the next one.
    [NonSerialized] readonly Stack<ReachRoutine> spareReaches = new();
    [NonSerialized] readonly Stack<HoldRoutine> spareHolds = new();
    [NonSerialized] readonly Stack<PullRoutine> sparePulls = new();

    /// <summary>Reach: the leg grows from nothing to full length over the last 0.2 s of the stage.</summary>
    public IEnumerator Leg_Stage_0(Leg thisLeg, Transform obj, float stageTime)
        => (spareReaches.Count > 0 ? spareReaches.Pop() : new ReachRoutine(this)).Run(thisLeg, obj, stageTime);

    /// <summary>
    /// Hold while pumping: lets go when the reservoir is empty, when the snake has turned more than 60°
    /// away from it, or when the leg is stretched past its limit. A bot's leg does not hold.
    /// </summary>
    public IEnumerator Leg_Stage_1(Leg thisLeg, Transform obj, ReservoirScript _reservoirToSuck, float stageTime)
        => (spareHolds.Count > 0 ? spareHolds.Pop() : new HoldRoutine(this)).Run(thisLeg, obj, _reservoirToSuck, stageTime);

    /// <summary>Pull: moves the object onto the leg's anchor (or the snake) and shrinks it to a tenth.</summary>
    public IEnumerator Leg_Stage_2(Leg? thisLeg, Transform obj, float stageTime)
        => (sparePulls.Count > 0 ? sparePulls.Pop() : new PullRoutine(this)).Run(thisLeg, obj, stageTime);

    /// <summary>
    /// The routine objects of eating, pulling and pumping, made when the snake is set up: a snake in thick food
    /// has many pieces on the way at once, and a spare list that grows to each new peak grows mid-round.
    /// Legs bound what reaches and holds at once; pieces pulled without a leg are bound by how fast they come.
    /// </summary>
    void ReserveLegRoutines()
    {
        int legs = legsT.Count + reservoirLegsT.Count + attackLegsT.Count + 2;
        while (spareReaches.Count < legs) spareReaches.Push(new ReachRoutine(this));
        while (spareHolds.Count < legs) spareHolds.Push(new HoldRoutine(this));
        while (spareSuckLegs.Count < legs) spareSuckLegs.Push(new SuckLegRoutine(this));
        while (sparePulls.Count < PiecesInFlight) sparePulls.Push(new PullRoutine(this));
        while (spareEats.Count < PiecesInFlight) spareEats.Push(new EatRoutine(this));
    }

    const int PiecesInFlight = 32;

    sealed class ReachRoutine(Player player) : SpareRoutine<ReachRoutine>(player.spareReaches)
    {
        Leg leg = null!;
        Transform obj = null!;
        float remaining;

        public ReusableRoutine Run(Leg thisLeg, Transform target, float stageTime)
        {
            leg = thisLeg;
            obj = target;
            remaining = stageTime;
            return Begin();
        }

        protected override void Started()
        {
            leg.isBusy = true;
            if (leg.mesh != null) leg.mesh.enabled = true;
        }

        protected override bool Step()
        {
            if (!(remaining > 0f)) return false;
            var t = leg.transform;
            leg.CalculateLengthT();
            var root = leg.Parent_Tr != null ? leg.Parent_Tr.position : t.position;
            var d = obj.position - root;
            float a = d.Length();
            t.localRotation = a == 0f ? Quaternion.Identity : Maths.LookRotation(d, Vector3.UnitY);
            remaining -= Time.deltaTime;
            // The divisor is the reach time itself, whatever the stage time: longer stages wait first.
            float b = Maths.Clamp01(remaining / 0.2f);
            t.localScale = new Vector3(1f, 1f, a * 0.5f * (1f - b));
            return true;
        }

        protected override void Forget()
        {
            leg = null!;
            obj = null!;
        }
    }

    sealed class HoldRoutine(Player player) : SpareRoutine<HoldRoutine>(player.spareHolds)
    {
        Leg leg = null!;
        Transform obj = null!;
        ReservoirScript reservoir = null!;
        Transform anchor = null!;
        Vector3 toward;
        float stageTime, remaining, limit;
        int stage;
        readonly WaitForSeconds letGo = new(0f);

        public ReusableRoutine Run(Leg thisLeg, Transform target, ReservoirScript reservoirToSuck, float time)
        {
            leg = thisLeg;
            obj = target;
            reservoir = reservoirToSuck;
            stageTime = time;
            stage = 0;
            return Begin();
        }

        protected override bool Step()
        {
            switch (stage)
            {
                case 0:
                    if (player.isBot) return false;
                    anchor = leg.Parent_Tr != null ? leg.Parent_Tr : player.transform;
                    limit = player.legsUnstackK * Vector3.DistanceSquared(obj.position, anchor.position);
                    toward = Maths.Direction(Maths.Flat(reservoir.transform.position - obj.position));
                    remaining = stageTime;
                    stage = 1;
                    goto case 1;
                case 1:
                    if (remaining > 0f && Holds()) return true;
                    // A short random pause before letting go.
                    letGo.seconds = Rand.Range(0f, 0.1f);
                    Current = letGo;
                    stage = 2;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>One frame of holding; false when the leg lets go.</summary>
        bool Holds()
        {
            remaining -= Time.deltaTime;
            leg.CalculateLengthT();
            if (leg.Parent_Tr != null) anchor = leg.Parent_Tr;
            var reach = obj.position - anchor.position;
            if (reservoir.TargetProgressValue >= 1f) return false;
            if (Maths.Angle(Maths.Flat(reach), toward) > 60f) return false;
            return reach.LengthSquared() <= limit;
        }

        protected override void Forget()
        {
            leg = null!;
            obj = null!;
            reservoir = null!;
            anchor = null!;
        }
    }

    sealed class PullRoutine(Player player) : SpareRoutine<PullRoutine>(player.sparePulls)
    {
        Leg? leg;
        Transform obj = null!;
        Vector3 p0, s0;
        float stageTime, elapsed;

        public ReusableRoutine Run(Leg? thisLeg, Transform target, float time)
        {
            leg = thisLeg;
            obj = target;
            stageTime = time;
            return Begin();
        }

        protected override void Started()
        {
            p0 = obj.position;
            s0 = obj.localScale;
            elapsed = 0f;
        }

        protected override bool Step()
        {
            if (!(elapsed < stageTime)) return false;
            elapsed += Time.deltaTime;
            Transform target = player.transform;
            if (leg != null)
            {
                leg.CalculateLengthT();
                if (leg.Parent_Tr != null) target = leg.Parent_Tr;
            }
            float k = Maths.Clamp01(elapsed / stageTime);
            obj.position = p0 + (target.position - p0) * k;
            obj.localScale = s0 + (s0 / 10f - s0) * k;
            return true;
        }

        protected override void Forget()
        {
            leg = null;
            obj = null!;
        }
    }

    /// <summary>Release: the leg is free, hidden and folded to zero length.</summary>
    public void Leg_Stage_3(Leg thisLeg)
    {
        thisLeg.isFree = true;
        thisLeg.Parent_Tr = null;
        thisLeg.transform.localScale = new Vector3(1f, 1f, 0f);
        thisLeg.FollowTo_Tr = null;
        if (thisLeg.mesh != null) thisLeg.mesh.enabled = false;
        thisLeg.isBusy = false;
    }
}
