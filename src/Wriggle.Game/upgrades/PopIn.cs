namespace Wriggle.Game;

/// <summary>
/// Grows its object from a little smaller to full size each time it is shown, in real time, so it
/// also plays while the game runs slowed down behind a panel.
/// </summary>
public sealed class PopIn : Behaviour
{
    public float duration = 0.25f;
    public float from = 0.6f;
    [NonSerialized] float t;

    public override void OnEnable()
    {
        t = 0f;
        transform.localScale = new Vector3(from);
    }

    public override void Update()
    {
        if (t >= duration) return;
        t += Time.unscaledDeltaTime;
        float k = Maths.Clamp01(t / duration);
        transform.localScale = new Vector3(from + (1f - from) * k * k * (3 - 2 * k));
    }
}
