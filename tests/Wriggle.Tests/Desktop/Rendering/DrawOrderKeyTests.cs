/*
 * Checks that the single long made by DrawOrderKey.TryMake sorts draw items just as a comparison
 * of their separate fields would. Compare spells out the expected order, Key packs an item and
 * fails the test if it is refused, and the main test matches the two over many pairs. Inputs that
 * cannot be packed must be refused rather than give a misleading key.
 */
using Wriggle.Desktop.Rendering;

namespace Wriggle.Tests.Desktop.Rendering;

public class DrawOrderKeyTests
{
    // The order the renderer's item comparison gives, field by field.
    static int Compare((int queue, bool opaque, int order, float distance) x, (int queue, bool opaque, int order, float distance) y)
    {
        if (x.queue != y.queue) return x.queue.CompareTo(y.queue);
        if (x.opaque != y.opaque) return x.opaque ? -1 : 1;
        if (x.order != y.order) return x.order.CompareTo(y.order);
        // Opaque items go nearest first and the others farthest first, so the same distance has to
        // sort in opposite directions.
        return x.opaque ? x.distance.CompareTo(y.distance) : y.distance.CompareTo(x.distance);
    }

    static long Key((int queue, bool opaque, int order, float distance) x)
    {
        Assert.True(DrawOrderKey.TryMake(x.queue, x.opaque, x.order, x.distance, out long key), x.ToString());
        return key;
    }

    [Fact]
    public void Keys_order_items_as_the_field_by_field_comparison_does()
    {
        // The fixed seed gives the same items on each run, so a failing pair can be repeated.
        var rng = new Random(7);
        int[] queues = [0, 1000, 2000, 2450, 2500, 3000, 4000, 8191];
        int[] orders = [short.MinValue, -100, -1, 0, 1, 7, short.MaxValue];
        // 1 and 1.0000001 are neighbouring floats, so a key that rounds the distance would wrongly
        // tie them.
        float[] distances = [0f, float.Epsilon, 1e-6f, 0.5f, 1f, 1.0000001f, 400f, 1e12f, float.MaxValue, float.PositiveInfinity];
        var all = new List<(int, bool, int, float)>();
        for (int i = 0; i < 3000; i++)
            all.Add((queues[rng.Next(queues.Length)], rng.Next(2) == 0, orders[rng.Next(orders.Length)], distances[rng.Next(distances.Length)]));
        for (int i = 0; i < all.Count; i++)
        {
            var x = all[i];
            // 7919 shares no factor with 3000, so the partners run through the whole list once
            // instead of repeating a few items.
            var y = all[(i * 7919 + 13) % all.Count];
            Assert.True(Math.Sign(Compare(x, y)) == Math.Sign(Key(x).CompareTo(Key(y))), $"{x} vs {y}");
        }
    }

    [Theory]
    [InlineData(-1, 0, 1f)]
    [InlineData(8192, 0, 1f)]
    [InlineData(3000, 40000, 1f)]
    [InlineData(3000, -40000, 1f)]
    [InlineData(3000, 0, -1f)]
    [InlineData(3000, 0, float.NaN)]
    public void Values_that_do_not_fit_are_refused(int queue, int order, float distance)
    {
        Assert.False(DrawOrderKey.TryMake(queue, true, order, distance, out _));
        Assert.False(DrawOrderKey.TryMake(queue, false, order, distance, out _));
    }
}
