namespace Wriggle.Engine.Core;

using Wriggle.Engine.Maths;

/// <summary>
/// A fingerprint of a world's simulation state: the clocks, the shared generator and every object's
/// active flag and local pose (but for poses the view sets, <see cref="Transform.viewPose"/>). Two runs that show the same hash after the same step are in step;
/// the first step where they differ is where a replay parted from its recording.
/// </summary>
public static class StateHash
{
    /// <summary>
    /// Which state the hash covers; raised whenever that changes, so a replay recorded with other checks
    /// is played without comparing them rather than reported as parted from its recording.
    /// </summary>
    public const int Scheme = 2;
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        var t = world.time;
        Mix(ref h, (ulong)t.frameCount);
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(t.time));
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(t.fixedTime));
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(t.unscaledTime));
        Mix(ref h, BitConverter.SingleToUInt32Bits(t.timeScale));
        var (a, b, c, d) = Rand.State;
        Mix(ref h, a); Mix(ref h, b); Mix(ref h, c); Mix(ref h, d);
        Mix(ref h, (ulong)world.activeSceneIndex);
        Mix(ref h, (ulong)world.errorCount);
        var roots = world.RootObjects;
        Mix(ref h, (ulong)roots.Count);
        for (int i = 0; i < roots.Count; i++) Walk(ref h, roots[i].transform);
        return h;
    }

    static void Walk(ref ulong h, Transform tr)
    {
        Mix(ref h, tr.gameObject.activeSelf ? 1UL : 2UL);
        if (!tr.viewPose)
        {
            var p = tr.localPosition;
            var r = tr.localRotation;
            var s = tr.localScale;
            Mix(ref h, Bits(p.X)); Mix(ref h, Bits(p.Y)); Mix(ref h, Bits(p.Z));
            Mix(ref h, Bits(r.X)); Mix(ref h, Bits(r.Y)); Mix(ref h, Bits(r.Z)); Mix(ref h, Bits(r.W));
            Mix(ref h, Bits(s.X)); Mix(ref h, Bits(s.Y)); Mix(ref h, Bits(s.Z));
        }
        var children = tr.Children;
        Mix(ref h, (ulong)children.Count);
        for (int i = 0; i < children.Count; i++) Walk(ref h, children[i]);
    }

    static ulong Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= Prime;
        }
    }
}
