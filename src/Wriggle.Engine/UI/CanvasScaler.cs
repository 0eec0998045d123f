namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;
using Wriggle.Engine.Maths;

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
    /// <summary>The scale never goes below this (0: no floor); keeps captions readable on short, wide windows.</summary>
    public float minScale;

    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (fitWhole) return MathF.Max(minScale, MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y));
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Maths.Clamp01(matchWidthOrHeight);
        return MathF.Max(minScale, MathF.Pow(2f, lw + (lh - lw) * m));
    }
}
