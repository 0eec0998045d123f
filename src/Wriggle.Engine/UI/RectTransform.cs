namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;
using Wriggle.Engine.Presentation;

/// <summary>
/// The transform of a UI node: a rectangle placed inside its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of itself), an anchored position and a size delta,
/// all in canvas units (see <see cref="CanvasScaler"/>).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>A new rect transform with this one's layout.</summary>
    internal override Transform NewOfItsKind() => new RectTransform
    {
        anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = anchoredPosition, sizeDelta = sizeDelta,
    };

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size.</summary>
    public RectTransform Anchor(float ax, float ay, float width, float height, float px = 0.5f, float py = 0.5f)
    {
        anchorMin = anchorMax = new Vector2(ax, ay);
        pivot = new Vector2(px, py);
        sizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by the given margin.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Size of the rectangle itself, in canvas units (before scaling).</summary>
    public Vector2 rectSize
    {
        get
        {
            var p = ParentRect();
            return (anchorMax - anchorMin) * new Vector2(p.width, p.height) + sizeDelta;
        }
    }

    /// <summary>The rectangle in the parent's local canvas units, and the pivot point.</summary>
    public (Rect rect, Vector2 pivotPoint) LocalRect()
    {
        if (GetComponent<Canvas>() is Canvas own)
        {
            // A canvas always covers the whole screen, whatever its own anchors say.
            var full = own.canvasSize;
            return (new Rect(0, 0, full.X, full.Y), full * 0.5f);
        }
        var p = ParentRect();
        var amin = new Vector2(p.x, p.y) + anchorMin * new Vector2(p.width, p.height);
        var amax = new Vector2(p.x, p.y) + anchorMax * new Vector2(p.width, p.height);
        var size = (amax - amin) + sizeDelta;
        var pivotPos = amin + (amax - amin) * pivot + anchoredPosition;
        var min = pivotPos - pivot * size;
        return (new Rect(min.X, min.Y, size.X, size.Y), pivotPos);
    }

    Rect ParentRect()
    {
        if (parent is RectTransform prt && GetComponent<Canvas>() == null) return prt.LocalRect().rect;
        // A canvas (or a rectangle with no UI parent) spans the whole screen in canvas units.
        var c = GetComponentInParent<Canvas>();
        var size = c != null ? c.canvasSize : new Vector2(Screen.width, Screen.height);
        return new Rect(0, 0, size.X, size.Y);
    }

    /// <summary>Maps this node's local canvas coordinates to its canvas' coordinates (scales about pivots up the chain).</summary>
    internal (Vector2 scale, Vector2 offset) ToCanvas()
    {
        if (GetComponent<Canvas>() != null) return (Vector2.One, Vector2.Zero);
        var (ps, po) = parent is RectTransform prt ? prt.ToCanvas() : (Vector2.One, Vector2.Zero);
        var (_, pivotPos) = LocalRect();
        var s = new Vector2(localScale.X, localScale.Y);
        // x_canvas = ps * (pivotPos + s * (x - pivotPos)) + po
        return (ps * s, ps * (pivotPos - s * pivotPos) + po);
    }

    /// <summary>The rectangle in its canvas' units, all scales applied.</summary>
    public Rect CanvasRect()
    {
        var (r, _) = LocalRect();
        var (s, o) = parent is RectTransform prt && GetComponent<Canvas>() == null ? prt.ToCanvas() : (Vector2.One, Vector2.Zero);
        var (_, pivotPos) = LocalRect();
        var own = new Vector2(localScale.X, localScale.Y);
        var min = new Vector2(r.x, r.y); var max = new Vector2(r.xMax, r.yMax);
        min = pivotPos + own * (min - pivotPos); max = pivotPos + own * (max - pivotPos);
        min = s * min + o; max = s * max + o;
        return new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <summary>The rectangle in screen pixels (y up).</summary>
    public Rect ScreenRect()
    {
        var r = CanvasRect();
        var c = canvas;
        float k = c?.scaleFactor ?? 1f;
        return new Rect(r.x * k, r.y * k + (c?.bottomOffset ?? 0), r.width * k, r.height * k);
    }
}
