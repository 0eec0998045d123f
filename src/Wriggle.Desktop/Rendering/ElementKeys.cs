namespace Wriggle.Desktop.Rendering;

/// <summary>Everything that shapes a UI image's triangles, in its own rectangle's space.</summary>
public readonly record struct ImageKey(
    Rect rect, Color color, Color outlineColor, float outlineWidth, ImageShape shape, float cornerRadius,
    float ringWidth, int pattern, float fillAmount, FillMethod fillMethod)
{
    /// <param name="tint">The button state's colour over the image's own.</param>
    /// <param name="patternsOn">Whether colour patterns are switched on.</param>
    public static ImageKey Of(Image img, Rect rect, Color tint, bool patternsOn)
    {
        var color = img.color * tint;
        bool outline = img.outlineWidth > 0f && img.outlineColor.a > 0f;
        int pattern = patternsOn && color.a > 0f ? img.pattern : 0;
        // A fill that is complete is no fill at all; the method only matters below that.
        float fill = MathF.Min(img.fillAmount, 1f);
        return new ImageKey(rect, color, outline ? img.outlineColor * tint : Color.clear, outline ? img.outlineWidth : 0f,
            img.shape, img.cornerRadius, img.ringWidth, pattern, fill, fill < 1f ? img.fillMethod : FillMethod.Horizontal);
    }

    public bool drawsAnything => color.a > 0f || outlineWidth > 0f;
}

/// <summary>Everything that lays out a block of text in its box (box units, "up" larger at the top).</summary>
public readonly record struct TextKey(
    string text, float size, float boxLeft, float boxRight, float boxTop, float boxBottom, float hAlign, float vAlign,
    Color color, Color outline, bool bold)
{
    public bool Equals(TextKey o) =>
        string.Equals(text, o.text, StringComparison.Ordinal) && size == o.size && boxLeft == o.boxLeft && boxRight == o.boxRight
        && boxTop == o.boxTop && boxBottom == o.boxBottom && hAlign == o.hAlign && vAlign == o.vAlign
        && color == o.color && outline == o.outline && bold == o.bold;

    public override int GetHashCode() => HashCode.Combine(text, size, boxLeft, boxTop, color, outline, bold);

    /// <summary>A world label: a box of no width around its anchor, as tall as the text.</summary>
    public static TextKey Of(WorldText wt, float size)
    {
        float h = wt.alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
        var outline = wt.outline ? new Color(0f, 0f, 0f, wt.color.a * 0.85f) : Color.clear;
        return new TextKey(wt.text, size, 0f, 0f, size * 0.5f, -size * 0.5f, h, 0.5f, wt.color, outline, false);
    }
}

/// <summary>Everything that shapes a sprite's triangles in its own plane.</summary>
/// <param name="segments">Sides of a disc or ring, picked by its size on the screen; 0 for other shapes.</param>
public readonly record struct SpriteKey(SpriteShape shape, Vector2 size, Color color, float ringInner, int segments = 0)
{
    public static SpriteKey Of(SpriteRenderer sr, int segments = 0) =>
        new(sr.shape, sr.size, sr.color, sr.shape == SpriteShape.Ring ? sr.ringInner : 0f,
            sr.shape is SpriteShape.Disc or SpriteShape.Ring ? segments : 0);
}

/// <summary>Builds the triangles a key describes, in the image's own rectangle space.</summary>
public static class ImageTessellation
{
    public static void Build(TriangleList tris, in ImageKey k)
    {
        tris.Clear();
        if (k.outlineWidth > 0f) ShapeBuilder.Outline(tris, k.shape, k.rect, k.outlineColor, k.outlineWidth, k.cornerRadius, k.ringWidth);
        if (k.color.a > 0f) ShapeBuilder.Shape(tris, k.shape, k.rect, k.color, k.cornerRadius, k.ringWidth);
        if (k.pattern > 0)
        {
            var rect = k.rect;
            float inset = k.shape == ImageShape.RoundedRect ? Math.Min(k.cornerRadius, rect.height / 2) : k.shape == ImageShape.Rect ? 0 : rect.width;
            PatternBuilder.Add(tris, k.pattern, rect, new Color(k.color.r * 0.62f, k.color.g * 0.62f, k.color.b * 0.62f, k.color.a), inset);
        }
        if (k.fillAmount < 1f) ShapeBuilder.ApplyFill(tris, 0, k.fillMethod, k.fillAmount, k.rect);
    }
}

/// <summary>
/// Everything but the points that shapes a line's strip: widths, loop, colours (the gradient's key
/// arrays, which are replaced, not edited, when it changes) and, for a line in its own space, where
/// that space lies.
/// </summary>
public readonly record struct LineKey(
    bool loop, float startWidth, float endWidth, float widthMultiplier, object? colorKeys, object? alphaKeys,
    Color tint, Matrix4x4 toWorld)
{
    public static LineKey Of(LineRenderer lr, in Matrix4x4 toWorld) => new(
        lr.loop, lr.startWidth, lr.endWidth, lr.widthMultiplier, lr.colorGradient?.colorKeys, lr.colorGradient?.alphaKeys,
        lr.material?.color ?? Color.white, toWorld);

    public bool Equals(LineKey o) =>
        loop == o.loop && startWidth == o.startWidth && endWidth == o.endWidth && widthMultiplier == o.widthMultiplier
        && ReferenceEquals(colorKeys, o.colorKeys) && ReferenceEquals(alphaKeys, o.alphaKeys) && tint == o.tint && toWorld == o.toWorld;

    public override int GetHashCode() => HashCode.Combine(loop, startWidth, endWidth, tint);
}

/// <summary>A line's built strip and the points it was built from.</summary>
public sealed class LineStrip
{
    public readonly WorldQuads quads = new();
    Vector3[] points = [];
    int count = -1;

    public bool SamePoints(ReadOnlySpan<Vector3> now) => now.Length == count && now.SequenceEqual(points.AsSpan(0, count));

    public void Remember(ReadOnlySpan<Vector3> now)
    {
        if (points.Length < now.Length) points = new Vector3[Math.Max(now.Length, points.Length * 2)];
        now.CopyTo(points);
        count = now.Length;
    }
}
