/*
 * Checks BezierCurve, a component that runs a smooth curve through its control points. Curve
 * builds one on a new GameObject and Near compares points within a small distance. The parameter
 * runs from 0 to 1 over the whole curve with an equal share for each segment. Points are stored in
 * the object's own space, while GetPoint, GetPath, GetControlPoint and SetControlPoint work in
 * world space.
 */
namespace Wriggle.Tests.Engine.MathTests;

public class BezierCurveTests
{
    static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) => Assert.True((e - a).Length() < tol, $"expected {e}, got {a}");

    static BezierCurve Curve(params Vector3[] points)
    {
        // Made for its effect only, before the GameObject, which is given no world of its own.
        _ = new World();
        var c = new GameObject("curve").AddComponent<BezierCurve>();
        c.controlPoints.AddRange(points);
        return c;
    }

    [Fact]
    public void The_curve_passes_through_every_control_point()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 4), new Vector3(-1, 2, 5) };
        var c = Curve(pts);
        // Four points make three segments, so point i lies at i / 3. The two checks after the loop
        // show that a parameter outside 0 to 1 is held at the ends.
        for (int i = 0; i < pts.Length; i++) Near(pts[i], c.GetPoint(i / 3f));
        Near(pts[0], c.GetPoint(-1f));
        Near(pts[^1], c.GetPoint(2f));
    }

    [Fact]
    public void Two_points_give_a_straight_line_at_even_speed()
    {
        var c = Curve(Vector3.Zero, new Vector3(0, 0, 9));
        Near(new Vector3(0, 0, 4.5f), c.GetPoint(0.5f));
        // Even speed means that a third of the parameter is a third of the length: 9 / 3 = 3.
        Near(new Vector3(0, 0, 3f), c.GetPoint(1f / 3f));
    }

    [Fact]
    public void Segments_join_without_a_kink()
    {
        // With two segments the middle point sits at 0.5. The directions just before and just
        // after it must agree to within about 2.6 degrees, which is a dot product above 0.999.
        var c = Curve(Vector3.Zero, new Vector3(1, 0, 2), new Vector3(3, 0, 2));
        const float h = 1e-3f;
        var before = Vector3.Normalize(c.GetPoint(0.5f) - c.GetPoint(0.5f - h));
        var after = Vector3.Normalize(c.GetPoint(0.5f + h) - c.GetPoint(0.5f));
        Assert.True(Vector3.Dot(before, after) > 0.999f, $"{before} vs {after}");
    }

    [Fact]
    public void A_handle_bends_the_curve()
    {
        var c = Curve(Vector3.Zero, new Vector3(4, 0, 0));
        // Handles are offsets from their points. The first is added to its point, giving (0, 3,
        // 0); the last is subtracted, giving (4, 3, 0). At the middle the weights are 1, 3, 3 and
        // 1 over 8, so X is (3 * 4 + 4) / 8 = 2.
        c.handles.Add(new Vector3(0, 3, 0));
        c.handles.Add(new Vector3(0, -3, 0)); // arrives from above
        var mid = c.GetPoint(0.5f);
        Assert.Equal(2f, mid.X, 4);
        Assert.Equal(2.25f, mid.Y, 4); // (3 * 3 + 3 * 3) / 8
        Near(new Vector3(4, 0, 0), c.GetPoint(1f));
    }

    [Fact]
    public void Sampled_path_runs_end_to_end()
    {
        var c = Curve(new Vector3(1, 0, 0), new Vector3(1, 0, 4), new Vector3(5, 0, 4));
        var path = c.GetPath(11);
        Assert.Equal(11, path.Count);
        Near(new Vector3(1, 0, 0), path[0]);
        // Eleven samples over two segments put the sixth at parameter 0.5, which is the middle
        // point.
        Near(new Vector3(1, 0, 4), path[5]);
        Near(new Vector3(5, 0, 4), path[^1]);
        c.samplesPerSegment = 8;
        // Without a count, the path has samplesPerSegment points for each segment plus the end: 2
        // * 8 + 1 = 17.
        Assert.Equal(17, c.GetPath().Count);
        var reused = new List<Vector3>(32) { Vector3.One };
        c.GetPath(reused, 1);
        Assert.Equal(2, reused.Count);
    }

    [Fact]
    public void Points_live_in_the_objects_space()
    {
        var c = Curve(Vector3.Zero, new Vector3(0, 0, 2));
        c.transform.position = new Vector3(10, 0, 0);
        c.transform.eulerAngles = new Vector3(0, 90, 0);
        // The turn of 90 degrees about Y carries local (0, 0, 2) to (2, 0, 0), and the position
        // adds 10.
        Near(new Vector3(12, 0, 0), c.GetPoint(1f));
        c.SetControlPoint(0, new Vector3(10, 5, 0));
        Near(new Vector3(10, 5, 0), c.GetControlPoint(0));
        // Set through world space, the point is stored locally: (10, 5, 0) less the position
        // leaves (0, 5, 0), which a turn about Y doesn't move.
        Near(new Vector3(0, 5, 0), c.controlPoints[0]);
        c.SetControlPoint(3, new Vector3(20, 0, 0)); // grows the list
        Assert.Equal(4, c.pointCount);
    }

    [Fact]
    public void Fewer_than_two_points()
    {
        var c = Curve();
        c.transform.position = new Vector3(1, 2, 3);
        // With no points the curve is the object's own position; with one it is that point at
        // every parameter, here (1, 2, 3) + (1, 0, 0).
        Near(new Vector3(1, 2, 3), c.GetPoint(0.5f));
        c.controlPoints.Add(new Vector3(1, 0, 0));
        Near(new Vector3(2, 2, 3), c.GetPoint(0.7f));
        Assert.All(c.GetPath(3), p => Near(new Vector3(2, 2, 3), p));
    }
}
