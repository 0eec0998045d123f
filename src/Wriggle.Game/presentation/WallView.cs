namespace Wriggle.Game;

/// <summary>
/// Keeps the arena's walls from hiding the user's snake: a wall that stands between the camera and the
/// snake's head, or that the head is close to on the camera's side, sinks to a low kerb and rises again
/// once the snake has moved away. Only the wall's look moves; its collider stays where it is.
/// </summary>
public class WallView : Behaviour
{
    /// <summary>One wall: its collider's object, the visual that sinks, and its inward-facing normal.</summary>
    public sealed class Wall
    {
        public Transform body = null!;
        public Transform view = null!;
        public Vector3 inward;
        public float fullHeight = 1f;
        [NonSerialized] public float share = 1f;
    }

    public readonly List<Wall> walls = new();
    public float nearDistance = 16f;
    public float loweredHeight = 0.08f;
    public float lowerSpeed = 5f;

    public override void LateUpdate()
    {
        var user = Player.MainPlayer;
        var cam = Camera.main;
        if (user == null || cam == null) return;
        var head = user.headRoot != null ? user.headRoot.transform.position : user.transform.position;
        var eye = cam.eyePosition;
        float dt = Time.unscaledDeltaTime;
        foreach (var w in walls)
        {
            float target = Hides(w, eye, head) ? loweredHeight : 1f;
            float step = lowerSpeed * dt;
            w.share = w.share < target ? MathF.Min(target, w.share + step) : MathF.Max(target, w.share - step);
            Apply(w);
        }
    }

    /// <summary>Sets the wall's look to its current share of the full height, standing on the floor.</summary>
    public static void Apply(Wall w)
    {
        var s = w.view.localScale;
        w.view.localScale = new Vector3(s.X, w.share, s.Z);
        w.view.localPosition = new Vector3(0, (w.share - 1f) * 0.5f, 0);
    }

    /// <summary>Whether the wall, at full height, would stand in the way of the camera's view of the head.</summary>
    public bool Hides(Wall w, Vector3 eye, Vector3 head)
    {
        // The camera on the wall's outer side of the head, and the head near the wall or the sight line through it.
        float eyeSide = Vector3.Dot(eye - head, w.inward);
        if (eyeSide >= 0) return false;
        var (min, max) = FullBounds(w);
        if (SegmentHitsBox(eye, head + new Vector3(0, 0.5f, 0), min, max)) return true;
        float headToWall = DistanceToBox(head, min, max);
        return headToWall < nearDistance;
    }

    /// <summary>The wall's box at full height, in world space (walls are axis-aligned).</summary>
    public static (Vector3 min, Vector3 max) FullBounds(Wall w)
    {
        var c = w.body.position;
        var s = w.body.lossyScale;
        var half = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)) * 0.5f;
        return (c - half, c + half);
    }

    /// <summary>The wall's box as it is drawn now.</summary>
    public static (Vector3 min, Vector3 max) DrawnBounds(Wall w)
    {
        var (min, max) = FullBounds(w);
        max.Y = min.Y + (max.Y - min.Y) * w.share;
        return (min, max);
    }

    static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max)
    {
        var q = Vector3.Clamp(p, min, max);
        var d = p - q;
        d.Y = 0;
        return d.Length();
    }

    /// <summary>Slab test: whether the segment from a to b passes through the box.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? a.X : i == 1 ? a.Y : a.Z;
            float v = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
