/*
 * Checks the triangles that ShapeBuilder produces by measuring them: total area, the corners'
 * positions, triangle count and corner order. Build makes a fresh TriangleList for one shape and
 * Points walks its corners, so a test can compare the list's area with a formula and then look at
 * where the corners lie. The fill tests call ApplyFill on a list that already holds a shape, and
 * it cuts that list in place from a given start index. The last tests cover how many sides a
 * circle gets and when two neighbouring triangles may go as one quad.
 */
using Wriggle.Desktop.Rendering;

namespace Wriggle.Tests.Desktop.Rendering;

public class ShapeBuilderTests
{
    /// <summary>
    /// Away from the origin and not square, so a builder that forgot the position or swapped width
    /// and height would fail. It spans x 100 to 300 and y 50 to 170, with its centre at (200, 110).
    /// </summary>
    static readonly Rect Box = new(100, 50, 200, 120);

    /// <summary>
    /// The fixed 16 is the corner radius that the expected RoundedRect area is worked out from. A
    /// ringWidth of 0 asks for the builder's default band.
    /// </summary>
    static TriangleList Build(ImageShape shape, Rect r, float ringWidth = 0f)
    {
        var list = new TriangleList();
        ShapeBuilder.Shape(list, shape, r, Color.white, 16f, ringWidth);
        return list;
    }

    /// <summary>
    /// A corner shared by several triangles comes out once for each of them. The walk is lazy, so
    /// the list must not change while a caller loops over it.
    /// </summary>
    static IEnumerable<Vector2> Points(TriangleList l)
    {
        for (int t = 0; t < l.Count; t++) { yield return l.A(t); yield return l.B(t); yield return l.C(t); }
    }

    /// <summary>
    /// Expected areas in a box of 200 by 120: the circle is an ellipse with half-axes 100 and 60.
    /// Rounding four corners of radius r takes away (4 - π)r², about 220 at radius 16. The bar
    /// rounds by half its height, 60, and so loses about 3090 of 24000.
    /// </summary>
    [Theory]
    [InlineData(ImageShape.Rect, 200 * 120)]
    [InlineData(ImageShape.Circle, MathF.PI * 100 * 60)]
    [InlineData(ImageShape.RoundedRect, 200 * 120 - (4 - MathF.PI) * 16 * 16)]
    [InlineData(ImageShape.Bar, 200 * 120 - (4 - MathF.PI) * 60 * 60)]
    public void Basic_shapes_cover_their_area(ImageShape shape, float area)
    {
        // One per cent leaves room for curves made of straight sides, which cover slightly less
        // than the true curve.
        Assert.Equal(area, Build(shape, Box).Area(), area * 0.01f);
    }

    [Fact]
    public void A_ring_covers_the_band_between_its_edges()
    {
        // The outer radius is 50. The default band is 10 wide and leaves a hole of radius 40,
        // about 2827 in area; a width of 5 leaves a hole of 45, about 1492.
        var square = new Rect(0, 0, 100, 100);
        Assert.Equal(MathF.PI * (50 * 50 - 40 * 40), Build(ImageShape.Ring, square).Area(), 30f);            // default: a fifth of the radius
        Assert.Equal(MathF.PI * (50 * 50 - 45 * 45), Build(ImageShape.Ring, square, 5f).Area(), 20f);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added shape is tested without an edit here.
    /// </summary>
    public static IEnumerable<object[]> AllShapes => Enum.GetValues<ImageShape>().Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_shape_and_icon_draws_something_inside_its_rectangle(ImageShape shape)
    {
        var list = Build(shape, Box);
        // The floor is 1200 of the box's 24000: low enough for a thin icon, yet it catches a shape
        // that comes out empty.
        Assert.True(list.Area() > 0.05f * Box.width * Box.height, $"{shape} covers almost nothing");
        foreach (var p in Points(list))
            Assert.True(p.X >= Box.x - 0.01f && p.X <= Box.xMax + 0.01f && p.Y >= Box.y - 0.01f && p.Y <= Box.yMax + 0.01f, $"{shape} leaves its box at {p}");
    }

    /// <summary>
    /// The radial amounts are a quarter and a half because on a rectangle a share of the turn
    /// equals the same share of the area only at such even cuts. A quarter turn from the top keeps
    /// a block of 100 by 60, which is 6000 of 24000.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    [InlineData(FillMethod.Radial, 0.25f)]
    [InlineData(FillMethod.Radial, 0.5f)]
    public void A_partial_fill_keeps_its_share_of_a_rectangle(FillMethod method, float amount)
    {
        var list = Build(ImageShape.Rect, Box);
        ShapeBuilder.ApplyFill(list, 0, method, amount, Box);
        Assert.Equal(Box.width * Box.height * amount, list.Area(), 1f);
        foreach (var p in Points(list))
        {
            // With 0.3 the kept part ends at x = 100 + 60 = 160. With 0.7 the vertical fill ends
            // at y = 50 + 84 = 134, counted from the low y edge.
            if (method == FillMethod.Horizontal) Assert.True(p.X <= Box.x + Box.width * amount + 1e-3f);
            if (method == FillMethod.Vertical) Assert.True(p.Y <= Box.y + Box.height * amount + 1e-3f);
            // Clockwise from the top: the first quarter is the top-right quarter, the first half the right half.
            if (method == FillMethod.Radial) Assert.True(p.X >= Box.center.X - 1e-3f);
            if (method == FillMethod.Radial && amount <= 0.25f) Assert.True(p.Y >= Box.center.Y - 1e-3f);
        }
    }

    /// <summary>
    /// On a disc a share of the turn is the same share of the area, so uneven amounts can be
    /// checked here. Above one half the kept sector is no longer convex, which 0.6 and 0.95 cover.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    public void A_radial_fill_of_a_disc_sweeps_its_share(float amount)
    {
        var square = new Rect(0, 0, 100, 100);
        var list = Build(ImageShape.Circle, square);
        // Measured from the built polygon, not from πr², so the tolerance covers only the sweep
        // and not the flat sides.
        float full = list.Area();
        ShapeBuilder.ApplyFill(list, 0, FillMethod.Radial, amount, square);
        Assert.Equal(full * amount, list.Area(), full * 0.01f);
    }

    [Fact]
    public void No_fill_removes_the_shape_and_a_full_fill_keeps_it()
    {
        var empty = Build(ImageShape.Star, Box);
        ShapeBuilder.ApplyFill(empty, 0, FillMethod.Radial, 0f, Box);
        // The triangles must be gone from the list; ones shrunk to zero area would pass an area
        // check but not this.
        Assert.Equal(0, empty.Count);

        var full = Build(ImageShape.Star, Box);
        float area = full.Area();
        ShapeBuilder.ApplyFill(full, 0, FillMethod.Horizontal, 1f, Box);
        // Compared without a tolerance: a fill of 1 must not change the area even by rounding.
        Assert.Equal(area, full.Area());
    }

    [Fact]
    public void A_fill_leaves_earlier_triangles_alone()
    {
        var list = Build(ImageShape.Rect, Box);
        // The index of the second shape's first triangle, which is where the fill is told to
        // start. The first rectangle keeps 24000 and the second is cut to 12000, so 1.5 boxes
        // remain.
        int before = list.Count;
        ShapeBuilder.Shape(list, ImageShape.Rect, Box, Color.red);
        ShapeBuilder.ApplyFill(list, before, FillMethod.Horizontal, 0.5f, Box);
        Assert.Equal(Box.width * Box.height * 1.5f, list.Area(), 1f);
    }

    [Fact]
    public void A_rectangle_outline_is_a_band_of_its_width_outside_it()
    {
        var list = new TriangleList();
        ShapeBuilder.Outline(list, ImageShape.Rect, Box, Color.black, 6f);
        // The band adds 6 on each side, corners included: 212 × 132 − 200 × 120 = 3984.
        Assert.Equal((Box.width + 12) * (Box.height + 12) - Box.width * Box.height, list.Area(), 0.5f);
        foreach (var p in Points(list))
            Assert.False(p.X > Box.x + 1e-3f && p.X < Box.xMax - 1e-3f && p.Y > Box.y + 1e-3f && p.Y < Box.yMax - 1e-3f, $"outline reaches inside at {p}");
    }

    [Fact]
    public void A_circle_outline_rings_the_circle()
    {
        // The outline lies outside radius 50 and reaches 54, so its area is about 1307.
        var square = new Rect(0, 0, 100, 100);
        var list = new TriangleList();
        ShapeBuilder.Outline(list, ImageShape.Circle, square, Color.black, 4f);
        Assert.Equal(MathF.PI * (54 * 54 - 50 * 50), list.Area(), 15f);
    }

    /// <summary>
    /// At radius 40 a circle of 24 sides strays 0.34 px and one of 32 sides 0.19 px, so 24 is too
    /// few and 48 more than needed. Radius 0 must still give the floor of 12, and 4000 the cap of
    /// 48.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(9f)]
    [InlineData(40f)]
    [InlineData(150f)]
    [InlineData(4000f)]
    public void A_circle_gets_the_sides_its_screen_size_needs(float pixelRadius)
    {
        int n = ShapeBuilder.CircleSegmentsFor(pixelRadius);
        Assert.InRange(n, 12, 48);
        // The flat of a side lies within a quarter pixel of the true edge, up to the 48 of the largest.
        float stray = pixelRadius * (1f - MathF.Cos(MathF.PI / n));
        if (n < 48) Assert.True(stray <= 0.25f, $"{n} sides stray {stray} px at radius {pixelRadius}");
        // And no more sides than that: one step fewer would stray too far (below the dozen floor).
        if (n > 12)
        {
            // The list must stay in rising order for Last to give the next step down, so 32 gives
            // 24. The guard on 12 matters because Last throws when nothing matches.
            int fewer = new[] { 12, 16, 24, 32, 48 }.Last(k => k < n);
            Assert.True(pixelRadius * (1f - MathF.Cos(MathF.PI / fewer)) > 0.25f, $"{fewer} sides would do at radius {pixelRadius}");
        }
        // Growing a circle must not cost it sides.
        Assert.True(ShapeBuilder.CircleSegmentsFor(pixelRadius * 2f) >= n);
    }

    [Theory]
    [InlineData(ImageShape.Circle, 12)]
    [InlineData(ImageShape.Circle, 48)]
    [InlineData(ImageShape.Ring, 16)]
    public void Circles_and_rings_take_the_sides_asked_for_and_keep_their_area(ImageShape shape, int sides)
    {
        var square = new Rect(0, 0, 100, 100);
        var list = new TriangleList();
        ShapeBuilder.Shape(list, shape, square, Color.white, segments: sides);
        // A circle takes one triangle a side, a ring two.
        Assert.Equal(shape == ImageShape.Ring ? 2 * sides : sides, list.Count);
        // Area of a regular polygon inside a circle of radius 1, later scaled by radius squared.
        // Twelve sides give 0.5 × 12 × sin 30° = 3, so 7500 at radius 50.
        float inscribed = 0.5f * sides * MathF.Sin(MathF.Tau / sides);
        float expected = shape == ImageShape.Circle ? inscribed * 50 * 50 : inscribed * (50 * 50 - 40 * 40);
        Assert.Equal(expected, list.Area(), expected * 0.001f);
    }

    /// <summary>
    /// The flags answer, for each triangle, whether it and the next make a quad. That takes the
    /// same colour, the same first corner, and a next triangle whose second corner is this one's
    /// third. The last triangle has no successor and must answer false.
    /// </summary>
    public static TheoryData<string, Action<TriangleList>, bool[]> QuadPairs => new()
    {
        { "a quad", l => l.Quad(new(0, 0), new(1, 0), new(1, 1), new(0, 1), Color.white), [true, false] },
        { "a fan", l => { for (int i = 0; i < 3; i++) l.Add(Vector2.Zero, new(i, 1), new(i + 1, 1), Color.white); }, [true, true, false] },
        { "colours differ", l => { l.Add(Vector2.Zero, new(0, 1), new(1, 1), Color.white); l.Add(Vector2.Zero, new(1, 1), new(2, 1), Color.red); }, [false, false] },
        { "no shared edge", l => { l.Add(Vector2.Zero, new(0, 1), new(1, 1), Color.white); l.Add(new(5, 5), new(6, 5), new(6, 6), Color.white); }, [false, false] },
        { "shared edge the other way", l => { l.Add(Vector2.Zero, new(0, 1), new(1, 1), Color.white); l.Add(Vector2.Zero, new(0, 1), new(-1, 1), Color.white); }, [false, false] },
    };

    [Theory]
    [MemberData(nameof(QuadPairs))]
    public void Two_triangles_go_as_one_quad_only_when_they_make_one(string what, Action<TriangleList> build, bool[] joins)
    {
        var list = new TriangleList();
        build(list);
        Assert.True(joins.SequenceEqual(Enumerable.Range(0, list.Count).Select(list.MakesQuadWithNext)), what);
        // The quad (a, b, c, next c) covers exactly the pair.
        for (int t = 0; t + 1 < list.Count; t++)
        {
            if (!list.MakesQuadWithNext(t)) continue;
            var quad = new TriangleList();
            // Quad's second triangle is (a, c, d), so it must match the next triangle corner by
            // corner, not merely cover the same ground.
            quad.Quad(list.A(t), list.B(t), list.C(t), list.C(t + 1), Color.white);
            Assert.Equal(list.A(t + 1), quad.A(1));
            Assert.Equal(list.B(t + 1), quad.B(1));
            Assert.Equal(list.C(t + 1), quad.C(1));
        }
    }
}
