namespace Wriggle.Engine;

/// <summary>
/// A collision shape on a game object. A trigger reports overlaps (enter, stay, exit) and never pushes;
/// a solid collider blocks rigid bodies. Switching a collider off, or deactivating its object, ends its
/// overlaps silently (no exit); switching it on again reports an enter for everything already inside.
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

/// <summary>A body moved by physics. The snakes' heads are rigid bodies whose velocity the game sets each frame.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>When true, physics never turns the body (the game turns it).</summary>
    public bool freezeRotation;
    /// <summary>When true, physics never moves the body up or down: contacts push it only sideways.</summary>
    public bool freezePositionY;
    public float mass = 1f;
    /// <summary>The physics world's record of this body while its object is active.</summary>
    [NonSerialized] internal BodyProxy? proxy;

    public Vector3 position => transform.position;

    public void MovePosition(Vector3 p) => transform.position = p;

    internal override void OnEnabledChanged() => PhysicsWorld.Of(this)?.BodyChanged(this);
    internal override void OnActiveChanged() => PhysicsWorld.Of(this)?.BodyChanged(this);
    internal override void OnRemoved() => PhysicsWorld.Of(this)?.BodyRemoved(this);
    internal override void OnCloned() => PhysicsWorld.Of(this)?.BodyChanged(this);
}

/// <summary>What a solid contact reports.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point;
    public Vector3 normal;
}

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
}

/// <summary>A set of physics layers, one bit per layer.</summary>
public struct LayerMask
{
    public int value;
    public LayerMask(int value) => this.value = value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);
}
