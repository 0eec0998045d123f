using System.Numerics;

namespace Wriggle.Desktop.Rendering;

/// <summary>
/// What a camera sees, for culling and level of detail: a sphere wholly outside the view need not be
/// drawn, and a sphere's size on the screen picks how fine a mesh it needs.
/// </summary>
public readonly struct ViewVolume
{
    readonly Matrix4x4 view;
    readonly float tanHalfV, tanHalfH, slackV, slackH, near, far, pixelsAtOne;

    public ViewVolume(Matrix4x4 view, float fieldOfViewDegrees, float aspect, float near, float far, int heightPixels)
    {
        this.view = view;
        tanHalfV = MathF.Tan(fieldOfViewDegrees * Maths.Deg2Rad * 0.5f);
        tanHalfH = tanHalfV * (aspect > 0f ? aspect : 1f);
        // A sphere touches a side plane when its centre is within radius / cos(half angle) of it.
        slackV = MathF.Sqrt(1f + tanHalfV * tanHalfV);
        slackH = MathF.Sqrt(1f + tanHalfH * tanHalfH);
        this.near = near;
        this.far = far;
        pixelsAtOne = heightPixels * 0.5f / MathF.Max(1e-4f, tanHalfV);
    }

    public static ViewVolume Of(Camera camera, int heightPixels) =>
        new(camera.viewMatrix, camera.viewFieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane, heightPixels);

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        var v = Vector3.Transform(centre, view);
        if (v.Z + radius < near || v.Z - radius > far) return false;
        if (MathF.Abs(v.Y) - radius * slackV > v.Z * tanHalfV) return false;
        if (MathF.Abs(v.X) - radius * slackH > v.Z * tanHalfH) return false;
        return true;
    }

    /// <summary>True when the sphere lies wholly in front of the near plane, so the eye is outside it and no part of it is clipped.</summary>
    public bool Ahead(Vector3 centre, float radius) => Vector3.Transform(centre, view).Z - radius > near;

    /// <summary>Radius on the screen in pixels of a sphere in front of the camera (infinite at or behind the near plane).</summary>
    public float PixelRadius(Vector3 centre, float radius)
    {
        float depth = Vector3.Transform(centre, view).Z;
        return depth <= near ? float.PositiveInfinity : radius * pixelsAtOne / depth;
    }
}
