/*
 * Decides whether two collider proxies come within a skin distance of each other and gives one
 * contact point and normal. Touch rejects by bounds first, sends a pair with one mesh to MeshTouch
 * and the others to ConvexTouch. That method picks a direct solution for round pairs and for
 * sphere against box, and leaves the remaining pairs to General and the library's solver. The
 * helpers differ in which way their normal runs, so a caller that swaps the arguments also has to
 * settle the sign. Nothing is kept between calls, and the proxies are only read.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Wriggle.Engine.Physics;

/// <summary>
/// Whether two baked shapes touch, and where. Spheres and capsules are solved exactly; the other convex
/// pairs go through the convex solver of the physics library; a mesh is tested triangle by triangle.
/// </summary>
internal static class Contacts
{
    /// <summary>
    /// True when the shapes overlap or lie closer than <paramref name="skin"/>. <paramref name="normal"/> points
    /// from <paramref name="b"/> towards <paramref name="a"/>; <paramref name="point"/> lies on b's surface.
    /// </summary>
    public static bool Touch(ColliderProxy a, ColliderProxy b, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = default;
        // The gap on each axis is compared with skin, so near misses go on to the exact test: with
        // a ending at x = 1, b starting at 1.05 and a skin of 0.1, 1.1 < 1.05 fails and the pair
        // stays in.
        if (a.boundsMax.X + skin < b.boundsMin.X || b.boundsMax.X + skin < a.boundsMin.X ||
            a.boundsMax.Y + skin < b.boundsMin.Y || b.boundsMax.Y + skin < a.boundsMin.Y ||
            a.boundsMax.Z + skin < b.boundsMin.Z || b.boundsMax.Z + skin < a.boundsMin.Z)
            return false;
        if (a.kind == ShapeKind.Mesh)
        {
            if (b.kind == ShapeKind.Mesh) return false;
            if (!MeshTouch(a, b, skin, out point, out var n)) return false;
            // MeshTouch's normal runs from the mesh, here a, towards b; callers of Touch expect b
            // towards a.
            normal = -n;
            return true;
        }
        if (b.kind == ShapeKind.Mesh)
        {
            // With the mesh as b, the normal from mesh to convex already runs from b towards a and
            // needs no flip.
            if (!MeshTouch(b, a, skin, out var p, out normal)) return false;
            point = p;
            return true;
        }
        return ConvexTouch(a, b, skin, out point, out normal);
    }

    static bool IsRound(ShapeKind k) => k == ShapeKind.Sphere || k == ShapeKind.Capsule;

    /// <summary>
    /// Reduces a round shape to the segment its surface surrounds at one radius. A sphere gives a
    /// segment of zero length, which lets mixed sphere and capsule pairs share the segment solver.
    /// </summary>
    static void Core(ColliderProxy s, out Vector3 p, out Vector3 q)
    {
        if (s.kind == ShapeKind.Capsule) { p = s.pos - s.axis * s.halfLen; q = s.pos + s.axis * s.halfLen; }
        else { p = q = s.pos; }
    }

    static bool ConvexTouch(ColliderProxy a, ColliderProxy b, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = default;
        // Most pairs are two spheres (segments in a base, pieces in a catcher): their closest points are
        // their centres, with no segment solving.
        if (a.kind == ShapeKind.Sphere && b.kind == ShapeKind.Sphere)
            return RoundFinish(a.pos, a.radius, b.pos, b.radius, skin, out point, out normal);
        // At least one capsule is left here. Once the closest points of the two core segments are
        // known, the pair is the same problem as two spheres at those points.
        if (IsRound(a.kind) && IsRound(b.kind))
        {
            Core(a, out var pa, out var qa);
            Core(b, out var pb, out var qb);
            Geometry.ClosestSegmentSegment(pa, qa, pb, qb, out var ca, out var cb);
            return RoundFinish(ca, a.radius, cb, b.radius, skin, out point, out normal);
        }
        if (a.kind == ShapeKind.Sphere && b.kind == ShapeKind.Box)
            return SphereBox(a, b, skin, out point, out normal);
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Sphere)
        {
            if (!SphereBox(b, a, skin, out var p, out var n)) return false;
            // n points from the box (a) to the sphere (b); report the point on the sphere's surface.
            point = b.pos - n * b.radius;
            normal = -n;
            return true;
        }
        // Left for the solver are box against box and box against capsule, in either order.
        return General(a, b, skin, out point, out normal);
    }

    /// <summary>
    /// Finishes a round pair from its closest core points. With centres 1 apart and radii 0.5 and
    /// 0.25 the gap is 0.25, so a skin of 0.5 reports a contact and a skin of 0.1 does not.
    /// </summary>
    static bool RoundFinish(Vector3 ca, float ra, Vector3 cb, float rb, float skin, out Vector3 point, out Vector3 normal)
    {
        var d = ca - cb;
        float len = d.Length();
        point = default; normal = default;
        if (len - ra - rb > skin) return false;
        // Coinciding centres give no direction and would divide by zero, so up is used instead.
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        point = cb + normal * rb;
        return true;
    }

    /// <summary>Sphere s against box b: normal from the box towards the sphere, point on the box.</summary>
    static bool SphereBox(ColliderProxy s, ColliderProxy b, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = default;
        // The conjugate undoes a unit rotation, so the test runs in the box's own frame, where the
        // box is axis-aligned and clamping gives the closest point.
        var inv = Quaternion.Conjugate(b.rot);
        var lc = Vector3.Transform(s.pos - b.pos, inv);
        var h = b.half;
        var q = Vector3.Clamp(lc, -h, h);
        Vector3 ln;
        // Exact equality is intended: clamping returns the centre unchanged just when it lies in
        // the box or on its surface.
        if (q == lc)
        {
            // Centre inside: leave through the nearest face.
            float px = h.X - MathF.Abs(lc.X), py = h.Y - MathF.Abs(lc.Y), pz = h.Z - MathF.Abs(lc.Z);
            // The smallest distance to a face wins, and ties go to x, then y. For half extents of
            // 1 and a centre at (0.8, 0.2, 0) the distances are 0.2, 0.8 and 1, so the normal is
            // +x and the point moves to (1, 0.2, 0).
            if (px <= py && px <= pz) { ln = new Vector3(lc.X >= 0 ? 1 : -1, 0, 0); q.X = ln.X * h.X; }
            else if (py <= pz) { ln = new Vector3(0, lc.Y >= 0 ? 1 : -1, 0); q.Y = ln.Y * h.Y; }
            else { ln = new Vector3(0, 0, lc.Z >= 0 ? 1 : -1); q.Z = ln.Z * h.Z; }
        }
        else
        {
            var diff = lc - q;
            float dist = diff.Length();
            if (dist - s.radius > skin) return false;
            // The division relies on the branch above having taken the case where q equals the
            // centre.
            ln = diff / dist;
        }
        // Back to world space: the normal is only rotated, while the point also needs the box's
        // position.
        normal = Vector3.Transform(ln, b.rot);
        point = b.pos + Vector3.Transform(q, b.rot);
        return true;
    }

    /// <summary>
    /// Runs the library's convex solver on a pair of shapes and turns its result to this class's
    /// conventions.
    /// </summary>
    static bool General(ColliderProxy a, ColliderProxy b, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = default;
        var qa = ColliderProxy.J(a.rot); var qb = ColliderProxy.J(b.rot);
        var pa = ColliderProxy.J(a.pos); var pb = ColliderProxy.J(b.pos);
        bool ok;
        JVector pA, pB, n; float pen;
        // Each primitive is a type of its own, so the choice is made around whole calls and not
        // around a shared shape variable.
        switch (a.kind)
        {
            case ShapeKind.Sphere:
            {
                var sa = Sphere(a);
                ok = b.kind == ShapeKind.Box ? NarrowPhase.Collision(sa, Box(b), qa, qb, pa, pb, out pA, out pB, out n, out pen)
                    : NarrowPhase.Collision(sa, Capsule(b), qa, qb, pa, pb, out pA, out pB, out n, out pen);
                break;
            }
            case ShapeKind.Capsule:
            {
                var sa = Capsule(a);
                ok = NarrowPhase.Collision(sa, Box(b), qa, qb, pa, pb, out pA, out pB, out n, out pen);
                break;
            }
            default:
            {
                var sa = Box(a);
                ok = b.kind == ShapeKind.Box ? NarrowPhase.Collision(sa, Box(b), qa, qb, pa, pb, out pA, out pB, out n, out pen)
                    : b.kind == ShapeKind.Capsule ? NarrowPhase.Collision(sa, Capsule(b), qa, qb, pa, pb, out pA, out pB, out n, out pen)
                    : NarrowPhase.Collision(sa, Sphere(b), qa, qb, pa, pb, out pA, out pB, out n, out pen);
                break;
            }
        }
        // A negative pen is a gap. With a skin of 0.1, a pen of -0.05 still counts as a touch and
        // -0.2 does not.
        if (!ok || pen < -skin) return false;
        // The solver's normal points from a towards b.
        normal = -ColliderProxy.V(n);
        point = ColliderProxy.V(pB);
        return true;
    }

    /// <summary>Mesh m against convex o: normal from the mesh towards o, point on the mesh.</summary>
    static bool MeshTouch(ColliderProxy m, ColliderProxy o, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default; normal = default;
        // The bounds grow by skin so that the quick reject below keeps triangles that are near but
        // not overlapping.
        var omin = o.boundsMin - new Vector3(skin);
        var omax = o.boundsMax + new Vector3(skin);
        var tris = m.tris;
        // The first triangle within reach ends the search, so the result depends on triangle order
        // and is not necessarily the deepest contact.
        for (int i = 0; i < m.triCount; i++)
        {
            // Triangles are stored as three consecutive corners, so triangle 2 starts at index 6.
            int k = i * 3;
            var ta = tris[k]; var tb = tris[k + 1]; var tc = tris[k + 2];
            var tmin = Vector3.Min(ta, Vector3.Min(tb, tc));
            var tmax = Vector3.Max(ta, Vector3.Max(tb, tc));
            if (tmax.X < omin.X || tmin.X > omax.X || tmax.Y < omin.Y || tmin.Y > omax.Y || tmax.Z < omin.Z || tmin.Z > omax.Z) continue;
            if (o.kind == ShapeKind.Sphere)
            {
                var q = Geometry.ClosestOnTriangle(o.pos, ta, tb, tc);
                var d = o.pos - q;
                float len = d.Length();
                if (len - o.radius > skin) continue;
                if (len > 1e-6f) normal = d / len;
                else
                {
                    // The sphere's centre lies on the triangle, so the face normal stands in for
                    // the missing direction, its side set by the corner order. A triangle with
                    // almost no area has no usable normal either and falls back to up.
                    var tn = Vector3.Cross(tb - ta, tc - ta);
                    normal = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY;
                }
                point = q;
                return true;
            }
            var tri = new TriangleSupport(ta, tb, tc);
            // The corners are already in world space, so the triangle takes no rotation and no
            // offset; only the convex shape brings its pose.
            var id = JQuaternion.Identity;
            var zero = JVector.Zero;
            var qo = ColliderProxy.J(o.rot);
            var po = ColliderProxy.J(o.pos);
            bool ok = o.kind == ShapeKind.Capsule
                ? NarrowPhase.Collision(tri, Capsule(o), id, qo, zero, po, out var pA, out var pB, out var n, out float pen)
                : NarrowPhase.Collision(tri, Box(o), id, qo, zero, po, out pA, out pB, out n, out pen);
            if (!ok || pen < -skin) continue;
            // The triangle is passed first, so the solver's normal already runs from the mesh
            // towards o, and pA is the point on the mesh.
            normal = ColliderProxy.V(n);
            point = ColliderProxy.V(pA);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The radius here and in Capsule, and the half extents in Box, are raised to at least 1e-6, so
    /// the solver gets no zero or negative size for them.
    /// </summary>
    static SupportPrimitives.Sphere Sphere(ColliderProxy p) => new(MathF.Max(p.radius, 1e-6f));
    static SupportPrimitives.Capsule Capsule(ColliderProxy p) => new(MathF.Max(p.radius, 1e-6f), p.halfLen);
    static SupportPrimitives.Box Box(ColliderProxy p) => new(ColliderProxy.J(Vector3.Max(p.half, new Vector3(1e-6f))));

    /// <summary>One mesh triangle, already in world space, for the convex solver.</summary>
    readonly struct TriangleSupport : ISupportMappable
    {
        readonly JVector a, b, c;

        public TriangleSupport(Vector3 a, Vector3 b, Vector3 c)
        {
            this.a = ColliderProxy.J(a); this.b = ColliderProxy.J(b); this.c = ColliderProxy.J(c);
        }

        /// <summary>
        /// Returns the corner farthest along the direction, which is what the solver needs to know
        /// of a convex shape. Dots of 2, 1 and 3 give c; on a tie the earlier corner wins.
        /// </summary>
        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
        }

        /// <summary>
        /// The average of the corners lies within the triangle, as the solver needs a point inside
        /// the shape.
        /// </summary>
        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
    }
}
