using System.Runtime;

namespace Wriggle.Desktop;

/// <summary>
/// The runtime's list of the methods a start compiled, kept in the data folder: the next start compiles
/// them on another core ahead of the game thread, which otherwise spends about half of its loading in the
/// compiler. A release build ships one made by its own first start (the project's RecordStartupJitList),
/// which a folder without a list begins from. It changes when code is compiled, never what the code does,
/// so rounds stay the same.
/// </summary>
static class StartupJit
{
    public const string FileName = "startup.jitprofile";
    static bool started;

    /// <summary>
    /// Starts compiling what the folder's list names and recording this start's list, written when the
    /// process ends. A list the runtime cannot use (damaged, or from another build) costs only the head start.
    /// </summary>
    public static void Begin(string? folder)
    {
        if (started || string.IsNullOrEmpty(folder)) return;
        try
        {
            Seed(folder, AppContext.BaseDirectory);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            started = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>
    /// A folder's first start begins from the list the build made, when <paramref name="shippedIn"/> holds one;
    /// a list the folder has (or anything under its name) is left as it is. True when it copied.
    /// </summary>
    internal static bool Seed(string folder, string shippedIn)
    {
        var own = Path.Combine(folder, FileName);
        var shipped = Path.Combine(shippedIn, FileName);
        if (File.Exists(own) || Directory.Exists(own) || !File.Exists(shipped)) return false;
        try
        {
            File.Copy(shipped, own);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
