namespace Wriggle.Game;

/// <summary>
/// The plane geometry of the zones, on plain inputs: bearings on the floor, circle crossings, the
/// arc filling of a zone polygon and its triangle strip. Bearings are compass angles in degrees,
/// measured from +z towards +x, in (−180, 180].
/// </summary>
public static class ZoneGeometry
{
    /// <summary>Bearing of <paramref name="point"/> seen from <paramref name="from"/>.</summary>
    public static float Bearing(Vector3 from, Vector3 point)
    {
        var d = Maths.Direction(point - from);
        var f = Vector3.UnitZ;
        float denom = MathF.Sqrt(d.LengthSquared() * f.LengthSquared());
        float unsigned = denom < 1e-15f ? 0f : MathF.Acos(Maths.Clamp(Vector3.Dot(d, f) / denom, -1f, 1f)) * 57.29578f;
        // (0, −1, 0) · (d × f) is d.x: east of the base is a positive bearing, and zero counts as positive.
        float side = Vector3.Dot(new Vector3(0, -1, 0), Vector3.Cross(d, f));
        return side < 0f ? -unsigned : unsigned;
    }

    /// <summary>The floor point at a bearing and distance from <paramref name="from"/>.</summary>
    public static Vector3 PointAt(Vector3 from, float bearing, float distance)
    {
        float a = bearing * Maths.Deg2Rad;
        return from + distance * new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>
    /// Where two floor circles cross (only x and z of the centres count). Returns 2 with the points as
    /// (x, z) pairs, or 0 with NaN points when the circles are apart, one lies inside the other, or they
    /// are the same circle. Seen from c0, <paramref name="intersection1"/> lies at the bearing of c1 plus
    /// the half-angle and <paramref name="intersection2"/> at the bearing minus it; tangent circles give
    /// two equal points.
    /// </summary>
    public static int CalculateIntersections(Vector3 c0_3, float r0, Vector3 c1_3, float r1, out Vector2 intersection1, out Vector2 intersection2)
    {
        float dx = c1_3.X - c0_3.X, dz = c1_3.Z - c0_3.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d > r0 + r1 || d < MathF.Abs(r0 - r1) || (r0 == r1 && d == 0f))
        {
            intersection1 = intersection2 = new Vector2(float.NaN, float.NaN);
            return 0;
        }
        float a = (r0 * r0 - r1 * r1 + d * d) / (2f * d);
        // Rounding can push a just past r0 for tangent circles; that is a single crossing, not NaN.
        float h = MathF.Sqrt(MathF.Max(0f, r0 * r0 - a * a));
        float mx = c0_3.X + dx * a / d, mz = c0_3.Z + dz * a / d;
        intersection1 = new Vector2(mx + dz * h / d, mz - dx * h / d);
        intersection2 = new Vector2(mx - dz * h / d, mz + dx * h / d);
        return 2;
    }

    /// <summary>Multiset equality by identity: same entries, each as often, in any order.</summary>
    public static bool CompareLists<T>(List<T>? aListA, List<T>? aListB) where T : class
    {
        if (aListA == null || aListB == null || aListA.Count != aListB.Count) return false;
        if (aListA.Count == 0) return true;
        // The lists hold a few bases at most: count by scanning instead of building a dictionary.
        Span<bool> used = aListA.Count <= 64 ? stackalloc bool[aListA.Count] : new bool[aListA.Count];
        for (int j = 0; j < aListB.Count; j++)
        {
            var e = aListB[j];
            int k = 0;
            for (; k < aListA.Count; k++)
                if (!used[k] && ReferenceEquals(aListA[k], e)) { used[k] = true; break; }
            if (k == aListA.Count) return false;
        }
        return true;
    }

    /// <summary>
    /// Fills a zone polygon: a plain circle of <paramref name="circleRadius"/> when <paramref name="points"/>
    /// is empty, otherwise the crossing points sorted by bearing with arcs of <paramref name="arcRadius"/>
    /// between the stretches that belong to different neighbours. <paramref name="newPoint"/> supplies
    /// the records of inserted points (so the caller may reuse them).
    /// </summary>
    public static void FillPolygon(List<ZonePointInfo> points, Vector3 center, float circleRadius, float arcRadius, float angleStep, Func<ZonePointInfo> newPoint)
    {
        int n = points.Count;
        if (n == 0)
        {
            int count = (int)MathF.Ceiling(360f / angleStep);
            // No point at bearing 0: the polygon closes with the chord from the last point to the first.
            for (int k = 1; k < count; k++)
            {
                var p = newPoint();
                p.Angle = k * angleStep;
                p.ConflictPoint = PointAt(center, p.Angle, circleRadius);
                points.Add(p);
            }
            return;
        }

        for (int i = 0; i < n; i++) points[i].Angle = Bearing(center, points[i].ConflictPoint);
        if (n >= 3) SortByAngle(points);

        int idx = 0;
        while (idx < points.Count)
        {
            ZonePointInfo a, b;
            float gap;
            if (idx == points.Count - 1)
            {
                if (n < 3) { idx++; continue; }
                a = points[idx]; b = points[0];
                float diff = MathF.Abs(a.Angle - b.Angle);
                gap = Maths.Same(a.ConflictPoint, b.ConflictPoint) ? diff : 360f - diff;
            }
            else
            {
                a = points[idx]; b = points[idx + 1];
                gap = b.Angle - a.Angle;
                if (gap < 0f) gap += 360f;
            }

            bool joined;
            if (n < 3) joined = true;
            else if (a.IsMerged || b.IsMerged) joined = false;
            else if (a.IsIntersection && b.IsIntersection) joined = a.ConflictZoneIndex != b.ConflictZoneIndex;
            else joined = a.IsBorder && b.IsBorder;

            if (joined && gap > angleStep)
            {
                int m = (int)MathF.Ceiling(gap / angleStep);
                if (m >= 2)
                {
                    for (int k = 1; k < m; k++)
                    {
                        var p = newPoint();
                        p.Angle = a.Angle + k * gap / m;
                        p.ConflictPoint = PointAt(center, p.Angle, arcRadius);
                        points.Insert(idx + k, p);
                    }
                    idx += m - 1;
                }
            }
            idx++;
        }
    }

    /// <summary>Stable insertion sort by bearing (equal bearings keep their order).</summary>
    static void SortByAngle(List<ZonePointInfo> points)
    {
        for (int i = 1; i < points.Count; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && points[j].Angle > p.Angle)
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
    }

    /// <summary>
    /// The zig-zag strip across an n-gon: triangle i = (n−1−⌊(i+1)/2⌋, i even ? ⌊i/2⌋ : n−1−⌊i/2⌋, ⌊i/2⌋+1),
    /// written into <paramref name="triangles"/> (length at least 3n − 6).
    /// </summary>
    public static void ZigZagTriangles(int n, int[] triangles)
    {
        for (int i = 0; i <= n - 3; i++)
        {
            triangles[3 * i] = n - 1 - (i + 1) / 2;
            triangles[3 * i + 1] = i % 2 == 0 ? i / 2 : n - 1 - i / 2;
            triangles[3 * i + 2] = i / 2 + 1;
        }
    }
}
