/*
 * Samples a colour at t from two independent tracks, one for red, green and blue and one for
 * alpha. Evaluate looks up each track separately and joins the results. Both lookups scan forward
 * and need keys in ascending time, which SetKeys ensures by sorting; arrays assigned directly to
 * the fields are used as they are.
 */
namespace Wriggle.Engine.Maths;

public readonly record struct GradientColorKey(Color color, float time);
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>Colour keys and alpha keys over 0..1, blended linearly; before the first key and after the last the end keys hold.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    public GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(params Color[] evenlySpaced)
    {
        // An empty list keeps the field defaults, opaque white throughout.
        if (evenlySpaced.Length == 0) return;
        colorKeys = new GradientColorKey[evenlySpaced.Length];
        // Three colours land at 0, 0.5 and 1; a single one goes to 0, avoiding a division by zero.
        for (int i = 0; i < evenlySpaced.Length; i++)
            colorKeys[i] = new(evenlySpaced[i], evenlySpaced.Length == 1 ? 0f : i / (float)(evenlySpaced.Length - 1));
        // Only the first and last colours supply alpha; alphas of those between have no effect on
        // the result.
        alphaKeys = [new(evenlySpaced[0].a, 0f), new(evenlySpaced[^1].a, 1f)];
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors.OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    public Color Evaluate(float t)
    {
        var c = EvalColor(t);
        // Replaces whatever alpha the colour keys blended to.
        c.a = EvalAlpha(t);
        return c;
    }

    Color EvalColor(float t)
    {
        var k = colorKeys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        // The first key at or after t ends the segment. Two keys sharing a time make a hard step:
        // t equal to it gives the earlier key's colour, and anything later starts from the second.
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0 ? 1f : (t - k[i - 1].time) / span);
            }
        return k[^1].color;
    }

    float EvalAlpha(float t)
    {
        var k = alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                // Same segment search as for colour: alpha 1 at time 0 and 0 at time 1 give 0.75
                // at t = 0.25.
                float span = k[i].time - k[i - 1].time;
                return Maths.Lerp(k[i - 1].alpha, k[i].alpha, span <= 0 ? 1f : (t - k[i - 1].time) / span);
            }
        return k[^1].alpha;
    }
}
