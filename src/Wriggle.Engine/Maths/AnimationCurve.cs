/*
 * Evaluates a scalar over time from a list of keys. The constructor sorts the keys by time, and
 * Evaluate relies on that order both to clamp and to search, so code that replaces the public
 * array must keep it ascending. The factories differ only in the tangents they give two keys.
 */
namespace Wriggle.Engine.Maths;

/// <summary>A curve through keys, cubic Hermite between neighbours; clamped to the end keys outside them.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys.OrderBy(k => k.time).ToArray();

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times would divide by zero, so the slope falls back to 0; otherwise matching
        // tangents at both ends reduce the cubic to a straight line.
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // The clamps above leave t strictly between the first and last key, so this scan stops
        // inside the array with k[i - 1].time < t <= k[i].time.
        int i = 1;
        while (k[i].time < t) i++;
        var a = k[i - 1]; var b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // Tangents are value per unit of time while s runs 0..1, hence the factor dt. EaseInOut(0,
        // 0, 1, 10) at t = 0.25 has zero tangents and h01 = 0.15625, giving 1.5625.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
