namespace Wriggle.Game;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class TestSpin : Behaviour
{
    public Vector3 degreesPerSecond;
    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>Counts clicks of the test button into a label, with a beep.</summary>
public sealed class TestClickCounter : Behaviour
{
    public Text? label;
    public AudioSource? beep;
    public int clicks;

    public void Count()
    {
        clicks++;
        beep?.Play();
        if (label != null) label.text = "Clicks: " + clicks;
    }
}

/// <summary>Keeps a UI node over a world object, placed by the main camera's projection.</summary>
public sealed class TestTracker : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        if (target == null || cam == null || transform is not RectTransform rt) return;
        var p = cam.WorldToScreenPoint(target.position);
        float k = rt.canvas?.scaleFactor ?? 1f;
        rt.anchoredPosition = new Vector2(p.X, p.Y) / k;
        rt.localScale = p.Z > 0 ? Vector3.One : Vector3.Zero;
    }
}

/// <summary>Puffs a few particles every second.</summary>
public sealed class TestPuffer : Behaviour
{
    public ParticleEmitter? emitter;
    float timer;

    public override void Update()
    {
        timer -= Time.deltaTime;
        if (timer > 0f || emitter == null) return;
        timer = 1f;
        emitter.Emit(12);
    }
}
