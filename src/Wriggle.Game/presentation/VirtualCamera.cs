namespace Wriggle.Game;

/// <summary>
/// The rig's virtual camera: a third-person follow of <see cref="Follow"/> from
/// <see cref="VerticalArmLength"/> above it and <see cref="CameraDistance"/> behind it along world −z,
/// looking at it. The yaw never changes, so screen up is always world +z (dragging up steers along +z).
/// The followed point is lightly damped; the noise channel adds a gentle shake scaled by
/// <see cref="AmplitudeGain"/>. It only computes a pose; <see cref="CameraRigBrain"/> puts it on a camera.
/// </summary>
public partial class VirtualCamera : Behaviour
{
    public Transform? Follow;
    /// <summary>Height of the camera above the followed point.</summary>
    public float VerticalArmLength = 45f;
    /// <summary>Distance of the camera behind the followed point, along world −z.</summary>
    public float CameraDistance = 25f;
    /// <summary>Lens: vertical field of view in degrees.</summary>
    public float FieldOfView = 73f;
    /// <summary>Noise gain: 0 = still, 1 = the full shake of <see cref="NoiseAmplitude"/>.</summary>
    public float AmplitudeGain;
    /// <summary>Seconds the followed point takes to close about two thirds of a gap; 0 follows rigidly.</summary>
    public float Damping = 0.12f;
    /// <summary>Shake at gain 1, in degrees of rotation.</summary>
    public float NoiseAmplitude = 0.6f;
    /// <summary>Shake speed, in noise cells per second.</summary>
    public float NoiseFrequency = 0.8f;

    [NonSerialized] Vector3 followPoint;
    [NonSerialized] bool hasFollowPoint;
    [NonSerialized] float noiseTime;

    /// <summary>The pose computed by the last <see cref="UpdatePose"/>.</summary>
    [NonSerialized] public Vector3 statePosition;
    [NonSerialized] public Quaternion stateRotation = Quaternion.Identity;

    /// <summary>The next update jumps straight to the target instead of easing towards it.</summary>
    public void SnapToTarget() => hasFollowPoint = false;

    /// <summary>Moves the pose on by <paramref name="dt"/> seconds.</summary>
    public void UpdatePose(float dt)
    {
        if (Follow != null && Follow.exists)
        {
            var target = Follow.position;
            if (!hasFollowPoint || Damping <= 0f)
            {
                followPoint = target;
                hasFollowPoint = true;
            }
            else
            {
                float a = 1f - MathF.Exp(-Math.Max(0f, dt) / Damping);
                followPoint += (target - followPoint) * a;
            }
        }
        var offset = new Vector3(0f, VerticalArmLength, -CameraDistance);
        statePosition = followPoint + offset;
        var look = Maths.LookRotation(-offset, Vector3.UnitY);

        noiseTime += Math.Max(0f, dt) * NoiseFrequency;
        float g = Maths.Clamp01(AmplitudeGain) * NoiseAmplitude;
        if (g > 0f)
        {
            var (pitch, yaw, roll) = Shake(noiseTime);
            look = Quaternion.Normalize(look * Maths.Euler(pitch * g, yaw * g, roll * g * 0.5f));
        }
        stateRotation = look;
    }

    /// <summary>Smooth pseudo-random wobble, about −0.7..0.7 per axis: one lane of Perlin noise per axis.</summary>
    public static (float pitch, float yaw, float roll) Shake(float t) =>
        ((Noise.Perlin(t, 0.31f) - 0.5f) * 2f, (Noise.Perlin(t, 7.73f) - 0.5f) * 2f, (Noise.Perlin(t, 13.57f) - 0.5f) * 2f);
}
