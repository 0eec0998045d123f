using Wriggle.Desktop.Window;

namespace Wriggle.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 errors during the run, 2 bad command line or data folder, 3 a bad data file, 4 data folder in use.</summary>
    public static int Main(string[] args)
    {
        // What a scene load resets is found by reflection, on another core while the data files are read.
        RunState.ScanAhead(typeof(Wriggle.Game.GameData).Assembly);
        // Every flag is checked before anything is opened or created.
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null) return Refuse(error! + " --help lists the options.", 2);
        if (options.help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.Out.WriteLine($"Wriggle {RunLog.Version}");
            return 0;
        }
        if (options.writeIcon != null)
            return AppIcon.Write(options.writeIcon) is { } failed ? Refuse(failed, 1) : 0;
        try
        {
            // Every data file is read and checked before a window opens, a folder is made or a scene exists.
            GameSetup.LoadContent(options);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Wriggle: bad data file: {e.Message}");
            return 3;
        }
        if (!options.headless && MissingDisplay() is { } noDisplay) return Refuse(noDisplay, 1);
        if (options.replay != null) return PlayReplay(options);
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        if (!DataFolder.TryEnsure(out error)) return Refuse(error!, 2);
        if (!DataFolder.TryLock(out error))
        {
            Refuse(error!, 4);
            // Started from a launcher nobody reads the console: with a display, say it in a window too.
            if (!options.headless) RefusalWindow.Show("Wriggle did not start: " + error! + ".");
            return 4;
        }
        // From here on, once the folder is this copy's: the list then names what the scenes need, which
        // the runtime compiles while this thread is still opening the log, the window and the boot scene.
        StartupJit.Begin(DataFolder.Path);
        Log.AddSink(WriteLogLine);
        using var signals = QuitSignals.Listen();
        try
        {
            // The window lives in its own class so that a headless run never loads the graphics library.
            return options.headless
                ? HeadlessHost.Run(options, args, Console.Out, Console.Error)
                : WindowHost.Run(options, args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Wriggle: stopped by an error: {e}");
            return 1;
        }
        finally
        {
            DataFolder.ReleaseLock();
        }
    }

    /// <summary>
    /// Plays a replay in a scratch folder of its own, holding the recorded saved values: the player's
    /// progress (and a copy of the game that holds it) is never touched.
    /// </summary>
    static int PlayReplay(LaunchOptions options)
    {
        ReplayFile file;
        try { file = Replays.ReplaySetup.Open(options.replay!); }
        catch (ReplayFileException e) { return Refuse(e.Message, HeadlessHost.ReplayFailed); }
        // Played against other data the round would part from its recording with no word of why.
        if (Replays.ReplaySetup.ContentMismatch(file, options.replay!, out bool contentUnchecked) is { } mismatch)
            return Refuse(mismatch, HeadlessHost.ReplayFailed);
        var scratch = Replays.ReplaySetup.ScratchFolder(file);
        DataFolder.Override(scratch);
        try
        {
            if (!DataFolder.TryEnsure(out var error) || !DataFolder.TryLock(out error)) return Refuse(error!, 2);
            Log.AddSink(WriteLogLine);
            if (contentUnchecked)
                Log.Warning($"{options.replay}: its header does not say which data files it was recorded with; it plays against these as they are.");
            if (!new Replays.ReplayPlayback(file, options.replay!).comparesChecks)
                Log.Warning($"{options.replay}: recorded by a build that checks other state; it plays without comparing its state checks.");
            return options.headless
                ? HeadlessHost.RunReplay(file, options.replay!, options, Console.Out, Console.Error)
                : WindowHost.RunReplay(file, options.replay!, options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Wriggle: stopped by an error: {e}");
            return 1;
        }
        finally
        {
            LogFile.Detach();
            DataFolder.ReleaseLock();
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static int Refuse(string why, int code)
    {
        Console.Error.WriteLine($"Wriggle: {why}");
        return code;
    }

    /// <summary>
    /// The window library crashes the process when it cannot reach a display, so the display is tried
    /// first, the way the library will try it: an X connection opened and closed again. Every failure is
    /// one line suggesting --headless.
    /// </summary>
    internal static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without one."
                : $"the window needs an X display and only a Wayland one is set (WAYLAND_DISPLAY={wayland}, DISPLAY unset; XWayland provides one); run with --headless to play without one.";
        return XDisplay.TryOpen(display) switch
        {
            XDisplay.Answer.Opened => null,
            XDisplay.Answer.NoLibrary => $"the X library (libX11) is not installed, so no window can open on DISPLAY={display}; install it, or run with --headless to play without one.",
            XDisplay.Answer.NoOpenGl => $"the display DISPLAY={display} offers no OpenGL (GLX) to draw the window with; run with --headless to play without one.",
            _ => $"no display server answers on DISPLAY={display}; start one, or run with --headless to play without one.",
        };
    }

    static void WriteLogLine(Log.Entry e)
    {
        if (e.Level == LogLevel.Detail) return; // the log file's alone
        if (e.Level == LogLevel.Info) Console.Out.WriteLine(e.Message);
        else Console.Error.WriteLine($"[{e.Level}] {e.Message}");
    }
}
