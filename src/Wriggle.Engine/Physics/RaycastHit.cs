/*
 * Carries the contact data of one ray hit.
 */
namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>
    /// Looked up through collider on each access, so set that first.
    /// </summary>
    public Transform transform => collider.transform;
}
