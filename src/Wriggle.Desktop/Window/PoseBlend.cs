
namespace Wriggle.Desktop.Window;

/// <summary>
/// Smooth motion on displays faster than the simulation. The snakes move in physics steps (50 a second
/// of game time) inside simulation steps (60 a second), so a step may leave a snake where it was; the
/// poses kept after each step are therefore placed on the physics clock, and each shown frame draws
/// every object where it was a little over one physics step and one simulation step ago, between the
/// two kept poses around that moment. The blended poses are written just for the drawing and put back
/// at once, change numbers included, so no step ever sees them. A jump longer than
/// <see cref="MaxBlendDistance"/> (a pooled object placed anew) is drawn where it landed. The main
/// camera's view offset (its hold at the walls) is blended with its pose.
/// </summary>
public sealed class PoseBlend
{
    const float MaxBlendDistance = 3f;
    /// <summary>Poses kept: enough to reach back a physics step and a simulation step at any rate.</summary>
    const int Kept = 4;

    struct Pose
    {
        public Vector3 position, scale;
        public Quaternion rotation;
    }

    /// <summary>
    /// One step's poses in the order the hierarchy is walked. The walk that blends goes in the same order, so
    /// it finds each object's pose at the next place; only where objects came, went or moved in the hierarchy
    /// between steps does it look one up, in places worked out then for this snapshot alone.
    /// </summary>
    sealed class Snapshot
    {
        Transform?[] transforms = new Transform?[4096];
        Pose[] poses = new Pose[4096];
        int count;
        public double stamp;
        public Camera? camera;
        public Vector3 viewOffset;
        readonly Dictionary<Transform, int> places = new(4096);
        bool placed;

        public void Clear()
        {
            Array.Clear(transforms, 0, count);
            count = 0;
            places.Clear();
            placed = false;
        }

        public void Add(Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
        {
            if (count == transforms.Length)
            {
                Array.Resize(ref transforms, count * 2);
                Array.Resize(ref poses, count * 2);
            }
            transforms[count] = t;
            ref var p = ref poses[count++];
            p.position = position;
            p.rotation = rotation;
            p.scale = scale;
        }

        /// <summary>Where <paramref name="t"/>'s pose is kept, trying <paramref name="next"/> first; -1 when it was not kept.</summary>
        public int Find(Transform t, int next)
        {
            if ((uint)next < (uint)count && ReferenceEquals(transforms[next], t)) return next;
            if (!placed)
            {
                for (int i = 0; i < count; i++) places[transforms[i]!] = i;
                placed = true;
            }
            return places.TryGetValue(t, out int at) ? at : -1;
        }

        public ref readonly Pose At(int place) => ref poses[place];
    }

    readonly Snapshot[] ring = new Snapshot[Kept];
    int newest = -1, count;
    int sceneLoads = -1;
    readonly List<(Transform t, Pose now)> written = new(1024);
    readonly List<(Transform t, int version)> versions = new(2048);
    Snapshot? from, to;
    int fromNext, toNext;
    float u;
    Camera? offsetCamera;
    Vector3 offsetNow;

    public PoseBlend()
    {
        for (int i = 0; i < Kept; i++) ring[i] = new Snapshot();
    }

    /// <summary>Keeps every active object's pose after a step, stamped with the physics time it shows.</summary>
    public void AfterStep(World world)
    {
        if (world.sceneLoads != sceneLoads)
        {
            // A new scene starts from its own poses: nothing of the last one blends into it.
            sceneLoads = world.sceneLoads;
            count = 0;
            for (int i = 0; i < Kept; i++) ring[i].Clear();
        }
        newest = (newest + 1) % Kept;
        var s = ring[newest];
        s.Clear();
        s.stamp = world.time.fixedTime;
        s.camera = Camera.main;
        s.viewOffset = s.camera?.viewOffset ?? Vector3.Zero;
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Keep(s, roots[i].transform);
        if (count < Kept) count++;
    }

    static void Keep(Snapshot into, Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        into.Add(t, t.localPosition, t.localRotation, t.localScale);
        foreach (var child in t.ChildSpan) Keep(into, child);
    }

    /// <summary>Writes each moved object's pose for the moment shown, <paramref name="owedSteps"/> of a step past the last step.</summary>
    public void Apply(World world, float owedSteps)
    {
        written.Clear();
        versions.Clear();
        if (count < 2 || world.sceneLoads != sceneLoads || !Bracket(world, owedSteps)) return;
        fromNext = toNext = 0;
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Blend(roots[i].transform, false);
        var cam = to!.camera;
        if (cam != null && ReferenceEquals(cam, from!.camera)
            && Vector3.DistanceSquared(from.viewOffset, to.viewOffset) <= MaxBlendDistance * MaxBlendDistance)
        {
            offsetCamera = cam;
            offsetNow = cam.viewOffset;
            cam.viewOffset = Vector3.Lerp(from.viewOffset, to.viewOffset, u);
        }
    }

    /// <summary>Finds the two kept poses around the moment to draw, and how far between them it lies.</summary>
    bool Bracket(World world, float owedSteps)
    {
        var t = world.time;
        float scale = Math.Max(0f, t.timeScale);
        double shown = t.time + owedSteps * GameTime.StepSeconds * scale;
        double at = shown - t.fixedDeltaTime - GameTime.StepSeconds * scale;
        // Newest first; of poses with the same stamp (a step without a physics step) the later stands.
        Snapshot? later = null;
        for (int k = 0; k < count; k++)
        {
            var s = ring[(newest - k + Kept) % Kept];
            if (later != null && s.stamp >= later.stamp) continue;
            if (later != null && s.stamp <= at)
            {
                from = s;
                to = later;
                u = (float)Math.Clamp((at - s.stamp) / (later.stamp - s.stamp), 0, 1);
                return u < 1f;
            }
            later = s;
        }
        return false;
    }

    void Blend(Transform t, bool under)
    {
        if (!t.gameObject.activeSelf) return;
        // Every transform whose matrices a blend marks changed gets its number back afterwards.
        int version = t.version;
        bool wrote = false;
        int inFrom = from!.Find(t, fromNext), inTo = to!.Find(t, toNext);
        if (inFrom >= 0) fromNext = inFrom + 1;
        if (inTo >= 0) toNext = inTo + 1;
        if (inFrom >= 0 && inTo >= 0)
        {
            var a = from.At(inFrom);
            var b = to.At(inTo);
            // Everything is drawn at the same moment, objects that stood still then included.
            var shown = b;
            bool moved = a.position != b.position || a.rotation != b.rotation || a.scale != b.scale;
            if (moved && Vector3.DistanceSquared(a.position, b.position) <= MaxBlendDistance * MaxBlendDistance)
                shown = new Pose
                {
                    position = Vector3.Lerp(a.position, b.position, u),
                    rotation = Quaternion.Slerp(a.rotation, b.rotation, u),
                    scale = Vector3.Lerp(a.scale, b.scale, u),
                };
            var now = new Pose { position = t.localPosition, rotation = t.localRotation, scale = t.localScale };
            if (shown.position != now.position || shown.rotation != now.rotation || shown.scale != now.scale)
            {
                written.Add((t, now));
                wrote = true;
                t.localPosition = shown.position;
                t.localRotation = shown.rotation;
                t.localScale = shown.scale;
            }
        }
        if (wrote || under) versions.Add((t, version));
        foreach (var child in t.ChildSpan) Blend(child, wrote || under);
    }

    /// <summary>Puts back the poses of the last step, so the next one starts from what it left.</summary>
    public void Restore()
    {
        if (offsetCamera != null) offsetCamera.viewOffset = offsetNow;
        offsetCamera = null;
        for (int i = written.Count - 1; i >= 0; i--)
        {
            var (t, now) = written[i];
            t.localPosition = now.position;
            t.localRotation = now.rotation;
            t.localScale = now.scale;
        }
        written.Clear();
        for (int i = 0; i < versions.Count; i++) versions[i].t.RestoreVersion(versions[i].version);
        versions.Clear();
    }
}
