namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;
using Wriggle.Engine.Presentation;

/// <summary>Root of a screen-space UI; its children are drawn over the 3D view in hierarchy order.</summary>
public sealed class Canvas : Component
{
    // The pointer phase and drawing look canvases up every frame.
    static readonly int Kept = ComponentRegistry.Keep<Canvas>(capacity: 16);
    internal override int keptKind => Kept;

    public int sortingOrder;
    /// <summary>Whether the canvas lies above <see cref="Screen.bottomInset"/> (the banner's own canvas does not).</summary>
    public bool respectsBottomInset = true;

    /// <summary>Pixels between the bottom of the window and the bottom of this canvas.</summary>
    public int bottomOffset => respectsBottomInset ? Screen.usableInset : 0;

    /// <summary>Pixels per canvas unit, from the canvas scaler (1 without one).</summary>
    public float scaleFactor
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            return s?.ScaleFactor(Screen.width, Screen.height - bottomOffset) ?? 1f;
        }
    }

    /// <summary>Size of the screen the canvas covers, in canvas units.</summary>
    public Vector2 canvasSize
    {
        get
        {
            float k = scaleFactor;
            return new Vector2(Screen.width / k, (Screen.height - bottomOffset) / k);
        }
    }
}
