using Wriggle.Desktop.Window;
using Wriggle.Engine;

namespace Wriggle.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 errors during the run, 2 bad command line, 3 a bad data file.</summary>
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Wriggle: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        Log.AddSink(WriteLogLine);
        try
        {
            // Every data file is read and checked before a window opens or a scene exists.
            GameSetup.LoadContent(options);
            // The window lives in its own class so that a headless run never loads the graphics library.
            return options.headless
                ? HeadlessHost.Run(options, args, Console.Out, Console.Error)
                : WindowHost.Run(options, args);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Wriggle: bad data file: {e.Message}");
            return 3;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Wriggle: stopped by an error: {e}");
            return 1;
        }
    }

    static void WriteLogLine(Log.Entry e)
    {
        if (e.Level == LogLevel.Info) Console.Out.WriteLine(e.Message);
        else Console.Error.WriteLine($"[{e.Level}] {e.Message}");
    }
}
