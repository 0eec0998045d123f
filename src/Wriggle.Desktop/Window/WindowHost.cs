using System.Runtime.InteropServices;
using Raylib_cs;
using Wriggle.Desktop.Replays;
using Wriggle.Game;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>
/// The game in a native window: each shown frame runs the simulation steps its real time is owed (at most
/// <see cref="MaxStepsPerFrame"/>), then draws once, poses blended between the last two steps; mouse,
/// keys and pad are handed to the steps, and drawing, sound and screenshots follow the display.
/// </summary>
internal static class WindowHost
{
    const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>Steps one shown frame may run at most; a machine further behind plays slower instead of in longer steps.</summary>
    public const int MaxStepsPerFrame = 5;

    public static int Run(LaunchOptions options, string[] args) => Open(options, args, null, null);

    /// <summary>Shows a replay in a window: Space or P pauses, 1, 2 and 4 set the speed, Esc leaves.</summary>
    public static int RunReplay(ReplayFile file, string path, LaunchOptions options)
    {
        var args = ReplaySetup.ArgsOf(file);
        return Open(options, args, file, new ReplayPlayback(file, path));
    }

    static int Open(LaunchOptions options, string[] args, ReplayFile? replay, ReplayPlayback? playback)
    {
        Application.isHeadless = false;
        Application.ResetQuit();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling belongs to the window: the quality level chosen when it opens decides it.
        if (options.dataDir != null && replay == null) DataFolder.Override(options.dataDir);
        ShellTrace.On = options.traceWindow;
        if (Wriggle.Game.DesktopSettings.Quality is int q and >= QualitySettings.Low) QualitySettings.SetQualityLevel(q);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (QualitySettings.antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        var size = options.windowSize ?? (DefaultWidth, DefaultHeight);
        InitWindow(size.width, size.height, replay == null ? "Wriggle" : "Wriggle: replay");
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
        ReplayView? view = null;
        long frames = 0, steps = 0;
        bool closed = false;
        int failedSaves = Prefs.FailedSaves;
        using var pulse = new HapticPulse();
        using var stats = new FrameStats(options.stats);
        try
        {
            WindowInput.Poll();
            if (replay != null) ReplaySetup.ApplyStart(replay);
            var launch = replay != null ? LaunchOptions.Parse(args, out _) ?? new LaunchOptions() : options;
            world = GameSetup.CreateWorld(launch, args, windowed: true, replay: replay, started: () =>
            {
                if (options.windowSize == null && replay == null) PlaceWindow();
                string full = DesktopSettings.Fullscreen ? $", full screen on a {GetMonitorWidth(GetCurrentMonitor())}x{GetMonitorHeight(GetCurrentMonitor())} monitor" : "";
                RunLog.Started($"{GetScreenWidth()}x{GetScreenHeight()}{full}", Renderer());
            });
            var recorder = GameSetup.Recorder;
            GameEntry.WatchLastRound = replay == null ? WatchNewestReplay : null;
            if (playback != null) view = new ReplayView(playback);
            // Every step starts from the same input state a headless run starts from.
            Input.Reset();
            // Events are also polled around the drawing, so a short click during a slow frame falls between two polls.
            world.Draw = w =>
            {
                PollMidFrame();
                stats.BeginDraw();
                // Made at the first drawing, after the first step: loading the font and shaders then runs
                // while the boot scene's real-time wait is already counting, not before it starts.
                var draw = renderer ??= new WorldRenderer();
                if (view != null) view.Draw(draw, w);
                else draw.Draw(w);
                stats.EndDraw();
                if (GameEntry.UserTransform is { } user) stats.Drawn(user.position);
                PollMidFrame();
            };
            stats.Attach(world);
            var overlay = new FrameOverlay();
            var poses = new PoseBlend();
            audio = AudioOutput.TryOpen();
            bool shotOk = true;
            double frameStart = Clock.MonotonicSeconds;
            // Real time not yet run as steps: each shown frame runs the steps that are due.
            double owed = 0;
            int displayVersion = -1;
            bool limit = false;
            while (true)
            {
                if (replay == null) ApplyFullscreenSetting();
                stats.BeginFrame(System.Diagnostics.Stopwatch.GetTimestamp());
                if (Display.version != displayVersion)
                {
                    displayVersion = Display.version;
                    ApplyVSync(options);
                }
                ApplyCursor();
                WindowInput.Poll(screen: replay == null);
                BeginDrawing();
                double now = Clock.MonotonicSeconds;
                double real = frames == 0 ? GameTime.StepSeconds : now - frameStart;
                frameStart = now;
                owed += Math.Clamp(real, 0, 0.25);
                int due = (int)Math.Floor(owed / GameTime.StepSeconds + 1e-6);
                owed -= due * GameTime.StepSeconds;
                if (due > MaxStepsPerFrame)
                {
                    // Too far behind to catch up: the game slows down rather than taking longer steps.
                    due = MaxStepsPerFrame;
                    owed = 0;
                }
                if (view != null) due = view.StepsThisFrame(due);
                long tick0 = System.Diagnostics.Stopwatch.GetTimestamp();
                int ran = 0;
                for (int i = 0; i < due && !limit; i++)
                {
                    bool more = true;
                    if (playback != null)
                    {
                        if (!view!.canStep) break;
                        more = view.Step(world);
                    }
                    else
                    {
                        WindowInput.FeedStep();
                        recorder?.BeforeStep();
                        world.Step();
                        recorder?.AfterStep(world);
                    }
                    if (view == null || !view.catchingUp) poses.AfterStep(world);
                    // Between steps the window's events are read, so a press during a slow frame falls between two polls.
                    PollMidFrame();
                    steps++;
                    ran++;
                    limit = options.LimitReached(steps, world.time.unscaledTime);
                    if (!more) break;
                }
                long tick1 = System.Diagnostics.Stopwatch.GetTimestamp();
                stats.Stepped(ran);
                // The view's own work once a shown frame, on the poses the steps left, before they are blended.
                world.UpdateView();
                // Drawn between the last two steps, by how far real time is into the next one.
                poses.Apply(world, (float)(owed / GameTime.StepSeconds));
                world.Present();
                poses.Restore();
                pulse.Draw((float)real);
                if (WindowInput.TogglesOverlay) overlay.visible = !overlay.visible;
                overlay.Draw(stats);
                frames++;
                bool last = limit || Application.isQuitRequested || (view != null && view.leave);
                if (last && options.screenshot != null) shotOk = Screenshot.Capture(options.screenshot);
                audio?.Sync(world);
                // Asking where the window is is a round trip to the window system: a move shows within a quarter
                // second, a resize at once, and the last frame is always kept.
                if (replay == null && (last || frames % RememberEveryFrames == 0 || IsWindowResized())) RememberWindow();
                EndDrawing();
                stats.EndFrame(tick0, tick1, System.Diagnostics.Stopwatch.GetTimestamp());
                if (options.stats != null) stats.NotePlayable();
                if (last) break;
                WaitForNextFrame(frameStart, FrameRate(options, frames));
            }
            if (options.stats != null) Console.Error.WriteLine("Wriggle: " + stats.Summary());
            recorder?.Finish(world, GameEntry.BeforeLeaving);
            if (view?.failure is string failure)
            {
                Console.Error.WriteLine("Wriggle: " + failure);
                return HeadlessHost.ReplayFailed;
            }
            int code = HeadlessHost.Report(world, steps, Console.Error, Prefs.FailedSaves - failedSaves);
            if (replay == null) SaveWindow();
            RunLog.Closing(world, steps);
            closed = true;
            // The result line, last as a headless run prints it: the same steps give the same line.
            Console.Out.WriteLine(GameEntry.ResultJson());
            if (!shotOk) return 1;
            return code;
        }
        finally
        {
            if (world != null && !closed)
            {
                if (replay == null) SaveWindow();
                RunLog.Closing(world, steps);
            }
            view?.Dispose();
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

    /// <summary>
    /// "Watch last round": the newest replay plays in a window of its own, a second copy of the game with a
    /// scratch folder, so the player's game and progress stay as they are.
    /// </summary>
    static void WatchNewestReplay()
    {
        var newest = ReplayRecorder.Existing(DataFolder.Path).FirstOrDefault();
        if (newest == null) return;
        try
        {
            var self = Environment.ProcessPath ?? "dotnet";
            var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
            // Started through the runtime host ("dotnet Wriggle.Desktop.dll"), the game's own file goes first.
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(WindowHost).Assembly.Location);
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(newest);
            System.Diagnostics.Process.Start(start)?.Dispose();
            Log.Info($"Watching the last round: {newest}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"The last round could not be shown: {e.Message}");
        }
    }

    /// <summary>Vertical sync as the frame-rate setting asks.</summary>
    static void ApplyVSync(LaunchOptions options)
    {
        if (options.frameCap == null && Display.frameCap == Display.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// The frames per second the run asks for (<c>--frame-cap</c>, 0 unlimited) or else the setting: its cap,
    /// nothing for unlimited, and for vertical sync the display's rate as well (a display without sync, a
    /// virtual one, would otherwise run free).
    /// </summary>
    static int FrameRate(LaunchOptions options, long frames)
    {
        if (options.frameCap is int cap) return cap;
        if (Display.frameCap != Display.VSync) return Math.Max(0, Display.frameCap);
        // Finding the window's monitor asks the window system for every monitor: once a second is enough.
        if (!refreshAsked || frames - refreshAskedAt >= AskRefreshEveryFrames || frames < refreshAskedAt)
        {
            refreshHz = GetMonitorRefreshRate(GetCurrentMonitor());
            refreshAskedAt = frames;
            refreshAsked = true;
        }
        return refreshHz > 0 ? refreshHz : 60;
    }

    const int RememberEveryFrames = 15, AskRefreshEveryFrames = 60;
    static int refreshHz;
    static long refreshAskedAt;
    static bool refreshAsked;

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
