namespace Wriggle.Game;

/// <summary>
/// The rig's driver: once per frame, after all frame updates, it moves its camera to the pose of its
/// virtual camera. The camera director calls <see cref="Drive"/> before blending, so the order of the
/// two after-frame updates does not matter.
/// </summary>
public partial class CameraRigBrain : Behaviour
{
    public Camera? outputCamera;
    public VirtualCamera? liveCamera;

    [NonSerialized] long drivenFrame = -1;

    public override void LateUpdate() => Drive();

    public void Drive()
    {
        long frame = Time.frameCount;
        if (frame == drivenFrame) return;
        drivenFrame = frame;
        if (outputCamera == null || liveCamera == null || !liveCamera.isActiveAndEnabled) return;
        liveCamera.UpdatePose(Time.deltaTime);
        outputCamera.transform.SetPositionAndRotation(liveCamera.statePosition, liveCamera.stateRotation);
        outputCamera.fieldOfView = liveCamera.FieldOfView;
        outputCamera.viewOffset = liveCamera.stateHold;
    }
}
