using System.Runtime.InteropServices;
using Raylib_cs;
using Wriggle.Game;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>The game in a native window: real frame time, mouse, keys and pad, drawing, sound, screenshots.</summary>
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
        ShellTrace.On = options.traceWindow;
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
        SetWindowMinSize(180, 320);
        ShowIcon();
        SetExitKey(KeyboardKey.Null);
        // Before the boot scene asks for the device level.
        DesktopDeviceInfo.RendererName = GlInfo.RendererName();
        // Frames are paced here, not by the library, so that input is polled while a frame waits.
        SetTargetFPS(0);

        AudioOutput? audio = null;
        WorldRenderer? renderer = null;
        World? world = null;
        long frames = 0;
        int failedSaves = Prefs.FailedSaves;
        using var pulse = new HapticPulse();
        using var stats = new FrameStats(options.stats);
        try
        {
            renderer = new WorldRenderer();
            WindowInput.Feed();
            world = GameSetup.CreateWorld(options, args, windowed: true, started: () =>
            {
                if (options.windowSize == null) PlaceWindow();
                string full = DesktopSettings.Fullscreen ? $", full screen on a {GetMonitorWidth(GetCurrentMonitor())}x{GetMonitorHeight(GetCurrentMonitor())} monitor" : "";
                RunLog.Started($"{GetScreenWidth()}x{GetScreenHeight()}{full}", Renderer());
            });
            // Events are also polled around the drawing, so a short click during a slow frame falls between two polls.
            var draw = renderer;
            world.Draw = w =>
            {
                PollMidFrame();
                stats.BeginDraw();
                draw.Draw(w);
                stats.EndDraw();
                PollMidFrame();
            };
            world.BetweenPhases = PollMidFrame;
            var overlay = new FrameOverlay();
            audio = AudioOutput.TryOpen();
            bool shotOk = true;
            double frameStart = Clock.MonotonicSeconds;
            int displayVersion = -1;
            while (true)
            {
                ApplyFullscreenSetting();
                stats.BeginFrame(System.Diagnostics.Stopwatch.GetTimestamp());
                if (Display.version != displayVersion)
                {
                    displayVersion = Display.version;
                    ApplyVSync();
                }
                ApplyCursor();
                WindowInput.Feed();
                BeginDrawing();
                double now = Clock.MonotonicSeconds;
                float dt = frames == 0 ? HeadlessHost.FrameTime : (float)(now - frameStart);
                frameStart = now;
                long tick0 = System.Diagnostics.Stopwatch.GetTimestamp();
                world.Tick(dt);
                long tick1 = System.Diagnostics.Stopwatch.GetTimestamp();
                pulse.Draw(dt);
                if (WindowInput.TogglesOverlay) overlay.visible = !overlay.visible;
                overlay.Draw(stats);
                frames++;
                bool last = options.LimitReached(frames, world.time.hostTime) || Application.isQuitRequested;
                if (last && options.screenshot != null) shotOk = Screenshot.Capture(options.screenshot);
                audio?.Sync(world);
                RememberWindow();
                EndDrawing();
                stats.EndFrame(tick0, tick1, System.Diagnostics.Stopwatch.GetTimestamp());
                if (last) break;
                WaitForNextFrame(frameStart, FrameRate());
            }
            if (options.stats != null) Console.Error.WriteLine("Wriggle: " + stats.Summary());
            int code = HeadlessHost.Report(world, frames, Console.Error, Prefs.FailedSaves - failedSaves);
            if (!shotOk) return 1;
            return code;
        }
        finally
        {
            if (world != null)
            {
                SaveWindow();
                RunLog.Closing(world, frames);
            }
            renderer?.Dispose();
            audio?.Dispose();
            CloseWindow();
        }
    }

    /// <summary>The caterpillar in the title bar and the task switcher (the library copies the pixels).</summary>
    static unsafe void ShowIcon()
    {
        var pixels = AppIcon.Pixels(64);
        fixed (byte* p = pixels)
            SetWindowIcon(new Raylib_cs.Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Vertical sync as the frame-rate setting asks.</summary>
    static void ApplyVSync()
    {
        if (Display.frameCap == Display.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// The frames per second the setting asks for: its cap, nothing for unlimited, and for vertical sync the
    /// display's rate as well (a display without sync, a virtual one, would otherwise run free).
    /// </summary>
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

    static void PollMidFrame()
    {
        PollInputEvents();
        WindowInput.Sample();
    }

    /// <summary>Waits out the rest of the frame, polling the window's events about every millisecond.</summary>
    static void WaitForNextFrame(double frameStart, int fps)
    {
        // The end of the drawing polled too.
        WindowInput.Sample();
        if (fps <= 0) return;
        double until = frameStart + 1.0 / fps;
        while (Clock.MonotonicSeconds < until - 0.0008)
        {
            Thread.Sleep(1);
            PollInputEvents();
            WindowInput.Sample();
        }
        while (Clock.MonotonicSeconds < until) Thread.SpinWait(50);
    }

    // ------------------------------------------------------------------ size, place and full screen

    static WindowPlacement.Box? windowed;

    /// <summary>The window as it was left last time, or a portrait window that fits the screen.</summary>
    static void PlaceWindow()
    {
        int mon = GetCurrentMonitor();
        int mw = GetMonitorWidth(mon), mh = GetMonitorHeight(mon);
        var box = WindowPlacement.Fit(WindowPlacement.Saved(), mw, mh);
        if (box is WindowPlacement.Box b)
        {
            SetWindowSize(b.width, b.height);
            SetWindowPosition(b.x, b.y);
        }
        else if (mh > 0 && mw > 0)
        {
            // Keeps the portrait window on small screens, shrunk to fit with its proportions.
            float k = Math.Min(1f, Math.Min((mh - 60) / (float)DefaultHeight, (mw - 20) / (float)DefaultWidth));
            if (k < 1f && k > 0.2f) SetWindowSize((int)(DefaultWidth * k), (int)(DefaultHeight * k));
        }
        RememberWindow();
        ApplyFullscreenSetting();
    }

    static bool IsFull => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>The full-screen setting is the truth: F11, Alt+Enter and the settings panel change it, the window follows.</summary>
    static void ApplyFullscreenSetting()
    {
        bool want = DesktopSettings.Fullscreen;
        if (want != IsFull) ToggleBorderlessWindowed();
    }

    static void RememberWindow()
    {
        if (IsFull || IsWindowMinimized()) return;
        var p = GetWindowPosition();
        windowed = new WindowPlacement.Box((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    static void SaveWindow()
    {
        try
        {
            if (windowed is WindowPlacement.Box b) WindowPlacement.Save(b);
        }
        catch (Exception e) { Log.Warning($"The window's place could not be kept: {e.Message}"); }
    }

    // ------------------------------------------------------------------ renderer name

    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;
    delegate IntPtr GetString(uint name);

    /// <summary>The graphics driver's own name for the renderer, or the library's level when it cannot be asked.</summary>
    static string Renderer()
    {
        string level = $"OpenGL {Rlgl.GetVersion()}";
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var get = Marshal.GetDelegateForFunctionPointer<GetString>(fn);
            string? Ask(uint what) { var p = get(what); return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p); }
            var renderer = Ask(GlRenderer);
            if (renderer != null) return $"{renderer} ({Ask(GlVendor)}, {Ask(GlVersion)})";
        }
        return level;
    }
}
