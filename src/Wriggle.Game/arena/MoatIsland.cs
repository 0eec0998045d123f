namespace Wriggle.Game;

/// <summary>
/// A square island in the arena centre behind a shallow moat with bridges over it. Snakes that ride
/// straight at a point (the bots and the autopilot) ask <see cref="Around"/> where to steer, so that a
/// way onto or off the island goes over the nearest bridge rather than through the water.
/// </summary>
public class MoatIsland : Behaviour
{
    /// <summary>The islands of the level being played.</summary>
    public static readonly List<MoatIsland> live = new(2);

    public float halfSize = 20f;
    public float moatWidth = 9f;
    public List<Bridge> bridges = new();
    /// <summary>How far past its ends a rider aims when it uses a bridge.</summary>
    public float approach = 4f;

    public override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    public override void OnDisable() => live.Remove(this);

    public static void Forget() => live.Clear();

    /// <summary>Where a snake at <paramref name="from"/> should steer to reach <paramref name="to"/>.</summary>
    public static Vector3 Around(Vector3 from, Vector3 to)
    {
        for (int i = 0; i < live.Count; i++) to = live[i].Detour(from, to);
        return to;
    }

    bool Inside(Vector3 p)
    {
        var c = transform.position;
        return MathF.Max(MathF.Abs(p.X - c.X), MathF.Abs(p.Z - c.Z)) < halfSize + moatWidth * 0.5f;
    }

    /// <summary>Onto or off the island: to the near end of the best bridge, and once in its lane, to its far end.</summary>
    public Vector3 Detour(Vector3 from, Vector3 to)
    {
        bool fromIn = Inside(from);
        if (fromIn == Inside(to)) return to;
        float end = moatWidth * 0.5f + approach;
        float sign = fromIn ? 1f : -1f;
        Bridge? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < bridges.Count; i++)
        {
            var b = bridges[i];
            var fwd = b.transform.forward;
            var c = b.transform.position;
            var rel = from - c;
            if (MathF.Abs(Vector3.Dot(rel, b.transform.right)) < b.halfWidth - 1.5f && MathF.Abs(Vector3.Dot(rel, fwd)) < end)
                return c - fwd * (sign * end);
            float cost = Vector3.Distance(from, c + fwd * (sign * end)) + Vector3.Distance(c - fwd * (sign * end), to);
            if (cost < bestCost) { bestCost = cost; best = b; }
        }
        // A bridge far out of the way is not worth it: wading is.
        if (best == null || bestCost > Vector3.Distance(from, to) * 1.6f + 10f) return to;
        return best.transform.position + best.transform.forward * (sign * end);
    }
}
