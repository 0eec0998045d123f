/*
 * Carries one contact's point and normal with a collider, through which object, transform and
 * rigid body are looked up on each read.
 */
namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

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
