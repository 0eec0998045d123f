namespace Wriggle.Desktop.Rendering;

/// <summary>
/// A laid-out block of text: one textured quad per glyph, in box units (x to the right, y upwards), with
/// the atlas corners and the colour, ready to be placed on any plane. Kept between frames.
/// </summary>
public sealed class GlyphRun
{
    public struct Quad
    {
        public float left, top, right, bottom;
        public float s0, t0, s1, t1;
        public byte r, g, b, a;
    }

    Quad[] quads = new Quad[32];

    public int Count { get; private set; }

    /// <summary>End of the last line in box units, for a caret.</summary>
    public Vector2 end;

    public void Clear()
    {
        Count = 0;
        end = default;
    }

    public void Add(in Quad q)
    {
        if (Count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[Count++] = q;
    }

    public ref readonly Quad this[int i] => ref quads[i];
}

/// <summary>Quads in the world, each corner with its own colour (strips such as lines), kept between frames.</summary>
public sealed class WorldQuads
{
    Vector3[] corners = new Vector3[64];
    Color[] colors = new Color[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(Vector3 a, Color ca, Vector3 b, Color cb, Vector3 c, Color cc, Vector3 d, Color cd)
    {
        int i = Count * 4;
        if (i + 4 > corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        corners[i] = a; corners[i + 1] = b; corners[i + 2] = c; corners[i + 3] = d;
        colors[i] = ca; colors[i + 1] = cb; colors[i + 2] = cc; colors[i + 3] = cd;
        Count++;
    }

    public Vector3 Corner(int i) => corners[i];
    public Color ColorOf(int i) => colors[i];
}
