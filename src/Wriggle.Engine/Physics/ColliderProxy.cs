using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

/// <summary>
/// The physics world's record of one switched-on collider: its shape baked into world space, its leaf in
/// the broadphase tree, its overlaps, and its part in the solid simulation. Records are pooled; a record is
/// re-baked only when its transform, its fields or its mesh changed since the last look.
/// </summary>
internal sealed class ColliderProxy : IDynamicTreeProxy, IRayCastable
{
    public Collider collider = null!;
    public Transform tr = null!;
    /// <summary>Registration order; pair work runs in this order so a run repeats exactly.</summary>
    public int id;
    /// <summary>Bumped at every registration and removal, so queued messages can tell a stale record.</summary>
    public int reg;
    public bool registered;
    public int index;

    // broadphase leaf
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    /// <summary>The tree holds a box grown by a margin, so small moves need no tree update.</summary>
    public JBoundingBox WorldBoundingBox => fat;
    public JBoundingBox fat;
    /// <summary>The exact world bounds of the shape.</summary>
    public JBoundingBox box;
    public bool inTree;
    const float TreeMargin = 0.5f;

    // What the shape was baked from. Layer and shape fields report their own changes (ForceBake).
    int seenVersion;
    ITriangleSurface? seenMesh;
    int seenMeshVersion;
    bool forceBake;

    public int layer;
    public bool isTrigger;

    // world-space shape
    public ShapeKind kind;
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;
    public float radius;
    /// <summary>Half the length of a capsule's inner segment.</summary>
    public float halfLen;
    public Vector3 half;
    /// <summary>A capsule's axis (unit, world space).</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>A mesh's triangles in world space, three corners each.</summary>
    public Vector3[] tris = [];
    public int triCount;
    public Vector3 boundsMin, boundsMax;
    /// <summary>Bumped whenever the geometry (not just the pose) changed.</summary>
    public int geometryVersion;

    // relations
    public BodyProxy? body;
    // The parents the body was last looked up through: while they stay the same (and no rigid body came,
    // went or changed, which looks everything up again), so does the body.
    Transform? up0, up1, up2, up3;
    public readonly List<Pair> pairs = new(8);
    /// <summary>
    /// Colliders whose tree boxes overlap this one's and that may pair with it (colliding layers, not the same
    /// body): the only ones a move inside an unchanged tree box can start touching. Kept on both sides.
    /// </summary>
    public ColliderProxy[] near = [];
    public int nearCount;
    public const int NearStart = 8;
    /// <summary>Its tree box, layer or body changed: <see cref="near"/> is looked up again before the next pair pass.</summary>
    public bool nearStale;
    /// <summary>Set while all near lists are rebuilt: this one has already looked.</summary>
    public int nearMark;

    public void AddNear(ColliderProxy q, NearArrays arrays)
    {
        if (nearCount == near.Length)
        {
            var bigger = arrays.Take(near.Length == 0 ? NearStart : near.Length * 2);
            Array.Copy(near, bigger, nearCount);
            if (near.Length > 0) arrays.Give(near);
            near = bigger;
        }
        near[nearCount++] = q;
    }

    public void RemoveNear(ColliderProxy q)
    {
        for (int i = nearCount - 1; i >= 0; i--)
        {
            if (near[i] != q) continue;
            near[i] = near[--nearCount];
            near[nearCount] = null!;
            return;
        }
    }

    public void ClearNear()
    {
        Array.Clear(near, 0, nearCount);
        nearCount = 0;
    }

    /// <summary>A record going back to the pool hands its list back, so the next collider that needs room finds it.</summary>
    public void ReleaseNear(NearArrays arrays)
    {
        ClearNear();
        if (near.Length == 0) return;
        arrays.Give(near);
        near = [];
    }
    /// <summary>The last bake read another layer than the one before.</summary>
    public bool layerChanged;
    /// <summary>Set while another collider's candidates are checked: this one is already its partner.</summary>
    public int partnerStamp;

    // Whether anything on this collider's object (or its body's) takes stay messages, as of a version of
    // the world's components, a collider (proxies are reused) and a body.
    int stayVersion = -1;
    Collider? stayCollider;
    BodyProxy? stayBody;
    bool triggerStay, collisionStay;

    /// <summary>True when a behaviour on this collider's object or its body's object has a stay handler of the kind.</summary>
    public bool ListensStay(bool trigger, int componentsVersion)
    {
        if (stayVersion != componentsVersion || stayCollider != collider || stayBody != body)
        {
            stayVersion = componentsVersion;
            stayCollider = collider;
            stayBody = body;
            triggerStay = collisionStay = false;
            var go = collider.gameObject;
            Scan(go);
            var bodyGo = body?.rb.gameObject;
            if (bodyGo != null && bodyGo != go) Scan(bodyGo);
        }
        return trigger ? triggerStay : collisionStay;
    }

    void Scan(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.hooks != null)
            {
                triggerStay |= b.hooks.triggerStay;
                collisionStay |= b.hooks.collisionStay;
            }
    }
    /// <summary>Its overlaps must be looked at again in the next step.</summary>
    public bool dirty;

    // solid simulation
    public JBody? staticBody;
    /// <summary>The body whose compound shape includes this collider.</summary>
    public BodyProxy? solidBody;
    public RigidBodyShape? compoundShape;
    public int solidGeometryVersion = -1;
    /// <summary>Pose in the body's frame for a compound member; the world pose last placed for a static body.</summary>
    public Vector3 relPos;
    public Quaternion relRot = Quaternion.Identity;

    public void Init(Collider c, int newId)
    {
        collider = c;
        tr = c.transform;
        id = newId;
        reg++;
        registered = true;
        forceBake = true;
        fat = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        body = null;
        inTree = false;
        staticBody = null;
        solidBody = null;
        compoundShape = null;
        solidGeometryVersion = -1;
        pairs.Clear();
    }

    /// <summary>True when the collider's parents are not the ones <see cref="SeenParents"/> saw (or lie deeper than it keeps).</summary>
    public bool ParentsChanged()
    {
        var t = tr.parent;
        if (t != up0) return true;
        if (t == null) return false;
        t = t.parent;
        if (t != up1) return true;
        if (t == null) return false;
        t = t.parent;
        if (t != up2) return true;
        if (t == null) return false;
        t = t.parent;
        if (t != up3) return true;
        return t != null;
    }

    public void SeenParents()
    {
        var t = tr.parent;
        up0 = t; t = t?.parent;
        up1 = t; t = t?.parent;
        up2 = t; t = t?.parent;
        up3 = t;
    }

    public void Release()
    {
        up0 = up1 = up2 = up3 = null;
        reg++;
        registered = false;
        collider = null!;
        tr = null!;
        seenMesh = null;
        body = null;
        staticBody = null;
        solidBody = null;
        compoundShape = null;
    }

    public void ForceBake() => forceBake = true;

    /// <summary>
    /// Re-bakes the shape when its transform or mesh changed, or a field change was reported. Runs for every
    /// collider in every step, so the common case reads one number.
    /// </summary>
    public bool Sync()
    {
        int v = tr.version;
        if (!forceBake && v == seenVersion)
        {
            if (kind != ShapeKind.Mesh) return false;
            var mesh = Unsafe.As<MeshCollider>(collider).sharedMesh;
            if (mesh == seenMesh && (mesh?.Version ?? 0) == seenMeshVersion) return false;
        }
        var c = collider;
        bool geometry = forceBake;
        forceBake = false;
        seenVersion = v;
        int newLayer = c.gameObject.layer;
        if (newLayer != layer) { layer = newLayer; layerChanged = true; }
        isTrigger = c.isTrigger;
        Bake(ref geometry);
        if (geometry) geometryVersion++;
        return true;
    }

    /// <summary>Grows the tree box again when the shape left it; true when the tree must be told.</summary>
    public bool RefreshFat()
    {
        if (box.Min.X >= fat.Min.X && box.Min.Y >= fat.Min.Y && box.Min.Z >= fat.Min.Z &&
            box.Max.X <= fat.Max.X && box.Max.Y <= fat.Max.Y && box.Max.Z <= fat.Max.Z)
            return false;
        var m = new JVector(TreeMargin);
        fat = new JBoundingBox(box.Min - m, box.Max + m);
        return true;
    }

    void Bake(ref bool geometry)
    {
        var c = collider;
        var m = tr.localToWorldMatrix;
        var s = tr.lossyScale;
        var a = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        rot = tr.rotation;
        pos = Vector3.Transform(c.center, m);
        switch (c)
        {
            case SphereCollider sc:
            {
                float r = MathF.Abs(sc.radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
                geometry |= r != radius || kind != ShapeKind.Sphere;
                kind = ShapeKind.Sphere;
                radius = r;
                boundsMin = pos - new Vector3(r);
                boundsMax = pos + new Vector3(r);
                break;
            }
            case BoxCollider bc:
            {
                var h = new Vector3(MathF.Abs(bc.size.X), MathF.Abs(bc.size.Y), MathF.Abs(bc.size.Z)) * a * 0.5f;
                geometry |= h != half || kind != ShapeKind.Box;
                kind = ShapeKind.Box;
                half = h;
                var r = Matrix4x4.CreateFromQuaternion(rot);
                var e = new Vector3(
                    MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
                    MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
                    MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
                boundsMin = pos - e;
                boundsMax = pos + e;
                break;
            }
            case CapsuleCollider cc:
            {
                float r = MathF.Abs(cc.radius) * MathF.Max(a.X, a.Z);
                float hl = MathF.Max(0f, MathF.Abs(cc.height) * a.Y * 0.5f - r);
                geometry |= r != radius || hl != halfLen || kind != ShapeKind.Capsule;
                kind = ShapeKind.Capsule;
                radius = r;
                halfLen = hl;
                axis = Vector3.Transform(Vector3.UnitY, rot);
                var e = new Vector3(MathF.Abs(axis.X), MathF.Abs(axis.Y), MathF.Abs(axis.Z)) * hl + new Vector3(r);
                boundsMin = pos - e;
                boundsMax = pos + e;
                break;
            }
            case MeshCollider mc:
            {
                var mesh = mc.sharedMesh;
                seenMesh = mesh;
                seenMeshVersion = mesh?.Version ?? 0;
                kind = ShapeKind.Mesh;
                geometry = true;
                BakeMesh(mesh, m);
                break;
            }
        }
        box = new JBoundingBox(J(boundsMin), J(boundsMax));
    }

    void BakeMesh(ITriangleSurface? mesh, Matrix4x4 m)
    {
        triCount = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (mesh != null)
        {
            var verts = mesh.Vertices;
            var idx = mesh.Triangles;
            int vc = Math.Min(mesh.VertexCount, verts.Length);
            int ic = Math.Min(mesh.IndexCount, idx.Length) / 3 * 3;
            // Room for the surface's whole index array: a zone grows its mesh in place, and each step
            // up would otherwise be a new array mid-round.
            if (tris.Length < ic) tris = new Vector3[Math.Max(idx.Length / 3 * 3, tris.Length * 2)];
            for (int i = 0; i < ic; i += 3)
            {
                int ia = idx[i], ib = idx[i + 1], ic2 = idx[i + 2];
                // Indices outside the vertices in use are skipped rather than trusted.
                if ((uint)ia >= (uint)vc || (uint)ib >= (uint)vc || (uint)ic2 >= (uint)vc) continue;
                var pa = Vector3.Transform(verts[ia], m);
                var pb = Vector3.Transform(verts[ib], m);
                var pc = Vector3.Transform(verts[ic2], m);
                int o = triCount * 3;
                tris[o] = pa; tris[o + 1] = pb; tris[o + 2] = pc;
                triCount++;
                min = Vector3.Min(min, Vector3.Min(pa, Vector3.Min(pb, pc)));
                max = Vector3.Max(max, Vector3.Max(pa, Vector3.Max(pb, pc)));
            }
        }
        if (triCount == 0) { min = max = tr.position; }
        boundsMin = min;
        boundsMax = max;
    }

    public bool BoundsFinite =>
        float.IsFinite(boundsMin.X) && float.IsFinite(boundsMin.Y) && float.IsFinite(boundsMin.Z) &&
        float.IsFinite(boundsMax.X) && float.IsFinite(boundsMax.Y) && float.IsFinite(boundsMax.Z);

    // ------------------------------------------------------------------ ray casts

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = V(origin);
        var d = V(direction);
        bool hit = Ray(o, d, out var n, out lambda);
        normal = J(n);
        return hit;
    }

    /// <summary>
    /// First hit of the ray o + t·d (t ≥ 0) on the surface. A ray that starts inside a solid shape does not
    /// hit it; mesh triangles are hit from either side.
    /// </summary>
    public bool Ray(Vector3 o, Vector3 d, out Vector3 normal, out float t)
    {
        normal = default;
        t = 0;
        switch (kind)
        {
            case ShapeKind.Sphere:
                return Geometry.RaySphere(o, d, pos, radius, out t, out normal);
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(rot);
                var lo = Vector3.Transform(o - pos, inv);
                var ld = Vector3.Transform(d, inv);
                if (!Geometry.RayBox(lo, ld, half, out t, out var ln)) return false;
                normal = Vector3.Transform(ln, rot);
                return true;
            }
            case ShapeKind.Capsule:
                return Geometry.RayCapsule(o, d, pos - axis * halfLen, pos + axis * halfLen, radius, out t, out normal);
            default:
            {
                bool any = false;
                float best = float.PositiveInfinity;
                for (int i = 0; i < triCount; i++)
                {
                    int k = i * 3;
                    if (Geometry.RayTriangle(o, d, tris[k], tris[k + 1], tris[k + 2], out float ti, out var ni) && ti < best)
                    {
                        best = ti; normal = ni; any = true;
                    }
                }
                t = best;
                return any;
            }
        }
    }

    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public override string ToString() => collider == null ? "(free)" : $"{collider} #{id}";
}
