namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;

/// <summary>
/// Lines up its active children along one axis with <see cref="spacing"/> between them, centred. The UI
/// arranges every group before drawing and hit-testing.
/// </summary>
public abstract class LayoutGroup : Component
{
    // Arranged in the pointer phase of every frame.
    static readonly int Kept = ComponentRegistry.Keep<LayoutGroup>(capacity: 16);
    internal override int keptKind => Kept;

    public float spacing;

    /// <summary>Top to bottom when true, else left to right.</summary>
    private protected abstract bool vertical { get; }

    /// <summary>Places the children.</summary>
    public void Arrange()
    {
        bool v = vertical;
        var children = transform.Children;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform k && k.gameObject.activeSelf) { total += v ? k.sizeDelta.Y : k.sizeDelta.X; count++; }
        total += spacing * Math.Max(0, count - 1);
        // Left to right from the left edge, or top to bottom from the top (y grows upward).
        float dir = v ? -1f : 1f;
        float at = -dir * total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform k || !k.gameObject.activeSelf) continue;
            k.anchorMin = k.anchorMax = new Vector2(0.5f, 0.5f);
            float size = v ? k.sizeDelta.Y : k.sizeDelta.X;
            float centre = at + dir * size * (v ? 1f - k.pivot.Y : k.pivot.X);
            k.anchoredPosition = v ? new Vector2(k.anchoredPosition.X, centre) : new Vector2(centre, k.anchoredPosition.Y);
            at += dir * (size + spacing);
        }
    }
}

/// <summary>Lines up its active children from left to right, centred.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool vertical => false;
}

/// <summary>Stacks its active children from top to bottom, centred.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool vertical => true;
}
