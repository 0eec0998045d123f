namespace Wriggle.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log: every line goes to the attached sinks (console, log file) and to listeners.</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel Level, string Message);

    static readonly List<Action<Entry>> sinks = new();
    /// <summary>Raised for every line; tests listen here.</summary>
    public static event Action<Entry>? MessageLogged;

    public static void AddSink(Action<Entry> sink) { lock (sinks) sinks.Add(sink); }
    public static void ClearSinks() { lock (sinks) sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    static void Write(LogLevel level, string message)
    {
        var e = new Entry(level, message);
        lock (sinks)
            foreach (var s in sinks) s(e);
        MessageLogged?.Invoke(e);
    }
}
