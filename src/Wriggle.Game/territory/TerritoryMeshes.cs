namespace Wriggle.Game;

/// <summary>The few solid shapes the bases are made of, built once and shared.</summary>
internal static class TerritoryMeshes
{
    static Mesh? cylinder, tube, box;

    /// <summary>A cylinder of diameter 1 standing on the origin, 1 tall.</summary>
    public static Mesh Cylinder => cylinder ??= MakeCylinder(28);

    /// <summary>The same cylinder without its caps: a glass wall one can see into from above.</summary>
    public static Mesh Tube => tube ??= MakeCylinder(28, caps: false);

    /// <summary>A unit box standing on the origin (y from 0 to 1).</summary>
    public static Mesh Box => box ??= MakeBox();

    static Mesh MakeCylinder(int sides, bool caps = true)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Sin(a0) * 0.5f, 0, MathF.Cos(a0) * 0.5f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.5f, 0, MathF.Cos(a1) * 0.5f);
            var up = Vector3.UnitY;
            int b = v.Count;
            v.AddRange([p0, p1, p1 + up, p0 + up]);
            n.AddRange([Maths.Flat(p0) * 2, Maths.Flat(p1) * 2, Maths.Flat(p1) * 2, Maths.Flat(p0) * 2]);
            t.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            if (!caps) continue;
            int c = v.Count;
            v.AddRange([up, p0 + up, p1 + up, Vector3.Zero, p1, p0]);
            n.AddRange([up, up, up, -up, -up, -up]);
            t.AddRange([c, c + 1, c + 2, c + 3, c + 4, c + 5]);
        }
        return Build("Cylinder", v, n, t);
    }

    static Mesh MakeBox()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in dirs)
        {
            var u = MathF.Abs(d.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(d, u);
            var c = d * 0.5f + new Vector3(0, 0.5f, 0);
            int b = v.Count;
            v.AddRange([c - u * 0.5f - w * 0.5f, c + u * 0.5f - w * 0.5f, c + u * 0.5f + w * 0.5f, c - u * 0.5f + w * 0.5f]);
            n.AddRange([d, d, d, d]);
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return Build("Box", v, n, t);
    }

    static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<int> t)
    {
        var m = new Mesh { name = name };
        m.SetData(v.ToArray(), t.ToArray());
        // Flat shading: keep the face normals the shape was built with.
        m.normals = n.ToArray();
        m.MarkChanged();
        return m;
    }
}
