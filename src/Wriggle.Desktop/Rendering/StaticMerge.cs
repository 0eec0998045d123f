namespace Wriggle.Desktop.Rendering;

/// <summary>
/// Opaque meshes that stay put (floor, surroundings, pillars, plinths, scenery...) merged into one mesh per
/// region of the arena, in world space with their material's colour in the vertices, so each region
/// is one draw. Nothing is declared static: a mesh joins once its pose, mesh, material and colour
/// have not changed for <see cref="SettleFrames"/> frames, and the moment one of them changes, or it
/// is hidden or destroyed, its region's merged mesh is dropped and its meshes are drawn one by one
/// until they settle again. A mesh that keeps breaking its region (a wall that sinks now and then)
/// waits longer each time.
/// </summary>
public sealed class StaticMerge
{
    public const int SettleFrames = 90;
    const int LongestSettle = 60 * 30;
    const int MergeEveryFrames = 30;
    const int ForgetUnseenFrames = 300;
    /// <summary>Side of a region, in world units: a region out of view is not drawn.</summary>
    public const float RegionSize = 40f;

    public sealed class Group
    {
        public readonly Mesh mesh = new() { name = "Merged" };
        public readonly List<MeshRenderer> members = new();
        public bool lit;
        public int queue, order;
        public Vector3 centre;
        public float radius;
        internal (int x, int z, int queue, int order, bool lit) key;
        internal int seen;
        internal bool broken;
    }

    sealed class Watch
    {
        public int transformVersion, meshVersion, order, queue;
        public Mesh? mesh;
        public Material? material;
        public Color color;
        public bool lit;
        public int stable, settle = SettleFrames;
        public Group? group;
        public long lastSeen, taken = -1;
        public bool ready;
    }

    readonly Dictionary<MeshRenderer, Watch> watches = new(256, ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int, int, int, int, bool), Group> byKey = new();
    readonly List<Group> groups = new();
    readonly List<MeshRenderer> ready = new();
    readonly List<MeshRenderer> stale = new();
    readonly Dictionary<(int, int, int, int, bool), List<MeshRenderer>> buckets = new();
    // Dropped regions keep their arrays for the next ones: a region built again allocates nothing once warm.
    readonly Stack<Group> spare = new();
    long frame;

    /// <summary>The merged regions in force this frame (after <see cref="EndGather"/>).</summary>
    public IReadOnlyList<Group> Groups => groups;

    public void BeginGather()
    {
        frame++;
        for (int i = 0; i < groups.Count; i++) { groups[i].seen = 0; groups[i].broken = false; }
    }

    /// <summary>
    /// Whether a renderer may ever join: opaque, with no pattern over it (a pattern follows its object), and
    /// without coarse versions: a merged region has one level of detail, and drawing pads and pieces in
    /// full where they would be coarse costs more triangles than the draws it saves.
    /// </summary>
    public static bool Candidate(MeshRenderer mr) =>
        mr.mesh != null && mr.mesh.coarse == null && mr.material is { } m && !m.transparent && m.renderQueue < 2500 && m.pattern == 0;

    /// <summary>
    /// Looks at a drawn renderer this frame. True when a merged region draws it, so it is not drawn on its own.
    /// </summary>
    public bool Take(MeshRenderer mr)
    {
        if (!Candidate(mr)) return false;
        if (!watches.TryGetValue(mr, out var w))
        {
            w = new Watch();
            watches[mr] = w;
            Record(w, mr);
        }
        w.lastSeen = frame;
        if (!Same(w, mr))
        {
            Record(w, mr);
            w.stable = 0;
            w.ready = false;
            if (w.group != null)
            {
                w.group.broken = true;
                w.settle = Math.Min(LongestSettle, w.settle * 2);
            }
            return false;
        }
        if (w.group != null)
        {
            if (w.group.broken) return false;
            w.group.seen++;
            w.taken = frame;
            return true;
        }
        if (++w.stable >= w.settle && !w.ready)
        {
            w.ready = true;
            ready.Add(mr);
        }
        return false;
    }

    /// <summary>
    /// Ends a frame's gathering: regions that lost a member this frame are dropped, and the members they
    /// would have drawn are handed to <paramref name="drawAlone"/>; settled meshes are merged now and then.
    /// </summary>
    public void EndGather(List<MeshRenderer> drawAlone)
    {
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (!g.broken && g.seen == g.members.Count) continue;
            foreach (var mr in g.members)
            {
                if (!watches.TryGetValue(mr, out var w)) continue;
                if (w.taken == frame) drawAlone.Add(mr);
                w.group = null;
                w.stable = 0;
                w.ready = false;
            }
            byKey.Remove(g.key);
            groups.RemoveAt(i);
            Release(g);
        }
        if (frame % MergeEveryFrames == 0 && ready.Count > 0) MergeReady();
        if (frame % ForgetUnseenFrames == 0) ForgetUnseen();
    }

    void MergeReady()
    {
        foreach (var mr in ready)
        {
            if (!watches.TryGetValue(mr, out var w)) continue;
            // Only what is shown as it is now: one that went away since it settled waits to be seen again.
            bool now = w.ready && w.group == null && w.lastSeen == frame;
            w.ready = false;
            if (!now) continue;
            var key = KeyOf(mr, w);
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<MeshRenderer>();
            list.Add(mr);
        }
        ready.Clear();
        foreach (var (key, list) in buckets)
        {
            if (list.Count == 0) continue;
            // A region takes in its newly settled meshes by being built again with them.
            if (byKey.TryGetValue(key, out var old))
            {
                list.AddRange(old.members);
                groups.Remove(old);
                byKey.Remove(key);
                Release(old);
            }
            if (list.Count >= 2) Build(key, list);
            list.Clear();
        }
    }

    void Build((int x, int z, int queue, int order, bool lit) key, List<MeshRenderer> members)
    {
        // Small things first, the big ground they stand on last: its pixels under them then fail the depth
        // test instead of being shaded and drawn over (one draw has no near-to-far order of its own).
        members.Sort(BySize);
        var g = spare.Count > 0 ? spare.Pop() : new Group();
        g.key = key; g.lit = key.lit; g.queue = key.queue; g.order = key.order;
        int vc = 0, ic = 0;
        foreach (var mr in members) { vc += Count(mr.mesh!).v; ic += Count(mr.mesh!).i; }
        var verts = g.mesh.vertices.Length >= vc ? g.mesh.vertices : new Vector3[vc];
        var normals = g.mesh.normals.Length >= vc ? g.mesh.normals : new Vector3[vc];
        var colors = g.mesh.colors != null && g.mesh.colors.Length >= vc ? g.mesh.colors : new Color[vc];
        var tris = g.mesh.triangles.Length >= ic ? g.mesh.triangles : new int[ic];
        int v0 = 0, i0 = 0;
        foreach (var mr in members)
        {
            var m = mr.mesh!;
            var (n, k) = Count(m);
            var toWorld = mr.transform.localToWorldMatrix;
            // Normals go through the inverse transpose, as the shader does for a single mesh.
            Matrix4x4.Invert(toWorld, out var inv);
            var toNormal = Matrix4x4.Transpose(inv);
            bool hasNormals = m.normals.Length >= n;
            bool hasColors = m.colors != null && m.colors.Length >= n;
            var tint = mr.material!.color;
            for (int i = 0; i < n; i++)
            {
                verts[v0 + i] = Vector3.Transform(m.vertices[i], toWorld);
                var nrm = Vector3.TransformNormal(hasNormals ? m.normals[i] : Vector3.UnitY, toNormal);
                float len = nrm.Length();
                normals[v0 + i] = len > 1e-12f ? nrm / len : Vector3.UnitY;
                colors[v0 + i] = (hasColors ? m.colors![i] : Color.white) * tint;
            }
            for (int i = 0; i < k; i++)
            {
                int src = m.triangles[i];
                tris[i0 + i] = v0 + ((uint)src < (uint)n ? src : 0);
            }
            v0 += n;
            i0 += k;
            var w = watches[mr];
            w.group = g;
            w.ready = false;
            g.members.Add(mr);
        }
        g.mesh.vertices = verts;
        g.mesh.normals = normals;
        g.mesh.colors = colors;
        g.mesh.triangles = tris;
        g.mesh.vertexCount = vc;
        g.mesh.indexCount = ic;
        g.mesh.MarkChanged();
        (g.centre, g.radius) = g.mesh.boundingSphere;
        groups.Add(g);
        byKey[key] = g;
    }

    void Release(Group g)
    {
        g.members.Clear();
        spare.Push(g);
    }

    static readonly Comparison<MeshRenderer> BySize = static (x, y) => WorldRadius(x).CompareTo(WorldRadius(y));

    static float WorldRadius(MeshRenderer mr)
    {
        var s = mr.transform.lossyScale;
        return mr.mesh!.boundingSphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    static (int v, int i) Count(Mesh m) => (Math.Min(m.vertexCount, m.vertices.Length), Math.Min(m.indexCount, m.triangles.Length) / 3 * 3);

    static (int, int, int, int, bool) KeyOf(MeshRenderer mr, Watch w)
    {
        var (c, _) = mr.mesh!.boundingSphere;
        var p = Vector3.Transform(c, mr.transform.localToWorldMatrix);
        return ((int)MathF.Floor(p.X / RegionSize), (int)MathF.Floor(p.Z / RegionSize), mr.material!.renderQueue, w.order, w.lit);
    }

    static bool Same(Watch w, MeshRenderer mr) =>
        w.transformVersion == mr.transform.version && ReferenceEquals(w.mesh, mr.mesh) && w.meshVersion == mr.mesh!.version
        && ReferenceEquals(w.material, mr.material) && w.color == mr.material!.color && w.lit == mr.material.lit && w.queue == mr.material.renderQueue && w.order == mr.sortingOrder;

    static void Record(Watch w, MeshRenderer mr)
    {
        w.transformVersion = mr.transform.version;
        w.mesh = mr.mesh;
        w.meshVersion = mr.mesh!.version;
        w.material = mr.material;
        w.color = mr.material!.color;
        w.lit = mr.material.lit;
        w.queue = mr.material.renderQueue;
        w.order = mr.sortingOrder;
    }

    void ForgetUnseen()
    {
        foreach (var (mr, w) in watches)
            if (frame - w.lastSeen > ForgetUnseenFrames && w.group == null) stale.Add(mr);
        foreach (var mr in stale) watches.Remove(mr);
        stale.Clear();
    }

    /// <summary>Renderers being watched (for checks: it must not grow with renderers that are gone).</summary>
    public int Watched => watches.Count;
}
