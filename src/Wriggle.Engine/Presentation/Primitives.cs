/*
 * Builds cube, plane, sphere and cylinder meshes from vertex and index lists that are local to the
 * call, so a returned mesh shares nothing with another. A shape method adds its vertices first,
 * then passes triangles through Facing, which reads those vertices to settle the winding, and ends
 * in Make, which copies the lists into a Mesh and has its normals computed. Those normals are
 * summed per vertex, so repeated corners give flat faces and shared ones give smooth shading.
 */
namespace Wriggle.Engine.Presentation;

using Wriggle.Engine.Maths;

/// <summary>
/// Simple meshes built in code, centred on the origin. Triangles run clockwise seen from outside
/// (the left-handed world's front), so their normals point outwards.
/// </summary>
public static class Primitives
{
    /// <summary>A cube with edges of <paramref name="size"/>, flat-shaded faces.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var v = new List<Vector3>(24);
        var t = new List<int>(36);
        float h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero
            // and the face would collapse. For n = +x, a is +y and b is +z, so the corners lie at
            // x = h with y and z at ±h.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, a);
            int i = v.Count;
            var c = n * h;
            // Four corners of its own per face, 24 in all: sharing the cube's 8 corners would
            // blend the normals of three faces.
            v.Add(c - a * h - b * h); v.Add(c - a * h + b * h); v.Add(c + a * h + b * h); v.Add(c + a * h - b * h);
            Facing(v, t, i, i + 1, i + 2, n);
            Facing(v, t, i, i + 2, i + 3, n);
        }
        return Make("Cube", v, t);
    }

    /// <summary>A flat rectangle on the x–z plane, facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        var v = new List<Vector3> { new(-w, 0, -d), new(-w, 0, d), new(w, 0, d), new(w, 0, -d) };
        var t = new List<int>(6);
        Facing(v, t, 0, 1, 2, Vector3.UnitY);
        Facing(v, t, 0, 2, 3, Vector3.UnitY);
        return Make("Plane", v, t);
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        longitude = Math.Max(3, longitude);
        latitude = Math.Max(2, latitude);
        // One extra column repeats the first at the full turn, and a pole is a whole row of
        // points: 24 by 16 gives 25 × 17 = 425 vertices.
        var v = new List<Vector3>((longitude + 1) * (latitude + 1));
        for (int y = 0; y <= latitude; y++)
        {
            float polar = MathF.PI * y / latitude;
            for (int x = 0; x <= longitude; x++)
            {
                float az = MathF.Tau * x / longitude;
                v.Add(new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az)) * radius);
            }
        }
        var t = new List<int>(longitude * latitude * 6);
        int row = longitude + 1;
        for (int y = 0; y < latitude; y++)
            for (int x = 0; x < longitude; x++)
            {
                int a = y * row + x, b = a + 1, c = a + row, d = c + 1;
                // The top row has a and b together at the pole, and the bottom row c and d, so the
                // triangle that would have no area is left out.
                if (y > 0) Facing(v, t, a, b, d, Vector3.Normalize(v[a] + v[b] + v[d]));
                if (y < latitude - 1) Facing(v, t, a, d, c, Vector3.Normalize(v[a] + v[d] + v[c]));
            }
        var mesh = Make("Sphere", v, t);
        // Face sums would leave a visible seam where the first and last columns meet, and an
        // upward default on pole vertices no triangle uses. The direction from the centre replaces
        // them.
        for (int i = 0; i < mesh.vertexCount; i++) mesh.normals[i] = Maths.Direction(mesh.vertices[i]) is var n && n != Vector3.Zero ? n : Vector3.UnitY;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>An upright cylinder of <paramref name="radius"/> and <paramref name="height"/>, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        // With two segments p0 and p1 would be opposite, leaving no outward direction to
        // normalise.
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var outward = Vector3.Normalize(p0 + p1);
            int s = v.Count;
            // Sides and caps repeat their rim points, 10 vertices a segment, which keeps the sides
            // faceted and the rim sharp.
            v.Add(p0 - Vector3.UnitY * h); v.Add(p1 - Vector3.UnitY * h); v.Add(p1 + Vector3.UnitY * h); v.Add(p0 + Vector3.UnitY * h);
            Facing(v, t, s, s + 1, s + 2, outward);
            Facing(v, t, s, s + 2, s + 3, outward);
            int c = v.Count;
            v.Add(Vector3.UnitY * h); v.Add(p0 + Vector3.UnitY * h); v.Add(p1 + Vector3.UnitY * h);
            Facing(v, t, c, c + 1, c + 2, Vector3.UnitY);
            c = v.Count;
            v.Add(-Vector3.UnitY * h); v.Add(p0 - Vector3.UnitY * h); v.Add(p1 - Vector3.UnitY * h);
            Facing(v, t, c, c + 1, c + 2, -Vector3.UnitY);
        }
        return Make("Cylinder", v, t);
    }

    /// <summary>Adds a triangle wound so that its normal points along <paramref name="outward"/>.</summary>
    static void Facing(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Swapping two corners reverses the normal. A triangle without area gives 0 and keeps its
        // order.
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    static Mesh Make(string name, List<Vector3> v, List<int> t)
    {
        var m = new Mesh { name = name };
        m.SetData(v.ToArray(), t.ToArray());
        return m;
    }
}
