/*
 * Gives the physics tests a world they can step by hand and a text record of the contacts in it.
 * The fixture hands its one log list to each Probe it attaches, so messages from different objects
 * land in a single sequence. A test builds objects, calls Step, then calls Take to read and empty
 * that sequence. Creating a fixture also resets the static layer table, so a test must change
 * layer rules after constructing it, not before.
 */
namespace Wriggle.Tests.Engine.Physics;

/// <summary>Writes every contact message it gets into a shared log, as "receiver event other".</summary>
sealed class Probe : Behaviour
{
    public List<string> log = new();
    public Collision? lastCollision;
    /// <summary>
    /// A copy of the normal as it was when the message came, whereas lastCollision keeps a
    /// reference to the message object.
    /// </summary>
    public Vector3 lastNormal;

    public override void OnTriggerEnter(Collider other) => log.Add($"{name} enter {other.name}");
    public override void OnTriggerStay(Collider other) => log.Add($"{name} stay {other.name}");
    public override void OnTriggerExit(Collider other) => log.Add($"{name} exit {other.name}");
    public override void OnCollisionEnter(Collision c) { lastCollision = c; lastNormal = c.normal; log.Add($"{name} hit {c.collider.name}"); }
    public override void OnCollisionStay(Collision c) { lastCollision = c; lastNormal = c.normal; log.Add($"{name} touch {c.collider.name}"); }
    public override void OnCollisionExit(Collision c) => log.Add($"{name} part {c.collider.name}");
}

/// <summary>A world whose every tick is exactly one physics step, with helpers to build colliders.</summary>
sealed class PhysicsFixture
{
    public readonly World world = new();
    public readonly List<string> log = new();
    public const float Dt = 0.02f;

    public PhysicsFixture()
    {
        Layers.Reset();
        world.time.fixedDeltaTime = Dt;
        world.physics.gravity = Vector3.Zero;
    }

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) world.Tick(Dt);
    }

    /// <summary>The log lines since the last call.</summary>
    public string[] Take()
    {
        // Copied before the clear, so the caller's array is unaffected by later steps.
        var r = log.ToArray();
        log.Clear();
        return r;
    }

    public GameObject Object(string name, Vector3 position, bool probe = true)
    {
        var go = new GameObject(name);
        // Placed before any collider is added, so a collider starts out at its intended position.
        go.transform.position = position;
        // Replaces the probe's private list with the shared one. Without this its lines would
        // never reach Take.
        if (probe) go.AddComponent<Probe>().log = log;
        return go;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, bool probe = true)
    {
        var c = Object(name, position, probe).AddComponent<SphereCollider>();
        // Set after the component exists, so the collider is first created with its default size
        // and then resized.
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool probe = true)
    {
        // The size is full edge lengths: a size of 2 centred on x = 10 has its near face at x = 9.
        var c = Object(name, position, probe).AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false, bool probe = true)
    {
        var c = Object(name, position, probe).AddComponent<CapsuleCollider>();
        c.radius = radius;
        // The height includes the round ends: height 3 reaches 1.5 from the centre.
        c.height = height;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A snake-head-like body: sphere collider, rotation frozen, no gravity.</summary>
    public Rigidbody Head(string name, Vector3 position, float radius, bool probe = true)
    {
        var c = Sphere(name, position, radius, probe: probe);
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        return rb;
    }

    /// <summary>A flat square of two triangles on the x–z plane, centred on (cx, cz) with half size h.</summary>
    public static Mesh Square(float cx, float cz, float h)
    {
        // Both triangles share the diagonal from (-h, -h) to (+h, +h) and are wound so that their
        // cross product points up, along +y.
        var m = new Mesh();
        m.SetData(
            [new(cx - h, 0, cz - h), new(cx - h, 0, cz + h), new(cx + h, 0, cz + h), new(cx + h, 0, cz - h)],
            [0, 1, 2, 0, 2, 3]);
        return m;
    }
}
