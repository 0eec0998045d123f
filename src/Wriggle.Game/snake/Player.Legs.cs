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

    /// <summary>Pieces a snake in thick food can have on the way at once.</summary>
    const int PiecesInFlight = 32;

    /// <summary>Reach: the leg grows from nothing to full length over the last 0.2 s of the stage.</summary>
    public IEnumerator Leg_Stage_0(Leg thisLeg, Transform obj, float stageTime)
    {
        thisLeg.isBusy = true;
        if (thisLeg.mesh != null) thisLeg.mesh.enabled = true;
        var t = thisLeg.transform;
        float remaining = stageTime;
        while (remaining > 0f)
        {
            thisLeg.CalculateLengthT();
            var root = thisLeg.Parent_Tr != null ? thisLeg.Parent_Tr.position : t.position;
            var d = obj.position - root;
            float a = d.Length();
            t.localRotation = a == 0f ? Quaternion.Identity : Maths.LookRotation(d, Vector3.UnitY);
            remaining -= Time.deltaTime;
            // The divisor is the reach time itself, whatever the stage time: longer stages wait first.
            float b = Maths.Clamp01(remaining / 0.2f);
            t.localScale = new Vector3(1f, 1f, a * 0.5f * (1f - b));
            yield return null;
        }
    }

    /// <summary>
    /// Hold while pumping: lets go when the reservoir is empty, when the snake has turned more than 60°
    /// away from it, or when the leg is stretched past its limit. A bot's leg does not hold.
    /// </summary>
    public IEnumerator Leg_Stage_1(Leg thisLeg, Transform obj, ReservoirScript _reservoirToSuck, float stageTime)
    {
        if (isBot) yield break;
        var anchor = thisLeg.Parent_Tr != null ? thisLeg.Parent_Tr : transform;
        float limit = legsUnstackK * Vector3.DistanceSquared(obj.position, anchor.position);
        var toward = Maths.Direction(Maths.Flat(_reservoirToSuck.transform.position - obj.position));
        float remaining = stageTime;
        while (remaining > 0f)
        {
            remaining -= Time.deltaTime;
            thisLeg.CalculateLengthT();
            if (thisLeg.Parent_Tr != null) anchor = thisLeg.Parent_Tr;
            var reach = obj.position - anchor.position;
            bool emptied = _reservoirToSuck.TargetProgressValue >= 1f;
            if (emptied || Maths.Angle(Maths.Flat(reach), toward) > 60f || reach.LengthSquared() > limit) break;
            yield return null;
        }
        // A short random pause before letting go.
        yield return Wait.Seconds(Rand.Range(0f, 0.1f));
    }

    /// <summary>Pull: moves the object onto the leg's anchor (or the snake) and shrinks it to a tenth.</summary>
    public IEnumerator Leg_Stage_2(Leg? thisLeg, Transform obj, float stageTime)
    {
        var p0 = obj.position;
        var s0 = obj.localScale;
        float elapsed = 0f;
        while (elapsed < stageTime)
        {
            elapsed += Time.deltaTime;
            Transform target = transform;
            if (thisLeg != null)
            {
                thisLeg.CalculateLengthT();
                if (thisLeg.Parent_Tr != null) target = thisLeg.Parent_Tr;
            }
            float k = Maths.Clamp01(elapsed / stageTime);
            obj.position = p0 + (target.position - p0) * k;
            obj.localScale = s0 + (s0 / 10f - s0) * k;
            yield return null;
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
