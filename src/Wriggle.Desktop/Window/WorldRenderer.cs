using Raylib_cs;
using Wriggle.Engine;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>One frame on the screen: clear with the main camera's background, the 3D world, then the UI.</summary>
internal sealed class WorldRenderer : IDisposable
{
    readonly Glyphs glyphs = new();
    readonly SceneRenderer scene;
    readonly UiRenderer ui;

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
        var bg = cam?.backgroundColor ?? Wriggle.Engine.Color.black;
        ClearBackground(new Raylib_cs.Color(GpuMeshes.Byte(bg.r), GpuMeshes.Byte(bg.g), GpuMeshes.Byte(bg.b), (byte)255));
        if (cam != null)
        {
            // The 3D view lies above the banner strip; the UI covers the whole window.
            int inset = Screen.usableInset;
            Rlgl.Viewport(0, inset, w, Screen.viewHeight);
            scene.Draw(world, cam, w, Screen.viewHeight);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, w, h);
        }
        ui.Draw(world, w, h);
    }

    public void Dispose()
    {
        scene.Dispose();
        glyphs.Dispose();
    }
}
