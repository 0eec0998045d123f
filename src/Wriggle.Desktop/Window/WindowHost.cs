using Raylib_cs;
using Wriggle.Engine;
using Wriggle.Game;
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
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        InitWindow(DefaultWidth, DefaultHeight, "Wriggle");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Wriggle: could not open a window (is a display available? --headless runs without one).");
            return 1;
        }
        FitToMonitor();
        DesktopDeviceInfo.RendererName = GlInfo.RendererName();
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
            world.Draw = renderer.Draw;
            int fps = int.MinValue;
            int displayVersion = -1;
            long frames = 0;
            bool shotOk = true;
            while (true)
            {
                if (Display.version != displayVersion)
                {
                    displayVersion = Display.version;
                    ApplyDisplay();
                    fps = int.MinValue;
                }
                if (FrameRate() != fps)
                {
                    fps = FrameRate();
                    SetTargetFPS(Math.Max(0, fps));
                }
                ApplyCursor();
                WindowInput.Feed();
                BeginDrawing();
                float dt = frames == 0 ? HeadlessHost.FrameTime : GetFrameTime();
                world.Tick(dt);
                pulse.Draw(GetFrameTime());
                frames++;
                bool last = options.LimitReached(frames, world.time.unscaledTime) || Application.isQuitRequested || WindowShouldClose();
                if (last && options.screenshot != null) shotOk = Screenshot.Capture(options.screenshot);
                audio?.Sync(world);
                EndDrawing();
                if (last) break;
            }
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

    /// <summary>Full screen (borderless, as F11 gives) and vertical sync as the game asks.</summary>
    static void ApplyDisplay()
    {
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        if (full != Display.fullScreen) ToggleBorderlessWindowed();
        if (Display.frameCap == Display.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The cap asked for; vertical sync also paces by the display's rate, as a display without sync (a virtual one) would not.</summary>
    static int FrameRate()
    {
        if (Display.frameCap != Display.VSync) return Math.Max(0, Display.frameCap);
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        return hz > 0 ? hz : 60;
    }

    static bool cursorHidden, cursorLocked;

    /// <summary>Hides or locks the system cursor only when the game's wish changes (each call is a window-system round trip).</summary>
    static void ApplyCursor()
    {
        if (Cursor.locked != cursorLocked)
        {
            cursorLocked = Cursor.locked;
            if (cursorLocked) DisableCursor(); else EnableCursor();
            cursorHidden = cursorLocked;
        }
        bool hide = cursorLocked || !Cursor.visible;
        if (hide != cursorHidden && !cursorLocked)
        {
            cursorHidden = hide;
            if (hide) HideCursor(); else ShowCursor();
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
