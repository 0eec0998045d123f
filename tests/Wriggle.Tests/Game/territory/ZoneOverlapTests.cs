/*
 * Checks how the influence zones of several bases are cut against each other, from separate
 * circles to junctions of three, four and eight zones. Bases places players with a given power,
 * whose zone radius is ten times that power, and adds the influence script after them. RebuildAll
 * then does the work at once, with no frame needed: it fills the crossings of the bases from a
 * shared pool of intersection objects and draws each polygon from them. The tests read the result
 * from the bases and the pool.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class ZoneOverlapTests
{
    static (TestArena f, InfluenceScript inf) Bases(params (float x, float z, float power)[] bases)
    {
        var f = TestArena.Territory();
        foreach (var (x, z, power) in bases)
        {
            var p = f.AddPlayer(new Vector3(x, 0, z));
            TestArena.SetPower(p.ProgressionBase, power);
        }
        var inf = f.AddInfluence();
        return (f, inf);
    }

    static List<Vector3> Polygon(ProgressionBase b) => b.zonePointInfos.Select(p => p.ConflictPoint).ToList();

    /// <summary>
    /// Two radii of 20 cannot bridge a distance of 50, so both zones stay whole with the 71 points
    /// of a circle at 5 degree steps.
    /// </summary>
    [Fact]
    public void Bases_apart_draw_full_circles()
    {
        var (f, inf) = Bases((0, 0, 2), (50, 0, 2));
        inf.RebuildAll();
        foreach (var b in f.bases)
        {
            Assert.Empty(b.IntersectionObjects);
            Assert.Equal(71, b.zonePointInfos.Count);
            Assert.All(b.zonePointInfos, p => Assert.Equal(20f, Vector3.Distance(p.ConflictPoint, b.transform.position), 3));
        }
    }

    [Fact]
    public void Two_crossing_zones_share_one_chord_and_each_keeps_its_far_arc()
    {
        var (f, inf) = Bases((0, 0, 2), (30, 0, 2));
        inf.RebuildAll();
        var a = f.bases[0]; var b = f.bases[1];
        Assert.Equal(2, a.IntersectionObjects.Count);
        Assert.Equal(2, b.IntersectionObjects.Count);

        // The crossing points in use are shown, the rest of the pool hidden; apart again, all are hidden.
        Assert.Equal(4, inf.intersectionObjects.Count(o => o.gameObject.activeSelf));
        // Power 0.5 shrinks the radius to 5, and 5 + 20 no longer reaches across 30. The power is
        // put back afterwards because the checks below need the crossing zones.
        TestArena.SetPower(a, 0.5f);
        inf.RebuildAll();
        Assert.DoesNotContain(inf.intersectionObjects, o => o.gameObject.activeSelf);
        TestArena.SetPower(a, 2f);
        inf.RebuildAll();

        var chordA = a.IntersectionObjects.Select(o => o.point).ToList();
        var chordB = b.IntersectionObjects.Select(o => o.point).ToList();
        Assert.All(chordA, p => Assert.Contains(chordB, q => Maths.Same(p, q)));
        // Equal radii put the chord halfway between the centres.
        Assert.All(chordA, p => Assert.Equal(15f, p.X, 3));

        // The number is the side of the chord on which the zone's arc must lie: below x = 15 for
        // the first base and above it for the second.
        foreach (var (zone, far) in new[] { (a, -1f), (b, 1f) })
        {
            var poly = Polygon(zone);
            // The crossing points open and close the polygon; between them runs the far arc, then the chord closes it.
            Assert.True(Maths.Same(poly[0], zone.IntersectionObjects[0].point));
            Assert.True(Maths.Same(poly[^1], zone.IntersectionObjects[1].point));
            foreach (var p in poly.Skip(1).SkipLast(1))
            {
                Assert.Equal(20f, Vector3.Distance(p, zone.transform.position), 3);
                Assert.True((p.X - 15f) * far > 0, $"arc point {p} is on the near side");
            }
            // The far arc spans 360° − 2·acos(15/20); at 5° steps it holds ⌈span / 5⌉ − 1 points.
            float span = 360f - 2f * MathF.Acos(15f / 20f) * Maths.Rad2Deg;
            int expected = 2 + (int)MathF.Ceiling(span / 5f) - 1;
            Assert.Equal(expected, poly.Count);
            Assert.NotNull(zone.ZoneMesh);
            Assert.Equal(3 * expected - 6, zone.ZoneMesh!.indexCount);
        }
    }

    /// <summary>
    /// The smaller circle reaches 8 + 35 = 43 units from the larger one's centre, short of its
    /// radius of 50, so the outlines never meet. The inner base still gets a full circle of its
    /// own.
    /// </summary>
    [Fact]
    public void A_base_inside_a_larger_circle_gets_no_crossings_from_it()
    {
        var (f, inf) = Bases((0, 0, 5), (8, 0, 3.5f));
        inf.RebuildAll();
        Assert.All(f.bases, b => Assert.Empty(b.IntersectionObjects));
        Assert.Equal(71, f.bases[1].zonePointInfos.Count);
    }

    /// <summary>
    /// The limit itself counts as swallowed. The circles would cross in both cases, since 40 + 30
    /// is more than 44, so the missing crossings of the neighbour in the first case come from the
    /// swallowing and not from distance.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.01f, false)]
    public void A_weak_base_just_beyond_a_strong_neighbours_edge_is_swallowed(float power, bool swallowed)
    {
        // The neighbour's circle has radius 40; the weak base's centre lies 4 units beyond it.
        var (f, inf) = Bases((0, 0, 4), (44, 0, power));
        inf.RebuildAll();
        var weak = f.bases[1];
        Assert.Equal(swallowed, weak.IsOverlapped);
        if (swallowed)
        {
            // Drawn as a smaller circle under the neighbours; the neighbour draws its whole circle.
            Assert.Equal(71, weak.zonePointInfos.Count);
            Assert.Empty(f.bases[0].IntersectionObjects);
            Assert.Equal(71, f.bases[0].zonePointInfos.Count);
        }
        else Assert.Equal(2, weak.IntersectionObjects.Count);
    }

    /// <summary>
    /// Power 1.5 would give 15 - 10 = 5, so the minimum of 10 applies; power 2.5 gives 25 - 10 =
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10f)]
    [InlineData(2.5f, 15f)]
    public void A_swallowed_base_draws_a_circle_ten_smaller_but_at_least_ten_underneath(float power, float radius)
    {
        var (f, inf) = Bases((0, 0, 4), (30, 0, power));
        f.world.Build(() =>
        {
            var b = f.bases[1];
            // Fill and outline get different queues so that each can be followed separately. Being
            // swallowed halves both, and a lower queue is drawn earlier and therefore underneath.
            b.zoneMaterial = new Material("fill") { renderQueue = 3000 };
            b.zoneOutlineMaterial = new Material("outline") { renderQueue = 2000 };
        });
        inf.RebuildAll();
        var weak = f.bases[1];
        Assert.True(weak.IsOverlapped);
        Assert.All(weak.zonePointInfos, p => Assert.Equal(radius, Vector3.Distance(p.ConflictPoint, weak.transform.position), 3));
        Assert.Equal((1500, 1000), (weak.zoneMaterial!.renderQueue, weak.zoneOutlineMaterial!.renderQueue));

        // At this power the base is no longer swallowed, and both queues must return to their
        // first values instead of staying halved.
        TestArena.SetPower(weak, 3.5f);
        inf.RebuildAll();
        Assert.Equal((3000, 2000), (weak.zoneMaterial!.renderQueue, weak.zoneOutlineMaterial!.renderQueue));
    }

    [Fact]
    public void Three_zones_meet_at_one_junction_at_the_average_of_the_inner_crossings()
    {
        var (f, inf) = Bases((0, 0, 2), (30, 0, 2), (15, 24, 2));
        // The inner crossing of every pair lies inside the third circle.
        var inner = new List<Vector3>();
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
            {
                ZoneGeometry.CalculateIntersections(f.bases[i].transform.position, 20, f.bases[j].transform.position, 20, out var p, out var q);
                // The three indexes add up to 3, so this picks the base that is not in the pair:
                // for 0 and 2 it is 1.
                var k = f.bases[3 - i - j].transform.position;
                foreach (var c in new[] { p, q })
                {
                    var w = new Vector3(c.X, 0, c.Y);
                    // Of a pair's two crossings only the one within the third circle takes part in
                    // the junction. For the first two bases that is (15, 13.2), about 10.8 from
                    // the third centre; its mirror point at z = -13.2 is too far away.
                    if (Vector3.Distance(w, k) <= 20f) inner.Add(w);
                }
            }
        Assert.Equal(3, inner.Count);
        var junction = (inner[0] + inner[1] + inner[2]) / 3f;

        inf.RebuildAll();

        var merged = inf.activeIntersectionObjects.Where(o => o.IsMerged).ToList();
        // Three pairs have one inner crossing each, and both bases of a pair hold their own object
        // for it.
        Assert.Equal(6, merged.Count);
        Assert.All(merged, o => Assert.True(Vector3.Distance(o.point, junction) < 1e-3f, $"{o.point} is not at {junction}"));
        Assert.All(merged, o => Assert.False(o.isStrongJoint));
        foreach (var b in f.bases)
        {
            var poly = Polygon(b);
            Assert.Contains(poly, p => Vector3.Distance(p, junction) < 1e-3f);
            // Straight to the junction: the polygon points next to it are the two outer crossings.
            int at = poly.FindIndex(p => Vector3.Distance(p, junction) < 1e-3f);
            // The polygon is closed, so the neighbours of its first and last points are found
            // round the end of the list.
            Assert.True(b.zonePointInfos[(at + 1) % poly.Count].IsIntersection);
            Assert.True(b.zonePointInfos[(at - 1 + poly.Count) % poly.Count].IsIntersection);
        }
    }

    /// <summary>
    /// The centres form a square with sides of 28 and diagonals of about 39.6. Radii of 22 add up
    /// to 44, so even opposite zones cross and all four cover the middle. Each base then lists all
    /// four bases, itself included, and keeps only strong joints.
    /// </summary>
    [Fact]
    public void Four_zones_meeting_make_a_strong_joint_and_drop_the_pairwise_borders_among_them()
    {
        var (f, inf) = Bases((-14, -14, 2.2f), (14, -14, 2.2f), (14, 14, 2.2f), (-14, 14, 2.2f));
        inf.RebuildAll();

        Assert.Contains(inf.activeIntersectionObjects, o => o.isStrongJoint);
        foreach (var b in f.bases)
        {
            Assert.Equal(4, b.StrongIntersectionBases.Count);
            Assert.Equal([0, 1, 2, 3], b.StrongIntersectionBases.Select(s => s.Player.playerId).Order());
            Assert.All(b.IntersectionObjects, o => Assert.True(o.isStrongJoint, "a plain crossing among the four is left"));
            Assert.True(b.zonePointInfos.Count > 5);
        }
    }

    [Fact]
    public void Two_crossing_points_at_the_same_place_in_a_row_make_one_polygon_point()
    {
        var (f, inf) = Bases((0, 0, 2), (30, 0, 2));
        inf.RebuildAll();
        var a = f.bases[0];
        int before = a.zonePointInfos.Count;
        // The crossings are copied first because ClearZone resets the zone they are read from.
        // UpdateZone is called here without a rebuild around it, so the test has to set
        // progressBase_Pos itself.
        var pair = a.IntersectionObjects.ToList();
        a.ClearZone();
        a.IntersectionObjects.Add(pair[0]);
        // The repeat stands directly after its twin, and the polygon must come out with the same
        // number of points as before.
        a.IntersectionObjects.Add(pair[0]);
        a.IntersectionObjects.Add(pair[1]);
        a.progressBase_Pos = a.transform.position;
        a.UpdateZone(5f, 0f);
        Assert.Equal(before, a.zonePointInfos.Count);
        Assert.Equal(2, a.zonePointInfos.Count(p => p.IsIntersection));
    }

    /// <summary>
    /// The bases at 0 and 30 cross, as do those at 30 and 60. The first base takes two of the three
    /// pooled objects, and the one left over cannot hold a pair, so the middle base gets none. The
    /// second rebuild ends the same way, which shows that the pool is reused, and it adds no second
    /// warning.
    /// </summary>
    [Fact]
    public void A_short_pool_skips_the_crossings_it_cannot_hold_and_says_so_once()
    {
        var f = TestArena.Territory();
        foreach (var x in new[] { 0f, 30f, 60f }) TestArena.SetPower(f.AddPlayer(new Vector3(x, 0, 0)).ProgressionBase, 2);
        var inf = f.AddInfluence(poolSize: 3);
        var warnings = new List<string>();
        void Listen(Log.Entry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.MessageLogged += Listen;
        try
        {
            inf.RebuildAll();
            inf.RebuildAll();
        }
        finally { Log.MessageLogged -= Listen; }
        // The listener is removed in the finally block because the log event is static and would
        // otherwise keep collecting messages from other tests.
        Assert.Equal(["Not enough intersection objects"], warnings);
        Assert.Equal(2, f.bases[0].IntersectionObjects.Count);
        Assert.Empty(f.bases[1].IntersectionObjects);
    }

    [Fact]
    public void Eight_zones_in_a_tight_ring_meet_at_strong_joints_and_each_keeps_its_outer_arc()
    {
        // Power 3.2 (radius 32) on a ring of radius 28: every circle crosses every other.
        var ring = Enumerable.Range(0, 8).Select(i => ZoneGeometry.PointAt(Vector3.Zero, 45f * i, 28f)).ToArray();
        var (f, inf) = Bases(ring.Select(p => (p.X, p.Z, 3.2f)).ToArray());
        inf.RebuildAll();
        Assert.Contains(inf.activeIntersectionObjects, o => o.isStrongJoint);
        foreach (var b in f.bases)
        {
            Assert.True(b.zonePointInfos.Count > 5, $"base {b.Player.playerId} has {b.zonePointInfos.Count} points");
            // The list may name a base more than once, so distinct entries are counted. The eight
            // include the base itself.
            Assert.Equal(8, b.StrongIntersectionBases.Distinct().Count());
            // Its outer arc stays on its own circle, on the far side from the middle.
            Assert.Contains(b.zonePointInfos, p => !p.IsIntersection && Vector3.Distance(p.ConflictPoint, Vector3.Zero) > 50f);
        }
    }
}
