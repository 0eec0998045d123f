namespace Wriggle.Game;

/// <summary>A pooled crossing point of two zone circles; its position is the point.</summary>
public partial class IntersectionObject_Script : Behaviour
{
    public List<ProgressionBase> ProgressionBases = new();
    public ProgressionBase? ProgressionBase_1;
    public ProgressionBase? ProgressionBase_2;
    public List<ProgressionBase> OnProgressionBases = new();
    public bool isSnapped;
    public bool isStrongJoint;
    public bool IsMerged;
    public IntersectionObject_Script? Pair_IntersectionObject;
    public ZonePointInfo? ZonePointInfo;

    /// <summary>Whether the point is in use in the current rebuild; the object is shown or hidden to match once the rebuild ends.</summary>
    [NonSerialized] public bool inUse;

    /// <summary>The crossing point: the object's world position.</summary>
    public Vector3 point => transform.position;

    public void SetPoint(Vector3 p) => transform.position = p;

    /// <summary>Handed out for the crossing of <paramref name="a"/>'s circle with <paramref name="b"/>'s at <paramref name="p"/>.</summary>
    public void Take(ProgressionBase a, ProgressionBase b, Vector3 p)
    {
        ProgressionBases.Add(a);
        ProgressionBases.Add(b);
        ProgressionBase_1 = a;
        ProgressionBase_2 = b;
        SetPoint(p);
        inUse = true;
    }

    /// <summary>Shows a point in use and hides one back in the pool (only a change costs anything).</summary>
    public void ShowIfInUse()
    {
        if (gameObject.activeSelf != inUse) gameObject.SetActive(inUse);
    }

    /// <summary>A third zone whose circle contains this point.</summary>
    public void AddThirdZone(ProgressionBase c)
    {
        OnProgressionBases.Add(c);
        ProgressionBases.Add(c);
    }

    /// <summary>Back to the pool.</summary>
    public void Reset()
    {
        SetPoint(new Vector3(-200, 0, -200));
        ProgressionBases.Clear();
        ProgressionBase_1 = ProgressionBase_2 = null;
        inUse = false;
        isStrongJoint = IsMerged = false;
        OnProgressionBases.Clear();
        Pair_IntersectionObject = null;
        ZonePointInfo = null;
    }
}
