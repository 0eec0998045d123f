using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>
/// One frame on the screen: clear with the main camera's background, the 3D world, then the UI.
/// Below full render scale (<see cref="QualitySettings.renderScale"/>) the world is drawn into a
/// smaller picture that is stretched over the window, and the UI is drawn on top at full size; a
/// change of scale applies at the next frame. Multisampling is a property of the window, chosen when
/// it opens (<see cref="WindowHost"/>), so a change of <see cref="QualitySettings.antiAliasing"/>
/// applies at the next start.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    readonly Glyphs glyphs = new();
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    RenderTexture2D target;
    bool hasTarget;
    /// <summary>The picture the whole frame goes into, when not straight to the window (a replay at its recorded size).</summary>
    internal RenderTexture2D? outer;

    public WorldRenderer()
    {
        scene = new SceneRenderer(glyphs);
        ui = new UiRenderer(glyphs);
    }

    public void Draw(World world)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        var cam = Camera.main;
        var bg = cam?.backgroundColor ?? Wriggle.Engine.Maths.Color.black;
        var clear = new Raylib_cs.Color(GpuMeshes.Byte(bg.r), GpuMeshes.Byte(bg.g), GpuMeshes.Byte(bg.b), (byte)255);
        ClearBackground(clear);
        if (cam != null)
        {
            // The 3D view lies above the banner strip; the UI covers the whole window.
            int inset = Screen.usableInset, vh = Math.Max(1, Screen.viewHeight);
            float scale = Math.Clamp(QualitySettings.renderScale, 0.25f, 1f);
            int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(vh * scale));
            if (scale >= 0.999f || !Target(sw, sh))
            {
                Rlgl.Viewport(0, inset, w, vh);
                scene.Draw(world, cam, w, vh);
                Rlgl.DrawRenderBatchActive();
            }
            else
            {
                BeginTextureMode(target);
                ClearBackground(clear);
                scene.Draw(world, cam, sw, sh, holdLabels: true);
                EndTextureMode();
                // A replay draws the whole frame into a picture of its own, which ending the world's left.
                if (outer is RenderTexture2D o) BeginTextureMode(o);
                Rlgl.Viewport(0, 0, w, h);
                // Render textures come out upside down.
                DrawTexturePro(target.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, vh), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                // Names and figures in the world stay readable at any scale.
                Rlgl.Viewport(0, inset, w, vh);
                scene.DrawHeldLabels();
                Rlgl.DrawRenderBatchActive();
                // Stretched and labelled while the UI is laid out and sent.
                GlFlush.Now();
            }
            Rlgl.Viewport(0, 0, w, h);
        }
        ui.Draw(world, w, h);
    }

    bool Target(int width, int height) => Picture(ref target, ref hasTarget, width, height);

    /// <summary>An off-screen picture at this size, made again when the size changes; false when none can be made.</summary>
    internal static bool Picture(ref RenderTexture2D picture, ref bool has, int width, int height)
    {
        if (has && picture.Texture.Width == width && picture.Texture.Height == height) return true;
        if (has) UnloadRenderTexture(picture);
        picture = LoadRenderTexture(width, height);
        has = IsRenderTextureValid(picture);
        if (has) SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        return has;
    }

    public void Dispose()
    {
        if (hasTarget) UnloadRenderTexture(target);
        scene.Dispose();
        glyphs.Dispose();
    }
}
