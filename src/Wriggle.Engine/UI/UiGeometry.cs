namespace Wriggle.Engine.UI;

/// <summary>
/// Where UI rectangles land on the screen, with every scale and z rotation up the chain applied.
/// Drawing and pointer hit-testing both go through here, so what is drawn is what is hit.
/// </summary>
public static class UiGeometry
{
    /// <summary>
    /// Maps coordinates of the node's own rectangle (as <see cref="RectTransform.LocalRect"/> gives it)
    /// to its canvas' units: each node scales and turns about its pivot, inside its parent's mapping.
    /// </summary>
    public static Matrix3x2 CanvasMatrix(RectTransform rt)
    {
        if (rt.GetComponent<Canvas>() != null) return Matrix3x2.Identity;
        var parent = rt.parent is RectTransform prt ? CanvasMatrix(prt) : Matrix3x2.Identity;
        var (_, pivot) = rt.LocalRect();
        return LocalMatrix(rt, pivot) * parent;
    }

    /// <summary>The node's own scale and turn about its pivot, inside its parent's rectangle coordinates.</summary>
    public static Matrix3x2 LocalToParent(RectTransform rt)
    {
        if (rt.GetComponent<Canvas>() != null) return Matrix3x2.Identity;
        var (_, pivot) = rt.LocalRect();
        return LocalMatrix(rt, pivot);
    }

    static Matrix3x2 LocalMatrix(RectTransform rt, Vector2 pivot)
    {
        var s = rt.localScale;
        var q = rt.localRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q != Quaternion.Identity)
        {
            // The turn of the node as seen on the screen plane.
            var r = Matrix4x4.CreateFromQuaternion(q);
            m *= new Matrix3x2(r.M11, r.M12, r.M21, r.M22, 0, 0);
        }
        return Matrix3x2.CreateTranslation(-pivot) * m * Matrix3x2.CreateTranslation(pivot);
    }

    /// <summary>Canvas units per node unit times pixels per canvas unit: node rectangle coordinates to screen pixels (y up).</summary>
    public static Matrix3x2 ScreenMatrix(RectTransform rt)
    {
        var c = rt.canvas;
        float k = c != null ? c.scaleFactor : 1f;
        var m = CanvasMatrix(rt) * Matrix3x2.CreateScale(k);
        if (c != null && c.bottomOffset != 0) m *= Matrix3x2.CreateTranslation(0, c.bottomOffset);
        return m;
    }

    /// <summary>True when a screen pixel (y up) falls inside the node's rectangle as drawn.</summary>
    public static bool ContainsScreenPoint(RectTransform rt, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ScreenMatrix(rt), out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        return rt.LocalRect().rect.Contains(p);
    }

    /// <summary>A screen pixel (y up) in the node's rectangle coordinates; false when the node is scaled to nothing.</summary>
    public static bool ScreenToRect(RectTransform rt, Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ScreenMatrix(rt), out var inv)) { local = default; return false; }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>The four corners of the drawn rectangle in screen pixels: bottom left, bottom right, top right, top left.</summary>
    public static void ScreenCorners(RectTransform rt, Span<Vector2> corners)
    {
        var m = ScreenMatrix(rt);
        var r = rt.LocalRect().rect;
        corners[0] = Vector2.Transform(new Vector2(r.x, r.y), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.x, r.yMax), m);
    }
}
