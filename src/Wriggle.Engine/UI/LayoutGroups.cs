namespace Wriggle.Engine;

/// <summary>Lines up its active children from left to right with <see cref="spacing"/> between them, centred.</summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float spacing;

    /// <summary>Places the children; the UI runs it before drawing and hit-testing.</summary>
    public void Arrange()
    {
        var children = transform.Children;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform k && k.gameObject.activeSelf) { total += k.sizeDelta.X; count++; }
        total += spacing * Math.Max(0, count - 1);
        float x = -total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform k || !k.gameObject.activeSelf) continue;
            k.anchorMin = k.anchorMax = new Vector2(0.5f, 0.5f);
            k.anchoredPosition = new Vector2(x + k.sizeDelta.X * k.pivot.X, k.anchoredPosition.Y);
            x += k.sizeDelta.X + spacing;
        }
    }
}

/// <summary>Stacks its active children from top to bottom with <see cref="spacing"/> between them, centred.</summary>
public sealed class VerticalLayoutGroup : Component
{
    public float spacing;

    /// <summary>Places the children; the UI runs it before drawing and hit-testing.</summary>
    public void Arrange()
    {
        var children = transform.Children;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform k && k.gameObject.activeSelf) { total += k.sizeDelta.Y; count++; }
        total += spacing * Math.Max(0, count - 1);
        float y = total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform k || !k.gameObject.activeSelf) continue;
            k.anchorMin = k.anchorMax = new Vector2(0.5f, 0.5f);
            k.anchoredPosition = new Vector2(k.anchoredPosition.X, y - k.sizeDelta.Y * (1f - k.pivot.Y));
            y -= k.sizeDelta.Y + spacing;
        }
    }
}
