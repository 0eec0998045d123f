/*
 * Samples the curve anew each frame into one reused list, so the line follows moved control
 * points.
 */
namespace Wriggle.Game;

/// <summary>Draws a Bézier curve as a line, every frame.</summary>
public class CurveLineScript : Behaviour
{
    public UiLine? lineRenderer;
    public BezierCurve? bezierCurve;
    public int samples = 24;
    readonly List<Vector3> path = new();

    public override void Update()
    {
        // On an early return the line keeps the positions last set.
        if (lineRenderer == null || bezierCurve == null || bezierCurve.pointCount < 2) return;
        bezierCurve.GetPath(path, samples);
        lineRenderer.SetPositions(path);
    }
}
