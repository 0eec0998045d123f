namespace Wriggle.Engine.Diagnostics;

/// <summary>Writes log lines to the console: information to standard output, warnings and errors to standard error.</summary>
public static class LogConsole
{
    static readonly Action<Log.Entry> sink = Write;
    static bool attached;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Log.AddSink(sink);
    }

    public static void Detach()
    {
        if (!attached) return;
        attached = false;
        Log.RemoveSink(sink);
    }

    /// <summary>The text of a log line as the console shows it.</summary>
    public static string Format(Log.Entry e) => e.Level switch
    {
        LogLevel.Warning => "warning: " + e.Message,
        LogLevel.Error => "error: " + e.Message,
        _ => e.Message,
    };

    static void Write(Log.Entry e)
    {
        if (e.Level == LogLevel.Detail) return;
#pragma warning disable RS0030 // the one sanctioned console writer
        var to = e.Level == LogLevel.Info ? Console.Out : Console.Error;
#pragma warning restore RS0030
        to.WriteLine(Format(e));
    }
}
