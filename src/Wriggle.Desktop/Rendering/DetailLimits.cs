using System.Numerics;
using EngineMesh = Wriggle.Engine.Presentation.Mesh;

namespace Wriggle.Desktop.Rendering;

/// <summary>
/// For a mesh with coarse versions, the screen radius under which each coarser step is good enough:
/// the step's outline strays from the full mesh's by less than <see cref="OutlinePixels"/> in any
/// view. The stray is measured once per mesh, from how far each step's corners reach in many
/// directions (for round shapes the outline in a view is the reach in that view's plane).
/// </summary>
public sealed class DetailLimits
{
    /// <summary>How far a coarse outline may fall inside the fine one, in pixels: about what a step of the old sphere chain showed at its switch.</summary>
    public const float OutlinePixels = 0.9f;

    readonly Dictionary<EngineMesh, (int version, float[] below)> limits = new(64, ReferenceEqualityComparer.Instance);
    static readonly Vector3[] directions = FibonacciDirections(256);

    /// <summary>The step to draw for a mesh <paramref name="pixels"/> in screen radius.</summary>
    public EngineMesh Pick(EngineMesh mesh, float pixels)
    {
        if (mesh.coarse == null) return mesh;
        if (!limits.TryGetValue(mesh, out var entry) || entry.version != mesh.version)
            limits[mesh] = entry = (mesh.version, Measure(mesh));
        var below = entry.below;
        for (int k = 0; k < below.Length && pixels < below[k] && mesh.coarse != null; k++) mesh = mesh.coarse;
        return mesh;
    }

    /// <summary>For each coarser step, the screen radius under which it may be drawn (never rising down the chain).</summary>
    public static float[] Measure(EngineMesh fine)
    {
        var steps = new List<EngineMesh>();
        for (var m = fine.coarse; m != null && steps.Count < 16; m = m.coarse) steps.Add(m);
        var (_, radius) = fine.boundingSphere;
        var below = new float[steps.Count];
        float previous = float.PositiveInfinity;
        for (int k = 0; k < steps.Count; k++)
        {
            float stray = 0f;
            foreach (var d in directions) stray = MathF.Max(stray, Reach(fine, d) - Reach(steps[k], d));
            // The worst view of a coarse step looks along one of its faces.
            var s = steps[k];
            for (int t = 0; t + 2 < s.indexCount; t += 3)
            {
                var n = Vector3.Cross(s.vertices[s.triangles[t + 1]] - s.vertices[s.triangles[t]], s.vertices[s.triangles[t + 2]] - s.vertices[s.triangles[t]]);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                stray = MathF.Max(stray, Reach(fine, n) - Reach(s, n));
            }
            float limit = stray <= 0f || radius <= 0f ? float.PositiveInfinity : OutlinePixels * radius / stray;
            previous = below[k] = MathF.Min(previous, limit);
        }
        return below;
    }

    static float Reach(EngineMesh m, Vector3 d)
    {
        float best = float.NegativeInfinity;
        int n = Math.Min(m.vertexCount, m.vertices.Length);
        for (int i = 0; i < n; i++) best = MathF.Max(best, Vector3.Dot(m.vertices[i], d));
        return best;
    }

    static Vector3[] FibonacciDirections(int count)
    {
        var result = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / count, r = MathF.Sqrt(1f - y * y);
            result[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        return result;
    }
}
