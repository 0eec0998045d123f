/*
 * Checks the plane geometry behind the zone outlines: bearings, circle crossings, list comparison,
 * the triangle strip and the filling of a polygon with arc points. Bearings run clockwise from +z
 * in degrees, and crossings come back as two-dimensional points whose Y holds the world z.
 * FillPolygon builds on both ideas: it takes a list of crossings, sorts it by bearing and adds arc
 * points where the outline should be round. The tests call the static functions directly and need
 * no arena.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class ZoneGeometryTests
{
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(-1, 0, -90)]
    [InlineData(0, -1, 180)]      // due south is +180, never −180
    [InlineData(1, 1, 45)]
    [InlineData(-1, -1, -135)]
    [InlineData(0.000001, 0, 0)]  // too close to have a direction
    public void Bearing_is_the_compass_angle_from_plus_z_towards_plus_x(double x, double z, double expected)
    {
        // A centre away from the origin shows that the bearing is taken from the difference of the
        // points. Near 10 a float can still hold a step of 0.000001, so the last case really
        // passes a tiny offset, which would otherwise read as 90.
        var from = new Vector3(10, 0, -5);
        float b = ZoneGeometry.Bearing(from, from + new Vector3((float)x, 0, (float)z));
        Assert.Equal((float)expected, b, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(-120f)]
    [InlineData(179f)]
    public void A_point_placed_at_a_bearing_reads_back_that_bearing(float bearing)
    {
        var c = new Vector3(3, 0, 4);
        var p = ZoneGeometry.PointAt(c, bearing, 12f);
        Assert.Equal(12f, Vector3.Distance(c, p), 4);
        Assert.Equal(bearing, ZoneGeometry.Bearing(c, p), 3);
    }

    /// <summary>
    /// For two circles to cross, their centre distance must lie between the difference and the sum
    /// of the radii. Here 30 exceeds 20, 3 is below 10, and two equal circles share all their
    /// points, so no pair can be named. Callers get a count of 0 and NaN in both outputs.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 10, "apart")]
    [InlineData(3, 20, 10, "inside")]
    [InlineData(0, 10, 10, "same circle")]
    public void Circles_that_do_not_cross_give_no_points(float d, float r0, float r1, string why)
    {
        int n = ZoneGeometry.CalculateIntersections(Vector3.Zero, r0, new Vector3(d, 0, 0), r1, out var a, out var b);
        Assert.True(n == 0, why);
        Assert.True(float.IsNaN(a.X) && float.IsNaN(a.Y) && float.IsNaN(b.X) && float.IsNaN(b.Y), why);
    }

    /// <summary>
    /// The last case can be checked by hand: radii of 25 at distance 40 cross at x = 20, z = ±15.
    /// The neighbour lies at bearing 90, and the first point, (20, -15), is at about 126.9, so it
    /// is 36.9 degrees clockwise. The second mirrors it at -36.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 17, 9, 14)]
    [InlineData(5, -3, 11, -20, 16, 30)]
    [InlineData(0, 0, 25, 40, 0, 25)]
    public void Crossing_points_lie_on_both_circles_and_the_first_turns_clockwise_from_the_neighbour(float x0, float z0, float r0, float x1, float z1, float r1)
    {
        var c0 = new Vector3(x0, 0, z0);
        var c1 = new Vector3(x1, 7, z1); // heights do not matter
        Assert.Equal(2, ZoneGeometry.CalculateIntersections(c0, r0, c1, r1, out var i1, out var i2));
        foreach (var p in new[] { i1, i2 })
        {
            var w = new Vector3(p.X, 0, p.Y);
            Assert.Equal(r0, Vector3.Distance(w, c0), 3);
            Assert.Equal(r1, Vector3.Distance(w, new Vector3(x1, 0, z1)), 3);
        }
        float toNeighbour = ZoneGeometry.Bearing(c0, new Vector3(x1, 0, z1));
        float alpha = Wrap(ZoneGeometry.Bearing(c0, new Vector3(i1.X, 0, i1.Y)) - toNeighbour);
        float beta = Wrap(ZoneGeometry.Bearing(c0, new Vector3(i2.X, 0, i2.Y)) - toNeighbour);
        Assert.InRange(alpha, 0.01f, 180f);
        Assert.Equal(-alpha, beta, 3);
    }

    /// <summary>
    /// Brings a difference of two bearings back into the range above -180 up to 180, for example
    /// 270 to -90 and -180 to 180. One turn is enough, because the difference of two bearings is
    /// always less than 360 either way.
    /// </summary>
    static float Wrap(float a) => a > 180f ? a - 360f : a <= -180f ? a + 360f : a;

    [Theory]
    [InlineData(12.5f, 7.5f, false)]
    [InlineData(20f, 7f, true)]
    [InlineData(0.74f, 0.96f, false)]   // rounding makes r0² − a² slightly negative here
    [InlineData(10.73f, 4.47f, false)]
    public void Tangent_circles_give_two_equal_points_not_NaN(float r0, float r1, bool inside)
    {
        // Touching from inside puts the centres r0 - r1 apart, 13 in the second case; touching
        // from outside puts them r0 + r1 apart, 20 in the first. Both still count as two
        // crossings, so callers see the same shape of result as for a real crossing.
        var c1 = new Vector3(inside ? r0 - r1 : r0 + r1, 0, 0);
        Assert.Equal(2, ZoneGeometry.CalculateIntersections(Vector3.Zero, r0, c1, r1, out var a, out var b));
        Assert.False(float.IsNaN(a.X) || float.IsNaN(a.Y) || float.IsNaN(b.X) || float.IsNaN(b.Y));
        Assert.Equal(a.X, b.X, 3);
        Assert.Equal(a.Y, b.Y, 3);
        Assert.Equal(r0, a.Length(), 3);
    }

    /// <summary>
    /// Has no equality of its own, so two instances are equal only when they are the same object.
    /// </summary>
    sealed class Item;

    /// <summary>
    /// The numbers are indexes into the three items of the test, so a repeated number means the
    /// same object listed twice.
    /// </summary>
    public static TheoryData<int[], int[], bool> ListCases => new()
    {
        { [], [], true },
        { [0, 1, 2], [2, 0, 1], true },
        { [0, 0, 1], [0, 1, 0], true },
        { [0, 0, 1], [0, 1, 1], false },   // same entries, different counts
        { [0, 1], [0, 1, 1], false },
        { [0], [1], false },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void CompareLists_is_multiset_equality_by_identity(int[] a, int[] b, bool expected)
    {
        var items = new[] { new Item(), new Item(), new Item() };
        var la = a.Select(i => items[i]).ToList();
        var lb = b.Select(i => items[i]).ToList();
        Assert.Equal(expected, ZoneGeometry.CompareLists(la, lb));
        // The swapped call matters for lists such as [0, 1] and [0, 1, 1], where a check in one
        // direction only could miss the extra entry.
        Assert.Equal(expected, ZoneGeometry.CompareLists(lb, la));
    }

    [Fact]
    public void CompareLists_is_false_for_a_missing_list()
    {
        Assert.False(ZoneGeometry.CompareLists<Item>(null, new List<Item>()));
        Assert.False(ZoneGeometry.CompareLists<Item>(new List<Item>(), null));
    }

    /// <summary>
    /// The strip works inwards from both ends of the index range. Each triangle shares an edge with
    /// the one before and brings in one new corner, in the order 4, 2, 3 after the first triangle
    /// 5, 0, 1.
    /// </summary>
    [Fact]
    public void The_zig_zag_strip_of_a_hexagon_is_as_written()
    {
        var t = new int[12];
        ZoneGeometry.ZigZagTriangles(6, t);
        Assert.Equal([5, 0, 1, 4, 5, 1, 4, 1, 2, 3, 4, 2], t);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(71)]
    public void The_zig_zag_strip_covers_a_convex_polygon_exactly(int n)
    {
        var v = Enumerable.Range(0, n).Select(i => ZoneGeometry.PointAt(Vector3.Zero, i * 360f / n, 10f)).ToArray();
        // A polygon of n corners splits into n - 2 triangles of three indexes each, so 71 corners
        // need 207 entries.
        var t = new int[3 * n - 6];
        ZoneGeometry.ZigZagTriangles(n, t);
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Assert.Equal(3, new[] { t[i], t[i + 1], t[i + 2] }.Distinct().Count());
            // Cross gives twice the signed area, hence the half, and the absolute value makes the
            // sum independent of winding.
            sum += Math.Abs(Cross(v[t[i]], v[t[i + 1]], v[t[i + 2]])) / 2;
        }
        double polygon = 0;
        // The shoelace sum over the edges, with the modulo closing the last corner back to the
        // first.
        for (int i = 0; i < n; i++) polygon += (double)v[i].X * v[(i + 1) % n].Z - (double)v[(i + 1) % n].X * v[i].Z;
        Assert.Equal(Math.Abs(polygon) / 2, sum, 2);
        // Each corner is used and no index falls outside the polygon.
        Assert.Equal(Enumerable.Range(0, n), t.Distinct().Order());
    }

    static double Cross(Vector3 a, Vector3 b, Vector3 c) => (double)(b.X - a.X) * (c.Z - a.Z) - (double)(c.X - a.X) * (b.Z - a.Z);

    /// <summary>
    /// The count is ⌈360 / step⌉ - 1: a step of 200 gives 2 - 1 = 1 point and a step of 360 gives
    /// none. With no crossings in the list the points lie at radius 20, and the 99 passed beside it
    /// has no effect on them.
    /// </summary>
    [Theory]
    [InlineData(5f, 71)]
    [InlineData(7f, 51)]    // ⌈360 / 7⌉ = 52 → 51 points
    [InlineData(200f, 1)]
    [InlineData(360f, 0)]
    public void A_plain_circle_has_one_point_fewer_than_the_steps_and_none_at_bearing_zero(float step, int expected)
    {
        var pts = new List<ZonePointInfo>();
        var c = new Vector3(4, 0, 4);
        ZoneGeometry.FillPolygon(pts, c, 20f, 99f, step, () => new ZonePointInfo());
        Assert.Equal(expected, pts.Count);
        for (int k = 0; k < pts.Count; k++)
        {
            // Angles here keep counting up past 180, so the last point at a step of 5 has 355 and
            // not -5.
            Assert.Equal((k + 1) * step, pts[k].Angle, 3);
            Assert.Equal(20f, Vector3.Distance(c, pts[k].ConflictPoint), 3);
            Assert.False(pts[k].IsBorder || pts[k].IsIntersection || pts[k].IsMerged);
        }
    }

    static ZonePointInfo Cross(Vector3 at, int zone, bool merged = false) =>
        new() { ConflictPoint = at, ConflictZoneIndex = zone, IsBorder = true, IsIntersection = true, IsMerged = merged };

    /// <summary>
    /// The crossings are passed out of order and sort to -130, -50, 50 and 130. The first two
    /// belong to neighbour 20 and the last two to neighbour 10, so only the gaps from -50 to 50 and
    /// from 130 round to -130 get arcs.
    /// </summary>
    [Fact]
    public void Crossings_of_two_neighbours_keep_their_chords_and_get_arcs_between_neighbours()
    {
        var c = Vector3.Zero;
        // Neighbour 10 to the east (crossings at ±40° of east), neighbour 20 to the west.
        var pts = new List<ZonePointInfo>
        {
            Cross(ZoneGeometry.PointAt(c, 130, 10), 10), Cross(ZoneGeometry.PointAt(c, 50, 10), 10),
            Cross(ZoneGeometry.PointAt(c, -50, 10), 20), Cross(ZoneGeometry.PointAt(c, -130, 10), 20),
        };
        ZoneGeometry.FillPolygon(pts, c, 10f, 10f, 5f, () => new ZonePointInfo());

        var angles = pts.Select(p => p.Angle).ToList();
        Assert.Equal(angles.Order(), angles);  // sorted by bearing, arcs inserted in order
        var crossings = pts.Select((p, i) => (p, i)).Where(x => x.p.IsIntersection).Select(x => x.i).ToArray();
        Assert.Equal(4, crossings.Length);
        // Same neighbour: straight chord, no points between.
        Assert.Equal(crossings[0] + 1, crossings[1]);
        Assert.Equal(crossings[2] + 1, crossings[3]);
        // Different neighbours: arcs over the 100° north gap (20 steps → 19 points) and the wrap-round south gap.
        Assert.Equal(19, crossings[2] - crossings[1] - 1);
        // The south gap crosses the end of the list, so points after the last crossing and before
        // the first one are added together.
        Assert.Equal(19, pts.Count - 1 - crossings[3] + crossings[0]);
        Assert.All(pts.Where(p => !p.IsIntersection), p => Assert.Equal(10f, p.ConflictPoint.Length(), 3));
    }

    [Fact]
    public void Edges_to_a_merged_junction_stay_straight()
    {
        var c = Vector3.Zero;
        var pts = new List<ZonePointInfo>
        {
            Cross(ZoneGeometry.PointAt(c, 100, 10), 10), Cross(ZoneGeometry.PointAt(c, 20, 6), 10, merged: true),
            Cross(ZoneGeometry.PointAt(c, -60, 10), 20),
        };
        // Sorted, the crossings are -60, 20 and 100. The edge from -60 to 20 joins different
        // neighbours and would be an arc if the point at 20 were not merged. The remaining 200
        // degrees make 40 steps and so 39 points, which follow the three crossings in the list.
        ZoneGeometry.FillPolygon(pts, c, 10f, 10f, 5f, () => new ZonePointInfo());
        // Only the far side from −60° round to 100° (200°) is an arc; both edges to the junction are straight.
        Assert.Equal(3 + 39, pts.Count);
        var order = pts.Where(p => p.IsIntersection).Select(p => pts.IndexOf(p)).ToArray();
        Assert.Equal([0, 1, 2], order);
    }
}
