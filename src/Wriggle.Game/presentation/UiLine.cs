namespace Wriggle.Game;

/// <summary>A dotted line on a canvas through points in screen pixels: one dot per point, made once.</summary>
public class UiLine : Behaviour
{
    public List<RectTransform> dots = new();

    public void SetPositions(List<Vector3> points)
    {
        for (int i = 0; i < dots.Count; i++)
        {
            bool on = i < points.Count;
            if (dots[i].gameObject.activeSelf != on) dots[i].gameObject.SetActive(on);
            if (on) UiPoints.Place(dots[i], points[i]);
        }
    }
}
