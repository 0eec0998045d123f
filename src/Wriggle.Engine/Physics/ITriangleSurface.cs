namespace Wriggle.Engine.Physics;

/// <summary>
/// The triangles a <see cref="MeshCollider"/> is made of, as the physics reads them: corners, three indices
/// a triangle, how many of each are in use (arrays may be longer, to be reused), and a number that changes
/// whenever they do, so the collider re-bakes only then. Whatever draws the surface is no concern of the physics.
/// </summary>
public interface ITriangleSurface
{
    Vector3[] Vertices { get; }
    int[] Triangles { get; }
    int VertexCount { get; }
    int IndexCount { get; }
    int Version { get; }
}
