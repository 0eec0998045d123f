using System.Diagnostics;
using Wriggle.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The game started as a process: exit codes, lines on the console, files left behind.</summary>
public sealed class GameProcessTests : IDisposable
{
    readonly List<string> folders = new();

    string Folder(string name)
    {
        var f = GameProcess.NewFolder(name);
        folders.Add(f);
        return f;
    }

    public void Dispose()
    {
        foreach (var f in folders) GameProcess.DeleteFolder(f);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--round-seconds", "0")]
    [InlineData("--round-seconds", "abc")]
    [InlineData("--cohort", "--frames", "10")]
    [InlineData("--headless", "--seed")]
    public void A_bad_command_line_is_one_line_and_exit_code_2_before_the_data_folder_is_made(params string[] bad)
    {
        var dir = Folder("badflag");
        var r = GameProcess.Run(["--headless", "--data-dir", dir, .. bad]);
        Assert.Equal(2, r.code);
        Assert.Single(r.ErrorLines);
        Assert.StartsWith("Wriggle: ", r.ErrorLines[0]);
        Assert.False(Directory.Exists(dir), "the data folder was created before the flags were checked");
    }

    public static TheoryData<string, bool> BadFolders() => new()
    {
        { "file", false }, { "under-file", false }, { "too-long", false }, { "file", true }, { "under-file", true },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_one_is_one_line_and_exit_code_2(string kind, bool fromEnvironment)
    {
        var root = Folder("badfolder");
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        string dir = kind switch
        {
            "file" => file,
            "under-file" => Path.Combine(file, "saves"),
            _ => Path.Combine(root, new string('d', 300)),
        };
        var r = fromEnvironment
            ? GameProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = dir })
            : GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);
        Assert.Equal(2, r.code);
        Assert.Single(r.ErrorLines);
        Assert.Contains("data folder", r.ErrorLines[0]);
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(null)]       // no display at all
    [InlineData(":9871")]    // a display left over from a server that is gone
    public void A_windowed_start_without_a_display_says_so_in_one_line_and_suggests_headless(string? display)
    {
        var dir = Folder("nodisplay");
        var r = GameProcess.Run(["--frames", "5", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, r.code);
        Assert.NotEqual(139, r.code);
        Assert.Single(r.ErrorLines);
        Assert.Contains("--headless", r.ErrorLines[0]);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_in_one_line_and_the_first_keeps_saving()
    {
        var dir = Folder("twice");
        using var first = GameProcess.Start(["--headless", "--autoplay", "--seconds", "3000", "--data-dir", dir]);
        try
        {
            WaitFor(() => File.Exists(Path.Combine(dir, "prefs.json")), first, "the first copy saves");
            var second = GameProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", dir]);
            Assert.Equal(4, second.code);
            Assert.Single(second.ErrorLines);
            Assert.Contains("another copy of the game", second.ErrorLines[0]);
            Assert.False(first.HasExited);
        }
        finally { first.Kill(entireProcessTree: true); }
        first.WaitForExit();

        // Once the first is gone the folder is free again.
        var third = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir]);
        Assert.True(third.code == 0, third.ToString());
    }

    [RefusableFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_headless_run_in_a_folder_it_may_not_write_plays_on_says_so_once_and_exits_non_zero()
    {
        var runAs = GameProcess.Unprivileged();
        var dir = Folder("readonly");
        const string saved = "{\"ints\": {\"Level_Index\": 4, \"Cycled_Level_Index\": 3, \"CurrencyAmount\": 77}}";
        GameProcess.WritePrefs(dir, saved);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "30", "--round-seconds", "8", "--data-dir", dir], runAs: runAs);
            Assert.Equal(1, r.code);
            Assert.Contains(r.ErrorLines, l => l.Contains("save(s) failed"));
            Assert.Single(r.ErrorLines, l => l.Contains("Could not save"));   // once per cause, not once per save
            Assert.Contains("\"roundsFinished\":", r.LastLine);
            Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally { File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101); }
    }

    [RefusableFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_file_it_may_not_read_is_never_set_aside_nor_overwritten()
    {
        var runAs = GameProcess.Unprivileged();
        var dir = Folder("unreadable");
        const string saved = "{\"ints\": {\"Level_Index\": 9, \"CurrencyAmount\": 5000}}";
        GameProcess.WritePrefs(dir, saved);
        var prefs = Path.Combine(dir, "prefs.json");
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);  // the folder itself is writable
        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "20", "--round-seconds", "6", "--data-dir", dir], runAs: runAs);
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(1, r.code);
        Assert.Contains(r.ErrorLines, l => l.Contains("could not be read") && l.Contains("without saving"));
        Assert.Equal(saved, File.ReadAllText(prefs));
        Assert.DoesNotContain(Directory.GetFiles(dir).Select(Path.GetFileName), n => n!.StartsWith("prefs.json.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_gives_the_same_result_line_in_two_processes_round_after_round()
    {
        // The player's own data folder (no --data-dir): both runs start from the same saved progress, and
        // a seeded run there leaves it as it was.
        var home = Folder("seed-home");
        var dir = Path.Combine(home, "wriggle");
        const string saved = "{\"ints\": {\"Level_Index\": 2, \"Cycled_Level_Index\": 1, \"CurrencyAmount\": 50}}";
        GameProcess.WritePrefs(dir, saved);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home, ["HOME"] = home };
        string Play(string seed)
        {
            var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "100", "--round-seconds", "20", "--seed", seed], env);
            Assert.True(r.code == 0, r.ToString());
            return r.LastLine;
        }
        var first = Play("5");
        var second = Play("5");
        Assert.Equal(first, second);
        using (var doc = System.Text.Json.JsonDocument.Parse(first))
            Assert.True(doc.RootElement.GetProperty("roundsFinished").GetInt32() >= 3, first);  // several rounds, each seeded afresh
        Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // Another seed plays other rounds.
        Assert.NotEqual(first, Play("6"));

        // Given a folder of its own, a seeded run saves there like any other.
        var own = Folder("seed-own");
        GameProcess.WritePrefs(own, saved);
        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "100", "--round-seconds", "20", "--seed", "5", "--data-dir", own]);
        Assert.Equal(first, r.LastLine);
        Assert.NotEqual(saved, File.ReadAllText(Path.Combine(own, "prefs.json")));
    }

    [Fact]
    public void A_kill_during_purchases_never_leaves_stars_spent_without_their_levels()
    {
        // The autopilot buys one level after another; the game is killed at random moments between.
        var rng = new Random(20261225);
        int bought = 0;
        for (int trial = 0; trial < 3; trial++) bought += KillTrial.Run(Folder("kill-" + trial), rng).bought;
        Assert.True(bought > 0, "no purchase reached the disk before the kills");
    }

    internal static void WaitFor(Func<bool> done, Process p, string what, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.False(p.HasExited, $"the game ended before {what}");
            Assert.True(DateTime.UtcNow < until, $"timed out waiting until {what}");
            Thread.Sleep(20);
        }
    }
}

/// <summary>A test that needs a user the file system can refuse: skipped as root without a way to drop the rights.</summary>
sealed class RefusableFactAttribute : FactAttribute
{
    public RefusableFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix matter";
        else if (GameProcess.Unprivileged() == null) Skip = "running as root without setpriv: nothing can be refused";
    }
}

/// <summary>One kill of a shopping game, and the check that what is on disk adds up.</summary>
static class KillTrial
{
    public const int Stars = 100_000;

    public static (int bought, int spent) Run(string dir, Random rng)
    {
        GameProcess.WritePrefs(dir, $"{{\"ints\": {{\"Level_Index\": 3, \"Cycled_Level_Index\": 2, \"CurrencyAmount\": {Stars}}}}}");
        using var p = GameProcess.Start(["--headless", "--autoplay-shop", "--seconds", "3000", "--round-seconds", "5000", "--data-dir", dir]);
        try
        {
            // First purchase on disk, then a random moment later: most kills land between two purchases,
            // some inside a write.
            GameProcessTests.WaitFor(() => Spent(dir) > 0, p, "the first purchase is saved");
            Thread.Sleep(rng.Next(0, 400));
        }
        finally { p.Kill(entireProcessTree: true); }
        p.WaitForExit();

        var ints = GameProcess.ReadInts(dir);
        int spent = Stars - ints["CurrencyAmount"];
        int levels = 0;
        foreach (var line in GameData.Current.Catalogue.menuButtons) levels += ints.GetValueOrDefault(line.name + "0");
        Assert.Equal(GameProcess.PriceOfSavedLevels(ints), spent);
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        return (levels, spent);
    }

    static int Spent(string dir)
    {
        try { return Stars - GameProcess.ReadInts(dir).GetValueOrDefault("CurrencyAmount", Stars); }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException) { return 0; }
    }
}
