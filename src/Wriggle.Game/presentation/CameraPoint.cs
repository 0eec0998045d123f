namespace Wriggle.Game;

/// <summary>A camera pose (this node's position and rotation, plus a field of view) with a flight time and an easing curve.</summary>
public partial class CameraPoint : Behaviour
{
    public AnimationCurve TimeTransitionCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Seconds a flight to this point takes.</summary>
    public float TransitionTime = 1f;
    /// <summary>How far the view at this point is moved off its pose to stay inside the walls (the rig's hold, copied with its pose); flights carry it along.</summary>
    public Vector3 viewHold;
}
