namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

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
