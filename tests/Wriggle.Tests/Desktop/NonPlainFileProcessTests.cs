using System.Diagnostics;

namespace Wriggle.Tests.Desktop;

/// <summary>
/// The real game with a named pipe, a device or a folder where it expects one of its files: it never
/// waits on it, and says so in one line.
/// </summary>
public sealed class NonPlainFileProcessTests : IDisposable
{
    readonly string dir = GameProcess.NewFolder("special");
    readonly string content;

    public NonPlainFileProcessTests()
    {
        Directory.CreateDirectory(dir);
        content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
    }

    public void Dispose() => GameProcess.DeleteFolder(dir);

    static void MakePipe(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    void Make(string kind, string path)
    {
        if (kind == "pipe") MakePipe(path);
        else Directory.CreateDirectory(path);
    }

    public static TheoryData<string, string> SavedFiles => new()
    {
        { "prefs.json", "pipe" }, { "prefs.json", "folder" },
        { "wriggle.log", "pipe" }, { "wriggle.log", "folder" },
        { "analytics.jsonl", "pipe" }, { "analytics.jsonl", "folder" },
    };

    [Theory, MemberData(nameof(SavedFiles))]
    public void A_save_log_or_report_file_that_is_not_a_file_never_holds_the_game(string name, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        Make(kind, Path.Combine(data, name));
        // The autopilot plays a short round: stars are saved, reports written, lines logged.
        var r = GameProcess.Run(["--headless", "--autoplay", "--round-seconds", "3", "--seconds", "12", "--data-dir", data], timeoutSeconds: 60);
        Assert.True(r.code == 0, r.ToString());
        string said = r.stdout + r.stderr;
        Assert.Contains($"is {(kind == "pipe" ? "a named pipe" : "a folder")}", said);
        Assert.DoesNotContain("   at ", said);
        if (name == "prefs.json")
        {
            // Set aside like a damaged file; the new saves are a plain file beside it.
            Assert.True(File.Exists(Path.Combine(data, "prefs.json.corrupt-1")) || Directory.Exists(Path.Combine(data, "prefs.json.corrupt-1")));
            Assert.True(GameProcess.ReadInts(data)["CurrencyAmount"] > 0);
        }
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("folder", "a folder")]
    public void A_data_file_in_content_that_is_not_a_file_is_one_line_and_exit_3(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        Make(kind, Path.Combine(content, "food.json"));
        var r = GameProcess.Run(["--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(dir, "data")], timeoutSeconds: 60);
        Assert.Equal(3, r.code);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains("food.json", line);
        Assert.Contains(said, line);
    }
}
