using Wriggle.Desktop.Rendering;
using Wriggle.Game;

namespace Wriggle.Tests.Desktop.Rendering;

public class DetailLimitsTests
{
    static Mesh With(Mesh fine, Mesh coarse)
    {
        fine.coarse = coarse;
        return fine;
    }

    [Theory]
    // A ball's coarse outline falls inside the fine one by 1 - (distance of its nearest face) / radius:
    // 1 - 1/sqrt(3) for an octahedron, 0.205 for an icosahedron.
    [InlineData("octahedron", 0.4226f)]
    [InlineData("icosahedron", 0.2053f)]
    public void A_coarse_ball_is_drawn_below_the_radius_where_its_outline_strays_the_allowed_pixels(string coarse, float stray)
    {
        var fine = Shapes.MakeSphere(40, 60);
        var below = DetailLimits.Measure(With(fine, coarse == "octahedron" ? Shapes.MakeOctahedron() : Shapes.MakeIcosahedron()));
        // Measured against a fine ball that is itself a little inside the true one.
        Assert.InRange(below[0], DetailLimits.OutlinePixels / stray * 0.95f, DetailLimits.OutlinePixels / stray * 1.1f);
    }

    [Fact]
    public void A_coarse_step_that_is_the_same_shape_is_always_good_enough()
    {
        var below = DetailLimits.Measure(With(Shapes.MakeIcosahedron(), Shapes.MakeIcosahedron()));
        Assert.True(float.IsPositiveInfinity(below[0]));
    }

    [Fact]
    public void Limits_never_rise_down_the_chain_even_when_a_later_step_is_finer()
    {
        // The finer third step must not be picked for bigger balls than the coarse second one.
        var below = DetailLimits.Measure(With(Shapes.MakeSphere(30, 40), With(Shapes.MakeOctahedron(), Shapes.MakeGeodesic(3))));
        Assert.Equal(2, below.Length);
        Assert.True(below[1] <= below[0], string.Join(", ", below));
    }

    [Theory]
    // Screen radius in pixels → triangles of the sphere step drawn.
    [InlineData(1f, 8)]
    [InlineData(3f, 20)]
    [InlineData(6f, 80)]
    [InlineData(20f, 180)]
    [InlineData(40f, 320)]
    [InlineData(200f, 720)]
    [InlineData(float.PositiveInfinity, 720)]
    public void The_sphere_gets_fewer_triangles_the_fewer_pixels_it_covers(float pixels, int triangles)
    {
        var picked = new DetailLimits().Pick(Shapes.Sphere, pixels);
        Assert.Equal(triangles, picked.triangles.Take(picked.indexCount).Chunk(3).Count(t => t[0] != t[1] && t[1] != t[2] && t[0] != t[2]));
    }
}
