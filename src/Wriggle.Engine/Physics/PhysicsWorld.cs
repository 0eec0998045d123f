namespace Wriggle.Engine;

/// <summary>
/// The physics of a world. Placeholder: keeps no bodies yet; the real one is built on Jitter2.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    public Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(World world) => this.world = world;

    internal static PhysicsWorld? Of(Component c) => c.attached ? c.gameObject.World.physics : null;

    internal void ColliderChanged(Collider c) { }
    internal void ColliderRemoved(Collider c) { }
    internal void BodyChanged(Rigidbody b) { }
    internal void BodyRemoved(Rigidbody b) { }
    internal void OnSceneUnloaded() { }

    /// <summary>One fixed step: moves bodies, then delivers trigger and collision messages.</summary>
    internal void Step(float dt) { _ = world; }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        return false;
    }
}

/// <summary>Static access to the physics of <see cref="World.Current"/>.</summary>
public static class Physics
{
    static PhysicsWorld P => World.Current!.physics;
    public static Vector3 gravity { get => P.gravity; set => P.gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => P.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => P.Raycast(origin, direction, out _, maxDistance, layerMask);
}
