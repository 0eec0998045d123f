using System.Globalization;
using Wriggle.Desktop.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>The F3 frame-time panel: frames a second, frame time, how much of it is simulation and drawing, and the
/// bytes a frame allocates (a developer's figure: the steady frame should show 0).</summary>
internal sealed class FrameOverlay
{
    public bool visible;
    string line1 = "", line2 = "", line3 = "";
    double shownAt = double.NegativeInfinity;
    double sumFrame, sumSim, sumDraw, worst;
    long sumBytes, sumTriangles, sumCalls;
    int n;

    bool logged;

    public void Draw(FrameStats stats)
    {
        if (visible != logged)
        {
            logged = visible;
            Log.Info(visible ? "Frame panel shown (F3)." : "Frame panel hidden (F3).");
        }
        if (!visible) { n = 0; return; }
        sumFrame += stats.lastFrameMs; sumSim += stats.lastSimMs; sumDraw += stats.lastDrawMs;
        sumBytes += stats.lastFrameBytes;
        sumTriangles += stats.lastTriangles; sumCalls += stats.lastDrawCalls;
        worst = Math.Max(worst, stats.lastFrameMs);
        n++;
        // Averaged over a quarter of a second: a figure that changes every frame cannot be read.
        double now = GetTime();
        if (now - shownAt >= 0.25 && n > 0)
        {
            double f = sumFrame / n;
            line1 = string.Create(CultureInfo.InvariantCulture, $"{(f > 0 ? 1000 / f : 0):0} fps  {f:0.0} ms (worst {worst:0.0})");
            line2 = string.Create(CultureInfo.InvariantCulture, $"simulation {sumSim / n:0.00} ms  drawing {sumDraw / n:0.0} ms");
            line3 = string.Create(CultureInfo.InvariantCulture, $"allocated {sumBytes / (double)n:0} B a frame  {sumCalls / (double)n:0} mesh calls  {sumTriangles / (double)n:0} triangles");
            sumFrame = sumSim = sumDraw = worst = 0;
            sumBytes = sumTriangles = sumCalls = 0;
            n = 0;
            shownAt = now;
        }
        int size = Math.Max(14, GetRenderHeight() / 50);
        int w = Math.Max(Math.Max(MeasureText(line1, size), MeasureText(line2, size)), MeasureText(line3, size)) + size;
        Rlgl.DrawRenderBatchActive();
        // The UI leaves its own projection set (y up); the library's text and rectangles want the screen's, y down.
        Rlgl.SetMatrixProjection(RenderMatrices.ForLibrary(
            System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, Math.Max(1, GetRenderWidth()), Math.Max(1, GetRenderHeight()), 0, 0, 1)));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        DrawRectangle(8, 8, w, size * 3 + size, new Color(0, 0, 0, 170));
        DrawText(line1, 8 + size / 2, 8 + size / 2, size, Color.White);
        DrawText(line2, 8 + size / 2, 8 + size / 2 + size, size, Color.White);
        DrawText(line3, 8 + size / 2, 8 + size / 2 + 2 * size, size, Color.White);
    }
}
