using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Lays a chain of bones along a curve, each bone facing the next.</summary>
public partial class BoneSkinnerScript : Behaviour
{
    public SkinCurve? curve;
    public List<Transform> bones_Trs = new();
    [NonSerialized] bool reportedShortChain;

    public override void Update()
    {
        int n = bones_Trs.Count;
        if (curve == null) return;
        if (n < 2)
        {
            if (!reportedShortChain) Log.Error($"{gameObject.name}: a bone chain needs at least two bones, it has {n}.");
            reportedShortChain = true;
            return;
        }
        for (int i = 0; i < n; i++) bones_Trs[i].position = curve.GetPoint(i / (float)(n - 1));
        var right = transform.right;
        for (int i = 0; i < n; i++)
        {
            var look = i < n - 1
                ? bones_Trs[i + 1].position - bones_Trs[i].position
                : bones_Trs[n - 1].position - bones_Trs[n - 2].position;
            var up = Vector3.Cross(right, look);
            if (Maths.Direction(look) != Vector3.Zero) bones_Trs[i].rotation = Maths.LookRotation(look, up);
        }
    }
}

/// <summary>
/// A piecewise cubic Bézier curve in its object's local space: points 0..3 make the first piece,
/// 3..6 the second, and so on (a chain of 3k + 1 points). A short list degrades to a straight line.
/// </summary>
public sealed class SkinCurve : Component
{
    public List<Vector3> controlPoints = new();

    /// <summary>The world point at parameter t in [0, 1] along the whole chain.</summary>
    public Vector3 GetPoint(float t)
    {
        var p = controlPoints;
        if (p.Count == 0) return transform.position;
        if (p.Count < 4) return transform.TransformPoint(p.Count == 1 ? p[0] : Vector3.Lerp(p[0], p[^1], Maths.Clamp01(t)));
        int pieces = (p.Count - 1) / 3;
        float u = Maths.Clamp01(t) * pieces;
        int k = Math.Min((int)u, pieces - 1);
        float s = u - k;
        var a = p[3 * k]; var b = p[3 * k + 1]; var c = p[3 * k + 2]; var d = p[3 * k + 3];
        float r = 1f - s;
        var local = r * r * r * a + 3f * r * r * s * b + 3f * r * s * s * c + s * s * s * d;
        return transform.TransformPoint(local);
    }
}
