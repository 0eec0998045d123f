/*
 * Checks two kinds of keyed values over time: Gradient, which blends colours, and AnimationCurve,
 * which blends numbers. Both sort their keys, blend between neighbours, hold the end values
 * outside the keys and have a defined result when they have no keys.
 */
namespace Wriggle.Tests.Engine.MathTests;

public class GradientTests
{
    /// <summary>
    /// Colour keys sit at 0, 0.5 and 1 but alpha keys at 0.25 and 0.75, so a blend that shared one
    /// set of positions would give wrong values.
    /// </summary>
    static Gradient RedToBlue()
    {
        var g = new Gradient();
        // Keys given out of order: the gradient sorts them.
        g.SetKeys(
            [new(Color.blue, 1f), new(Color.red, 0f), new(Color.green, 0.5f)],
            [new(0.2f, 0.25f), new(1f, 0.75f)]);
        return g;
    }

    /// <summary>
    /// At 0.5 the colour is exactly the green key, while alpha is halfway between its keys: (0.2 +
    /// 1) / 2 = 0.6. At 0.25 the colour is half red and half green, and alpha has only just reached
    /// its first key.
    /// </summary>
    [Theory]
    // position, r, g, b, a
    [InlineData(-1f, 1f, 0f, 0f, 0.2f)]
    [InlineData(0f, 1f, 0f, 0f, 0.2f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.6f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 1f)]
    public void Colour_and_alpha_keys_blend_separately(float t, float r, float g, float b, float a)
    {
        var c = RedToBlue().Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Evenly_spaced_colours_and_the_default_white()
    {
        // Colours given without positions are spread evenly from 0 to 1, so 0.5 is halfway from
        // black to white.
        var g = new Gradient(Color.black, Color.white);
        Assert.Equal(0.5f, g.Evaluate(0.5f).r, 4);
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }
}

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void Linear_curve_and_clamping_outside_its_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(t), 4);

    [Fact]
    public void Ease_in_out_starts_and_ends_flat_and_passes_the_middle()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, c.Evaluate(1f), 4);
        // Linear would give 0.05 here, as 0.1 is a twentieth of the time from 0 to 2. The bound
        // asks for less than half of that, and the next line asks the same near the end.
        Assert.InRange(c.Evaluate(0.1f), 0f, 0.05f * 0.5f); // slower than linear at the start
        Assert.InRange(c.Evaluate(1.9f), 1f - 0.05f * 0.5f, 1f);
        // Walks the curve in small steps to check that it never falls, with 1e-6 allowed for
        // rounding.
        for (float t = 0; t < 2f; t += 0.05f) Assert.True(c.Evaluate(t + 0.05f) >= c.Evaluate(t) - 1e-6f, $"falls at {t}");
    }

    [Fact]
    public void Keys_out_of_order_and_degenerate_curves()
    {
        var c = new AnimationCurve(new Keyframe(1f, 4f), new Keyframe(0f, 2f));
        Assert.Equal(2f, c.Evaluate(0f), 4);
        Assert.Equal(4f, c.Evaluate(1f), 4);
        // A curve without keys gives 0, and one with a single key gives that key's value at any
        // time, however far away.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(0.5f, 3f)).Evaluate(9f));
        Assert.Equal(7f, AnimationCurve.Constant(0f, 1f, 7f).Evaluate(0.3f), 4);
    }
}
