using System.Text;
using System.Text.Json;

namespace Wriggle.Desktop;

/// <summary>
/// Writes the stand-in's reports to the log and, while analytics are allowed, appends them as JSON lines
/// to "analytics.jsonl" in the data folder. The file is bounded like the log: a line that would take it
/// past <see cref="maxBytes"/> first moves it to "analytics.jsonl.1" (replacing the older one). A file
/// that cannot be written is reported once and then left alone: reports must never break the game.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    readonly Func<string?> folder;
    public readonly long maxBytes;
    /// <summary>While false, reports only reach the log.</summary>
    public bool recordToFile = true;
    string? failedPath;

    /// <param name="folder">Gives the folder at each write (it may change at start-up); null or empty writes nothing to disk.</param>
    public AnalyticsLog(Func<string?> folder, long maxBytes = LogFile.DefaultMaxBytes)
    {
        this.folder = folder;
        this.maxBytes = Math.Max(256, maxBytes);
    }

    /// <summary>The file the reports go to now, or null when nothing is written to disk.</summary>
    public string? FilePath
    {
        get
        {
            var f = folder();
            return string.IsNullOrEmpty(f) ? null : Path.Combine(f, FileName);
        }
    }

    /// <summary>One report: an event name, the cohort (when there is one) and plain fields.</summary>
    public void Write(string name, string? cohort, params (string key, object? value)[] fields)
    {
        var text = new StringBuilder("Analytics: ").Append(name);
        foreach (var (key, value) in fields) text.Append(' ').Append(key).Append('=').Append(value);
        Log.Info(text.ToString());

        var path = FilePath;
        if (path == null || !recordToFile || path == failedPath) return;
        try
        {
            var line = Line(name, cohort, fields);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            FileKind.EnsureFileOrNothing(path);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failedPath = path;
            Log.Warning($"Analytics: cannot write {path} ({e.Message}); reports go to the log only.");
        }
    }

    static string Line(string name, string? cohort, (string key, object? value)[] fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", new DateTime(Clock.Ticks, DateTimeKind.Utc).ToString("o"));
            w.WriteString("event", name);
            if (cohort != null) w.WriteString("cohort", cohort);
            foreach (var (key, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
