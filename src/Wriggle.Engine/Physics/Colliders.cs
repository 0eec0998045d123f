namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

/// <summary>
/// A collision shape on a game object. A trigger reports overlaps (enter, stay, exit) and never pushes;
/// a solid collider blocks rigid bodies. Switching a collider off, or deactivating its object, ends its
/// overlaps silently (no exit); switching it on again reports an enter for everything already inside.
/// Lifecycle: added → the physics world hears of every change of its switch, its object's active state, its
/// layer and its shape, and takes it up before it next looks (a step or a ray cast) → dropped when removed.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }
    /// <summary>Registration number in the physics world while switched on; -1 when off.</summary>
    [NonSerialized] internal int proxyId = -1;
    /// <summary>The physics world's record of this collider while it is switched on and active.</summary>
    [NonSerialized] internal ColliderProxy? proxy;

    /// <summary>The rigid body that carries this collider: on this object or a parent.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    internal override void OnEnabledChanged() => PhysicsWorld.Of(this)?.ColliderChanged(this);
    internal override void OnActiveChanged() => PhysicsWorld.Of(this)?.ColliderChanged(this);
    internal override void OnLayerChanged() => PhysicsWorld.Of(this)?.ColliderChanged(this);
    internal override void OnRemoved() => PhysicsWorld.Of(this)?.ColliderRemoved(this);
    internal override void OnCloned() => PhysicsWorld.Of(this)?.ColliderChanged(this);
    /// <summary>Shape fields are properties so the physics hears of a change instead of polling for it.</summary>
    protected void ShapeChanged() => PhysicsWorld.Of(this)?.ColliderChanged(this);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract (Vector3 min, Vector3 max) bounds { get; }
}

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var c = transform.TransformPoint(center);
            var s = transform.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (c - new Vector3(r), c + new Vector3(r));
        }
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = size * 0.5f;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z) + center;
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}

/// <summary>A capsule along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public float height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var s = transform.lossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float e = MathF.Max(radius, height * 0.5f) * k;
            var c = transform.TransformPoint(center);
            return (c - new Vector3(e), c + new Vector3(e));
        }
    }
}

/// <summary>A static triangle surface (for example a zone on the ground); hit by ray casts and triggers.</summary>
public sealed class MeshCollider : Collider
{
    ITriangleSurface? _sharedMesh;

    public ITriangleSurface? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; ShapeChanged(); }
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            // Only the vertices in use: a rebuilt mesh may keep longer arrays.
            int n = _sharedMesh == null ? 0 : Math.Min(_sharedMesh.VertexCount, _sharedMesh.Vertices.Length);
            if (n == 0) { var p = transform.position; return (p, p); }
            var m = transform.localToWorldMatrix;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            var vertices = _sharedMesh!.Vertices;
            for (int i = 0; i < n; i++)
            {
                var w = Vector3.Transform(vertices[i], m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}
