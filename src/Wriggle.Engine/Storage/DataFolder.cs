namespace Wriggle.Engine.Storage;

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

    /// <summary>Longer paths (or path parts) are refused before the system refuses them less clearly.</summary>
    public const int MaxPathLength = 4000, MaxNameLength = 255;

    /// <summary>
    /// Creates the folder when missing; false, with the reason in one line, when the path cannot be a
    /// folder (too long, a file, under a file, not creatable). Reading and writing rights are not checked
    /// here: a read-only folder still plays, without saving.
    /// </summary>
    public static bool TryEnsure(out string? error)
    {
        error = null;
        string p;
        try { p = Path; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            error = $"the data folder path is not usable ({e.Message})";
            return false;
        }
        if (p.Length > MaxPathLength)
        {
            error = $"the data folder path is too long ({p.Length} characters, at most {MaxPathLength})";
            return false;
        }
        foreach (var part in p.Split(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar))
            if (part.Length > MaxNameLength)
            {
                error = $"the data folder {p} has a part longer than {MaxNameLength} characters";
                return false;
            }
        if (File.Exists(p))
        {
            error = $"the data folder {p} is a file, not a folder";
            return false;
        }
        for (var up = System.IO.Path.GetDirectoryName(p); !string.IsNullOrEmpty(up); up = System.IO.Path.GetDirectoryName(up))
            if (File.Exists(up))
            {
                error = $"the data folder {p} cannot be made: {up} is a file";
                return false;
            }
        try
        {
            Directory.CreateDirectory(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the data folder {p} could not be created ({e.Message.TrimEnd('.')})";
            return false;
        }
    }

    public const string LockFileName = "wriggle.lock";
    static FileStream? heldLock;

    /// <summary>
    /// Takes the folder for this process, so two copies of the game never write the same saves: an
    /// exclusive lock of the system on the open lock file, held while the process lives and gone when it
    /// ends however it ends (the file itself may stay; its being there means nothing). False, with the
    /// reason in one line, when another process holds it or the lock cannot be taken (the lock file is a
    /// folder, or may not be opened). A folder where no lock file can be made (read-only) is not refused:
    /// nothing can be saved there anyway.
    /// </summary>
    public static bool TryLock(out string? error)
    {
        error = null;
        if (heldLock != null) return true;
        var file = System.IO.Path.Combine(Path, LockFileName);
        string Cannot(string why) =>
            $"the data folder {Path} cannot be taken for this copy: its lock file {file} {why}; remove it, or give this copy its own --data-dir";
        if (FileKind.NotAFile(file) is { } kind)
        {
            error = Cannot($"is {kind}, not a file");
            return false;
        }
        bool existed = File.Exists(file);
        FileStream lockFile;
        try
        {
            lockFile = Open(file, existed);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            error = InUse();
            return false;
        }
        catch (Exception e) when ((e is UnauthorizedAccessException or IOException) && !existed && !File.Exists(file))
        {
            // No lock file could be made: a read-only folder or file system, where saves fail as well.
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            error = Cannot($"may not be opened ({e.Message.TrimEnd('.')})");
            return false;
        }
        if (!OperatingSystem.IsWindows() && LockOf(lockFile) is { } failure)
        {
            lockFile.Dispose();
            error = failure == 0 ? InUse() : Cannot($"cannot be locked (system error {failure})");
            return false;
        }
        heldLock = lockFile;
        if (lockFile.CanWrite)
        {
            try
            {
                lockFile.SetLength(0);
                lockFile.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                lockFile.Flush();
            }
            catch (IOException) { }
        }
        return true;
    }

    static string InUse() => $"another copy of the game is using the data folder {Path}; close it first, or give this one its own --data-dir";

    /// <summary>The lock file opened for writing, or for reading when it is another user's read-only file (a lock needs no writing).</summary>
    static FileStream Open(string file, bool existed)
    {
        try
        {
            return new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (existed)
        {
            return new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int sys_flock(int fd, int operation);

    const int LockExclusive = 2, LockNoWait = 4;

    /// <summary>
    /// Takes the system's exclusive lock on the open file (the runtime's own lock may be switched off by
    /// its settings). Null when held; 0 when another process holds it; else the system's error number.
    /// </summary>
    static int? LockOf(FileStream file)
    {
        try
        {
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            if (sys_flock(fd, LockExclusive | LockNoWait) == 0) return null;
            int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            // EWOULDBLOCK: 11 on Linux, 35 on the BSDs and macOS.
            return errno == (OperatingSystem.IsLinux() ? 11 : 35) ? 0 : errno;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such call: the runtime's lock from opening the file stands.
            return null;
        }
    }

    static bool IsSharingViolation(IOException e)
    {
        // EWOULDBLOCK/EAGAIN from the advisory lock on Unix, ERROR_SHARING_VIOLATION/ERROR_LOCK_VIOLATION on Windows.
        int code = e.HResult & 0xFFFF;
        return code is 32 or 33 || e.Message.Contains("another process", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Lets go of the folder (tests; a process lets go when it ends).</summary>
    public static void ReleaseLock()
    {
        heldLock?.Dispose();
        heldLock = null;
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
