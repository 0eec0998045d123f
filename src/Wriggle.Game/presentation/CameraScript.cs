using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>A camera pose with a flight time and an easing curve.</summary>
public partial class CameraPoint : Behaviour
{
    public AnimationCurve TimeTransitionCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float FieldOfView = 60f;
    public float TransitionTime = 1f;
}

/// <summary>The virtual camera of the rig: third-person follow settings, lens and noise.</summary>
public partial class VirtualCamera : Behaviour
{
    public Transform? Follow;
    public float VerticalArmLength = 45f;
    public float CameraDistance = 25f;
    public float FieldOfView = 73f;
    public float AmplitudeGain;
}

/// <summary>The camera director: blends the main camera with the rig and runs timed flights.</summary>
public partial class CameraScript : Behaviour
{
    public static CameraScript? Camera_Script;
    public float CinematicRatio;
    public Camera? MainCamera, CinematicCamera;
    public Player? mainPlayer;
    public CameraPoint? targetStart_CP;
    public VirtualCamera? rigVirtualCamera;
    public bool CameraIsFlying;

    public void Initialize() => Camera_Script = this;
    public void SetFlightCamera(bool isStart) { }
}
