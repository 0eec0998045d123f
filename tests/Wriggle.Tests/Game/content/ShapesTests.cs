/*
 * Checks the geometry of the round shapes at each level of detail, from the finest mesh along its
 * coarse links to the last. One theory measures radius, normals, winding and shared edges for the
 * sphere and the icosahedron, and a fact follows the sphere's corner counts down to six.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

public class ShapesTests
{
    static IEnumerable<Mesh> DetailChain(Mesh m)
    {
        // Yields the mesh itself first and ends at the step whose coarse link is null.
        for (var level = m; level != null; level = level.coarse) yield return level;
    }

    public static TheoryData<string> Rounds => new() { "Sphere", "Icosahedron" };

    static Mesh Round(string name) => name == "Sphere" ? Shapes.Sphere : Shapes.MakeIcosahedron();

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Every_detail_step_of_a_round_shape_is_a_closed_ball_of_diameter_one_facing_out(string name)
    {
        foreach (var mesh in DetailChain(Shapes.Sphere))
            Assert.True(mesh.closed, $"{mesh.vertexCount}-corner step is not marked closed: the renderer would draw its inner faces");
        foreach (var mesh in DetailChain(Round(name)))
        {
            // Only the first indexCount entries are in use; corners that no face refers to are
            // skipped below.
            var used = mesh.triangles.Take(mesh.indexCount).ToHashSet();
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                if (!used.Contains(i)) continue;
                // The normal test that follows needs a dot product above 0.2; at radius 0.5 a unit
                // normal may lean about 66 degrees from the radius.
                Assert.Equal(0.5f, mesh.vertices[i].Length(), 3);
                // Lighting reads the corner normals: they must point out of the ball.
                Assert.True(Vector3.Dot(mesh.normals[i], mesh.vertices[i]) > 0.4f * 0.5f, $"{mesh.vertexCount}-corner step, corner {i}");
            }
            // Closed: every edge (by position, seams repeat corners) is shared by exactly two faces, once each way.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            (Vector3, Vector3) Key(Vector3 a, Vector3 b) => (Vector3.Round(a * 1000f), Vector3.Round(b * 1000f));
            for (int t = 0; t < mesh.indexCount; t += 3)
            {
                var a = mesh.vertices[mesh.triangles[t]];
                var b = mesh.vertices[mesh.triangles[t + 1]];
                var c = mesh.vertices[mesh.triangles[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // A face with two corners in one place would add its remaining edge in both
                // directions and spoil the counts of its neighbours.
                if (n.LengthSquared() < 1e-12f) continue; // pole slivers of the grid spheres
                // The sum of the corners points from the origin towards the middle of the face, so
                // a positive dot product means the winding faces out.
                Assert.True(Vector3.Dot(n, a + b + c) > 0f, $"{mesh.vertexCount}-corner step, face {t / 3} faces inward");
                // Edges keep their direction: a face that runs p to q needs a neighbour that runs
                // q to p. Keys are rounded to thousandths, so repeated seam corners fall together.
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                    edges[Key(p, q)] = edges.GetValueOrDefault(Key(p, q)) + 1;
            }
            foreach (var ((p, q), count) in edges)
            {
                Assert.Equal(1, count);
                Assert.True(edges.ContainsKey((q, p)), $"{mesh.vertexCount}-corner step has an open edge");
            }
        }
    }

    [Fact]
    public void Each_coarser_sphere_step_has_fewer_corners_down_to_the_six_of_an_octahedron()
    {
        var counts = DetailChain(Shapes.Sphere).Select(m => m.vertexCount).ToList();
        // Strictly fewer each time; an equal count fails too.
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] < counts[i - 1], string.Join(" > ", counts));
        Assert.Equal(6, counts[^1]);
    }
}
