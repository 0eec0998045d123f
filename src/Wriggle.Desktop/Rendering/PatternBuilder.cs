namespace Wriggle.Desktop.Rendering;

/// <summary>
/// The colour-blind patterns on flat UI shapes: a grid of whole cells, each holding one mark, so no mark
/// needs clipping against the shape. The same eight patterns as the scene's, one per player.
/// </summary>
public static class PatternBuilder
{
    /// <summary>Adds <paramref name="pattern"/>'s marks over <paramref name="rect"/>, kept <paramref name="inset"/> in from its left and right.</summary>
    public static void Add(TriangleList tris, int pattern, Rect rect, Color ink, float inset)
    {
        if (pattern <= 0) return;
        float w = rect.width - 2 * inset, h = rect.height;
        if (w <= 0 || h <= 0) return;
        float s = Math.Clamp(h / 2.4f, 10f, 40f);
        int cols = (int)(w / s), rows = (int)(h / s);
        if (cols <= 0 || rows <= 0) return;
        float x0 = rect.x + inset + (w - cols * s) / 2, y0 = rect.y + (h - rows * s) / 2;
        int p = (pattern - 1) % ColourPatterns.Count + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
                Mark(tris, p, new Vector2(x0 + i * s, y0 + j * s), s, ink, i, j);
    }

    static void Mark(TriangleList t, int p, Vector2 o, float s, Color ink, int i, int j)
    {
        Vector2 V(float u, float v) => new(o.X + u * s, o.Y + v * s);
        float k = 0.22f;
        switch (p)
        {
            case 1: t.Quad(V(0, 0), V(k, 0), V(1, 1), V(1 - k, 1), ink); break;                       // rising stripes
            case 2: t.Quad(V(0.5f, 0.25f), V(0.75f, 0.5f), V(0.5f, 0.75f), V(0.25f, 0.5f), ink); break;  // dots
            case 3: if (((i + j) & 1) == 0) t.Quad(V(0, 0), V(1, 0), V(1, 1), V(0, 1), ink); break;     // checks
            case 4: t.Quad(V(0, 0), V(1, 0), V(1, 0.4f), V(0, 0.4f), ink); break;                      // bands
            case 5:                                                                                     // crosses
                t.Quad(V(0.4f, 0.15f), V(0.6f, 0.15f), V(0.6f, 0.85f), V(0.4f, 0.85f), ink);
                t.Quad(V(0.15f, 0.4f), V(0.85f, 0.4f), V(0.85f, 0.6f), V(0.15f, 0.6f), ink);
                break;
            case 6:                                                                                     // hollow squares
                t.Quad(V(0.2f, 0.2f), V(0.8f, 0.2f), V(0.8f, 0.34f), V(0.2f, 0.34f), ink);
                t.Quad(V(0.2f, 0.66f), V(0.8f, 0.66f), V(0.8f, 0.8f), V(0.2f, 0.8f), ink);
                t.Quad(V(0.2f, 0.34f), V(0.34f, 0.34f), V(0.34f, 0.66f), V(0.2f, 0.66f), ink);
                t.Quad(V(0.66f, 0.34f), V(0.8f, 0.34f), V(0.8f, 0.66f), V(0.66f, 0.66f), ink);
                break;
            case 7: t.Quad(V(1 - k, 0), V(1, 0), V(k, 1), V(0, 1), ink); break;                       // falling stripes
            default: t.Add(V(0.5f, 0.8f), V(0.2f, 0.25f), V(0.8f, 0.25f), ink); break;                   // triangles
        }
    }
}
