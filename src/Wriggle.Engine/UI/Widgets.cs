namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;
using Wriggle.Engine.Maths;

/// <summary>
/// Something drawn on a canvas. Only graphics with <see cref="raycastTarget"/> catch the pointer.
/// Lifecycle: added to a UI node under a canvas → each frame, while enabled and its object active, hit by the
/// pointer phase at the start of the frame and drawn in the drawing phase → gone once removed.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>Shapes and icons the UI draws in code.</summary>
public enum ImageShape { Rect, RoundedRect, Circle, Ring, Star, Arrow, Skull, Crown, Speaker, Vibration, Hand, Gear, Coin, Play, Lock, Check, Cross, Bar }

/// <summary>How a partly filled image is cut: from the left, from the bottom, or clockwise from the top like a clock hand.</summary>
public enum FillMethod { Horizontal, Vertical, Radial }

public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rect;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius = 16f;
    /// <summary>Share of the shape drawn, 0..1, along <see cref="fillMethod"/>.</summary>
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>Thickness of a ring, in canvas units; 0 gives a fifth of the ring's radius.</summary>
    public float ringWidth;
    /// <summary>Pattern drawn over the colour while <see cref="ColourPatterns.enabled"/> (0: none).</summary>
    public int pattern;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Height of the letters in canvas units.</summary>
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public Color outlineColor = Color.clear;

    public Text() => raycastTarget = false;
}

/// <summary>A pressable control: a press and release on it, with nothing else in between, is a click.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public readonly List<Action> onClick = new();
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    [NonSerialized] internal bool pressed;

    public void AddListener(Action a) => onClick.Add(a);

    /// <summary>Runs the click handlers, as a click on the button does.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        // The handlers as they stood at the click (a handler may add or remove some); the copy is kept for the
        // next click, and a click from inside a handler takes a copy of its own.
        var run = clicking ? new Action[onClick.Count] : clickCopy.Length >= onClick.Count ? clickCopy : clickCopy = new Action[onClick.Count];
        int n = onClick.Count;
        onClick.CopyTo(run);
        bool outer = !clicking;
        clicking = true;
        try
        {
            for (int i = 0; i < n; i++) run[i]();
        }
        finally
        {
            if (outer)
            {
                clicking = false;
                Array.Clear(run, 0, n);
            }
        }
    }

    [NonSerialized] Action[] clickCopy = [];
    [NonSerialized] bool clicking;

    public bool isPressed => pressed;
}

public sealed class Slider : Component
{
    public float minValue, maxValue = 1f;
    float _value;
    public bool interactable = true;
    public Image? fillImage;
    public readonly List<Action<float>> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            float v = Maths.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            if (fillImage != null) fillImage.fillAmount = normalizedValue;
            foreach (var a in onValueChanged) a(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}

/// <summary>A one-line text entry: a click focuses it, typed characters go in, Enter or a click elsewhere ends editing.</summary>
public sealed class InputField : Component
{
    public string text = "";
    public int characterLimit = 16;
    public Text? textComponent;
    public string placeholder = "";
    public readonly List<Action<string>> onEndEdit = new();
    [NonSerialized] internal bool focused;
    public bool isFocused => focused;
}
