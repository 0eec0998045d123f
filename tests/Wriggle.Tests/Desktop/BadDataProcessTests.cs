/*
 * Runs the built desktop executable through dotnet against a temporary content folder and checks
 * its exit code and what it prints. The tests with bad data take a fault from GameDataTests or
 * write a broken Pid.json, and expect exit code 3 with a single error line naming the full path
 * and the field. The tests with good data expect code 0 and look at what the game printed or
 * logged. Content and saves share one root folder, which Dispose deletes whole.
 */
using System.Diagnostics;
using Wriggle.Game;
using Wriggle.Tests.Game.Content;

namespace Wriggle.Tests.Desktop;

/// <summary>The game as a user starts it, with one data file of a content folder spoiled.</summary>
public sealed class BadDataProcessTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("wriggle-bad-data-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>Runs the desktop executable; its exit code and both streams.</summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wriggle.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // No display: a window that opened before the data was checked would fail on its own.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Both streams are read in the background, so neither pipe can fill up and stall the
        // child, and the 60-second limit below still applies if the game hangs.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not stop");
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// One fault is listed twice: with headless false the game would open a window, so that row
    /// shows that the data is checked first.
    /// </summary>
    [Theory]
    [InlineData("level too short", true)]
    [InlineData("difficulty zero", true)]
    [InlineData("short colour", true)]
    [InlineData("missing bot name", true)]
    [InlineData("standing snakes", true)]
    [InlineData("catcher inside out", true)]
    [InlineData("catcher inside out", false)]
    [InlineData("slowing cutter", true)]
    [InlineData("no grid", true)]
    [InlineData("zone step zero", true)]
    [InlineData("negative price", true)]
    public void A_spoiled_file_stops_the_game_with_one_line_naming_the_file_and_field(string fault, bool headless)
    {
        // Fault gives the file, the field and the action that damages it. Only the record of that
        // file is serialized into the content folder, under its own file name.
        var (file, field, spoil) = GameDataTests.Fault(fault);
        var data = GameDataTests.Fresh();
        spoil(data);
        var record = data.Files().Single(f => f.file == file).record;
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, file), GameDataTests.Serialize(record));

        var args = new List<string> { "--frames", "5", "--content", content, "--data-dir", Path.Combine(root, "saves") };
        if (headless) args.Insert(0, "--headless");
        var (code, output, errors) = Run([.. args]);

        Assert.Equal(3, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains(Path.Combine(content, file), line);
        Assert.Contains($"field '{field}'", line);
        // Stack trace frames contain " at ", so this rules out an exception dump.
        Assert.DoesNotContain(" at ", line);
        Assert.Equal("", output.Trim());
        // Nothing ran: no save folder, no log file.
        Assert.False(Directory.Exists(Path.Combine(root, "saves")));
    }

    /// <summary>
    /// The content folder holds arena.json alone, with one changed value, so a folder that supplies
    /// just some of the files must still start the game.
    /// </summary>
    [Fact]
    public void The_same_folder_with_good_files_runs()
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        var data = GameDataTests.Fresh();
        data.arena.startSpeed = 14;
        File.WriteAllText(Path.Combine(content, "arena.json"), GameDataTests.Serialize(data.arena));
        var (code, output, _) = Run("--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(root, "saves"));
        Assert.Equal(0, code);
        Assert.Contains("roundsFinished", output);
    }

    /// <summary>
    /// Breaks one entry in three ways: text where a number belongs, a null inside a list, and a
    /// property the table does not know. Indexes in the reported path count from zero, so
    /// pi[0].Ks[0] is the first item of the first entry.
    /// </summary>
    [Theory]
    [InlineData("{\"pi\": [{\"Mn\": \"x\", \"Ks\": [\"a\"], \"Pv\": \"fast\"}]}", "pi[0].Pv")]
    [InlineData("{\"pi\": [{\"Mn\": \"x\", \"Ks\": [null], \"Pv\": 5}]}", "pi[0].Ks[0]")]
    [InlineData("{\"pi\": [{\"Mn\": \"x\", \"Ks\": [\"a\"], \"Pv\": 5, \"Speed\": 1}]}", "pi[0].Speed")]
    public void A_chipset_table_in_the_content_folder_is_checked_like_the_other_files(string table, string field)
    {
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "Pid.json"), table);
        var (code, _, errors) = Run("--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(root, "saves"));
        Assert.Equal(3, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(Path.Combine(content, "Pid.json"), line);
        Assert.Contains($"field '{field}'", line);
    }

    [Fact]
    public void A_good_chipset_table_in_the_content_folder_rates_this_machine()
    {
        // This machine's processor line names its hardware, so the one entry matches it: level 0.
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "Pid.json"), "{\"pi\": [{\"Mn\": \"any\", \"Ks\": [\"hardware\"], \"Pv\": 100000}]}");
        var saves = Path.Combine(root, "saves");
        var (code, output, _) = Run("--headless", "--frames", "5", "--content", content, "--data-dir", saves);
        Assert.Equal(0, code);
        // Console output and log file are joined, so a marker counts wherever it was written.
        var said = output + File.ReadAllText(Path.Combine(saves, "wriggle.log"));
        Assert.Contains("[[perfLevel:0]]", said);
        Assert.Contains("[[minValue:100000]]", said);
    }
}
