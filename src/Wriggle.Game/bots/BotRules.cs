using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// What the bots read from outside their own objects, behind one seam: the level number and the
/// application data folder. Tests and tools may replace either.
/// </summary>
public static class BotRules
{
    /// <summary>The current level number (1-based); bots are peaceful on level 1.</summary>
    public static Func<int> LevelIndex = static () => 1;

    /// <summary>The application's data folder.</summary>
    public static Func<string> DataFolder = DefaultDataFolder;

    static string DefaultDataFolder()
    {
        var env = Environment.GetEnvironmentVariable("WRIGGLE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "wriggle");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "wriggle");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "wriggle");
    }
}
