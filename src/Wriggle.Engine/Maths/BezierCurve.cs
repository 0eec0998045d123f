namespace Wriggle.Engine.Maths;

using Wriggle.Engine.Core;

/// <summary>
/// A smooth curve through a list of control points, one cubic Bézier segment between each pair of
/// neighbours. Points and handles are in the local space of the object, so the curve moves with it;
/// the accessors below speak world space. The parameter t runs from 0 (first point) to 1 (last point),
/// each segment taking an equal share.
/// </summary>
public sealed class BezierCurve : Component
{
    /// <summary>Control points, local space. The curve passes through every one.</summary>
    public List<Vector3> controlPoints = new();
    /// <summary>
    /// Optional outgoing handle of each point, as an offset from it in local space (the incoming handle
    /// mirrors it). A missing or zero entry gives the automatic tangent: a sixth of the way from the
    /// previous point to the next (at the ends, a third of the way to the one neighbour).
    /// </summary>
    public List<Vector3> handles = new();
    /// <summary>Samples per segment of <see cref="GetPath()"/>.</summary>
    public int samplesPerSegment = 20;

    public int pointCount => controlPoints.Count;

    public Vector3 GetControlPoint(int index) => transform.TransformPoint(controlPoints[index]);

    /// <summary>Moves control point <paramref name="index"/> to a world position, adding points up to it when the list is shorter.</summary>
    public void SetControlPoint(int index, Vector3 worldPosition)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var local = transform.InverseTransformPoint(worldPosition);
        while (controlPoints.Count <= index) controlPoints.Add(local);
        controlPoints[index] = local;
    }

    /// <summary>The point of the curve at <paramref name="t"/> (clamped to 0..1), world space.</summary>
    public Vector3 GetPoint(float t) => transform.TransformPoint(GetLocalPoint(t));

    public Vector3 GetLocalPoint(float t)
    {
        int n = controlPoints.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return controlPoints[0];
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        int segments = n - 1;
        float f = t * segments;
        int i = (int)f;
        if (i >= segments) i = segments - 1;
        float u = f - i;
        var p0 = controlPoints[i];
        var p3 = controlPoints[i + 1];
        var p1 = p0 + OutHandle(i);
        var p2 = p3 - OutHandle(i + 1);
        float w = 1f - u;
        return w * w * w * p0 + 3f * w * w * u * p1 + 3f * w * u * u * p2 + u * u * u * p3;
    }

    Vector3 OutHandle(int i)
    {
        if (i < handles.Count && handles[i] != Vector3.Zero) return handles[i];
        int n = controlPoints.Count;
        var here = controlPoints[i];
        // Past the ends, a neighbour mirrored through the end point: two points make an even-speed line.
        var prev = i > 0 ? controlPoints[i - 1] : 2f * here - controlPoints[i + 1];
        var next = i < n - 1 ? controlPoints[i + 1] : 2f * here - controlPoints[i - 1];
        return (next - prev) / 6f;
    }

    /// <summary>The full sampled path: <see cref="samplesPerSegment"/> per segment, both ends included.</summary>
    public List<Vector3> GetPath()
    {
        int segments = Math.Max(1, controlPoints.Count - 1);
        return GetPath(segments * Math.Max(1, samplesPerSegment) + 1);
    }

    /// <summary><paramref name="samples"/> points (at least 2) at even steps of t from 0 to 1, world space.</summary>
    public List<Vector3> GetPath(int samples)
    {
        var list = new List<Vector3>(Math.Max(2, samples));
        GetPath(list, samples);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the sampled path, without allocating when it has room.</summary>
    public void GetPath(List<Vector3> into, int samples)
    {
        into.Clear();
        if (samples < 2) samples = 2;
        var m = transform.localToWorldMatrix;
        for (int k = 0; k < samples; k++)
            into.Add(Vector3.Transform(GetLocalPoint(k / (float)(samples - 1)), m));
    }
}
