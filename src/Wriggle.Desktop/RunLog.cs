using System.Reflection;
using System.Runtime.InteropServices;

namespace Wriggle.Desktop;

/// <summary>The first and last lines of a run's log, so a log read later says what ran where and that it ended.</summary>
public static class RunLog
{
    public static string Version =>
        typeof(RunLog).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
        ?? typeof(RunLog).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static string StartLine(string window, string renderer) =>
        $"Wriggle {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), window {window}, renderer {renderer}";

    public static string ClosingLine(long frames, double seconds, int errors) =>
        $"Wriggle closed after {frames} frame(s), {seconds:0.###} s, {errors} error(s).";

    public static void Started(string window, string renderer) => Log.Info(StartLine(window, renderer));

    /// <summary>Saves what the game keeps and writes the closing line.</summary>
    public static void Closing(World world, long frames)
    {
        if (Application.quitReason is string why) Log.Info($"Quitting: {why}.");
        Wriggle.Game.GameEntry.BeforeLeaving();
        if (!Prefs.Save()) Log.Warning("Saved values could not be written on closing.");
        Log.Info(ClosingLine(frames, world.time.hostTime, world.errorCount));
    }
}
