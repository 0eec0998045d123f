/*
 * Checks the frame measurements and the geometry behind drawing decisions: percentiles, the
 * statistics file of a headless run, the view volume and mesh bounding spheres. The headless test
 * goes the whole way from parsed launch options through the host to the written file and the
 * summary on the error output. The others call one calculation each with values worked out by
 * hand.
 */
using Wriggle.Desktop;
using Wriggle.Desktop.Rendering;

namespace Wriggle.Tests.Desktop;

public sealed class FrameStatsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "wriggle-stats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Drops any data folder override so that later tests do not inherit it. The folder is made
        // by one test only, hence the check before deleting.
        DataFolder.Override(null);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The rank is p% of the count, rounded up, in sorted order. Of 20 values, 95% is the 19th
    /// (190) and 99% is 19.8, so the 20th (1000). An empty list gives 0.
    /// </summary>
    [Theory]
    // values, percentile, expected (nearest rank)
    [InlineData(new double[] { 5 }, 95, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 100, 4)]
    [InlineData(new double[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 1000 }, 95, 190)]
    [InlineData(new double[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 1000 }, 99, 1000)]
    [InlineData(new double[0], 50, 0)]
    public void Percentiles_take_the_nearest_rank(double[] values, double p, double expected)
        => Assert.Equal(expected, FrameStats.Percentile(values, p));

    [Fact]
    public void A_headless_run_with_stats_writes_one_line_a_frame_and_ends_with_its_percentiles()
    {
        string file = Path.Combine(dir, "sub", "frames.csv");
        // The flag takes a file in a folder that exists; it makes no folders.
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        var options = LaunchOptions.Parse(["--headless", "--frames", "40", "--data-dir", Path.Combine(dir, "data"), "--stats", file], out var error);
        Assert.NotNull(options);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, HeadlessHost.Run(options, ["--headless"], output, errors));

        var lines = File.ReadAllLines(file);
        Assert.Equal("frame,simulation_ms,drawing_ms,frame_ms,renderer_ms,allocated_bytes,collections,mesh_draw_calls,mesh_triangles,steps,drawn_x,drawn_z,physics_ms", lines[0]);
        // One header line and 40 frames, numbered from 1.
        Assert.Equal(41, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), cells[0]);
            double sim = double.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture);
            double frame = double.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(sim >= 0 && frame >= sim, lines[i]);
            // Nothing is drawn headless: no renderer time, no meshes sent.
            Assert.Equal(("0", "0", "0"), (cells[4], cells[7], cells[8]));
            Assert.True(long.Parse(cells[5], System.Globalization.CultureInfo.InvariantCulture) >= 0, lines[i]);
        }
        // The start-up frames load the arena: they allocate, so the column measures something real.
        Assert.Contains(lines.Skip(1), l => long.Parse(l.Split(',')[5], System.Globalization.CultureInfo.InvariantCulture) > 0);
        // Times vary by machine, so only the counts are fixed: 36 of the 40 frames enter the
        // percentiles, and 30 remain after the first quarter.
        Assert.Matches(@"frame times over 36 frames: p50 [\d.]+ ms, p95 [\d.]+ ms, p99 [\d.]+ ms", errors.ToString());
        Assert.Matches(@"after the first quarter [\d.]+ B allocated a frame, \d+ of 30 frames allocating", errors.ToString());
    }

    /// <summary>
    /// What decides is the distance at right angles to an edge plane, not along an axis. A centre
    /// at x = 10.7 is 0.44 past the side edge but 0.31 from its plane, so radius 0.5 touches. The
    /// last row is out by the left plane alone.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        // centre, radius, seen by a camera at the origin looking along +z (60° tall, 16:9)
        { new Vector3(0, 0, 10), 0.5f, true },
        { new Vector3(0, 0, -10), 0.5f, false },
        { new Vector3(0, 0, -0.5f), 1f, true },       // reaches past the near plane
        { new Vector3(0, 0, 2000), 1f, false },       // beyond the far plane
        { new Vector3(0, 6.5f, 10), 0.5f, false },    // above the top edge (at 5.77)
        { new Vector3(0, 6.5f, 10), 1f, true },       // its edge pokes in
        { new Vector3(11.2f, 0, 10), 0.5f, false },   // right of the side edge (at 10.26), 0.66 from it
        { new Vector3(11.2f, 0, 10), 1f, true },
        { new Vector3(10.7f, 0, 10), 0.5f, true },    // centre outside, 0.31 from the edge: touches
        { new Vector3(-10.7f, -6f, 10), 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void The_view_volume_keeps_what_reaches_into_the_view(Vector3 centre, float radius, bool seen)
    {
        var v = new ViewVolume(Matrix4x4.Identity, 60f, 16f / 9f, 0.3f, 1000f, 720);
        Assert.Equal(seen, v.Sees(centre, radius));
    }

    [Theory]
    [InlineData(10f, 1f, 50f)]
    [InlineData(20f, 1f, 25f)]
    [InlineData(10f, 0.2f, 10f)]
    public void A_sphere_s_size_on_screen_shrinks_with_its_distance(float depth, float radius, float pixels)
    {
        // 90° tall view, 1000 pixels high: one unit at depth one spans 500 pixels.
        var v = new ViewVolume(Matrix4x4.Identity, 90f, 1f, 0.3f, 1000f, 1000);
        // Pixels are radius / depth * 500, so 1 at depth 10 gives 50. Depth is measured along z:
        // using the straight distance to the off-axis centre would give about 47.7.
        Assert.Equal(pixels, v.PixelRadius(new Vector3(3, 1, depth), radius), 0.01f);
        // Here the camera is inside the sphere, which has no finite size on screen.
        Assert.Equal(float.PositiveInfinity, v.PixelRadius(new Vector3(0, 0, 0.1f), radius));
    }

    [Fact]
    public void A_mesh_s_bounding_sphere_follows_its_vertices()
    {
        var m = new Mesh();
        m.SetData([new Vector3(-1, 0, 0), new Vector3(3, 0, 0), new Vector3(1, 2, 0)], [0, 1, 2]);
        // The centre is the middle of the vertices' box, x from -1 to 3 and y from 0 to 2, and the
        // radius is √(2² + 1²).
        var (c, r) = m.boundingSphere;
        Assert.Equal(new Vector3(1, 1, 0), c);
        Assert.Equal(MathF.Sqrt(5f), r, 0.0001f);
        m.vertices[1] = new Vector3(9, 0, 0);
        // The vertex was edited in place, so the mesh has to be told before its sphere is read
        // again.
        m.MarkChanged();
        (c, r) = m.boundingSphere;
        Assert.Equal(new Vector3(4, 1, 0), c);
        Assert.Equal(MathF.Sqrt(26f), r, 0.0001f);
    }
}
