/*
 * Checks the scenery around the play field: the effect plane that widens with the zoom, the seeded
 * terrain and its scattered copies, the release of children into the scene root, and the liquid
 * vessel. Most terrain tests go through Generator, which sets up the component inside World.Build
 * and then steps one frame, after which heights and copies can be read. Expected heights and
 * placements are worked out again here from the noise and the random sequence. The other tests
 * build a small world of their own or take the arena from TestArena.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.presentation;

public sealed class SceneryTests
{
    /// <summary>
    /// The rows fit a factor held to 0..1, with size 65 + 75 * factor and forward 2 + 53 * factor:
    /// 0.5 gives 102.5 and 28.5, while -1 acts as 0 and 2 acts as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 102.5f, 28.5f)]
    [InlineData(-1f, 65f, 2f)]
    [InlineData(2f, 140f, 55f)]
    public void The_plane_scale_widens_both_effect_views_the_plane_and_the_pushed_offset(float factor, float size, float forward)
    {
        var world = new World();
        Follower follower = null!;
        Camera colour = null!, height = null!;
        Transform plane = null!, offset = null!;
        world.Build(() =>
        {
            follower = new GameObject("Follower").AddComponent<Follower>();
            colour = new GameObject("Colour").AddComponent<Camera>();
            height = new GameObject("Height").AddComponent<Camera>();
            plane = new GameObject("Plane").transform;
            offset = new GameObject("Offset").transform;
        });
        follower.colorCamera = colour;
        follower.heightCamera = height;
        follower.liquidPlane_Tr = plane;
        follower.localOffset_Tr = offset;

        follower.SetPlaneScale(factor);

        Assert.Equal((size, size), (colour.orthographicSize, height.orthographicSize));
        Assert.Equal(new Vector3(size, size, 1), plane.localScale);
        Assert.True(Maths.Same(new Vector3(0, 0, forward), offset.localPosition), offset.localPosition.ToString());
    }

    /// <summary>
    /// Shares add up along the list: with 10 and 20, A takes draws above 0 up to 10 and B those
    /// above 10 up to 30. Zero itself and anything past 30 give -1, meaning no copy.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(0.001f, 0)]
    [InlineData(10f, 0)]
    [InlineData(10.001f, 1)]
    [InlineData(30f, 1)]
    [InlineData(30.5f, -1)]
    [InlineData(100f, -1)]
    public void A_draw_picks_the_first_template_whose_share_holds_it(float r, int template)
    {
        var g = new TerrainGenerator();
        // Objects belong to a world: the test may run before any other made one.
        new World().Build(() => g.obstacle.AddRange([new GameObject("A"), new GameObject("B")]));
        g.proximity.AddRange([10f, 20f]);
        Assert.Equal(template, g.Choose(r));
    }

    /// <summary>
    /// Builds a terrain with two switched-off templates and steps it once. The weights are
    /// percentages of the band cells for A and B, and what they leave short of 100 stays empty;
    /// clear is the half size of the square kept free.
    /// </summary>
    static (World world, TerrainGenerator gen, GameObject a, GameObject b) Generator(int width, int height, float[] weights, float clear = 0)
    {
        var world = new World();
        TerrainGenerator gen = null!;
        GameObject a = null!, b = null!;
        world.Build(() =>
        {
            a = new GameObject("A");
            // Three different sizes, so that a scale factor applied to the wrong axis shows up in
            // the ranges checked later.
            a.transform.localScale = new Vector3(10, 20, 30);
            a.SetActive(false);
            b = new GameObject("B");
            b.SetActive(false);
            var go = new GameObject("Terrain");
            // Rows run along x and columns along z from this corner, so the cell at row 501,
            // column 0 stands at x -249, z -50.
            go.transform.position = new Vector3(-750, -5, -50);
            gen = go.AddComponent<TerrainGenerator>();
            // The size is set inside Build so that the generator already has it when it wakes.
            gen.width = width;
            gen.height = height;
            gen.obstacle.AddRange([a, b]);
            gen.proximity.AddRange(weights);
            gen.clearHalfSize = clear;
            gen.fade = 0;
            gen.batch = false;
        });
        new HeadlessRunner(world).Step();
        return (world, gen, a, b);
    }

    /// <summary>
    /// The band starts at row 501 and this grid ends at row 255. The weights add up to 100, so a
    /// band cell would have got a copy, and an empty list shows that none was reached.
    /// </summary>
    [Fact]
    public void The_default_grid_fills_the_height_map_and_places_nothing_since_its_rows_never_reach_the_band()
    {
        var (_, gen, _, _) = Generator(256, 256, [60f, 40f]);
        Assert.Empty(gen.created);
        // The resolution is one more than the grid width, while the height array keeps the plain
        // 256 by 256.
        Assert.Equal(257, gen.terrainData.heightmapResolution);
        Assert.Equal(new Vector3(256, 20, 256), gen.terrainData.size);
        var h = gen.terrainData.heights;
        Assert.Equal((256, 256), (h.GetLength(0), h.GetLength(1)));
        // The column is the first index. Using unequal numbers, 37 and 101, makes swapped axes
        // fail.
        Assert.Equal(Noise.Perlin(20f * 37 / 256, 20f * 101 / 256), h[37, 101]);
        Assert.All(h.Cast<float>(), v => Assert.InRange(v, 0f, 1f));
    }

    // The grid is filled on other cores from the generator's wake, in column chunks: every cell must be the
    // noise of its own coordinates, chunk ends and a size changed after the wake included.
    [Theory]
    [InlineData(257, 40, false)]
    [InlineData(15, 3, false)]
    [InlineData(33, 50, true)]
    public void Every_cell_of_the_height_grid_is_the_noise_at_its_coordinates(int width, int height, bool resizedAfterWake)
    {
        var world = new World();
        TerrainGenerator gen = null!;
        world.Build(() =>
        {
            gen = new GameObject("Terrain").AddComponent<TerrainGenerator>();
            // In the resized case the wake sees a 300 by 7 grid and the real size comes only after
            // Build, so heights begun for the old size must not survive the step.
            gen.width = resizedAfterWake ? 300 : width;
            gen.height = resizedAfterWake ? 7 : height;
        });
        gen.width = width;
        gen.height = height;
        // Set after Build in all the cases, so the noise scale is also an input that changes after
        // the wake. Columns use 9 while rows keep 20.
        gen.scaleX = 9f;
        new HeadlessRunner(world).Step();
        var h = gen.terrainData.heights;
        Assert.Equal((width, height), (h.GetLength(0), h.GetLength(1)));
        for (int col = 0; col < width; col++)
            for (int row = 0; row < height; row++)
                Assert.Equal(Noise.Perlin(9f * col / width, 20f * row / height), h[col, row]);
    }

    [Fact]
    public void Weights_below_100_leave_their_share_of_band_cells_empty_and_copies_stand_on_the_heights()
    {
        // Rows 501..599 of 100 columns: 9 900 cells in the band.
        var (_, gen, a, _) = Generator(100, 600, [10f, 20f]);
        int first = gen.created.Count(c => c.name.StartsWith('A'));
        int second = gen.created.Count - first;
        // Of 9 900 cells, 10% is 990 and 20% is 1980. The standard deviations are about 30 and 40
        // cells, so the margins are five of them wide.
        Assert.InRange(first, 990 - 150, 990 + 150);
        Assert.InRange(second, 1980 - 200, 1980 + 200);
        Assert.All(gen.created, c =>
        {
            var p = c.transform.position;
            // Undoes the placement: x -249 and z -50 give back row 501 and column 0. Rounding
            // absorbs float error before the cell is looked up in the height grid.
            int row = (int)MathF.Round(p.X + 750), col = (int)MathF.Round(p.Z + 50);
            Assert.InRange(row, 501, 599);
            Assert.InRange(col, 0, 99);
            Assert.Equal(-5 + gen.terrainData.heights[col, row] * 20, p.Y, 3);
            Assert.True(c.activeSelf);
        });
        Assert.All(gen.created.Where(c => c.name.StartsWith('A')), c =>
        {
            // Template A measures 10, 20, 30 and each axis gets a factor from 0.3 to 0.8, hence
            // 3..8, 6..16 and 9..24.
            var s = c.transform.localScale;
            Assert.InRange(s.X, 3f, 8f);
            Assert.InRange(s.Y, 6f, 16f);
            Assert.InRange(s.Z, 9f, 24f);
        });
        // Copies are switched on, but the template they came from must stay hidden.
        Assert.False(a.activeSelf);
    }

    /// <summary>
    /// Jump prepares a move of that many steps and Apply runs it on a state, so the generator can
    /// skip cells without drawing for them. Zero steps must leave the state as it was, and 501 is
    /// the number of rows before the band in a column.
    /// </summary>
    [Theory]
    [InlineData(0, 0x9E3779B9u)]
    [InlineData(1, 0x9E3779B9u)]
    [InlineData(501, 1u)]
    [InlineData(1000, 0x80000000u)]
    [InlineData(123457, 0xDEADBEEFu)]
    public void A_jump_lands_where_as_many_single_steps_do(int steps, uint state)
    {
        uint stepped = state;
        for (int i = 0; i < steps; i++) stepped = XorShift32.Next(stepped);
        Assert.Equal(stepped, XorShift32.Apply(XorShift32.Jump(steps), state));
    }

    [Fact]
    public void The_scatter_is_the_one_a_draw_for_every_cell_in_order_gives()
    {
        // Rows past the band (1000..1099) and before it are jumped over, yet the copies must fall where
        // one draw per cell, and three per copy, put them.
        var (_, gen, _, _) = Generator(30, 1100, [3f, 2f]);
        uint state = gen.seed;
        // The shift leaves 24 bits, at most 16777215, so the product runs from 0 to 1 with both
        // ends included and the result from a to b.
        float Draw(float a, float b) { state = XorShift32.Next(state); return a + (b - a) * ((state >> 8) * (1f / 16777215f)); }
        var expected = new List<(string, Vector3, Vector3)>();
        for (int col = 0; col < 30; col++)
            for (int row = 0; row < 1100; row++)
            {
                float r = Draw(0f, 100f);
                // The draw above is spent even when the cell is out of the band or gets no
                // template. Skipping it there would shift the numbers of all later cells.
                if (!TerrainGenerator.InBand(col, row) || gen.Choose(r) is not (>= 0 and var t)) continue;
                var at = new Vector3(-750 + row, -5 + gen.terrainData.heights[col, row] * 20, -50 + col);
                var s = gen.obstacle[t].transform.localScale;
                // Arguments are evaluated left to right, so the three draws go to x, y and z in
                // that order, which the generator must share.
                expected.Add((gen.obstacle[t].name, at, new Vector3(s.X * Draw(0.3f, 0.8f), s.Y * Draw(0.3f, 0.8f), s.Z * Draw(0.3f, 0.8f))));
            }
        Assert.NotEmpty(expected);
        // Compares names, places and sizes exactly and in order of creation; the first letter of a
        // copy's name tells its template.
        Assert.Equal(expected, gen.created.Select(c => (c.name[..1], c.transform.position, c.transform.localScale)));
    }

    [Fact]
    public void Nothing_stands_in_the_cleared_play_field()
    {
        // Band rows 501..999 lie at x -249..249 and the columns at z -50..49, so only x can reach
        // 220. Copies are left at rows 501..530 and 970..999.
        var (_, gen, _, _) = Generator(100, 1000, [2f, 2f], clear: 220);
        Assert.NotEmpty(gen.created);
        Assert.All(gen.created, c => Assert.True(MathF.Max(MathF.Abs(c.transform.position.X), MathF.Abs(c.transform.position.Z)) >= 220));
    }

    [Fact]
    public void The_arena_stands_in_scenery_that_keeps_off_the_play_field_and_draws_in_a_few_meshes()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var gen = f.world.FindAll<TerrainGenerator>()[0];
        Assert.InRange(gen.created.Count, 60, 600);
        float field = GameData.Current.arena.arenaHalfSize + GameData.Current.arena.wallThickness;
        Assert.All(gen.created, c => Assert.True(MathF.Max(MathF.Abs(c.transform.position.X), MathF.Abs(c.transform.position.Z)) > field));
        // The copies are merged: a few renderers draw them all.
        var drawn = gen.GetComponentsInChildren<MeshRenderer>().Count(r => r.enabled);
        // There are at least 60 copies, so a limit of 12 shows that they no longer draw one by
        // one.
        Assert.InRange(drawn, 2, 12);
        // Released from the builder's holder into the scene root.
        Assert.Null(gen.transform.parent);
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void The_unparenter_releases_every_child_it_had_keeping_where_it_stands()
    {
        var world = new World();
        Transform holder = null!;
        var kids = new List<Transform>();
        world.Build(() =>
        {
            holder = new GameObject("Holder").transform;
            holder.position = new Vector3(5, 0, 5);
            holder.gameObject.AddComponent<Unparenter>();
            // Several children are needed: a loop that counts up while the child list shrinks
            // would leave some behind.
            for (int i = 0; i < 3; i++)
            {
                var k = new GameObject("Kid" + i).transform;
                k.SetParent(holder, false);
                k.localPosition = new Vector3(i, 0, 0);
                kids.Add(k);
            }
        });
        new HeadlessRunner(world).Step();
        Assert.Equal(0, holder.childCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(kids[i].parent);
            Assert.Equal(new Vector3(5 + i, 0, 5), kids[i].position);
        }
    }

    /// <summary>
    /// A held frame raises startIndex by 2 from -1, and slices up to that index show. With ten
    /// slices, index 9 is the full vessel.
    /// </summary>
    [Fact]
    public void Holding_L_fills_the_vessel_and_letting_go_drains_it_and_every_second_fill_shows_a_segment()
    {
        var world = new World();
        VesselScript vessel = null!;
        Transform liquid = null!, blobs = null!;
        world.Build(() =>
        {
            vessel = new GameObject("Vessel").AddComponent<VesselScript>();
            liquid = new GameObject("Liquid").transform;
            blobs = new GameObject("Blobs").transform;
            // The slices start out active, so the first check for none shown proves that the
            // vessel hides them itself.
            for (int i = 0; i < 10; i++) new GameObject("Slice" + i).transform.SetParent(liquid, false);
            for (int i = 0; i < 4; i++)
            {
                var b = new GameObject("Blob" + i);
                b.transform.SetParent(blobs, false);
                b.SetActive(false);
            }
            vessel.liquidPartsParent = liquid;
            vessel.blobPartsParent = blobs;
        });
        var runner = new HeadlessRunner(world);
        runner.Step();
        int Shown() => Enumerable.Range(0, 10).Count(i => liquid.GetChild(i).gameObject.activeSelf);
        void Frame(bool held)
        {
            // The key goes in before the tick, so the vessel reads it in the same frame.
            Input.BeginFrame(Vector2.Zero, false);
            Input.SetKey(KeyCode.L, held);
            world.Tick(1f / 60f);
        }

        Assert.Equal(0, Shown());
        Frame(true);
        Frame(true);
        Assert.Equal(3, vessel.startIndex);
        Assert.Equal(4, Shown());
        for (int i = 0; i < 5; i++) Frame(true);
        // Seven held frames in all: -1 + 7 * 2 = 13. The frames that reach 11 and 13 are past the
        // last slice.
        Assert.Equal(13, vessel.startIndex);
        // Two frames over the top make one fill: the first segment shows (child 1, as counted).
        Assert.Equal(1, vessel.piecesCount);
        Assert.True(blobs.GetChild(1).gameObject.activeSelf);

        Frame(false);
        // On release startIndex still moves on by 2 while endIndex follows from below, so the
        // slices empty from the low end and nine of ten are left.
        Assert.Equal((15, 1), (vessel.startIndex, vessel.endIndex));
        Assert.Equal(9, Shown());
        while (vessel.startIndex >= 0) Frame(false);
        // Once drained, both indices are back at -1, the state from which a new fill starts.
        Assert.Equal((-1, -1), (vessel.startIndex, vessel.endIndex));
        Assert.Equal(0, Shown());
        // Input is static, so the key state is cleared for the tests that run later.
        Input.Reset();
    }
}
