using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

/// <summary>The physics world's record of one rigid body whose object is active.</summary>
internal sealed class BodyProxy
{
    public Rigidbody rb = null!;
    public Transform tr = null!;
    public JBody? jb;
    /// <summary>All switched-on colliders carried by this body.</summary>
    public readonly List<ColliderProxy> colliders = new(4);
    /// <summary>The solid ones among them: the body's compound shape.</summary>
    public readonly List<ColliderProxy> solids = new(2);
    public readonly List<RigidBodyShape> shapes = new(2);
    public bool shapesDirty = true;
    public bool kinematic;
    public bool placed;
    public float mass = float.NaN;
    public Vector3 writtenPos;
    /// <summary>The height a body with a frozen height keeps through the step.</summary>
    public float heldY;
    public Quaternion writtenRot;
}
