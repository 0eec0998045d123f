using Raylib_cs;
using Wriggle.Engine;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>The game in a native window: real frame time, mouse and keys, drawing, sound, screenshots.</summary>
internal static class WindowHost
{
    const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Run(LaunchOptions options, string[] args)
    {
        Application.isHeadless = false;
        Application.ResetQuit();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling belongs to the window: the quality level chosen when it opens decides it.
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        if (Wriggle.Game.DesktopSettings.Quality is int q and >= QualitySettings.Low) QualitySettings.SetQualityLevel(q);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (QualitySettings.antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        var size = options.windowSize ?? (DefaultWidth, DefaultHeight);
        InitWindow(size.width, size.height, "Wriggle");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Wriggle: could not open a window (is a display available? --headless runs without one).");
            return 1;
        }
        if (options.windowSize == null) FitToMonitor();
        SetWindowMinSize(180, 320);
        SetExitKey(KeyboardKey.Null);

        AudioOutput? audio = AudioOutput.TryOpen();
        WorldRenderer? renderer = null;
        using var pulse = new HapticPulse();
        try
        {
            renderer = new WorldRenderer();
            WindowInput.Feed();
            var world = GameSetup.CreateWorld(options, args, windowed: true);
            using var stats = new FrameStats(options.stats);
            var overlay = new FrameOverlay();
            world.Draw = w => { stats.BeginDraw(); renderer.Draw(w); stats.EndDraw(); };
            int fps = int.MinValue;
            long frames = 0;
            bool shotOk = true;
            while (true)
            {
                stats.BeginFrame(System.Diagnostics.Stopwatch.GetTimestamp());
                if (world.time.targetFrameRate != fps)
                {
                    fps = world.time.targetFrameRate;
                    SetTargetFPS(Math.Max(0, fps));
                }
                WindowInput.Feed();
                BeginDrawing();
                float dt = frames == 0 ? HeadlessHost.FrameTime : GetFrameTime();
                long tick0 = System.Diagnostics.Stopwatch.GetTimestamp();
                world.Tick(dt);
                long tick1 = System.Diagnostics.Stopwatch.GetTimestamp();
                pulse.Draw(GetFrameTime());
                if (IsKeyPressed(KeyboardKey.F3)) overlay.visible = !overlay.visible;
                overlay.Draw(stats);
                frames++;
                bool last = options.LimitReached(frames, world.time.unscaledTime) || Application.isQuitRequested || WindowShouldClose();
                if (last && options.screenshot != null) shotOk = Screenshot.Capture(options.screenshot);
                audio?.Sync(world);
                EndDrawing();
                stats.EndFrame(tick0, tick1, System.Diagnostics.Stopwatch.GetTimestamp());
                if (last) break;
            }
            if (options.stats != null) Console.Error.WriteLine("Wriggle: " + stats.Summary());
            int code = HeadlessHost.Report(world, frames, Console.Error);
            if (!shotOk) return 1;
            return code;
        }
        finally
        {
            renderer?.Dispose();
            audio?.Dispose();
            CloseWindow();
        }
    }

    /// <summary>Keeps the portrait window on small screens, shrunk to fit with its proportions.</summary>
    static void FitToMonitor()
    {
        int mon = GetCurrentMonitor();
        int mh = GetMonitorHeight(mon), mw = GetMonitorWidth(mon);
        if (mh <= 0 || mw <= 0) return;
        float k = Math.Min(1f, Math.Min((mh - 60) / (float)DefaultHeight, (mw - 20) / (float)DefaultWidth));
        if (k < 1f && k > 0.2f) SetWindowSize((int)(DefaultWidth * k), (int)(DefaultHeight * k));
    }
}
