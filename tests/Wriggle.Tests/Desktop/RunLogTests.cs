/*
 * Runs the game headless in a temporary data folder and checks what it leaves behind: the log's
 * first and last lines, the saved values and the result on standard output. The other tests cover
 * WindowPlacement, which fits a saved window box to the monitor and keeps it in Prefs. The log
 * file, data folder and Prefs are static state shared by the process, so Dispose has to undo them
 * after each test.
 */
using Wriggle.Desktop;
using Wriggle.Desktop.Window;

namespace Wriggle.Tests.Desktop;

public sealed class RunLogTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "wriggle-runlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The log is let go before the folder is deleted, since an open file can block that.
        LogFile.Detach();
        DataFolder.Override(null);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Fact]
    public void A_run_logs_what_ran_where_first_and_a_closing_line_last_with_values_saved()
    {
        var output = new StringWriter();
        int code = HeadlessHost.Run(new LaunchOptions { headless = true, frames = 20, dataDir = dataDir }, ["--headless"], output, new StringWriter());
        Assert.Equal(0, code);
        // Closes the log so that it can be read whole below.
        LogFile.Detach();

        var lines = File.ReadAllLines(Path.Combine(dataDir, LogFile.FileName)).Where(l => l.Trim().Length > 0).ToArray();
        Assert.Contains($"Wriggle {RunLog.Version} on ", lines[0]);
        Assert.Contains("window none (headless), renderer none", lines[0]);
        Assert.Contains("Wriggle closed after 20 frame(s)", lines[^1]);
        Assert.Contains("0 error(s)", lines[^1]);
        Assert.True(File.Exists(Path.Combine(dataDir, "prefs.json")));
        // The result stays the last line on standard output, for scripts.
        Assert.StartsWith("{", output.ToString().TrimEnd().Split('\n')[^1]);
    }

    public static TheoryData<int, int, int, int, int, int, int?, int?, int?, int?> Boxes => new()
    {
        // saved x, y, w, h; monitor w, h → fitted x, y, w, h (null: nothing usable saved)
        { 100, 50, 540, 960, 1920, 1080, 100, 50, 540, 960 },
        { 3000, 900, 540, 960, 1920, 1080, 1380, 120, 540, 960 },   // left on a monitor that is gone
        { -400, -30, 800, 600, 1920, 1080, 0, 0, 800, 600 },
        { 0, 0, 2560, 1440, 1280, 720, 0, 0, 1280, 720 },            // bigger than the screen now
        { 0, 0, 20, 20, 1920, 1080, null, null, null, null },        // too small to be a real window
    };

    /// <summary>
    /// A box too far right or down is moved back by its own size: x = 1920 − 540 = 1380 and y =
    /// 1080 − 960 = 120. Negative corners go to 0.
    /// </summary>
    [Theory, MemberData(nameof(Boxes))]
    public void A_saved_window_is_brought_back_onto_the_screen(int x, int y, int w, int h, int mw, int mh, int? ex, int? ey, int? ew, int? eh)
    {
        var fit = WindowPlacement.Fit(new WindowPlacement.Box(x, y, w, h), mw, mh);
        if (ex == null) { Assert.Null(fit); return; }
        Assert.Equal(new WindowPlacement.Box(ex.Value, ey!.Value, ew!.Value, eh!.Value), fit);
    }

    [Fact]
    public void The_window_box_survives_a_restart()
    {
        DataFolder.Override(dataDir);
        Prefs.DeleteAll();
        Assert.Null(WindowPlacement.Saved());
        WindowPlacement.Save(new WindowPlacement.Box(10, 20, 1280, 720));
        Assert.True(Prefs.Save());
        // Drops the values in memory and reads the file again, as a new start would.
        Prefs.Reload();
        Assert.Equal(new WindowPlacement.Box(10, 20, 1280, 720), WindowPlacement.Saved());
    }
}
