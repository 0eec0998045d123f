namespace Wriggle.Desktop.Rendering;

/// <summary>
/// Where a thing comes in the frame's drawing order, as one number: render queue, opaque before
/// see-through, sorting order, then distance from the camera (opaque near to far, see-through far to
/// near). Sorting numbers is far cheaper than comparing items field by field every frame.
/// </summary>
public static class DrawOrderKey
{
    /// <summary>False when a value does not fit (a queue outside 0–8191, an order outside a short, a distance below zero or not a number).</summary>
    public static bool TryMake(int queue, bool opaque, int order, float distanceSquared, out long key)
    {
        key = 0;
        if ((uint)queue >= 1u << 13 || order < short.MinValue || order > short.MaxValue || !(distanceSquared >= 0f)) return false;
        // Non-negative floats order as their bits do.
        uint d = BitConverter.SingleToUInt32Bits(distanceSquared);
        if (!opaque) d = ~d;
        key = (long)queue << 49 | (opaque ? 0L : 1L << 48) | (long)(order - short.MinValue) << 32 | d;
        return true;
    }
}
