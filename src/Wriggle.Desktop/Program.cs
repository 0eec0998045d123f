using Wriggle.Desktop.Window;

namespace Wriggle.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 errors during the run, 2 bad command line or data folder, 3 a bad data file, 4 data folder in use.</summary>
    public static int Main(string[] args)
    {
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
        if (!DataFolder.TryLock(out error)) return Refuse(error!, 4);
        Log.AddSink(WriteLogLine);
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
        var scratch = Replays.ReplaySetup.ScratchFolder(file);
        DataFolder.Override(scratch);
        try
        {
            if (!DataFolder.TryEnsure(out var error) || !DataFolder.TryLock(out error)) return Refuse(error!, 2);
            Log.AddSink(WriteLogLine);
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
    /// Without a display the graphics library crashes inside window creation; this looks first, before
    /// the library is loaded.
    /// </summary>
    internal static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without one.";
        if (LocalDisplayIsGone(display))
            return $"no display server answers on DISPLAY={display}; start one, or run with --headless to play without one.";
        return null;
    }

    /// <summary>
    /// True only when DISPLAY names a display on this machine (":N") and nothing listens on its socket,
    /// neither the file nor the abstract one. Remote and unusual displays are left to the library.
    /// </summary>
    static bool LocalDisplayIsGone(string display)
    {
        var m = System.Text.RegularExpressions.Regex.Match(display, @"^(unix)?:(\d+)(\.\d+)?$");
        if (!m.Success) return false;
        string path = "/tmp/.X11-unix/X" + m.Groups[2].Value;
        return !Answers(path) && !Answers("\0" + path);
    }

    static bool Answers(string socketPath)
    {
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void WriteLogLine(Log.Entry e)
    {
        if (e.Level == LogLevel.Info) Console.Out.WriteLine(e.Message);
        else Console.Error.WriteLine($"[{e.Level}] {e.Message}");
    }
}
