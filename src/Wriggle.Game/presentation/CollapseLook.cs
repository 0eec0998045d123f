using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// What the round's camera sees of a letter building's collapse. The hidden pieces burst far up, above
/// the view, so on its own the letter just vanished: here it sinks into a spreading heap of its own
/// colour while a ring runs out over the ground. Only looks; the pieces fly as before.
/// </summary>
public class CollapseLook : Behaviour
{
    public const string RubbleName = "Rubble", RingName = "Collapse Ring";
    public float duration = 0.9f;
    /// <summary>The ring's reach, in units, when it fades out.</summary>
    public float ringReach = 26f;

    [NonSerialized] Building? building;
    [NonSerialized] Transform? rubble;
    [NonSerialized] SpriteRenderer? ring;
    [NonSerialized] bool wasDown;
    [NonSerialized] Color ringColour;
    /// <summary>Seconds since the collapse while it plays; negative when idle.</summary>
    [NonSerialized] public float playing = -1f;

    public override void Start()
    {
        // Looked up by name: a building copied with its level holds copies of these parts.
        building = GetComponentInParent<Building>();
        rubble = transform.Find(RubbleName);
        ring = transform.Find(RingName)?.GetComponent<SpriteRenderer>();
        if (ring != null) ringColour = ring.color;
        wasDown = building != null && building.isDestroyed;
        Show(false);
    }

    public override void LateUpdate()
    {
        if (building == null) return;
        bool down = building.isDestroyed;
        if (down && !wasDown)
        {
            playing = 0f;
            Show(true);
        }
        wasDown = down;
        if (playing < 0f) return;

        playing += Time.deltaTime;
        float k = Maths.Clamp01(playing / duration);
        if (rubble != null)
        {
            // Falls in on itself and spreads: fast at first, settling at the end.
            float fall = 1f - (1f - k) * (1f - k);
            rubble.localScale = new Vector3(1f + 0.35f * fall, MathF.Max(0.02f, 1f - fall), 1f + 0.35f * fall);
        }
        if (ring != null)
        {
            ring.size = new Vector2(2f + ringReach * 2f * k);
            ring.color = ringColour.WithAlpha(ringColour.a * (1f - k));
        }
        if (k >= 1f)
        {
            playing = -1f;
            Show(false);
        }
    }

    void Show(bool on)
    {
        if (rubble != null) rubble.gameObject.SetActive(on);
        if (ring != null) ring.gameObject.SetActive(on);
    }
}
