namespace Wriggle.Game;

/// <summary>
/// Carries the ground-effect nodes along with the user's snake on the floor plane, keeping its own height,
/// and widens them as the camera zooms out.
/// </summary>
public partial class Follower : Behaviour
{
    public static Follower? follower;

    public Transform? followTo;
    public Vector3 startPos;
    /// <summary>Orthographic views of the ground colour and height effects; optional.</summary>
    public Camera? colorCamera;
    public Camera? heightCamera;
    /// <summary>Plane that shows the ground effects; optional.</summary>
    public Transform? liquidPlane_Tr;
    /// <summary>Node pushed forward as the view widens; optional.</summary>
    public Transform? localOffset_Tr;
    public Vector3 followOffset;
    /// <summary>The last factor given to <see cref="SetPlaneScale"/>, clamped to 0..1.</summary>
    public float planeScale;

    public override void Awake() => follower = this;

    public override void Start() => startPos = transform.position;

    public override void LateUpdate()
    {
        if (followTo == null || !followTo.exists) return;
        var p = followTo.position;
        transform.position = new Vector3(p.X + followOffset.X, startPos.Y, p.Z + followOffset.Z);
    }

    /// <summary>Follows <paramref name="node"/>, keeping the current offset to it.</summary>
    public void ChangeFollowTo(Transform node)
    {
        followTo = node;
        followOffset = transform.position - node.position;
    }

    /// <summary>
    /// Widens the ground effects with the zoom factor f (0..1): both effect views and the plane get
    /// 65 + 75 f, and the offset node moves 2 + 53 f forward.
    /// </summary>
    public void SetPlaneScale(float f)
    {
        f = Maths.Clamp01(f);
        planeScale = f;
        float a = 65f + 75f * f;
        if (colorCamera != null) colorCamera.orthographicSize = a;
        if (heightCamera != null) heightCamera.orthographicSize = a;
        if (liquidPlane_Tr != null) liquidPlane_Tr.localScale = new Vector3(a, a, 1f);
        if (localOffset_Tr != null) localOffset_Tr.localPosition = (2f + 53f * f) * Vector3.UnitZ;
    }
}
