namespace Wriggle.Engine.Diagnostics;

/// <summary><see cref="Detail"/>: for the log file only, not the console (device details nobody needs at every start).</summary>
public enum LogLevel { Info, Warning, Error, Detail }

/// <summary>The game's log: every line goes to the attached sinks (console, log file) and to listeners.</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel Level, string Message);

    static readonly object gate = new();
    // Copied on change, so a sink may attach or detach sinks while a line is being written.
    static Action<Entry>[] sinks = [];
    /// <summary>Raised for every line; tests listen here.</summary>
    public static event Action<Entry>? MessageLogged;

    public static void AddSink(Action<Entry> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<Entry> sink)
    {
        lock (gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i < 0) return;
            var copy = new List<Action<Entry>>(sinks);
            copy.RemoveAt(i);
            sinks = copy.ToArray();
        }
    }

    public static void ClearSinks()
    {
        lock (gate) sinks = [];
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>A line for the log file only.</summary>
    public static void Detail(string message) => Write(LogLevel.Detail, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    static void Write(LogLevel level, string message)
    {
        var e = new Entry(level, message);
        var current = Volatile.Read(ref sinks);
        foreach (var s in current)
        {
            // A broken sink must not take the game down, nor keep the others from their line.
            try { s(e); }
            catch (Exception) { }
        }
        MessageLogged?.Invoke(e);
    }
}
