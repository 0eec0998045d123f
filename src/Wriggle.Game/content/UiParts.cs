namespace Wriggle.Game;

/// <summary>The colours and the node, paint and label helpers every screen and panel of the arena is built from.</summary>
internal static class UiParts
{
    /// <summary>The screens' colours, from palettes.json.</summary>
    public static UiColours Ui => GameData.Current.palettes.ui;
    public static Color UiColour(string hex) => GameData.ColorOf(hex);

    public static Color Ink => UiColour(Ui.ink);
    public static Color Panel => UiColour(Ui.panel);
    public static Color Cream => UiColour(Ui.cream);
    public static Color CardEdge => UiColour(Ui.cardEdge);
    public static Color Amber => UiColour(Ui.amber);
    public static Color StarYellow => UiColour(Ui.starYellow);
    public static Color StarEdge => UiColour(Ui.starEdge);

    public static RectTransform Node(string name, Transform parent) => (RectTransform)GameObject.CreateUI(name, parent).transform;

    /// <summary>Places the node at its anchor's offset; returns it, so a node is made and placed in one go.</summary>
    public static RectTransform At(this RectTransform rt, float x, float y)
    {
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image Paint(RectTransform rt, Color color, ImageShape shape = ImageShape.RoundedRect, float radius = 28, bool catchesPointer = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = radius;
        image.raycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A square icon at the left edge of <paramref name="parent"/>, <paramref name="x"/> in from it.</summary>
    public static Image Icon(string name, RectTransform parent, float size, float x, Color color, ImageShape shape) =>
        Paint(Node(name, parent).Anchor(0, 0.5f, size, size, 0, 0.5f).At(x, 0), color, shape);

    public static Text Label(RectTransform rt, string text, float size, Color color, bool bold = true, Color? outline = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        t.alignment = align;
        t.outlineColor = outline ?? Color.clear;
        return t;
    }

    /// <summary>A label on a node of its own, sized but left where the node starts.</summary>
    public static Text LabelNode(string name, Transform parent, string text, float size, Color color, float width, float height, bool bold = true, Color? outline = null)
    {
        var rt = Node(name, parent);
        rt.sizeDelta = new Vector2(width, height);
        return Label(rt, text, size, color, bold, outline);
    }

    /// <summary>A label on a node of its own, centred on the parent and moved by <paramref name="at"/>.</summary>
    public static Text TextNode(string name, Transform parent, string text, float size, Color color, float width, float height, Vector2 at, bool bold = true, Color? outline = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, width, height);
        rt.anchoredPosition = at;
        return Label(rt, text, size, color, bold, outline, align);
    }
}
