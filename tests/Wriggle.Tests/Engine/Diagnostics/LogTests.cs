/*
 * Follows log entries from calls such as Log.Info through the sinks to the console format and the
 * rotating log file. Sinks and the attached LogFile are static state shared between tests, so each
 * test takes off what it puts on, mostly in a finally block; a leftover would go on receiving the
 * lines of later tests. Tests that write files work in a folder from TestDataFolder.Fresh and read
 * the result after Detach.
 */
using Wriggle.Tests.Game;
using Wriggle.Tests.Engine.Storage;

namespace Wriggle.Tests.Engine.Diagnostics;

public class LogTests
{
    [Fact]
    public void Lines_reach_every_sink_even_past_a_broken_one()
    {
        var got = new List<Log.Entry>();
        Action<Log.Entry> broken = _ => throw new InvalidOperationException("sink down");
        Action<Log.Entry> good = got.Add;
        // The throwing sink is added first, so the good one gets its entries only if a failure
        // does not stop the round of calls.
        Log.AddSink(broken);
        Log.AddSink(good);
        try
        {
            Log.Info("one");
            Log.Warning("two");
            Log.Exception(new InvalidOperationException("why"), "three");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(good);
        }
        // Logged after both sinks are gone, so the list must still hold just three entries.
        Log.Info("after");
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], got.Select(e => e.Level));
        Assert.StartsWith("three: System.InvalidOperationException: why", got[2].Message);
    }

    [Fact]
    public void A_sink_may_detach_itself_while_writing()
    {
        int calls = 0;
        Action<Log.Entry>? once = null;
        // The variable is declared beforehand so that the lambda can name itself. It removes
        // itself while Log is still calling it, and the second line must no longer reach it.
        once = _ => { calls++; Log.RemoveSink(once!); };
        Log.AddSink(once);
        Log.Info("a");
        Log.Info("b");
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(LogLevel.Info, "hello", "hello")]
    [InlineData(LogLevel.Warning, "careful", "warning: careful")]
    [InlineData(LogLevel.Error, "broken", "error: broken")]
    public void Console_lines_show_their_level(LogLevel level, string message, string shown) =>
        Assert.Equal(shown, LogConsole.Format(new Log.Entry(level, message)));

    [Fact]
    public void The_log_file_gets_every_line_with_time_and_level()
    {
        var folder = TestDataFolder.Fresh("log");
        // A fixed clock makes the time stamps exact, so whole lines can be compared, including the
        // padding of INFO to the width of ERROR.
        TestRun.Clock(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc).Ticks);
        try
        {
            var file = LogFile.Attach(folder)!;
            Log.Info("started");
            Log.Error("it broke");
            LogFile.Detach();
            Log.Info("not in the file");
            var lines = File.ReadAllLines(file.path);
            Assert.Equal(["2030-01-02 03:04:05.000 INFO  started", "2030-01-02 03:04:05.000 ERROR it broke"], lines);
            Assert.Equal(Path.Combine(folder, "wriggle.log"), file.path);
            Assert.Null(LogFile.Current);
        }
        finally { LogFile.Detach(); }
    }

    [Fact]
    public void The_log_file_rotates_past_its_limit_and_stays_bounded()
    {
        var folder = TestDataFolder.Fresh("rotate");
        var file = LogFile.Attach(folder, maxBytes: 1000)!;
        try
        {
            // Each line takes 80 bytes: 30 of time and level, 49 of text and the line end. Twelve
            // make 960 and a thirteenth would pass 1000, so 100 lines force several rotations.
            for (int i = 0; i < 100; i++) Log.Info($"line {i:000} " + new string('x', 40));
        }
        finally { LogFile.Detach(); }
        var current = new FileInfo(file.path);
        var old = new FileInfo(file.path + ".1");
        Assert.True(current.Length <= 1000, $"{current.Length}");
        Assert.True(old.Exists && old.Length <= 1000);
        Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllLines(file.path)[^1]);
        // The old file ends where the new one begins.
        static int Number(string line) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"line (\d+)").Groups[1].Value);
        int lastOld = Number(File.ReadAllLines(old.FullName)[^1]);
        int firstNew = Number(File.ReadAllLines(file.path)[0]);
        Assert.Equal(lastOld + 1, firstNew);
        // Each rotation replaces the one ".1" file, which keeps the total within two limits.
        Assert.False(File.Exists(file.path + ".2"));
    }

    [Fact]
    public void Reattaching_to_a_full_file_rotates_it_first_and_appends_otherwise()
    {
        var folder = TestDataFolder.Fresh("reattach");
        var path = Path.Combine(folder, LogFile.FileName);
        File.WriteAllText(path, "earlier run\n");
        LogFile.Attach(folder);
        Log.Info("this run");
        LogFile.Detach();
        Assert.Equal("earlier run", File.ReadAllLines(path)[0]);
        Assert.Equal(2, File.ReadAllLines(path).Length);

        // These 2001 bytes are already past the limit given below, so the old text must be moved
        // aside before "fresh" is written.
        File.WriteAllText(path, new string('y', 2000) + "\n");
        LogFile.Attach(folder, maxBytes: 1000);
        Log.Info("fresh");
        LogFile.Detach();
        Assert.Single(File.ReadAllLines(path));
        Assert.StartsWith("yyy", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_log_folder_that_cannot_exist_is_reported_not_thrown()
    {
        // An ordinary file stands where the parent folder would have to be, so the log folder
        // cannot be created beneath it.
        var blocker = Path.Combine(TestDataFolder.Fresh("nolog"), "file");
        File.WriteAllText(blocker, "");
        var got = new List<Log.Entry>();
        void Listen(Log.Entry e) => got.Add(e);
        Log.MessageLogged += Listen;
        try { Assert.Null(LogFile.Attach(Path.Combine(blocker, "logs"))); }
        finally { Log.MessageLogged -= Listen; }
        Assert.Contains(got, e => e.Level == LogLevel.Warning && e.Message.Contains("log file"));
    }

    sealed class FixedClock(long ticks) : IClock
    {
        public long Ticks => ticks;
    }
}
