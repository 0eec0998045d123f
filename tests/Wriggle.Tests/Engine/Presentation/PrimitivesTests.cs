/*
 * Checks the meshes that Primitives builds by geometry instead of against stored vertex lists. Two
 * theories share one table, which pairs each mesh with a reference point behind its faces, and
 * test winding and normals against that point. A separate fact measures how far the vertices reach
 * for given size arguments.
 */
namespace Wriggle.Tests.Engine.Presentation;

public class PrimitivesTests
{
    public static TheoryData<string, Mesh, Vector3> Meshes => new()
    {
        // name, mesh, a point inside it that every face looks away from
        { "cube", Primitives.Cube(2f), Vector3.Zero },
        { "sphere", Primitives.Sphere(1.5f, 20, 12), Vector3.Zero },
        { "cylinder", Primitives.Cylinder(0.7f, 2f, 16), Vector3.Zero },
        { "plane", Primitives.Plane(4, 6), new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_face_winds_to_the_outside(string name, Mesh mesh, Vector3 inside)
    {
        Assert.True(mesh.indexCount >= 6, name);
        for (int i = 0; i < mesh.indexCount; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            // The cross product stands at right angles to the triangle, its length is twice the
            // area and its direction follows the vertex order, so one vector serves both checks
            // below.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.LengthSquared() > 1e-12f, $"{name}: triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - inside) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Normals_are_unit_length_and_point_outwards(string name, Mesh mesh, Vector3 inside)
    {
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            Assert.Equal(1f, mesh.normals[i].Length(), 3);
            Assert.True(Vector3.Dot(mesh.normals[i], mesh.vertices[i] - inside) > 0, $"{name}: normal {i} points inwards");
        }
    }

    [Fact]
    public void Sizes_are_as_asked()
    {
        // Takes the largest absolute coordinate on each axis, which is half the size for a mesh
        // centred on the origin: a plane of 4 by 6 gives (2, 0, 3).
        static Vector3 Extent(Mesh m) => m.vertices.Aggregate(Vector3.Zero, (e, v) => Vector3.Max(e, Vector3.Abs(v)));
        Assert.Equal(new Vector3(1, 1, 1), Extent(Primitives.Cube(2f)));
        Assert.Equal(new Vector3(2, 0, 3), Extent(Primitives.Plane(4, 6)));
        Assert.Equal(1.5f, Extent(Primitives.Sphere(1.5f)).Y, 4);
        Assert.Equal(1f, Extent(Primitives.Cylinder(0.7f, 2f)).Y, 4);
    }
}
