namespace Wriggle.Game;

/// <summary>
/// Positions that mean the same for scene nodes and UI nodes: a UI node's position is the centre of its
/// rectangle in screen pixels (z 0), so a star can fly between two canvases.
/// </summary>
public static class UiPoints
{
    public static Vector3 PositionOf(Transform t)
    {
        if (t is not RectTransform rt) return t.position;
        var c = rt.ScreenRect().center;
        return new Vector3(c.X, c.Y, 0);
    }

    /// <summary>Moves the node so that <see cref="PositionOf"/> gives <paramref name="p"/> (its parents unscaled).</summary>
    public static void Place(Transform t, Vector3 p)
    {
        if (t is not RectTransform rt)
        {
            t.position = p;
            return;
        }
        var now = rt.ScreenRect().center;
        float k = rt.canvas?.scaleFactor ?? 1f;
        if (k <= 0) k = 1;
        rt.anchoredPosition += new Vector2(p.X - now.X, p.Y - now.Y) / k;
    }
}
