using System.Text;

namespace Wriggle.Engine.Diagnostics;

using Wriggle.Engine.Core;
using Wriggle.Engine.Storage;

/// <summary>
/// Appends log lines to <c>wriggle.log</c> in a folder (normally the data folder). The file is bounded:
/// a line that would take it past the limit first moves it to <c>wriggle.log.1</c> (replacing the
/// older one) and starts a new file. Every line is flushed at once, so a crash loses nothing.
/// If the file cannot be written the sink detaches itself and says so on the remaining sinks.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "wriggle.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    static LogFile? attached;

    public readonly string path;
    public readonly long maxBytes;
    readonly Action<Log.Entry> sink;
    Stream? stream;
    long length;

    /// <summary>The file now receiving log lines, if any.</summary>
    public static LogFile? Current => attached;

    LogFile(string folder, long maxBytes)
    {
        path = Path.Combine(folder, FileName);
        this.maxBytes = Math.Max(256, maxBytes);
        sink = Write;
    }

    /// <summary>Starts logging into <paramref name="folder"/> (created when missing); replaces any file attached before.</summary>
    public static LogFile? Attach(string folder, long maxBytes = DefaultMaxBytes)
    {
        Detach();
        var file = new LogFile(folder, maxBytes);
        try
        {
            Directory.CreateDirectory(folder);
            file.Open();
            if (file.length >= file.maxBytes) file.Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            file.Close();
            Log.Warning($"Cannot write the log file {file.path}: {e.Message}");
            return null;
        }
        attached = file;
        Log.AddSink(file.sink);
        return file;
    }

    public static void Detach() => attached?.Dispose();

    public void Dispose()
    {
        Log.RemoveSink(sink);
        if (attached == this) attached = null;
        Close();
    }

    /// <summary>Opens the file for appending; tests put a stream of their own here (a disk that fills up).</summary>
    internal static Func<string, Stream>? openStream;

    void Open()
    {
        // A pipe under the log's name would hold the game at the open, waiting for a reader.
        if (openStream == null) FileKind.EnsureFileOrNothing(path);
        // Unbuffered: a line is on its way to the disk in one write, and a failed one leaves nothing queued.
        stream = openStream?.Invoke(path) ?? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        length = stream.Length;
    }

    void Close()
    {
        stream?.Dispose();
        stream = null;
    }

    void Rotate()
    {
        Close();
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }

    void Write(Log.Entry e)
    {
        if (stream == null) return;
        var line = $"{Clock.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Level(e.Level)} {e.Message}\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        try
        {
            if (length > 0 && length + bytes.Length > maxBytes) Rotate();
            stream!.Write(bytes);
            stream.Flush();
            length += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            EndCleanly(ex.Message);
            Dispose();
            Log.Warning($"Stopped writing the log file {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// After a failed write (a full disk) the file may end in part of a line: cut that off, and put the
    /// reason in its place when it fits, so the file ends in whole lines and says why it stops.
    /// </summary>
    void EndCleanly(string reason)
    {
        if (stream == null) return;
        try { stream.SetLength(length); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { return; }
        var last = Encoding.UTF8.GetBytes($"{Clock.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Level(LogLevel.Warning)} Stopped writing the log file: {reason}\n");
        try
        {
            stream.Seek(length, SeekOrigin.Begin);
            stream.Write(last);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            try { stream.SetLength(length); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
        }
    }

    static string Level(LogLevel l) => l switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
