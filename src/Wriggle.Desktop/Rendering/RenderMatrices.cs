namespace Wriggle.Desktop.Rendering;

/// <summary>
/// The matrices the window draws with. The game's world is left-handed (x right, y up, z forward) and
/// the camera looks along its +z, so view and projection are built here rather than taken from the
/// graphics library, whose helpers assume a right-handed world looking along −z.
/// </summary>
public static class RenderMatrices
{
    /// <summary>World to clip space for a camera (row vectors: clip = p × M).</summary>
    public static Matrix4x4 ViewProjection(Camera camera) => camera.viewMatrix * camera.projectionMatrix;

    /// <summary>Where the renderer puts a world point on the screen: pixels with y up, or null behind the camera.</summary>
    public static Vector2? ToScreen(Matrix4x4 viewProjection, Vector3 world, int screenWidth, int screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * screenWidth, (y * 0.5f + 0.5f) * screenHeight);
    }

    /// <summary>
    /// The graphics library keeps matrices for column vectors (translation in the last column); ours are
    /// for row vectors, so every matrix crosses over transposed.
    /// </summary>
    public static Matrix4x4 ForLibrary(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
