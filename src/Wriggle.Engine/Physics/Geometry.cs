/*
 * Computes closest points between points, segments and triangles, and the first hit of a ray on a
 * sphere, box, capsule or triangle. Contacts builds on the segment and triangle queries;
 * RayCapsule is put together from ClosestOnSegment and RaySphere. The methods share only a
 * tolerance and keep no state. A hit's t counts in lengths of d, so it is a distance only when d
 * has unit length, and no ray test sets an upper limit on it.
 */
namespace Wriggle.Engine.Physics;

/// <summary>Closest points and ray hits on the primitive shapes, in world space.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with a squared length, this stands for a length of 1e-6; the checks on determinants
    /// and single direction components use it as it is.
    /// </summary>
    const float Eps = 1e-12f;

    /// <summary>
    /// Projects p on the line and clamps to the ends. From (0,0,0) to (4,0,0) with p = (6,1,0), t
    /// is 24 / 16 = 1.5, clamped to 1, which gives b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = Vector3.Dot(ab, ab);
        // A segment this short is treated as a point, since dividing by l would blow up.
        if (l < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points c1 on [p1, q1] and c2 on [p2, q2].</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are sorted out first, because the divisions by a and e
        // below need them to be nonzero.
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments denom is near zero and many pairs are equally close, so s
                // starts at 0 and t is fitted to it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its segment it is pinned to that end, and s must be solved again
                // for the end. For (0,0,0)-(4,0,0) and (1,3,0)-(1,1,0), t comes out as 1.5 and
                // becomes 1, s is 4 / 16 = 0.25, and the points are (1,0,0) and (1,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Finds which part of the triangle is nearest to p: a corner, an edge or the face. The corner
    /// and edge tests return early, so the face formula at the end is reached only when they have
    /// all failed.
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // The point lies beyond edge ab and between its ends. For a = (0,0,0), b = (4,0,0), c =
        // (0,4,0) and p = (1,-1,0), d1 is 4 and d3 is -12, so the fraction is 4 / 16 and the
        // result (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = va + vb + vc;
        // A triangle with almost no area cannot be divided by; corner a is returned.
        if (MathF.Abs(denom) < Eps) return a;
        float v = vb / denom, w = vc / denom;
        return a + ab * v + ac * w;
    }

    /// <summary>Ray against a sphere's surface; a ray starting inside does not hit.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        // Negative inside the sphere and zero on its surface; both count as no hit.
        if (cc <= 0f) return false;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(m, d);
        // From outside, a ray heading away from the centre cannot hit, and one without direction
        // would divide by zero.
        if (b > 0f || a < Eps) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. From (-3,0,0) along +x at a unit sphere at the
        // origin, b is -3 and disc is 1, so t = 2.
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) t = 0f;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>Ray against a box centred at the origin with half extents h; a ray starting inside does not hit.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        // Narrows the range of t in which the ray is between both faces on every axis. Starting at
        // 0 keeps out faces behind the origin.
        float tmin = 0f, tmax = float.PositiveInfinity;
        int hitAxis = -1; float hitSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < Eps)
            {
                // A ray parallel to these faces never crosses them, so it misses if it starts
                // outside them and is unrestricted otherwise.
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float sign = -1f;
            // After the swap t1 is the entry. A ray moving towards + enters by the negative face,
            // so its normal sign is -1; the swap means the opposite direction.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The second condition lets an entry at exactly t = 0 still record its axis, for a ray
            // that starts level with a face.
            if (t1 > tmin || hitAxis < 0 && t1 >= tmin) { tmin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (hitAxis < 0) return false;
        t = tmin;
        normal = hitAxis == 0 ? new Vector3(hitSign, 0, 0) : hitAxis == 1 ? new Vector3(0, hitSign, 0) : new Vector3(0, 0, hitSign);
        return true;
    }

    /// <summary>Ray against the capsule around [p, q] with radius r; a ray starting inside does not hit.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p, Vector3 q, float r, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, p, q)) <= r * r) return false;
        float best = float.PositiveInfinity;
        var ab = q - p;
        float abab = Vector3.Dot(ab, ab);
        if (abab > Eps)
        {
            var ao = o - p;
            // At time t the ray stands at the fraction m * t + n along the axis, 0 being p and 1
            // being q.
            float m = Vector3.Dot(ab, d) / abab, n = Vector3.Dot(ab, ao) / abab;
            // Without their parts along the axis, direction and offset leave a flat circle
            // problem, which is the ray against an endless cylinder.
            var qv = d - ab * m;
            var rv = ao - ab * n;
            float a = Vector3.Dot(qv, qv), b = 2f * Vector3.Dot(qv, rv), c = Vector3.Dot(rv, rv) - r * r;
            // A ray along the axis never crosses the side, so only the end spheres can be hit.
            if (a > Eps)
            {
                float disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / (2f * a);
                    float s = m * tc + n;
                    // A hit beyond either end is on the endless cylinder but not on the capsule.
                    if (tc >= 0f && s >= 0f && s <= 1f)
                    {
                        best = tc;
                        normal = Vector3.Normalize(o + d * tc - (p + ab * s));
                    }
                }
            }
        }
        // The end spheres reach into the cylinder, but a hit on such an inner part comes later
        // than the true entry, so keeping the smallest t is enough.
        if (RaySphere(o, d, p, r, out float t1, out var n1) && t1 < best) { best = t1; normal = n1; }
        if (RaySphere(o, d, q, r, out float t2, out var n2) && t2 < best) { best = t2; normal = n2; }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Ray against a triangle seen from either side; the normal faces the ray.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var e1 = b - a; var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        // Near zero when the ray runs parallel to the plane or the triangle has no area.
        if (MathF.Abs(det) < Eps) return false;
        float inv = 1f / det;
        var tv = o - a;
        // u and v are the weights of b and c at the crossing; the point is inside while neither is
        // negative and their sum is at most 1.
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f) return false;
        var n = Vector3.Cross(e1, e2);
        float nl = n.Length();
        if (nl < Eps) return false;
        n /= nl;
        // The corner order sets which way n points, so it is flipped when it runs along with the
        // ray.
        normal = Vector3.Dot(n, d) > 0f ? -n : n;
        return true;
    }
}
