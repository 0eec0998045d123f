/*
 * Paints the 2D interface once a frame on top of what is already in the render batch. Draw sets a
 * window-pixel projection, lets EventSystem arrange layouts and gather root canvases, then walks
 * each tree through Visit, which hands every rectangle to DrawNode and from there to DrawImage or
 * DrawText. Shapes and glyph runs are built in an element's local units, kept in caches by owner
 * and key, and placed by a matrix only when drawn. Draw has to finish the whole walk before it
 * ends the cache frames and lets ShellTrace report the captions.
 */
using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Rendering;
using EColor = Wriggle.Engine.Maths.Color;
using Image = Wriggle.Engine.UI.Image;
using Transform = Wriggle.Engine.Core.Transform;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Draws every active canvas over the 3D view, lowest sorting order first; inside a canvas, parents
/// before children and siblings in order, so later ones are on top. Shapes, icons, fills and text are
/// drawn in code through the same rectangle mapping the pointer is hit-tested with.
/// </summary>
internal sealed class UiRenderer
{
    readonly Glyphs glyphs;
    readonly TriangleList tris = new();
    readonly List<Canvas> canvases = new(16);
    // Each element's shapes and text in its own rectangle, built again only when they change.
    readonly ElementCache<ImageKey, TriangleList> images = new();
    readonly ElementCache<ImageKey, TriangleList> rings = new();
    /// <summary>
    /// Apart from rings because both are looked up with the same button as owner but with different
    /// keys.
    /// </summary>
    readonly ElementCache<ImageKey, TriangleList> outerRings = new();
    static readonly EColor RingShadow = new(0.08f, 0.09f, 0.14f, 0.9f);
    readonly ElementCache<TextKey, GlyphRun> texts = new();
    /// <summary>
    /// Holds the layout of an empty string for the caret, so the cached run with the placeholder
    /// stays untouched.
    /// </summary>
    readonly GlyphRun scratch = new();
    float blinkClock;

    public UiRenderer(Glyphs glyphs) => this.glyphs = glyphs;

    public void Draw(World world, int width, int height)
    {
        // Flushes what is still batched, so that it is drawn with the old matrices and depth state
        // and not with those set below.
        Rlgl.DrawRenderBatchActive();
        // Maps pixels with y up to clip space: in a 1280 wide window x = 0 gives -1, 640 gives 0
        // and 1280 gives 1. The Max keeps a zero-sized window from dividing by zero.
        var ortho = new Matrix4x4(
            2f / Math.Max(1, width), 0, 0, 0,
            0, 2f / Math.Max(1, height), 0, 0,
            0, 0, 0.001f, 0,
            -1, -1, 0, 1);
        Rlgl.SetMatrixProjection(RenderMatrices.ForLibrary(ortho));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        blinkClock = (float)(world.time.unscaledTime % 1.0);

        // Comes before the walk, which reads the rectangles that the layouts set.
        EventSystem.ArrangeLayouts(world);
        EventSystem.CollectRootCanvases(world, canvases);
        for (int i = 0; i < canvases.Count; i++)
            Visit(canvases[i].transform, Matrix3x2.Identity, canvases[i].scaleFactor, canvases[i].bottomOffset);
        canvases.Clear();
        // Sends out the last batched shapes while the interface's matrices are still set.
        Rlgl.DrawRenderBatchActive();
        images.EndFrame();
        rings.EndFrame();
        outerRings.EndFrame();
        texts.EndFrame();
        ShellTrace.AfterDraw();
    }

    void Visit(Transform t, Matrix3x2 parentToCanvas, float k, float dy)
    {
        var go = t.gameObject;
        // Returning here also skips the children, so an inactive parent hides its whole subtree.
        if (!go.activeSelf || go.isDestroyed) return;
        var toCanvas = parentToCanvas;
        if (t is RectTransform rt)
        {
            if (go.GetComponent<Canvas>() is Canvas own)
            {
                // A nested canvas starts afresh: its parent's matrix, scale and offset are dropped
                // for it and for everything below it.
                toCanvas = Matrix3x2.Identity;
                k = own.scaleFactor;
                dy = own.bottomOffset;
            }
            else toCanvas = UiGeometry.LocalToParent(rt) * parentToCanvas;
            // Scale and offset come last and stay out of toCanvas, so children don't apply them
            // twice. With k = 1.5 and dy = 20, canvas point (100, 40) lands on pixel (150, 80).
            DrawNode(rt, toCanvas * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(0, dy));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], toCanvas, k, dy);
    }

    void DrawNode(RectTransform rt, Matrix3x2 toScreen)
    {
        var comps = rt.gameObject.Components;
        // The button's tint reaches the images and texts on the same object only; children start
        // again from white.
        EColor tint = EColor.white;
        var button = rt.gameObject.GetComponent<Button>();
        if (button != null && button.enabled)
            tint = !button.interactable ? button.disabledColor : button.isPressed ? button.pressedColor : button.normalColor;

        if (button != null && button == Navigation.selected && Navigation.showSelection)
        {
            // The selected button wears a light ring just outside its edge inside a dark one, so it shows
            // on every button colour and every ground (a white ring alone is lost on a white-edged pill).
            var (r, _) = rt.LocalRect();
            // A 200 by 60 button gets a 224 by 84 ring here and a 244 by 104 one below. Half the
            // shorter side, 42 and 52, rounds the ends fully.
            var ring = new Rect(r.x - 12, r.y - 12, r.width + 24, r.height + 24);
            var key = new ImageKey(ring, EColor.clear, Navigation.selectionColor, 8f, ImageShape.RoundedRect,
                MathF.Min(ring.width, ring.height) * 0.5f, 0f, 0, 1f, FillMethod.Horizontal);
            var outer = new Rect(r.x - 22, r.y - 22, r.width + 44, r.height + 44);
            var outerKey = new ImageKey(outer, EColor.clear, RingShadow, 10f, ImageShape.RoundedRect,
                MathF.Min(outer.width, outer.height) * 0.5f, 0f, 0, 1f, FillMethod.Horizontal);
            // A true Lookup means the list must be built before it is drawn. The dark ring goes
            // first so the light one lies over it, and both lie under the button's own image.
            if (outerRings.Lookup(button, outerKey, out var shadow)) ImageTessellation.Build(shadow, outerKey);
            Painter.Draw(shadow, toScreen);
            if (rings.Lookup(button, key, out var list)) ImageTessellation.Build(list, key);
            Painter.Draw(list, toScreen);
        }

        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // Parents are visited before children, so a fill image below the slider shows the
                // new amount in this same frame.
                case Slider s when s.fillImage != null:
                    // The fill follows the value even when it was wired after the value was set.
                    s.fillImage.fillAmount = s.normalizedValue;
                    break;
                case Image img when img.enabled:
                    DrawImage(rt, img, toScreen, tint);
                    break;
                case Text txt when txt.enabled:
                    DrawText(rt, txt, toScreen, tint);
                    break;
            }
        }
    }

    void DrawImage(RectTransform rt, Image img, Matrix3x2 toScreen, EColor tint)
    {
        var (rect, _) = rt.LocalRect();
        // The key holds the rectangle and tint but not toScreen, so an element that only moves or
        // scales on screen reuses its shapes.
        var key = ImageKey.Of(img, rect, tint, ColourPatterns.enabled);
        if (!key.drawsAnything) return;
        if (images.Lookup(img, key, out var list)) ImageTessellation.Build(list, key);
        Painter.Draw(list, toScreen);
    }

    void DrawText(RectTransform rt, Text txt, Matrix3x2 toScreen, EColor tint)
    {
        var field = txt.transform.parent?.gameObject.GetComponentInParent<InputField>();
        // Only the field's own text component gets the placeholder and caret; other texts under
        // the field draw as plain text.
        if (field != null && field.textComponent != txt) field = null;
        var (rect, _) = rt.LocalRect();
        string shown = txt.text;
        var color = txt.color * tint;
        if (field != null && string.IsNullOrEmpty(shown) && !string.IsNullOrEmpty(field.placeholder))
        {
            shown = field.placeholder;
            color = color.WithAlpha(color.a * 0.5f);
        }
        float size = txt.fontSize;
        if (size <= 0f) return;
        var (h, v) = Align(txt.alignment);
        var origin = Vector2.Transform(Vector2.Zero, toScreen);
        // The images of the local x and y axes, which carry scale and rotation into the glyphs:
        // (1.5, 0) and (0, 1.5) at an unrotated scale of 1.5.
        var right = new Vector3(toScreen.M11, toScreen.M12, 0f);
        var up = new Vector3(toScreen.M21, toScreen.M22, 0f);
        var o3 = new Vector3(origin, 0f);
        // An invisible outline becomes one fixed value, so changes to its hidden colour don't
        // alter the key.
        var outline = txt.outlineColor.a > 0f ? txt.outlineColor * tint : EColor.clear;
        var key = new TextKey(shown ?? "", size, rect.x, rect.xMax, rect.yMax, rect.y, h, v, color, outline, txt.bold);
        if (texts.Lookup(txt, key, out var run)) glyphs.Layout(key.text, size, rect.x, rect.xMax, rect.yMax, rect.y, h, v, color, outline, txt.bold, run);
        glyphs.Draw(run, o3, right, up);
        if (ShellTrace.Collecting) TraceCaption(txt, run, toScreen, size);
        var end = run.end;

        // The caret shows for the first 0.55 of each second of unscaled time.
        if (field != null && field.isFocused && blinkClock < 0.55f)
        {
            if (string.IsNullOrEmpty(txt.text))
            {
                // The caret of an empty field sits where its own text would start, not after the placeholder.
                glyphs.Layout("", size, rect.x, rect.xMax, rect.yMax, rect.y, h, v, color, EColor.clear, false, scratch);
                end = scratch.end;
            }
            // In local units: at size 40 the caret is 3.2 wide and starts 2 past the text's end;
            // below size 25 the minimum of 2 applies.
            float w = MathF.Max(2f, size * 0.08f);
            float x = end.X + size * 0.05f;
            tris.Clear();
            // Uses the text's own colour, since color is at half alpha while the placeholder
            // shows.
            tris.Quad(new(x, end.Y), new(x + w, end.Y), new(x + w, end.Y + size), new(x, end.Y + size), txt.color * tint);
            Painter.Draw(tris, toScreen);
        }
    }

    static void TraceCaption(Text txt, GlyphRun run, Matrix3x2 toScreen, float size)
    {
        // Without glyphs, min and max would keep their extreme starting values and give an
        // inside-out box.
        if (run.Count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < run.Count; i++)
        {
            ref readonly var q = ref run[i];
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(q.left, q.top), new(q.right, q.bottom)])
            {
                var p = Vector2.Transform(corner, toScreen);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        // The length of the transformed up axis is the vertical scale, so size 20 at scale 1.5
        // gives 30 pixels.
        float px = size * new Vector2(toScreen.M21, toScreen.M22).Length();
        var parent = txt.transform.parent?.gameObject.name;
        ShellTrace.Caption(parent == null ? txt.gameObject.name : parent + "/" + txt.gameObject.name, txt.text, min, max, px);
    }

    /// <summary>
    /// Fractions of the free space: h runs from 0 at the left to 1 at the right, v from 0 at the
    /// top to 1 at the bottom. LowerRight has no arm of its own and takes the fallback.
    /// </summary>
    static (float h, float v) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
