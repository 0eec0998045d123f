using System.Text;
using System.Text.Json;

namespace Wriggle.Engine;

/// <summary>
/// Writes the stand-in's reports to the log and, while analytics are allowed, appends them as JSON lines
/// to "analytics.jsonl" in the data folder. A folder that cannot be written is reported once and then left alone:
/// reports must never break the game.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The file the reports go to, or null when nothing is written to disk.</summary>
    public string? FilePath { get; }
    /// <summary>While false, reports only reach the log.</summary>
    public bool recordToFile = true;
    bool failed;

    public AnalyticsLog(string? dataFolder) => FilePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);

    /// <summary>One report: an event name, the cohort (when there is one) and plain fields.</summary>
    public void Write(string name, string? cohort, params (string key, object? value)[] fields)
    {
        var text = new StringBuilder("Analytics: ").Append(name);
        foreach (var (key, value) in fields) text.Append(' ').Append(key).Append('=').Append(value);
        Log.Info(text.ToString());

        if (FilePath == null || !recordToFile || failed) return;
        try
        {
            var line = Line(name, cohort, fields);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Log.Warning($"Analytics: cannot write {FilePath} ({e.Message}); reports go to the log only.");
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
