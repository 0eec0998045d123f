namespace Wriggle.Game;

/// <summary>
/// The rig's virtual camera: a third-person follow of <see cref="Follow"/> from
/// <see cref="VerticalArmLength"/> above it and <see cref="CameraDistance"/> behind it along world −z,
/// looking at it. The yaw never changes, so screen up is always world +z (dragging up steers along +z).
/// The followed point is lightly damped; the noise channel adds a gentle shake scaled by
/// <see cref="AmplitudeGain"/>. Inside walled bounds it also works out how far its look point is held
/// short of the walls (<see cref="stateHold"/>), so that the view shows the arena, not the land outside.
/// It only computes a pose; <see cref="CameraRigBrain"/> puts it on a camera.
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

    /// <summary>The walled floor on x and z (min and max); no hold while <see cref="ArenaMax"/> is not beyond <see cref="ArenaMin"/>.</summary>
    public Vector2 ArenaMin, ArenaMax;
    public float FloorHeight;
    /// <summary>How far past a wall's inner face the view may reach, so the wall itself shows.</summary>
    public float WallMargin = 5f;
    /// <summary>Units over which the held look point slows before it comes to rest.</summary>
    public float HoldEase = 8f;
    /// <summary>How far from the middle of the view towards its bottom, top and side edges (0..1) the hold lets the snake go.</summary>
    public float KeepBack = 0.7f, KeepAhead = 0.55f, KeepSide = 0.9f;
    /// <summary>The round's captions the hold keeps the snake from running under, and by how many units round the snake (its legs and name).</summary>
    public readonly List<RectTransform> keepClear_RT = new();
    public float KeepClearRadius = 4f;
    /// <summary>Seconds the hold takes to close about two thirds of what it gives up for the captions, or takes back: they come and go with panels.</summary>
    public float CaptionEase = 0.1f;
    /// <summary>The main camera's widest view across (degrees; 0: no limit): the hold is worked out for the view that is drawn.</summary>
    public float MaxAcross;

    [NonSerialized] Vector3 followPoint;
    [NonSerialized] bool hasFollowPoint;
    [NonSerialized] float noiseTime;
    /// <summary>The part of the walls' hold given up for the captions, eased.</summary>
    [NonSerialized] Vector3 captionGive;

    /// <summary>The pose computed by the last <see cref="UpdatePose"/>.</summary>
    [NonSerialized] public Vector3 statePosition;
    [NonSerialized] public Quaternion stateRotation = Quaternion.Identity;
    /// <summary>How far the view's eye moves so the ground it shows stays inside the walls (level, zero in the open).</summary>
    [NonSerialized] public Vector3 stateHold;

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
        bool snapped = !hasFollowPoint;
        var offset = new Vector3(0f, VerticalArmLength, -CameraDistance);
        statePosition = followPoint + offset;
        var look = Maths.LookRotation(-offset, Vector3.UnitY);
        var clear = ClearHold(look, out var walls);
        var give = walls - clear;
        captionGive = snapped ? give : captionGive + (give - captionGive) * (1f - MathF.Exp(-Math.Max(0f, dt) / CaptionEase));
        stateHold = walls - captionGive;

        noiseTime += Math.Max(0f, dt) * NoiseFrequency;
        float g = Maths.Clamp01(AmplitudeGain) * NoiseAmplitude;
        if (g > 0f)
        {
            var (pitch, yaw, roll) = Shake(noiseTime);
            look = Quaternion.Normalize(look * Maths.Euler(pitch * g, yaw * g, roll * g * 0.5f));
        }
        stateRotation = look;
    }

    /// <summary>The hold at the walls (<paramref name="walls"/>), cut back so the snake stays clear of the captions.</summary>
    Vector3 ClearHold(Quaternion look, out Vector3 walls)
    {
        walls = Vector3.Zero;
        if (ArenaMax.X <= ArenaMin.X || ArenaMax.Y <= ArenaMin.Y) return Vector3.Zero;
        float aspect = Camera.screenAspect;
        float fov = Camera.VerticalFieldOfView(FieldOfView, MaxAcross, aspect);
        var floorLook = new Vector3(followPoint.X, FloorHeight, followPoint.Z);
        // The footprint is that of the still view: the shake is too small to hold for.
        if (!CameraWallHold.TryFootprint(statePosition, look, floorLook, fov, aspect, FloorHeight, KeepBack, KeepAhead, KeepSide, out var footprint)) return Vector3.Zero;
        var hold = walls = CameraWallHold.HoldFor(floorLook, footprint, ArenaMin, ArenaMax, WallMargin, HoldEase);
        if (hold == Vector3.Zero || !GatherCaptions() || !UnderCaption(hold, look, fov, aspect)) return hold;
        // The captions sit along the top. Either the view moves on ahead so the snake passes below them, as far
        // as its lowest row allows, or it gives up the hold sideways (then the one ahead) as little as will do:
        // whichever leaves less of the view outside the walls, as a share of the view's width and depth.
        var aheadOnly = new Vector3(0f, 0f, hold.Z);
        var sideways = !UnderCaption(aheadOnly, look, fov, aspect) ? Eased(aheadOnly, hold, look, fov, aspect) : Eased(Vector3.Zero, aheadOnly, look, fov, aspect);
        Vector3 Below(float z) => new(CameraWallHold.SideHold(floorLook, z, footprint, ArenaMin, ArenaMax, WallMargin, HoldEase), 0f, z);
        if (footprint.keepBack <= hold.Z || UnderCaption(Below(footprint.keepBack), look, fov, aspect)) return sideways;
        float lo = hold.Z, hi = footprint.keepBack;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (UnderCaption(Below(mid), look, fov, aspect)) lo = mid; else hi = mid;
        }
        var below = Below(hi);
        return Outside(below, look, fov, aspect) < Outside(sideways, look, fov, aspect) ? below : sideways;
    }

    /// <summary>The share of the view that lies past the walls' margin with the view moved by <paramref name="hold"/>: rows beyond the far and near walls, columns beyond the side walls on the snake's row.</summary>
    float Outside(Vector3 hold, Quaternion look, float fov, float aspect)
    {
        float m = WallMargin, h = Screen.viewHeight, w = Math.Max(1, Screen.width);
        var far = Pixel(hold, new Vector3(followPoint.X, FloorHeight, ArenaMax.Y + m), look, fov, aspect);
        var near = Pixel(hold, new Vector3(followPoint.X, FloorHeight, ArenaMin.Y - m), look, fov, aspect);
        var east = Pixel(hold, new Vector3(ArenaMax.X + m, FloorHeight, followPoint.Z), look, fov, aspect);
        var west = Pixel(hold, new Vector3(ArenaMin.X - m, FloorHeight, followPoint.Z), look, fov, aspect);
        return Maths.Clamp01((Screen.height - far.Y) / h) + Maths.Clamp01((near.Y - Screen.usableInset) / h)
            + Maths.Clamp01((w - east.X) / w) + Maths.Clamp01(west.X / w);
    }

    /// <summary>Where a floor point shows on screen with the view moved by <paramref name="hold"/> (z: its depth).</summary>
    Vector3 Pixel(Vector3 hold, Vector3 point, Quaternion look, float fov, float aspect)
    {
        var v = Vector3.Transform(point - (statePosition + hold), Quaternion.Inverse(look));
        float z = MathF.Max(v.Z, 1e-4f), tanV = MathF.Tan(fov * Maths.Deg2Rad * 0.5f);
        return new Vector3((v.X / (z * tanV * aspect) * 0.5f + 0.5f) * Screen.width,
            Screen.usableInset + (v.Y / (z * tanV) * 0.5f + 0.5f) * Screen.viewHeight, v.Z);
    }

    /// <summary>The hold between <paramref name="clear"/> (the snake clear of the captions) and <paramref name="under"/> that goes furthest while the snake stays clear.</summary>
    Vector3 Eased(Vector3 clear, Vector3 under, Quaternion look, float fov, float aspect)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (UnderCaption(clear + (under - clear) * mid, look, fov, aspect)) hi = mid; else lo = mid;
        }
        return clear + (under - clear) * lo;
    }

    [NonSerialized] readonly List<Rect> captionRects = new();

    /// <summary>The screen rectangles of the shown captions, each with everything shown under it (a board's rows lie outside its own node).</summary>
    bool GatherCaptions()
    {
        captionRects.Clear();
        foreach (var rt in keepClear_RT)
        {
            if (rt == null || !rt.gameObject.activeInHierarchy) continue;
            var r = rt.ScreenRect();
            float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.y + r.height;
            Grow(rt, ref x0, ref y0, ref x1, ref y1);
            captionRects.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
        }
        return captionRects.Count > 0;
    }

    static void Grow(Transform t, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.gameObject.activeSelf) continue;
            if (c is RectTransform rt)
            {
                var p = rt.ScreenRect();
                x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y);
                x1 = MathF.Max(x1, p.xMax); y1 = MathF.Max(y1, p.y + p.height);
            }
            Grow(c, ref x0, ref y0, ref x1, ref y1);
        }
    }

    /// <summary>Whether the snake, seen with the view moved by <paramref name="hold"/>, lies under one of the captions.</summary>
    bool UnderCaption(Vector3 hold, Quaternion look, float fov, float aspect)
    {
        var pixel = Pixel(hold, followPoint, look, fov, aspect);
        if (pixel.Z <= 1e-4f) return false;
        // The snake's size on screen at its depth.
        float m = KeepClearRadius * Screen.viewHeight * 0.5f / (pixel.Z * MathF.Tan(fov * Maths.Deg2Rad * 0.5f));
        foreach (var r in captionRects)
            if (pixel.X >= r.x - m && pixel.X <= r.xMax + m && pixel.Y >= r.y - m && pixel.Y <= r.y + r.height + m) return true;
        return false;
    }

    /// <summary>Smooth pseudo-random wobble, about −0.7..0.7 per axis: one lane of Perlin noise per axis.</summary>
    public static (float pitch, float yaw, float roll) Shake(float t) =>
        ((Noise.Perlin(t, 0.31f) - 0.5f) * 2f, (Noise.Perlin(t, 7.73f) - 0.5f) * 2f, (Noise.Perlin(t, 13.57f) - 0.5f) * 2f);
}
