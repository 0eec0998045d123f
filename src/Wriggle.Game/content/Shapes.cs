namespace Wriggle.Game;

/// <summary>
/// Simple meshes built in code, each made once and shared. Every triangle is wound so that its
/// normal (by the engine's rule) points away from the shape.
/// </summary>
public static class Shapes
{
    sealed class Builder
    {
        public readonly List<Vector3> v = new();
        public readonly List<int> t = new();
        public readonly List<Color>? c;

        public Builder(bool colors = false) => c = colors ? new List<Color>() : null;

        public int Add(Vector3 p, Color? color = null)
        {
            v.Add(p);
            c?.Add(color ?? Color.white);
            return v.Count - 1;
        }

        /// <summary>A triangle facing <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int d, Vector3 outward)
        {
            var n = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
            if (Vector3.Dot(n, outward) >= 0) { t.Add(a); t.Add(b); t.Add(d); }
            else { t.Add(a); t.Add(d); t.Add(b); }
        }

        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color? color = null)
        {
            int a = Add(p0, color), b = Add(p1, color), d = Add(p2, color), e = Add(p3, color);
            Tri(a, b, d, outward);
            Tri(a, d, e, outward);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.SetData(v.ToArray(), t.ToArray());
            if (c != null) m.colors = c.ToArray();
            return m;
        }
    }

    static Mesh? cube, sphere, cylinder, cone, arrow, disc;

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => cube ??= MakeBox(Vector3.One, "Cube");

    /// <summary>
    /// A sphere of diameter 1 centred on the origin, with coarser steps for the renderer down to an
    /// octahedron. Below the finest step the steps are geodesic (a subdivided icosahedron): its
    /// triangles are even, so it is rounder than a ring-and-column sphere of the same count, which
    /// spends its triangles as slivers at the poles. Thousands of food pieces a few pixels across lie
    /// about, and a software renderer pays for every corner.
    /// </summary>
    public static Mesh Sphere => sphere ??= Chain(MakeSphere(16, 24), MakeGeodesic(4), MakeGeodesic(3), MakeGeodesic(2), MakeIcosahedron(), MakeOctahedron());

    /// <summary>Closed meshes, each the coarse version of the one before.</summary>
    static Mesh Chain(params Mesh[] steps)
    {
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i].closed = true;
            if (i > 0) steps[i - 1].coarse = steps[i];
        }
        return steps[0];
    }

    /// <summary>Gives a mesh the version the renderer draws instead when it covers few pixels.</summary>
    static Mesh WithCoarse(Mesh fine, Mesh coarse)
    {
        fine.coarse = coarse;
        return fine;
    }

    /// <summary>A cylinder of diameter 1 and height 1 centred on the origin, along y.</summary>
    public static Mesh Cylinder => cylinder ??= WithCoarse(MakeCylinder(32, 1f), WithCoarse(MakeCylinder(16, 1f), MakeCylinder(8, 1f)));

    /// <summary>A cone of base diameter 1 on y = 0 with its tip at y = 1.</summary>
    public static Mesh Cone => cone ??= WithCoarse(MakeCylinder(24, 0f, "Cone"), WithCoarse(MakeCylinder(12, 0f, "Cone"), MakeCylinder(8, 0f, "Cone")));

    /// <summary>A flat arrow on the floor plane, pointing along +z, about 1 unit long.</summary>
    public static Mesh Arrow => arrow ??= MakeArrow();

    /// <summary>A flat disc of diameter 1 facing up.</summary>
    public static Mesh Disc => disc ??= MakeDisc(40);

    public static Mesh MakeBox(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
                var u = axis == 1 ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                var c = n * h;
                var du = u * h; var dw = w * h;
                b.Quad(c - du - dw, c + du - dw, c + du + dw, c - du + dw, n);
            }
        return b.Build(name);
    }

    public static Mesh MakeSphere(int rings, int segments)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                b.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * 0.5f);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + 1, d = a + row, e = d + 1;
                var mid = (b.v[a] + b.v[e]) * 0.5f;
                if (r != 0) b.Tri(a, c, d, mid);
                if (r != rings - 1) b.Tri(c, e, d, mid);
            }
        return b.Build("Sphere");
    }

    /// <summary>
    /// The roundest shape with the fewest corners (12 corners, 20 faces) in a sphere of diameter 1: a
    /// sphere covering a few pixels looks the same, and a software renderer pays for every corner.
    /// </summary>
    public static Mesh MakeIcosahedron()
    {
        var b = new Builder();
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        float k = 0.5f / MathF.Sqrt(1f + g * g);
        Vector3[] corners =
        [
            new(-1, g, 0), new(1, g, 0), new(-1, -g, 0), new(1, -g, 0),
            new(0, -1, g), new(0, 1, g), new(0, -1, -g), new(0, 1, -g),
            new(g, 0, -1), new(g, 0, 1), new(-g, 0, -1), new(-g, 0, 1),
        ];
        foreach (var c in corners) b.Add(c * k);
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (int i = 0; i < faces.Length; i += 3)
            b.Tri(faces[i], faces[i + 1], faces[i + 2], b.v[faces[i]] + b.v[faces[i + 1]] + b.v[faces[i + 2]]);
        return b.Build("Sphere");
    }

    /// <summary>The coarsest ball (6 corners, 8 faces) in a sphere of diameter 1: for a piece a pixel or two across.</summary>
    public static Mesh MakeOctahedron()
    {
        var b = new Builder();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var a in axes) b.Add(a * 0.5f);
        for (int x = 0; x < 2; x++)
            for (int y = 2; y < 4; y++)
                for (int z = 4; z < 6; z++)
                    b.Tri(x, y, z, b.v[x] + b.v[y] + b.v[z]);
        return b.Build("Sphere");
    }

    /// <summary>
    /// An icosahedron with each face cut into <paramref name="frequency"/>² triangles and every corner
    /// pushed out onto the sphere of diameter 1; corners are shared, so the normals are smooth.
    /// </summary>
    public static Mesh MakeGeodesic(int frequency)
    {
        var ico = MakeIcosahedron();
        var b = new Builder();
        var corners = new Dictionary<(int, int, int), int>();
        int Corner(Vector3 p)
        {
            p = Vector3.Normalize(p) * 0.5f;
            var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
            if (!corners.TryGetValue(key, out int i)) corners[key] = i = b.Add(p);
            return i;
        }
        for (int t = 0; t < ico.indexCount; t += 3)
        {
            var a = ico.vertices[ico.triangles[t]];
            var ab = (ico.vertices[ico.triangles[t + 1]] - a) / frequency;
            var ac = (ico.vertices[ico.triangles[t + 2]] - a) / frequency;
            for (int u = 0; u < frequency; u++)
                for (int w = 0; w < frequency - u; w++)
                {
                    var p = a + ab * u + ac * w;
                    int p0 = Corner(p), p1 = Corner(p + ab), p2 = Corner(p + ac);
                    b.Tri(p0, p1, p2, b.v[p0] + b.v[p1] + b.v[p2]);
                    if (u + w < frequency - 1)
                    {
                        int p3 = Corner(p + ab + ac);
                        b.Tri(p1, p3, p2, b.v[p1] + b.v[p3] + b.v[p2]);
                    }
                }
        }
        return b.Build("Sphere");
    }

    /// <summary>Top radius as a share of the bottom one: 1 is a cylinder, 0 a cone.</summary>
    public static Mesh MakeCylinder(int segments, float top, string name = "Cylinder")
    {
        var b = new Builder();
        float y0 = top > 0 ? -0.5f : 0f, y1 = top > 0 ? 0.5f : 1f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.5f;
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.5f;
            var outward = (d0 + d1) * 0.5f;
            int p0 = b.Add(d0 + new Vector3(0, y0, 0)), p1 = b.Add(d1 + new Vector3(0, y0, 0));
            int q0 = b.Add(d0 * top + new Vector3(0, y1, 0)), q1 = b.Add(d1 * top + new Vector3(0, y1, 0));
            b.Tri(p0, p1, q1, outward + new Vector3(0, 0.2f, 0));
            if (top > 0) b.Tri(p0, q1, q0, outward);
            int bc = b.Add(new Vector3(0, y0, 0)), b0 = b.Add(d0 + new Vector3(0, y0, 0)), b1 = b.Add(d1 + new Vector3(0, y0, 0));
            b.Tri(bc, b0, b1, -Vector3.UnitY);
            if (top > 0)
            {
                int tc = b.Add(new Vector3(0, y1, 0)), t0 = b.Add(d0 * top + new Vector3(0, y1, 0)), t1 = b.Add(d1 * top + new Vector3(0, y1, 0));
                b.Tri(tc, t0, t1, Vector3.UnitY);
            }
        }
        return b.Build(name);
    }

    static Mesh MakeDisc(int segments)
    {
        var b = new Builder();
        int centre = b.Add(Vector3.Zero);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            int p0 = b.Add(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.5f);
            int p1 = b.Add(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.5f);
            b.Tri(centre, p0, p1, Vector3.UnitY);
        }
        return b.Build("Disc");
    }

    static Mesh MakeArrow()
    {
        var b = new Builder();
        var up = Vector3.UnitY;
        b.Quad(new(-0.18f, 0, -0.5f), new(0.18f, 0, -0.5f), new(0.18f, 0, 0.05f), new(-0.18f, 0, 0.05f), up);
        int a = b.Add(new(-0.45f, 0, 0.05f)), c = b.Add(new(0.45f, 0, 0.05f)), d = b.Add(new(0, 0, 0.5f));
        b.Tri(a, c, d, up);
        return b.Build("Arrow");
    }

    /// <summary>A square floor of tiles in two shades, facing up, centred on the origin.</summary>
    public static Mesh MakeFloor(float halfSize, float tile, Color a, Color c)
    {
        var b = new Builder(colors: true);
        int n = Math.Max(1, (int)MathF.Round(2 * halfSize / tile));
        float step = 2 * halfSize / n;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
            {
                float x0 = -halfSize + i * step, z0 = -halfSize + k * step;
                var col = ((i + k) & 1) == 0 ? a : c;
                b.Quad(new(x0, 0, z0), new(x0 + step, 0, z0), new(x0 + step, 0, z0 + step), new(x0, 0, z0 + step), Vector3.UnitY, col);
            }
        return b.Build("Floor");
    }
}
