/*
 * Shape and Outline append triangles to the caller's list, and ApplyFill then cuts down what was
 * appended from a given index on. Basic shapes first write their edge as points into a shared
 * static buffer and get the point count back, which Fan turns into a filled body and Stroke into a
 * band around it; rings are filled directly as quads, and icons are assembled from small parts
 * placed in a unit square. Because the buffers are static, calls must come one at a time, and a
 * path must be used up before the next one is written. ImageTessellation.Build shows the order
 * that works: outline first, body over it, fill last so that it cuts both.
 */
namespace Wriggle.Desktop.Rendering;

/// <summary>
/// Turns the UI's shapes and icons into triangles inside a rectangle (y up), cuts them for a partial
/// fill and strokes their outlines. Basic shapes fill the whole rectangle; icons keep their proportions
/// in the largest centred square.
/// </summary>
public static class ShapeBuilder
{
    /// <summary>
    /// Serves both as the default side count and as the top step of CircleSegmentsFor, so raising
    /// it changes both.
    /// </summary>
    const int CircleSegments = 48;
    /// <summary>
    /// Paths are written from index 0 and their length is returned; points beyond that length are
    /// leftovers of earlier shapes and must not be read. The length of 512 is also the upper limit
    /// Shape puts on its side count.
    /// </summary>
    static readonly Vector2[] path = new Vector2[512];
    /// <summary>
    /// Holds the reversed hole edge while a ring is outlined; it is separate because the reversal
    /// reads path while writing here.
    /// </summary>
    static readonly Vector2[] innerPath = new Vector2[512];
    /// <summary>
    /// Working list for the icon halo and for ApplyFill. Each clears it before use, and it must not
    /// be the list being drawn into.
    /// </summary>
    static readonly TriangleList scratch = new();

    /// <summary>
    /// The fewest sides, of 12, 16, 24, 32 or 48, for a circle of <paramref name="pixelRadius"/> on the
    /// screen whose edge strays less than a quarter of a pixel from the true one.
    /// </summary>
    public static int CircleSegmentsFor(float pixelRadius)
    {
        // Written as a negated comparison so that a radius that is not a number also gets 12.
        // Above 0.25 the argument of Acos below lies between 0 and 1, where it is defined.
        if (!(pixelRadius > 0.25f)) return 12;
        // A side of an n-sided polygon strays from its circle by r × (1 − cos(π/n)) at its middle;
        // setting that to 0.25 and solving for n gives this. A radius of 10 needs about 14.0 sides
        // and gets 16, a radius of 50 needs about 31.4 and gets 32.
        float needed = MathF.PI / MathF.Acos(1f - 0.25f / pixelRadius);
        // The first step that is large enough wins, so SegmentSteps must stay in ascending order.
        foreach (int n in SegmentSteps)
            if (n >= needed) return n;
        // From a radius of about 117 pixels on, more than 48 sides would be needed; 48 is the
        // ceiling, and the quarter-pixel bound no longer holds there.
        return CircleSegments;
    }

    static readonly int[] SegmentSteps = [12, 16, 24, 32, CircleSegments];

    /// <summary>Adds the triangles of a shape filling <paramref name="r"/>; circles and rings with <paramref name="segments"/> sides.</summary>
    public static void Shape(TriangleList into, ImageShape shape, Rect r, Color c, float cornerRadius = 16f, float ringWidth = 0f, int segments = CircleSegments)
    {
        // Three sides are the least that enclose an area, and more than path.Length would make
        // EllipsePath write past its buffer.
        segments = Math.Clamp(segments, 3, path.Length);
        if (r.width <= 0f || r.height <= 0f) return;
        switch (shape)
        {
            case ImageShape.Rect:
                into.Quad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), c);
                break;
            case ImageShape.RoundedRect:
                // The path call is evaluated before Fan runs, so path is already filled when Fan
                // reads it.
                Fan(into, RoundedRectPath(path, r, cornerRadius), path, r.center, c);
                break;
            case ImageShape.Bar:
                // A radius of half the shorter side turns the short ends into half circles: a 200
                // by 40 bar gets a radius of 20.
                Fan(into, RoundedRectPath(path, r, MathF.Min(r.width, r.height) * 0.5f), path, r.center, c);
                break;
            case ImageShape.Circle:
                Fan(into, EllipsePath(path, r.center, r.width * 0.5f, r.height * 0.5f, segments), path, r.center, c);
                break;
            case ImageShape.Ring:
                Ring(into, r, RingThickness(r, ringWidth), c, segments);
                break;
            default:
                Icon(into, shape, r, c);
                break;
        }
    }

    /// <summary>
    /// A width of zero or less selects a default of a tenth of the shorter side, so a 100 by 60
    /// ring becomes 6 thick. Shape and Outline both ask here, which keeps the stroked hole on the
    /// edge of the filled band.
    /// </summary>
    static float RingThickness(Rect r, float ringWidth) =>
        ringWidth > 0f ? ringWidth : MathF.Min(r.width, r.height) * 0.5f * 0.2f;

    /// <summary>Strokes the shape's edge outside it; icons get a halo instead.</summary>
    public static void Outline(TriangleList into, ImageShape shape, Rect r, Color c, float width, float cornerRadius = 16f, float ringWidth = 0f)
    {
        if (width <= 0f || c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        switch (shape)
        {
            case ImageShape.Rect:
                Stroke(into, RectPath(path, r), path, width, c);
                break;
            case ImageShape.RoundedRect:
                Stroke(into, RoundedRectPath(path, r, cornerRadius), path, width, c);
                break;
            case ImageShape.Bar:
                Stroke(into, RoundedRectPath(path, r, MathF.Min(r.width, r.height) * 0.5f), path, width, c);
                break;
            case ImageShape.Circle:
                Stroke(into, EllipsePath(path, r.center, r.width * 0.5f, r.height * 0.5f), path, width, c);
                break;
            case ImageShape.Ring:
            {
                Stroke(into, EllipsePath(path, r.center, r.width * 0.5f, r.height * 0.5f), path, width, c);
                float t = RingThickness(r, ringWidth);
                // path can be overwritten here because the stroke of the outer edge has already
                // been turned into quads. The half axes stop at zero, so a band thicker than the
                // ring shrinks the hole to nothing instead of turning it inside out.
                int n = EllipsePath(path, r.center, MathF.Max(0f, r.width * 0.5f - t), MathF.Max(0f, r.height * 0.5f - t));
                // Stroke the hole's edge towards the hole: walk it the other way round.
                for (int i = 0; i < n; i++) innerPath[i] = path[n - 1 - i];
                Stroke(into, n, innerPath, width, c);
                break;
            }
            default:
            {
                // The icon is built once and then appended eight times, shifted by width in steps
                // of 45 degrees. The copies also cover the icon's own area, so the icon itself has
                // to be added after its outline.
                scratch.Clear();
                Icon(scratch, shape, r, c);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    into.AppendFrom(scratch, 0, scratch.Count, new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, c);
                }
                break;
            }
        }
    }

    // ------------------------------------------------------------------ fills

    /// <summary>
    /// Keeps only the filled share of triangles [<paramref name="first"/>, end): from the left (horizontal),
    /// from the bottom (vertical), or clockwise from the top about the centre (radial).
    /// </summary>
    public static void ApplyFill(TriangleList list, int first, FillMethod method, float amount, Rect r)
    {
        amount = Maths.Clamp01(amount);
        if (amount >= 1f) return;
        // Nothing is filled: everything from first on goes, while triangles before it stay, as
        // they do for every amount.
        if (amount <= 0f) { list.Truncate(first); return; }

        scratch.Clear();
        // The clipped pieces are written back into the same list, so the source triangles are
        // moved out before the list is cut.
        scratch.AppendFrom(list, first, list.Count - first, Vector2.Zero);
        list.Truncate(first);
        // Each half-plane adds at most one corner to a convex polygon, so a triangle cut by two
        // has at most five; 12 leaves room to spare.
        Span<Vector2> poly = stackalloc Vector2[12];
        Span<Vector2> tmp = stackalloc Vector2[12];
        Span<Vector2> normals = stackalloc Vector2[2];
        Span<float> offsets = stackalloc float[2];

        if (method != FillMethod.Radial)
        {
            // One half-plane: n·p ≥ d.
            normals[0] = method == FillMethod.Horizontal ? new Vector2(-1, 0) : new Vector2(0, -1);
            // With n = (−1, 0) the test −x ≥ −(r.x + width × amount) keeps what lies left of the
            // cut. For r.x = 10, width 200 and amount 0.25 that is x ≤ 60. Parts left of the
            // rectangle, such as an outline, pass too. A method that is neither radial nor
            // horizontal is cut as vertical.
            offsets[0] = method == FillMethod.Horizontal ? -(r.x + r.width * amount) : -(r.y + r.height * amount);
            for (int t = 0; t < scratch.Count; t++)
                ClipAndAdd(list, scratch, t, normals[..1], offsets[..1], poly, tmp);
            return;
        }

        // Radial: cut the swept angle into wedges of at most a quarter turn, each the meet of two half-planes.
        var centre = r.center;
        float sweep = amount * 360f;
        // Two half-planes can only meet in a wedge narrower than half a turn, hence the steps of
        // 90 degrees. An amount of 0.4 sweeps 144 degrees, as one wedge of 90 and one of 54. The
        // small tolerance avoids an extra, nearly empty wedge when rounding leaves the sweep a
        // hair above a multiple of 90.
        for (float done = 0f; done < sweep - 1e-4f; done += 90f)
        {
            // Angles run anticlockwise from the right, so starting at 90 and subtracting begins at
            // the top and goes clockwise.
            float a0 = (90f - done) * Maths.Deg2Rad;
            float a1 = (90f - MathF.Min(done + 90f, sweep)) * Maths.Deg2Rad;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Clockwise of the start direction, anticlockwise of the end direction.
            normals[0] = new Vector2(u0.Y, -u0.X);
            normals[1] = new Vector2(-u1.Y, u1.X);
            // Taking d from the centre makes both edges pass through it. For the first full
            // quarter the normals are (1, 0) and (0, 1), which keeps what is right of and above
            // the centre.
            offsets[0] = Vector2.Dot(normals[0], centre);
            offsets[1] = Vector2.Dot(normals[1], centre);
            // All source triangles are run against every wedge, and one that spans several is
            // split between them. Within a wedge the source order is kept, and wedges do not
            // overlap, so what was drawn on top stays on top.
            for (int t = 0; t < scratch.Count; t++)
                ClipAndAdd(list, scratch, t, normals, offsets, poly, tmp);
        }
    }

    /// <summary>
    /// Cuts triangle t by each half-plane in turn and appends what is left in the triangle's own
    /// colour. poly and tmp are the caller's work space and are overwritten.
    /// </summary>
    static void ClipAndAdd(TriangleList into, TriangleList src, int t, ReadOnlySpan<Vector2> normals, ReadOnlySpan<float> offsets, Span<Vector2> poly, Span<Vector2> tmp)
    {
        poly[0] = src.A(t); poly[1] = src.B(t); poly[2] = src.C(t);
        int n = 3;
        for (int k = 0; k < normals.Length && n > 0; k++)
        {
            n = ClipPolygon(poly, n, normals[k], offsets[k], tmp);
            // The result becomes the input of the next cut; ClipPolygon cannot work in place
            // because it may write more points than it has read.
            tmp[..n].CopyTo(poly);
        }
        var col = src.ColorOf(t);
        // Clipping keeps the polygon convex, so a fan from its first corner covers it. Fewer than
        // three corners add nothing, which is how triangles wholly outside vanish.
        for (int i = 1; i + 1 < n; i++) into.Add(poly[0], poly[i], poly[i + 1], col);
    }

    /// <summary>Keeps the part of a convex polygon where n·p ≥ d (one pass of the classic polygon clipper).</summary>
    static int ClipPolygon(ReadOnlySpan<Vector2> input, int n, Vector2 normal, float d, Span<Vector2> output)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % n];
            float dp = Vector2.Dot(normal, p) - d;
            float dq = Vector2.Dot(normal, q) - d;
            // Points exactly on the line count as inside. Output follows the input's order, so the
            // winding is kept; output needs room for n + 1 points.
            if (dp >= 0f) output[m++] = p;
            if ((dp >= 0f) != (dq >= 0f))
            {
                // The two distances lie on different sides of the test, so their difference is not
                // zero and s falls between 0 and 1. With dp = 3 and dq = −1 the crossing is at
                // 0.75 of the way from p to q.
                float s = dp / (dp - dq);
                output[m++] = p + (q - p) * s;
            }
        }
        return m;
    }

    // ------------------------------------------------------------------ paths

    static int RectPath(Vector2[] into, Rect r)
    {
        // Anticlockwise from the bottom left, the direction Stroke needs to find the outside.
        into[0] = new(r.x, r.y); into[1] = new(r.xMax, r.y); into[2] = new(r.xMax, r.yMax); into[3] = new(r.x, r.yMax);
        return 4;
    }

    /// <summary>Anticlockwise outline of a rectangle with round corners.</summary>
    static int RoundedRectPath(Vector2[] into, Rect r, float radius)
    {
        // Half the shorter side is the largest radius at which neighbouring corners do not
        // overlap; a negative radius becomes 0 and gives a plain rectangle below.
        float rr = Maths.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        if (rr <= 0.01f) return RectPath(into, r);
        const int per = 8;
        int n = 0;
        // The centres must stay in this order, bottom left first and then anticlockwise, because
        // the start angle below is worked out from the same index.
        Span<Vector2> centres = [new(r.x + rr, r.y + rr), new(r.xMax - rr, r.y + rr), new(r.xMax - rr, r.yMax - rr), new(r.x + rr, r.yMax - rr)];
        for (int corner = 0; corner < 4; corner++)
        {
            // Corner 0 sweeps from 180 to 270 degrees, and each following one starts a quarter
            // turn later.
            float start = MathF.PI + corner * MathF.PI / 2f;
            // Both ends of the arc are included, giving nine points a corner and 36 in all; the
            // straight sides are simply the steps between corners.
            for (int i = 0; i <= per; i++)
            {
                float a = start + i * (MathF.PI / 2f) / per;
                into[n++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
            }
        }
        return n;
    }

    /// <summary>
    /// Writes the ellipse anticlockwise from its rightmost point. The first point is not repeated
    /// at the end, as Fan and Stroke close the loop themselves. The buffer must hold segments
    /// points.
    /// </summary>
    static int EllipsePath(Vector2[] into, Vector2 c, float rx, float ry, int segments = CircleSegments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            into[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return segments;
    }

    /// <summary>
    /// Joins each edge of a closed path to centre. This covers the shape without overlap only if
    /// every edge can be seen from centre, as in the convex paths used here.
    /// </summary>
    static void Fan(TriangleList into, int n, Vector2[] p, Vector2 centre, Color c)
    {
        for (int i = 0; i < n; i++) into.Add(centre, p[i], p[(i + 1) % n], c);
    }

    /// <summary>A band of <paramref name="width"/> just outside an anticlockwise closed path, with mitred corners.</summary>
    static void Stroke(TriangleList into, int n, Vector2[] p, float width, Color c)
    {
        if (n < 2) return;
        // The path buffers hold 512 points, so strokes of them stay on the stack.
        Span<Vector2> outer = n <= 512 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n];
            var cur = p[i];
            var next = p[(i + 1) % n];
            var n1 = OutwardNormal(prev, cur);
            var n2 = OutwardNormal(cur, next);
            var m = Maths.Direction(new Vector3(n1 + n2, 0));
            var miter = new Vector2(m.X, m.Y);
            // With miter a unit vector, k is the cosine of half the corner's turn, and width / k
            // keeps the band at full width along both sides. At a right angle k is about 0.707 and
            // the corner reaches 1.41 widths out.
            float k = Vector2.Dot(miter, n1);
            // Sharper corners would shoot far out, so the reach is capped at 2.5 widths, which is
            // also what width / k gives at 0.4.
            float len = k > 0.4f ? width / k : width * 2.5f;
            outer[i] = cur + miter * len;
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // The inner side of the band is the path itself, so it meets the filled body without a
            // gap.
            into.Quad(p[i], p[j], outer[j], outer[i], c);
        }
    }

    /// <summary>
    /// The edge turned a quarter to the right, which points outwards on an anticlockwise path: the
    /// bottom edge (1, 0) gives (0, −1). Points that practically coincide give zero, since dividing
    /// by their distance would not yield a usable direction.
    /// </summary>
    static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
    }

    /// <summary>
    /// Thickness is measured inwards from the rectangle's ellipse. Once it reaches a half axis the
    /// hole closes in that direction; when both are closed the quads reach the centre and the ring
    /// is a full ellipse.
    /// </summary>
    static void Ring(TriangleList into, Rect r, float thickness, Color c, int segments = CircleSegments)
    {
        var centre = r.center;
        float rx = r.width * 0.5f, ry = r.height * 0.5f;
        float ix = MathF.Max(0f, rx - thickness), iy = MathF.Max(0f, ry - thickness);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments, b = (i + 1) * MathF.Tau / segments;
            var ca = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var cb = new Vector2(MathF.Cos(b), MathF.Sin(b));
            into.Quad(centre + ca * new Vector2(ix, iy), centre + ca * new Vector2(rx, ry),
                      centre + cb * new Vector2(rx, ry), centre + cb * new Vector2(ix, iy), c);
        }
    }

    // ------------------------------------------------------------------ icons

    /// <summary>Icon coordinates: (0,0) bottom left to (1,1) top right of the largest centred square.</summary>
    readonly struct Box(Rect r)
    {
        readonly float side = MathF.Min(r.width, r.height);
        /// <summary>
        /// Splits the space left over on the longer side evenly: in a 200 by 100 rectangle the
        /// square has side 100 and starts 50 in from the left.
        /// </summary>
        readonly Vector2 origin = new(r.x + (r.width - MathF.Min(r.width, r.height)) * 0.5f, r.y + (r.height - MathF.Min(r.width, r.height)) * 0.5f);
        public Vector2 P(float u, float v) => origin + new Vector2(u, v) * side;
        public float S(float s) => s * side;
        /// <summary>
        /// Takes two opposite corners in icon coordinates, not a corner and a size.
        /// </summary>
        public Rect R(float u0, float v0, float u1, float v1) => new(origin.X + u0 * side, origin.Y + v0 * side, (u1 - u0) * side, (v1 - v0) * side);
    }

    /// <summary>
    /// Shade for details on top of an icon's body; alpha is kept so that they fade together with
    /// it.
    /// </summary>
    static Color Dark(Color c) => new(c.r * 0.3f, c.g * 0.3f, c.b * 0.3f, c.a);

    static void Disc(TriangleList into, Vector2 centre, float radius, Color c, int segments = 32)
    {
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments, b = (i + 1) * MathF.Tau / segments;
            into.Add(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * radius, c);
        }
    }

    /// <summary>
    /// A bar centred on the line from a to b. Round ends reach half a thickness beyond both points
    /// and also fill the notch where two bars meet at an angle. If the points coincide nothing is
    /// drawn, not even the ends.
    /// </summary>
    static void Segment(TriangleList into, Vector2 a, Vector2 b, float thickness, Color c, bool roundEnds = false)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        into.Quad(a - n, b - n, b + n, a + n, c);
        if (roundEnds)
        {
            Disc(into, a, thickness * 0.5f, c, 12);
            Disc(into, b, thickness * 0.5f, c, 12);
        }
    }

    /// <summary>
    /// Angles are in degrees, anticlockwise from the right. The thickness is centred on the radius,
    /// unlike Ring: radius 0.17 with thickness 0.07 spans 0.135 to 0.205.
    /// </summary>
    static void Arc(TriangleList into, Vector2 centre, float radius, float fromDeg, float toDeg, float thickness, Color c, int segments = 16)
    {
        float r0 = radius - thickness * 0.5f, r1 = radius + thickness * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / segments) * Maths.Deg2Rad;
            float b = (fromDeg + (toDeg - fromDeg) * (i + 1) / segments) * Maths.Deg2Rad;
            var ua = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var ub = new Vector2(MathF.Cos(b), MathF.Sin(b));
            into.Quad(centre + ua * r0, centre + ua * r1, centre + ub * r1, centre + ub * r0, c);
        }
    }

    /// <summary>
    /// Overwrites path, so Icon must not be called while a path is still waiting to be used.
    /// </summary>
    static void RoundedBox(TriangleList into, Rect r, float radius, Color c) =>
        Fan(into, RoundedRectPath(path, r, radius), path, r.center, c);

    /// <summary>
    /// Parts are appended back to front, so dark details have to follow the body they lie on. Parts
    /// that should look joined overlap slightly, which hides the seam between them.
    /// </summary>
    static void Icon(TriangleList into, ImageShape shape, Rect r, Color c)
    {
        var b = new Box(r);
        switch (shape)
        {
            case ImageShape.Star:
            {
                var centre = b.P(0.5f, 0.48f);
                for (int i = 0; i < 10; i++)
                {
                    // Tips and notches alternate every 36 degrees, starting with a tip at the top.
                    // The end radius of one triangle is the start radius of the next, so the edge
                    // closes after ten.
                    float ra = i % 2 == 0 ? 0.5f : 0.21f, rb = i % 2 == 0 ? 0.21f : 0.5f;
                    float a = (90f + i * 36f) * Maths.Deg2Rad, a2 = (90f + (i + 1) * 36f) * Maths.Deg2Rad;
                    into.Add(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * b.S(ra), centre + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * b.S(rb), c);
                }
                break;
            }
            case ImageShape.Arrow:
                into.Quad(b.P(0.38f, 0.05f), b.P(0.62f, 0.05f), b.P(0.62f, 0.55f), b.P(0.38f, 0.55f), c);
                into.Add(b.P(0.1f, 0.5f), b.P(0.9f, 0.5f), b.P(0.5f, 0.95f), c);
                break;
            case ImageShape.Skull:
            {
                Disc(into, b.P(0.5f, 0.58f), b.S(0.36f), c);
                RoundedBox(into, b.R(0.3f, 0.1f, 0.7f, 0.4f), b.S(0.06f), c);
                var d = Dark(c);
                Disc(into, b.P(0.36f, 0.56f), b.S(0.1f), d, 20);
                Disc(into, b.P(0.64f, 0.56f), b.S(0.1f), d, 20);
                into.Add(b.P(0.5f, 0.44f), b.P(0.45f, 0.34f), b.P(0.55f, 0.34f), d);
                into.Quad(b.P(0.42f, 0.1f), b.P(0.45f, 0.1f), b.P(0.45f, 0.24f), b.P(0.42f, 0.24f), d);
                into.Quad(b.P(0.55f, 0.1f), b.P(0.58f, 0.1f), b.P(0.58f, 0.24f), b.P(0.55f, 0.24f), d);
                break;
            }
            case ImageShape.Crown:
                into.Quad(b.P(0.14f, 0.18f), b.P(0.86f, 0.18f), b.P(0.86f, 0.46f), b.P(0.14f, 0.46f), c);
                // The spikes start at 0.45, just below the band's top at 0.46, and the outer two
                // lean out past its sides.
                into.Add(b.P(0.14f, 0.45f), b.P(0.4f, 0.45f), b.P(0.1f, 0.82f), c);
                into.Add(b.P(0.32f, 0.45f), b.P(0.68f, 0.45f), b.P(0.5f, 0.88f), c);
                into.Add(b.P(0.6f, 0.45f), b.P(0.86f, 0.45f), b.P(0.9f, 0.82f), c);
                Disc(into, b.P(0.1f, 0.82f), b.S(0.06f), c, 16);
                Disc(into, b.P(0.5f, 0.88f), b.S(0.06f), c, 16);
                Disc(into, b.P(0.9f, 0.82f), b.S(0.06f), c, 16);
                break;
            case ImageShape.Speaker:
                into.Quad(b.P(0.1f, 0.38f), b.P(0.3f, 0.38f), b.P(0.3f, 0.62f), b.P(0.1f, 0.62f), c);
                into.Quad(b.P(0.3f, 0.38f), b.P(0.52f, 0.16f), b.P(0.52f, 0.84f), b.P(0.3f, 0.62f), c);
                // Both sound waves are centred on the middle of the cone's open edge, so they
                // spread evenly from it.
                Arc(into, b.P(0.52f, 0.5f), b.S(0.17f), -45f, 45f, b.S(0.07f), c);
                Arc(into, b.P(0.52f, 0.5f), b.S(0.32f), -45f, 45f, b.S(0.07f), c);
                break;
            case ImageShape.Vibration:
            {
                RoundedBox(into, b.R(0.32f, 0.1f, 0.68f, 0.9f), b.S(0.07f), c);
                into.Quad(b.P(0.37f, 0.2f), b.P(0.63f, 0.2f), b.P(0.63f, 0.8f), b.P(0.37f, 0.8f), Dark(c));
                float t = b.S(0.05f);
                for (int side = 0; side < 2; side++)
                {
                    // The second pass mirrors the first about the middle, x becoming 1 − x.
                    float x0 = side == 0 ? 0.22f : 0.78f, x1 = side == 0 ? 0.12f : 0.88f;
                    Segment(into, b.P(x0, 0.3f), b.P(x1, 0.4f), t, c, true);
                    Segment(into, b.P(x1, 0.4f), b.P(x0, 0.5f), t, c, true);
                    Segment(into, b.P(x0, 0.5f), b.P(x1, 0.6f), t, c, true);
                    Segment(into, b.P(x1, 0.6f), b.P(x0, 0.7f), t, c, true);
                }
                break;
            }
            case ImageShape.Hand:
                // A hand pointing up with its index finger.
                RoundedBox(into, b.R(0.4f, 0.42f, 0.56f, 0.95f), b.S(0.08f), c);
                RoundedBox(into, b.R(0.3f, 0.06f, 0.8f, 0.52f), b.S(0.12f), c);
                Disc(into, b.P(0.62f, 0.5f), b.S(0.07f), c, 16);
                Disc(into, b.P(0.73f, 0.47f), b.S(0.07f), c, 16);
                Segment(into, b.P(0.34f, 0.32f), b.P(0.18f, 0.52f), b.S(0.13f), c, true);
                break;
            case ImageShape.Gear:
            {
                var centre = b.P(0.5f, 0.5f);
                Disc(into, centre, b.S(0.32f), c);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Teeth start at 0.25, inside the disc of radius 0.32, so their flat inner
                    // ends stay hidden.
                    Segment(into, centre + dir * b.S(0.25f), centre + dir * b.S(0.47f), b.S(0.15f), c);
                }
                Disc(into, centre, b.S(0.13f), Dark(c), 24);
                break;
            }
            case ImageShape.Coin:
            {
                var centre = b.P(0.5f, 0.5f);
                Disc(into, centre, b.S(0.48f), c);
                Arc(into, centre, b.S(0.37f), 0f, 360f, b.S(0.05f), Dark(c), 40);
                into.Quad(b.P(0.45f, 0.3f), b.P(0.55f, 0.3f), b.P(0.55f, 0.7f), b.P(0.45f, 0.7f), Dark(c));
                break;
            }
            case ImageShape.Play:
                into.Add(b.P(0.25f, 0.12f), b.P(0.88f, 0.5f), b.P(0.25f, 0.88f), c);
                break;
            case ImageShape.Lock:
            {
                float t = b.S(0.09f);
                // The half circle ends at 0.5 ± 0.19, which is 0.31 and 0.69, where the two legs
                // below continue it. The legs run down to 0.45, and the body, drawn afterwards up
                // to 0.5, covers their ends.
                Arc(into, b.P(0.5f, 0.58f), b.S(0.19f), 0f, 180f, t, c);
                Segment(into, b.P(0.31f, 0.58f), b.P(0.31f, 0.45f), t, c);
                Segment(into, b.P(0.69f, 0.58f), b.P(0.69f, 0.45f), t, c);
                RoundedBox(into, b.R(0.2f, 0.08f, 0.8f, 0.5f), b.S(0.06f), c);
                Disc(into, b.P(0.5f, 0.32f), b.S(0.06f), Dark(c), 16);
                into.Quad(b.P(0.47f, 0.16f), b.P(0.53f, 0.16f), b.P(0.53f, 0.3f), b.P(0.47f, 0.3f), Dark(c));
                break;
            }
            case ImageShape.Check:
                Segment(into, b.P(0.14f, 0.5f), b.P(0.4f, 0.22f), b.S(0.15f), c, true);
                Segment(into, b.P(0.4f, 0.22f), b.P(0.86f, 0.78f), b.S(0.15f), c, true);
                break;
            case ImageShape.Cross:
                Segment(into, b.P(0.2f, 0.2f), b.P(0.8f, 0.8f), b.S(0.15f), c, true);
                Segment(into, b.P(0.2f, 0.8f), b.P(0.8f, 0.2f), b.S(0.15f), c, true);
                break;
            default:
                // A shape without a case fills the whole rectangle rather than the centred square.
                into.Quad(new(r.x, r.y), new(r.xMax, r.y), new(r.xMax, r.yMax), new(r.x, r.yMax), c);
                break;
        }
    }
}
