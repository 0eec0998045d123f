namespace Wriggle.Game;

/// <summary>
/// Draws a base's progress bar in the world: a background and a fill sprite that follow the bar's
/// value and colour and turn towards the camera.
/// </summary>
public sealed class BaseProgressView : Behaviour
{
    public Slider? bar;
    public Image? fillColorSource;
    public SpriteRenderer? background;
    public SpriteRenderer? fill;
    public float width = 6f;
    public float height = 0.7f;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.rotation = Maths.LookRotation(cam.transform.forward, Vector3.UnitY);
        if (bar == null || fill == null) return;
        float v = bar.normalizedValue;
        float inner = width - 0.2f;
        fill.size = new Vector2(MathF.Max(0.001f, inner * v), height - 0.2f);
        fill.transform.localPosition = new Vector3(-inner * 0.5f + inner * v * 0.5f, 0f, -0.01f);
        fill.color = fillColorSource != null ? fillColorSource.color : Color.white;
        fill.enabled = v > 0.001f;
        if (background != null) background.size = new Vector2(width, height);
    }
}
