namespace Wriggle.Desktop.Rendering;

/// <summary>Flat-coloured 2D triangles, kept between frames so building shapes allocates nothing once warm.</summary>
public sealed class TriangleList
{
    Vector2[] points = new Vector2[3 * 256];
    Color[] colors = new Color[256];

    /// <summary>Number of triangles.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Drops every triangle from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if (count < Count) Count = Math.Max(0, count);
    }

    public void Add(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (Count == colors.Length)
        {
            Array.Resize(ref colors, colors.Length * 2);
            Array.Resize(ref points, points.Length * 2);
        }
        int i = Count * 3;
        points[i] = a; points[i + 1] = b; points[i + 2] = c;
        colors[Count] = color;
        Count++;
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Add(a, b, c, color);
        Add(a, c, d, color);
    }

    /// <summary>
    /// Whether <paramref name="triangle"/> and the next make the quad (a, b, c, d) as (a, b, c) + (a, c, d)
    /// in one colour, as fans, strips and <see cref="Quad"/> do: drawn as one quad they need four corners, not eight.
    /// </summary>
    public bool MakesQuadWithNext(int triangle)
    {
        if (triangle + 1 >= Count) return false;
        int i = triangle * 3;
        return points[i + 3] == points[i] && points[i + 4] == points[i + 2] && colors[triangle + 1] == colors[triangle];
    }

    public Vector2 A(int triangle) => points[triangle * 3];
    public Vector2 B(int triangle) => points[triangle * 3 + 1];
    public Vector2 C(int triangle) => points[triangle * 3 + 2];
    public Color ColorOf(int triangle) => colors[triangle];

    /// <summary>Total area covered, counting overlaps twice (for checks).</summary>
    public float Area()
    {
        float sum = 0f;
        for (int t = 0; t < Count; t++)
        {
            var a = A(t); var b = B(t); var c = C(t);
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    /// <summary>Appends triangles [from, from + count) of <paramref name="source"/>, moved and recoloured.</summary>
    public void AppendFrom(TriangleList source, int from, int count, Vector2 offset, Color? recolor = null)
    {
        for (int t = from; t < from + count; t++)
            Add(source.A(t) + offset, source.B(t) + offset, source.C(t) + offset, recolor ?? source.ColorOf(t));
    }
}
