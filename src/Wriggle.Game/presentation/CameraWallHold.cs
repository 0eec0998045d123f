namespace Wriggle.Game;

/// <summary>
/// Where the follow camera may look so that the ground it shows stays inside the arena's walls: the
/// view's footprint on the floor (how far it reaches behind and ahead of the look point, and how wide it
/// is there), and the hold that stops the look point short of a wall, or centres the arena on an axis
/// the view is wider than. The camera looks along world +z with no roll, so the footprint is a trapezoid
/// square to the walls.
/// </summary>
public static class CameraWallHold
{
    /// <summary>
    /// A view's footprint on the floor, in units from its look point: how far it reaches behind and ahead,
    /// how wide it is there, and how far behind and ahead the rows lie that the snake may go to on screen;
    /// sideways it may go <see cref="keepSide"/> of the way from the middle to the edge.
    /// </summary>
    public readonly record struct Footprint(float back, float ahead, float halfWidthBack, float halfWidthAhead, float keepBack, float keepAhead, float keepSide)
    {
        /// <summary>Half the footprint's width on the row <paramref name="row"/> units ahead of the look point (behind: negative).</summary>
        public float HalfWidthAt(float row)
        {
            float depth = back + ahead;
            float t = depth > 0f ? Maths.Clamp01((row + back) / depth) : 0.5f;
            return halfWidthBack + (halfWidthAhead - halfWidthBack) * t;
        }
    }

    /// <summary>
    /// The footprint on the floor at height <paramref name="floorY"/> of a view from <paramref name="eye"/>
    /// turned by <paramref name="rotation"/>, looking at <paramref name="look"/>; false when the view's top
    /// edge reaches the horizon, so there is no far row to hold. The snake's rows lie
    /// <paramref name="keepBack"/> and <paramref name="keepAhead"/> of the way from the middle of the view
    /// to its bottom and top edges.
    /// </summary>
    public static bool TryFootprint(Vector3 eye, Quaternion rotation, Vector3 look, float verticalFieldOfView, float aspect, float floorY,
        float keepBack, float keepAhead, float keepSide, out Footprint footprint)
    {
        footprint = default;
        float tanV = MathF.Tan(verticalFieldOfView * Maths.Deg2Rad * 0.5f);
        float tanH = tanV * aspect;
        if (!Hit(eye, rotation, 0f, -tanV, floorY, out var nearMiddle) || !Hit(eye, rotation, tanH, -tanV, floorY, out var nearEdge)
            || !Hit(eye, rotation, 0f, tanV, floorY, out var farMiddle) || !Hit(eye, rotation, tanH, tanV, floorY, out var farEdge)
            || !Hit(eye, rotation, 0f, -tanV * Maths.Clamp01(keepBack), floorY, out var keptBack)
            || !Hit(eye, rotation, 0f, tanV * Maths.Clamp01(keepAhead), floorY, out var keptAhead))
            return false;
        footprint = new Footprint(look.Z - nearMiddle.Z, farMiddle.Z - look.Z,
            MathF.Abs(nearEdge.X - nearMiddle.X), MathF.Abs(farEdge.X - farMiddle.X),
            MathF.Max(0f, look.Z - keptBack.Z), MathF.Max(0f, keptAhead.Z - look.Z), Maths.Clamp01(keepSide));
        return true;
    }

    /// <summary>Where the ray through the view point (x, y) on the plane one unit ahead meets the floor.</summary>
    static bool Hit(Vector3 eye, Quaternion rotation, float x, float y, float floorY, out Vector3 at)
    {
        var dir = Vector3.Transform(new Vector3(x, y, 1f), rotation);
        at = default;
        if (dir.Y >= -1e-4f || eye.Y <= floorY) return false;
        at = eye + dir * ((floorY - eye.Y) / dir.Y);
        return true;
    }

    /// <summary>
    /// How far the look point moves so the footprint stays within the walls (<paramref name="min"/> and
    /// <paramref name="max"/> on x and z, widened by <paramref name="margin"/> so the wall itself shows).
    /// Ahead and behind, the far and near rows are held; sideways, the row the snake is on, so the wall it
    /// runs along shows beside it (the far corners, wider in perspective, may look over the wall). The snake
    /// (at the unheld look point) is never held out of its rows and sides: further out it would run under
    /// the round's captions at the screen's edges, and ahead into the far floor that perspective makes small.
    /// </summary>
    public static Vector3 HoldFor(Vector3 look, Footprint f, Vector2 min, Vector2 max, float margin, float ease)
    {
        float z = Hold(look.Z, min.Y - margin + f.back, max.Y + margin - f.ahead, ease);
        z = Maths.Clamp(z, look.Z - f.keepAhead, look.Z + f.keepBack);
        return new Vector3(SideHold(look, z - look.Z, f, min, max, margin, ease), 0f, z - look.Z);
    }

    /// <summary>The hold sideways once the look point is held <paramref name="aheadHold"/> along z: the wall shown beside the snake's row.</summary>
    public static float SideHold(Vector3 look, float aheadHold, Footprint f, Vector2 min, Vector2 max, float margin, float ease)
    {
        float w = f.HalfWidthAt(-aheadHold);
        float x = Hold(look.X, min.X - margin + w, max.X + margin - w, ease);
        return Maths.Clamp(x, look.X - w * f.keepSide, look.X + w * f.keepSide) - look.X;
    }

    /// <summary>
    /// <paramref name="value"/> kept within <paramref name="lo"/>..<paramref name="hi"/>; over the last
    /// <paramref name="ease"/> units before a limit it slows and only nears the limit, so the camera comes
    /// to rest instead of stopping dead. With <paramref name="lo"/> above <paramref name="hi"/> (a view
    /// wider than the arena) it is their middle.
    /// </summary>
    public static float Hold(float value, float lo, float hi, float ease)
    {
        if (lo >= hi) return (lo + hi) * 0.5f;
        ease = MathF.Min(ease, (hi - lo) * 0.5f);
        if (ease <= 0f) return Maths.Clamp(value, lo, hi);
        float upper = hi - ease, lower = lo + ease;
        if (value > upper) return hi - ease * MathF.Exp((upper - value) / ease);
        if (value < lower) return lo + ease * MathF.Exp((value - lower) / ease);
        return value;
    }
}
