/*
 * Checks Noise.Perlin, a smooth 2D field with values from 0 to 1. The tests sample it on grids and
 * rows, and check its range, its value of one half at whole-number points, its repeatability, its
 * smoothness and its variety.
 */
namespace Wriggle.Tests.Engine.MathTests;

public class NoiseTests
{
    [Fact]
    public void Values_lie_in_0_to_1_and_use_the_range()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
            {
                // The uneven steps keep the samples off a fixed place in each cell. The grid
                // covers about 35 by 44 cells and starts at negative x, so both signs are tried.
                float v = Noise.Perlin(i * 0.173f - 17f, j * 0.219f + 3f);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        Assert.True(min < 0.25f && max > 0.75f, $"spread {min}..{max}");
    }

    /// <summary>
    /// Gradient noise is zero at the corners of its cells, which becomes 0.5 once the range is
    /// shifted to 0 to 1. Negative and large coordinates must behave the same.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-250f, 1000f)]
    public void Whole_number_points_are_one_half(float x, float y) =>
        Assert.Equal(0.5f, Noise.Perlin(x, y), 5);

    [Fact]
    public void Same_point_same_value_and_not_the_shared_generator()
    {
        Rand.InitState(5);
        float a = Noise.Perlin(12.34f, 56.78f);
        float next = Rand.value;
        Rand.InitState(5);
        Assert.Equal(a, Noise.Perlin(12.34f, 56.78f));
        Assert.Equal(next, Rand.value); // the noise draws nothing from the shared generator
    }

    [Fact]
    public void Nearby_points_have_nearby_values_also_across_cell_borders()
    {
        const float h = 0.001f;
        // A change below 0.01 over a distance of 0.001 means a slope below 10 in either direction;
        // a jump at a cell border would break that. The y step of 0.25 is exact in binary, so y
        // does land on whole numbers.
        for (float x = -3f; x < 3f; x += 0.0937f)
            for (float y = -2f; y < 2f; y += 0.25f) // includes whole-number rows: cell borders
            {
                float v = Noise.Perlin(x, y);
                Assert.True(MathF.Abs(Noise.Perlin(x + h, y) - v) < 0.01f);
                Assert.True(MathF.Abs(Noise.Perlin(x, y + h) - v) < 0.01f);
            }
    }

    [Fact]
    public void The_field_is_not_trivially_repeating_along_an_axis()
    {
        // Samples the same place in 64 neighbouring cells, halfway between corners, as the corners
        // themselves would all give 0.5. A field repeating every 8 cells or fewer could show at
        // most 8 distinct values.
        var row = Enumerable.Range(0, 64).Select(i => Noise.Perlin(i + 0.5f, 0.5f)).ToArray();
        Assert.True(row.Distinct().Count() > 8);
    }
}
