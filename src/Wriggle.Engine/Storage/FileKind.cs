using System.Runtime.InteropServices;

namespace Wriggle.Engine.Storage;

/// <summary>
/// What a path is, before it is opened: reading or appending to a named pipe waits for a partner that
/// never comes, and a device or a folder is no file of ours. Saves, the log, reports and data files are
/// opened only when they are plain files.
/// </summary>
public static class FileKind
{
    /// <summary>Null when nothing is at <paramref name="path"/> or it is a plain file (links followed); else what it is, as "a named pipe".</summary>
    public static string? NotAFile(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int mode = LinuxMode(path);
            if (mode >= 0) return Describe(mode);
        }
        // Elsewhere the runtime tells folders apart; other kinds are not looked for.
        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>The path as one line's words: "/d/prefs.json is a named pipe, not a file".</summary>
    public static string Says(string path, string kind) => $"{path} is {kind}, not a file";

    /// <summary>Throws the <see cref="IOException"/> a failed open would when the path is there but no plain file.</summary>
    public static void EnsureFileOrNothing(string path)
    {
        if (NotAFile(path) is { } kind) throw new NotAFileException(Says(path, kind));
    }

    public sealed class NotAFileException(string message) : IOException(message);

    const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;

    static string? Describe(int mode) => (mode & TypeMask) switch
    {
        Regular => null,
        Fifo => "a named pipe",
        CharDevice or BlockDevice => "a device",
        Folder => "a folder",
        Socket => "a socket",
        _ => "not a plain file",
    };

    // statx's buffer has the same layout on every Linux architecture: the mode is the 16 bits at 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int sys_statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    const int AtFdCwd = -100;
    const uint StatxType = 1;
    static bool statxMissing;

    /// <summary>The file's mode bits, or -1 when it is not there or cannot be asked.</summary>
    static int LinuxMode(string path)
    {
        if (statxMissing) return Directory.Exists(path) ? Folder : -1;
        var buffer = new byte[256];
        try
        {
            if (sys_statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            statxMissing = true;
            return Directory.Exists(path) ? Folder : -1;
        }
        return BitConverter.ToUInt16(buffer, 28);
    }
}
