namespace Wriggle.Game;

public partial class Player
{
    /// <summary>
    /// The rig follows the user's growth: with t = score × 0.006 (0..1) the camera rises from 45 to 63 units,
    /// backs off from 25 to 33 and widens its lens from 73° to 85°, easing there at 2 × frame time per frame.
    /// </summary>
    public void SetCamera()
    {
        float t = Maths.Clamp01(score * 0.006f);
        Follower.follower?.SetPlaneScale(t);
        vertArmLength = 45f + 18f * t;
        camDist = 25f + 8f * t;

        var rig = virtualCam ?? CameraScript.Camera_Script?.rigVirtualCamera;
        if (rig == null) return;
        float k = Maths.Clamp01(2f * Time.deltaTime);
        rig.VerticalArmLength += (vertArmLength - rig.VerticalArmLength) * k;
        rig.CameraDistance += (camDist - rig.CameraDistance) * k;
        rig.FieldOfView += (73f + 12f * t - rig.FieldOfView) * k;
    }
}
