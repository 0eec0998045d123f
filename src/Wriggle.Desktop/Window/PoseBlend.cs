using Wriggle.Engine;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Smooth motion on displays faster than the simulation: every object is drawn between its pose of the
/// step before last and its pose now, by how far real time has gone into the next step. The blended
/// poses are written just for the drawing and put back at once, so no step ever sees them. A jump
/// longer than <see cref="MaxBlendDistance"/> in one step (a pooled object placed anew) is drawn where it
/// landed.
/// </summary>
internal sealed class PoseBlend
{
    const float MaxBlendDistance = 3f;

    struct Pose
    {
        public Vector3 position, scale;
        public Quaternion rotation;
    }

    Dictionary<Transform, Pose> before = new(4096), spare = new(4096);
    readonly List<(Transform t, Pose now)> written = new(1024);
    readonly List<(Transform t, int version)> versions = new(2048);
    int sceneLoads = -1;

    /// <summary>Keeps every object's pose as it is before a step.</summary>
    public void BeforeStep(World world)
    {
        // A new scene starts from its own poses: nothing of the last one blends into it.
        (before, spare) = (spare, before);
        before.Clear();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Keep(roots[i].transform);
        sceneLoads = world.sceneLoads;
    }

    void Keep(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        before[t] = new Pose { position = t.localPosition, rotation = t.localRotation, scale = t.localScale };
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Keep(children[i]);
    }

    /// <summary>Writes each moved object's pose <paramref name="alpha"/> of the way from before the last step to now (0 the one before, 1 now).</summary>
    public void Apply(World world, float alpha)
    {
        written.Clear();
        versions.Clear();
        if (alpha >= 1f || before.Count == 0 || sceneLoads != world.sceneLoads) return;
        if (alpha < 0f) alpha = 0f;
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Blend(roots[i].transform, alpha, false);
    }

    void Blend(Transform t, float alpha, bool under)
    {
        if (!t.gameObject.activeSelf) return;
        // Every transform whose matrices a blend marks changed gets its number back afterwards.
        int version = t.version;
        bool wrote = false;
        if (before.TryGetValue(t, out var then))
        {
            var now = new Pose { position = t.localPosition, rotation = t.localRotation, scale = t.localScale };
            bool moved = now.position != then.position || now.rotation != then.rotation || now.scale != then.scale;
            if (moved && Vector3.DistanceSquared(now.position, then.position) <= MaxBlendDistance * MaxBlendDistance)
            {
                written.Add((t, now));
                wrote = true;
                t.localPosition = Vector3.Lerp(then.position, now.position, alpha);
                t.localRotation = Quaternion.Slerp(then.rotation, now.rotation, alpha);
                t.localScale = Vector3.Lerp(then.scale, now.scale, alpha);
            }
        }
        if (wrote || under) versions.Add((t, version));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Blend(children[i], alpha, wrote || under);
    }

    /// <summary>Puts back the poses of the last step, so the next one starts from what it left.</summary>
    public void Restore()
    {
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
