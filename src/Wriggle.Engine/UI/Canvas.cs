namespace Wriggle.Engine;

/// <summary>Root of a screen-space UI; its children are drawn over the 3D view in hierarchy order.</summary>
public sealed class Canvas : Component
{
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

/// <summary>
/// Scales a canvas with the screen: the reference resolution fits the screen by width (match 0),
/// by height (match 1), or in between (the scales are blended in log space).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    public float matchWidthOrHeight;
    /// <summary>
    /// Fits the whole reference resolution on the screen, by width or by height, whichever is shorter
    /// on this screen's shape (<see cref="matchWidthOrHeight"/> is then not used). For screens laid out
    /// around the middle, which must show every part on any window.
    /// </summary>
    public bool fitWhole;

    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (fitWhole) return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Maths.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
