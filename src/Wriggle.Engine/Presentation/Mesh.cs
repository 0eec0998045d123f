namespace Wriggle.Engine.Presentation;

using Wriggle.Engine.Maths;
using Wriggle.Engine.Physics;

/// <summary>
/// Triangles over vertices. Build it, then the renderer uploads it again whenever <see cref="version"/> changes.
/// A mesh collider may use the same triangles as its surface.
/// </summary>
public sealed class Mesh : ITriangleSurface
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? colors;
    public int[] triangles = [];
    /// <summary>Number of vertices and triangle indices in use (arrays may be longer, to be reused).</summary>
    public int vertexCount, indexCount;
    public int version { get; private set; }
    /// <summary>The same shape with fewer triangles, drawn instead when the mesh covers only a few pixels.</summary>
    public Mesh? coarse;
    /// <summary>
    /// Closed and wound outward (counter-clockwise seen from outside): its inner faces never show, so a
    /// renderer may skip the faces turned away from the camera.
    /// </summary>
    public bool closed;

    Vector3 boundsCentre;
    float boundsRadius;
    int boundsVersion = int.MinValue;

    /// <summary>A sphere around the vertices in use (centre of their box, in mesh space), for culling.</summary>
    public (Vector3 centre, float radius) boundingSphere
    {
        get
        {
            if (boundsVersion == version) return (boundsCentre, boundsRadius);
            int n = Math.Min(vertexCount, vertices.Length);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < n; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
            var c = n > 0 ? (min + max) * 0.5f : Vector3.Zero;
            float r2 = 0f;
            for (int i = 0; i < n; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(c, vertices[i]));
            boundsCentre = c;
            boundsRadius = MathF.Sqrt(r2);
            boundsVersion = version;
            return (c, boundsRadius);
        }
    }

    Vector3[] ITriangleSurface.Vertices => vertices;
    int[] ITriangleSurface.Triangles => triangles;
    int ITriangleSurface.VertexCount => vertexCount;
    int ITriangleSurface.IndexCount => indexCount;
    int ITriangleSurface.Version => version;

    public void SetData(Vector3[] verts, int[] tris, int vCount = -1, int iCount = -1)
    {
        vertices = verts; triangles = tris;
        vertexCount = vCount < 0 ? verts.Length : vCount;
        indexCount = iCount < 0 ? tris.Length : iCount;
        RecalculateNormals();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => version++;

    public void Clear()
    {
        vertexCount = 0; indexCount = 0; version++;
    }

    public void RecalculateNormals()
    {
        if (normals.Length < vertices.Length) normals = new Vector3[vertices.Length];
        int vc = vertexCount;
        for (int i = 0; i < vc; i++) normals[i] = Vector3.Zero;
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Left-handed world: clockwise seen from the front.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < vc; i++)
        {
            var n = normals[i];
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        version++;
    }
}

/// <summary>Colour, transparency, named float properties and a draw order.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    /// <summary>Drawn with alpha blending, after opaque geometry.</summary>
    public bool transparent;
    /// <summary>Lower queues draw first; 2000 is opaque, 3000 transparent.</summary>
    public int renderQueue = 2000;
    /// <summary>When false the colour is drawn flat (no lighting), for ground decals and UI-like props.</summary>
    public bool lit = true;
    /// <summary>Pattern drawn over the colour while <see cref="ColourPatterns.enabled"/> (0: none).</summary>
    public int pattern;
    readonly Dictionary<string, float> floats = new();

    public Material(string name = "Material") => this.name = name;

    public Material(Material other)
    {
        name = other.name; color = other.color; transparent = other.transparent; renderQueue = other.renderQueue; lit = other.lit; pattern = other.pattern;
        foreach (var (k, v) in other.floats) floats[k] = v;
    }

    public static Material Solid(string name, Color c) => new(name) { color = c };
    public static Material Transparent(string name, Color c) => new(name) { color = c, transparent = true, renderQueue = 3000 };

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => floats.ContainsKey(property);
    public void SetColor(string property, Color c) { if (property == "_Color" || property == "_BaseColor") color = c; }
}
