namespace Wriggle.Engine.Presentation;

using Wriggle.Engine.Core;
using Wriggle.Engine.Maths;

/// <summary>A perspective camera looking along its object's forward axis. Screen pixels have y pointing up.</summary>
public sealed class Camera : Component
{
    // Drawing looks its cameras up every frame; a scene has a few.
    static readonly int Kept = ComponentRegistry.Keep<Camera>(capacity: 16);
    internal override int keptKind => Kept;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>
    /// The widest the view may be across, in degrees (0: no limit). On a window wider than that the view
    /// narrows from top to bottom instead, so a wide window shows the play area bigger rather than the
    /// land beside it.
    /// </summary>
    public float maxHorizontalFieldOfView;

    /// <summary>The vertical field of view in force: <see cref="fieldOfView"/>, narrowed on wide windows by <see cref="maxHorizontalFieldOfView"/>.</summary>
    public float viewFieldOfView => VerticalFieldOfView(fieldOfView, maxHorizontalFieldOfView, aspect);

    /// <summary>The vertical field of view a lens of <paramref name="fieldOfView"/> shows at <paramref name="aspect"/>, kept to <paramref name="maxHorizontal"/> across (0: no limit).</summary>
    public static float VerticalFieldOfView(float fieldOfView, float maxHorizontal, float aspect)
    {
        if (maxHorizontal <= 0f) return fieldOfView;
        float tanV = MathF.Tan(fieldOfView * Maths.Deg2Rad * 0.5f);
        float tanMaxH = MathF.Tan(Math.Clamp(maxHorizontal, 1f, 179f) * Maths.Deg2Rad * 0.5f);
        if (tanV * aspect <= tanMaxH) return fieldOfView;
        return 2f * MathF.Atan(tanMaxH / aspect) * Maths.Rad2Deg;
    }

    /// <summary>
    /// How far the eye the view is drawn from sits from the camera's node, in world units (the camera
    /// director's hold at the arena's walls). Only the view moves: the node keeps its pose.
    /// </summary>
    public Vector3 viewOffset;

    /// <summary>The point the view is drawn from: the node's position moved by <see cref="viewOffset"/>.</summary>
    public Vector3 eyePosition => transform.position + viewOffset;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.53f, 0.8f, 0.92f);
    /// <summary>Only the camera flagged main is drawn to the screen.</summary>
    public bool isMain;
    /// <summary>A view without perspective (effect cameras looking straight down); the main view is always perspective.</summary>
    public bool orthographic;
    /// <summary>Half the height of an orthographic view, in scene units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Whether the world's labels are drawn: off while a panel covers the view, so no name shows through it.</summary>
    public bool drawLabels = true;

    [ThreadStatic] static List<Camera>? scratch;
    [ThreadStatic] static Camera? cached;
    [ThreadStatic] static World? cachedWorld;
    [ThreadStatic] static long cachedFrame;

    /// <summary>The first active camera flagged main, in hierarchy order (looked up once a frame while it stays valid).</summary>
    public static Camera? main
    {
        get
        {
            var w = World.Current;
            if (w == null) return null;
            if (cached != null && cachedWorld == w && cachedFrame == w.time.frameCount && cached.isMain && cached.isActiveAndEnabled)
                return cached;
            var list = scratch ??= new List<Camera>(8);
            // The world keeps its cameras: no walk over the scene, and hierarchy order only among the few flagged main.
            w.registry.Collect(list);
            Camera? found = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.isMain && c.isActiveAndEnabled && (found == null || SceneOrder.Compare(c, found) < 0)) found = c;
            }
            list.Clear();
            cached = found;
            cachedWorld = w;
            cachedFrame = w.time.frameCount;
            return found;
        }
    }

    /// <summary>Width over height of the view, which lies above <see cref="Screen.bottomInset"/>.</summary>
    public float aspect => screenAspect;

    /// <summary>Width over height of the screen's view (above <see cref="Screen.bottomInset"/>).</summary>
    public static float screenAspect => Screen.width <= 0 ? 1f : Screen.width / (float)Screen.viewHeight;

    // Screen points are asked for dozens of times a frame: the view and the lens are worked out again only when
    // the camera's pose or the lens and screen they come from have changed.
    [NonSerialized] Vector3 viewPosition;
    [NonSerialized] Quaternion viewRotation;
    [NonSerialized] Matrix4x4 view;
    [NonSerialized] bool viewKnown;
    [NonSerialized] float lensFieldOfView, lensMaxHorizontal, lensAspect, lensFocal;
    [NonSerialized] bool lensKnown;

    /// <summary>View matrix (world to camera space, camera looking along +z).</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            var t = transform;
            // The eye, moved off the node by the view offset.
            var position = t.position + viewOffset;
            var rotation = t.rotation;
            if (!viewKnown || position != viewPosition || rotation != viewRotation)
            {
                var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                Matrix4x4.Invert(world, out view);
                viewPosition = position;
                viewRotation = rotation;
                viewKnown = true;
            }
            return view;
        }
    }

    /// <summary>The lens's scale from view space to the screen's −1..1: one over the tangent of half the vertical view.</summary>
    float focal
    {
        get
        {
            float a = aspect;
            if (!lensKnown || fieldOfView != lensFieldOfView || maxHorizontalFieldOfView != lensMaxHorizontal || a != lensAspect)
            {
                lensFocal = 1f / MathF.Tan(viewFieldOfView * Maths.Deg2Rad * 0.5f);
                lensFieldOfView = fieldOfView;
                lensMaxHorizontal = maxHorizontalFieldOfView;
                lensAspect = a;
                lensKnown = true;
            }
            return lensFocal;
        }
    }

    /// <summary>
    /// Projection from view space (x right, y up, z forward) to clip space: x and y as on the screen,
    /// depth −1 at the near plane and 1 at the far plane, w = distance along the view axis.
    /// </summary>
    public Matrix4x4 projectionMatrix => Perspective(viewFieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>World to clip space: <see cref="viewMatrix"/> then <see cref="projectionMatrix"/>.</summary>
    public Matrix4x4 viewProjectionMatrix => viewMatrix * projectionMatrix;

    /// <summary>A perspective projection for a view looking along +z (row vectors: clip = v × M).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * Maths.Deg2Rad * 0.5f);
        if (aspect <= 0f) aspect = 1f;
        if (far <= near) far = near + 1f;
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>Projects a world point to screen pixels (x right, y up) and its depth along the view axis in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var v = Vector3.Transform(p, viewMatrix);
        float f = focal;
        float z = v.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float ndcX = v.X * f / (aspect * z);
        float ndcY = v.Y * f / z;
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.width, Screen.usableInset + (ndcY * 0.5f + 0.5f) * Screen.viewHeight, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (y up).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        float f = MathF.Tan(viewFieldOfView * Maths.Deg2Rad * 0.5f);
        float x = (pixel.X / Math.Max(1, Screen.width) * 2f - 1f) * f * aspect;
        float y = ((pixel.Y - Screen.usableInset) / Screen.viewHeight * 2f - 1f) * f;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), transform.rotation));
        return (eyePosition, dir);
    }
}

/// <summary>Size of the drawing surface in pixels (the window on the desktop, a fixed size headless).</summary>
public static class Screen
{
    [RunState(540)] public static int width = 540;
    [RunState(960)] public static int height = 960;
    [RunState(96f)] public static float dpi = 96f;
    [RunState] public static bool fullScreen;
    /// <summary>Pixels at the bottom of the window kept for a banner strip: the 3D view and the game's
    /// canvases are laid out above it.</summary>
    [RunState] public static int bottomInset;

    /// <summary>The bottom inset, kept to at most half of the window.</summary>
    public static int usableInset => Math.Clamp(bottomInset, 0, Math.Max(0, height / 2));
    /// <summary>Height of the part of the window above the bottom inset, at least one pixel.</summary>
    public static int viewHeight => Math.Max(1, height - usableInset);
}

/// <summary>Graphics quality level 0 (low) to 2 (high); the same level as <see cref="QualitySettings"/>.</summary>
public static class Quality
{
    public static int level => QualitySettings.GetQualityLevel();
    public static void SetQualityLevel(int l) => QualitySettings.SetQualityLevel(l);
}
