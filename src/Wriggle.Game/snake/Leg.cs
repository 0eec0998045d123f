namespace Wriggle.Game;

/// <summary>
/// A stretchy working leg: it reaches for a target, holds it and lets go. Its length is its local z
/// scale (the mesh runs from z = 0 to z = 2, so half the spanned distance fills it).
/// Free (hidden, z scale 0) → <see cref="Follow"/> → reach, hold or pull (routines on <see cref="Player"/>) → released.
/// </summary>
public partial class Leg : Behaviour
{
    public bool isFree = true;
    public MeshRenderer? mesh;
    public GameObject? spot;
    public Transform? Parent_Tr;
    public Vector3 followTo;
    public Transform? FollowTo_Tr;
    public Vector3 scale = Vector3.One;
    public float startLength;
    public Vector3 startOffset;
    public Transform? ReservoirPoint;
    public Vector3 startOffsetT;
    public bool isBusy;

    public override void Start()
    {
        isBusy = false;
        scale = transform.localScale;
        var holder = Gameplay.instance?.ReservoirPointParent_Tr;
        if (ReservoirPoint != null && holder != null) ReservoirPoint.SetParent(holder, true);
    }

    /// <summary>Takes hold of <paramref name="follow"/>, growing from <paramref name="parentT"/>.</summary>
    public void Follow(Transform follow, Transform parentT, Vector3 offset)
    {
        Parent_Tr = parentT;
        FollowTo_Tr = follow;
        isFree = false;
        if (mesh != null) mesh.enabled = true;
        CalculateLengthT();
        startLength = transform.localScale.Z;
    }

    /// <summary>Places the root at the anchor, aims at the target and stretches to half the distance.</summary>
    public void CalculateLengthT()
    {
        if (isFree || Parent_Tr == null || FollowTo_Tr == null) return;
        var t = transform;
        t.position = Parent_Tr.position + startOffset;
        var d = FollowTo_Tr.position - t.position;
        t.localRotation = d.Length() < 0.001f ? Quaternion.Identity : Maths.LookRotation(d, Vector3.UnitY);
        t.localScale = new Vector3(scale.X, scale.Y, d.Length() * 0.5f);
    }

    public void ChangeLegMaterial(Material _newMaterial)
    {
        if (mesh != null) mesh.material = _newMaterial;
    }
}
