namespace Wriggle.Engine;

/// <summary>
/// The folder for saved values and the log. In order of precedence: the path given to
/// <see cref="Override"/> (the desktop passes <c>--data-dir</c>), the environment variable
/// <c>WRIGGLE_DATA_DIR</c>, and the user's data folder: on Linux <c>$XDG_DATA_HOME/wriggle</c>, else
/// <c>~/.local/share/wriggle</c>; elsewhere the system's local application data folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "WRIGGLE_DATA_DIR";
    const string AppFolder = "wriggle";

    static string? overridden;
    static string? resolved;
    /// <summary>Changes whenever the folder may have changed, so holders of open files can reopen.</summary>
    internal static int version;

    /// <summary>The data folder (not necessarily existing yet; see <see cref="Ensure"/>).</summary>
    public static string Path => resolved ??= Resolve();

    /// <summary>Uses <paramref name="path"/> from now on; null goes back to the environment and the default (both read again).</summary>
    public static void Override(string? path)
    {
        overridden = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);
        resolved = null;
        version++;
    }

    /// <summary>Creates the folder when missing and returns it.</summary>
    public static string Ensure()
    {
        var p = Path;
        Directory.CreateDirectory(p);
        return p;
    }

    static string Resolve()
    {
        if (overridden != null) return overridden;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        return UserDefault();
    }

    /// <summary>The user's own data folder for the game, ignoring any override.</summary>
    public static string UserDefault()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, AppFolder);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
            if (home.Length > 0) return System.IO.Path.Combine(home, ".local", "share", AppFolder);
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(local)) local = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(local, "Wriggle");
    }
}
