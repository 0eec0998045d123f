using System.Globalization;
using Raylib_cs;
using Wriggle.Desktop.Replays;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Wriggle.Desktop.Window;

/// <summary>
/// A replay in the window: the steps before its round run unseen (the run up to the round's arena), then
/// the round plays at ×1, ×2 or ×4 or stands paused. The speed only changes how many steps a shown frame
/// runs, so every speed, a pause and a fresh start play the same round. The picture is drawn at the
/// recorded screen's size and fitted into the window, whatever its size.
/// </summary>
internal sealed class ReplayView : IDisposable
{
    /// <summary>Real time a shown frame may spend running the steps before the round.</summary>
    const double CatchUpSeconds = 0.04;

    readonly ReplayPlayback playback;
    RenderTexture2D picture;
    bool hasPicture;
    int speed = 1;
    bool paused;
    double budgetUntil;
    public bool leave { get; private set; }
    /// <summary>Why the replay stopped before its end (damaged, or parted from its recording).</summary>
    public string? failure { get; private set; }

    public ReplayView(ReplayPlayback playback) => this.playback = playback;

    public bool catchingUp => playback.step < playback.roundStartStep;

    /// <summary>Reads the watcher's keys and says how many steps this frame runs, given the steps real time owes.</summary>
    public int StepsThisFrame(int due)
    {
        // The keys as latched over every poll since the last frame: the library's own pressed flags last one poll.
        if (WindowInput.Pressed(KeyCode.Escape)) leave = true;
        if (WindowInput.Pressed(KeyCode.Space) || WindowInput.Pressed(KeyCode.P))
        {
            paused = !paused;
            Log.Info($"Replay {(paused ? "paused" : "playing")} at step {playback.step}.");
        }
        int was = speed;
        if (WindowInput.Pressed(KeyCode.Alpha1) || IsKeyPressed(KeyboardKey.Kp1)) speed = 1;
        if (WindowInput.Pressed(KeyCode.Alpha2) || IsKeyPressed(KeyboardKey.Kp2)) speed = 2;
        if (WindowInput.Pressed(KeyCode.Alpha4) || IsKeyPressed(KeyboardKey.Kp4)) speed = 4;
        // Read: what comes in from here on is for the next frame.
        WindowInput.Drop();
        if (speed != was) Log.Info($"Replay speed x{speed} from step {playback.step}.");
        if (failure != null || playback.done) return 0;
        if (catchingUp)
        {
            budgetUntil = Clock.MonotonicSeconds + CatchUpSeconds;
            return int.MaxValue;
        }
        return paused ? 0 : due * speed;
    }

    /// <summary>Whether a step may run: the replay has steps left and has not stopped.</summary>
    public bool canStep => failure == null && !playback.done;

    /// <summary>Runs one recorded step (see <see cref="canStep"/>); false when this frame should run no more after it.</summary>
    public bool Step(World world)
    {
        bool wasCatchingUp = catchingUp;
        try
        {
            playback.BeforeStep();
            world.Step();
            playback.AfterStep(world);
        }
        catch (Exception e) when (e is ReplayFileException or ReplayDivergedException)
        {
            failure = e.Message;
            Log.Warning("The replay stopped: " + e.Message);
            return false;
        }
        if (wasCatchingUp) return catchingUp && Clock.MonotonicSeconds < budgetUntil;
        return true;
    }

    public void Draw(WorldRenderer renderer, World world)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        int ww = Math.Max(1, GetRenderWidth()), wh = Math.Max(1, GetRenderHeight());
        ClearBackground(new Color(12, 12, 16, 255));
        if (!catchingUp && Picture(w, h))
        {
            renderer.outer = picture;
            BeginTextureMode(picture);
            renderer.Draw(world);
            Rlgl.DrawRenderBatchActive();
            EndTextureMode();
            renderer.outer = null;
            Rlgl.Viewport(0, 0, ww, wh);
            // Fitted whole into the window, bars where the shapes differ.
            float k = Math.Min(ww / (float)w, wh / (float)h);
            float dw = w * k, dh = h * k;
            DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle((ww - dw) / 2, (wh - dh) / 2, dw, dh),
                System.Numerics.Vector2.Zero, 0f, Color.White);
        }
        Caption(ww, wh);
    }

    void Caption(int ww, int wh)
    {
        int size = Math.Max(16, wh / 40);
        string text;
        if (failure != null) text = "This replay stopped: " + failure;
        else if (catchingUp)
        {
            long start = Math.Max(1, playback.roundStartStep);
            text = string.Create(CultureInfo.InvariantCulture, $"Getting to the round... {100 * playback.step / start}%");
        }
        else if (playback.done) text = "End of the replay. Esc leaves.";
        else text = (paused ? "REPLAY paused" : $"REPLAY x{speed}") + "   Space pause   1 2 4 speed   Esc leave";
        Rlgl.DrawRenderBatchActive();
        int tw = MeasureText(text, size);
        // Long lines (a failure names the file) are cut to the window, start first.
        int x = Math.Max(8, (ww - tw) / 2);
        DrawRectangle(0, wh - size * 2, ww, size * 2, new Color(0, 0, 0, 180));
        DrawText(text, x, wh - size * 2 + size / 2, size, Color.White);
    }

    bool Picture(int w, int h) => WorldRenderer.Picture(ref picture, ref hasPicture, w, h);

    public void Dispose()
    {
        if (hasPicture) UnloadRenderTexture(picture);
    }
}
