namespace Wriggle.Game;

/// <summary>
/// Draws the liquid from its state: the tube's liquid runs between the two thresholds of its material
/// (measured from the tube's top), the flask shows the body's height over the part of the range a pour
/// can reach, and the surface ripples sideways at the body material's "_HorSpeed".
/// </summary>
public class LiquidLook : Behaviour
{
    public Transform? bodyScaler;
    public RectTransform? liquid_RT;
    public Transform? top, targetTop;
    /// <summary>Body heights shown as an empty and as a full flask.</summary>
    public float shownFrom = 1.6f, shownTo = 3.3f;
    public float fullHeight = 280f;
    public Material? tube;
    public RectTransform? tubeLiquid_RT;
    public Material? fill;
    /// <summary>Bumps along the surface; they bob in a wave that travels at "_HorSpeed".</summary>
    public List<RectTransform> ripples = new();
    [NonSerialized] float phase;

    public override void LateUpdate()
    {
        if (tube != null && tubeLiquid_RT != null)
        {
            float up = Maths.Clamp01(tube.GetFloat(LiquidFinishScript.UpProperty));
            float down = Maths.Clamp01(tube.GetFloat(LiquidFinishScript.DownProperty));
            bool shown = up > down;
            if (tubeLiquid_RT.gameObject.activeSelf != shown) tubeLiquid_RT.gameObject.SetActive(shown);
            tubeLiquid_RT.anchorMin = new Vector2(0, 1 - up);
            tubeLiquid_RT.anchorMax = new Vector2(1, 1 - down);
        }
        if (bodyScaler != null && liquid_RT != null)
        {
            float k = Maths.Clamp01((bodyScaler.localScale.Y - shownFrom) / (shownTo - shownFrom));
            liquid_RT.sizeDelta = new Vector2(liquid_RT.sizeDelta.X, k * fullHeight);
            if (top != null && targetTop != null) UiPoints.Place(top, UiPoints.PositionOf(targetTop));
        }
        if (fill != null)
        {
            phase = (phase + fill.GetFloat(LiquidFinishScript.HorSpeedProperty) * 4f * Time.deltaTime) % (2 * MathF.PI);
            for (int i = 0; i < ripples.Count; i++)
                ripples[i].anchoredPosition = new Vector2(ripples[i].anchoredPosition.X, 5f * MathF.Sin(phase - 1.3f * i));
        }
    }
}
