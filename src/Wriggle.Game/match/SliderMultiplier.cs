using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// The moving multiplier of the star offer: a marker swings to and fro over bands worth ×2 at the ends,
/// ×3, ×4 and ×5 in the middle; where it is when the user presses "GET X" is what the video pays.
/// </summary>
public class SliderMultiplier : Behaviour
{
    public Slider? slider;
    public Text? getX_Text;
    /// <summary>The marker that shows the slider's value (its anchors follow it along x).</summary>
    public RectTransform? handle_RT;
    public int currentX = 2;
    public AnimationCurve ProgressSpeedCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float MovementTime = 2f;
    [NonSerialized] public float timer;
    [NonSerialized] public float progress;

    static readonly string[] captions = { "GET X0", "GET X1", "GET X2", "GET X3", "GET X4", "GET X5" };

    /// <summary>The offer shows what the marker gives from its first frame on.</summary>
    public override void OnEnable()
    {
        var g = Gameplay.instance;
        if (g != null) g.StarsMultiplier = currentX;
        if (getX_Text != null && currentX < captions.Length) getX_Text.text = captions[currentX];
    }

    public override void Update()
    {
        timer += Time.deltaTime / MovementTime;
        float p = ProgressSpeedCurve.Evaluate(PingPong(timer));
        progress = p;
        currentX = BandOf(p, currentX);
        var g = Gameplay.instance;
        if (g != null) g.StarsMultiplier = currentX;
        if (getX_Text != null) getX_Text.text = currentX < captions.Length ? captions[currentX] : "GET X" + currentX.ToString(CultureInfo.InvariantCulture);
        if (slider != null) slider.value = p;
        if (handle_RT != null) handle_RT.anchorMin = handle_RT.anchorMax = new Vector2(Maths.Clamp01(p), handle_RT.anchorMin.Y);
    }

    /// <summary>1 − |(t mod 2) − 1|: up from 0 to 1 and back down, over and over.</summary>
    public static float PingPong(float t)
    {
        float m = t % 2f;
        if (m < 0) m += 2f;
        return 1f - MathF.Abs(m - 1f);
    }

    /// <summary>The multiplier of a slider position; outside 0..1 the last one holds.</summary>
    public static int BandOf(float p, int previous)
    {
        if (p >= 0.415f && p <= 0.585f) return 5;
        if (p >= 0.265f && p <= 0.732f) return 4;
        if (p >= 0.11f && p <= 0.887f) return 3;
        if (p >= 0f && p <= 1f) return 2;
        return previous;
    }
}
