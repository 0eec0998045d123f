/*
 * Starts the built game as a separate process and checks its exit codes, its console lines and the
 * files it leaves in the data folder. Folder hands each test a path and records it, and Dispose
 * deletes the recorded paths afterwards. Runs that end by themselves go through GameProcess.Run.
 * Tests that need a live game use GameProcess.Start, poll with WaitFor until a file shows how far
 * the game has come, then kill or signal it. RefusableFactAttribute decides whether the permission
 * tests can run here, and KillTrial does one kill and audit for the purchase test.
 */
using System.Diagnostics;
using Wriggle.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The game started as a process: exit codes, lines on the console, files left behind.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// Paths handed out by Folder, whether or not anything was created there. xUnit builds a new
    /// instance for each test case, so the list holds one case's folders.
    /// </summary>
    readonly List<string> folders = new();

    /// <summary>
    /// Reserves a name without creating it. Some tests assert that the game made no folder, which
    /// would fail if one were made here.
    /// </summary>
    string Folder(string name)
    {
        var f = GameProcess.NewFolder(name);
        folders.Add(f);
        return f;
    }

    public void Dispose()
    {
        // DeleteFolder passes over a missing folder and swallows refusals by the file system, so
        // clean-up cannot turn a passed test into a failed one.
        foreach (var f in folders) GameProcess.DeleteFolder(f);
    }

    /// <summary>
    /// Each row is added after a valid --headless and --data-dir, so a refusal comes from the row
    /// itself. In the --cohort, --frames, 10 row a flag stands where the name belongs, and in the
    /// --seed row the value is missing at the end of the line.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--round-seconds", "0")]
    [InlineData("--round-seconds", "abc")]
    [InlineData("--cohort", "--frames", "10")]
    [InlineData("--headless", "--seed")]
    [InlineData("--cohort", "Foo")]
    [InlineData("--shot-at", "sunset")]
    [InlineData("--stats", "/")]                                  // a folder
    [InlineData("--stats", "/no/such/wriggle/folder/frames.csv")] // no folder to hold it
    [InlineData("--stats", "/proc/wriggle-frames.csv")]           // a folder nothing may be written to
    [InlineData("--level", "0")]
    [InlineData("--level", "ten")]
    [InlineData("--level", "-3")]
    [InlineData("--level", "1000001")]
    [InlineData("--rounds", "0")]
    public void A_bad_command_line_is_one_line_and_exit_code_2_before_the_data_folder_is_made(params string[] bad)
    {
        var dir = Folder("badflag");
        var r = GameProcess.Run(["--headless", "--data-dir", dir, .. bad]);
        Assert.Equal(2, r.code);
        Assert.Single(r.ErrorLines);
        Assert.StartsWith("Wriggle: ", r.ErrorLines[0]);
        Assert.False(Directory.Exists(dir), "the data folder was created before the flags were checked");
    }

    [Theory]
    [InlineData("{\"ints\": {\"Level_Index\": 4, \"Curr", "prefs.json.corrupt-1")]     // cut short: the whole file set aside
    [InlineData("{\"ints\": {\"Level_Index\": \"four\"}}", "prefs.json.corrupt-1")] // a bad value: a copy kept, the rest read
    public void A_damaged_save_is_told_once_with_the_name_of_its_copy(string content, string copy)
    {
        var dir = Folder("damaged");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        string notice = "Your saved progress could not be read; a copy was kept as " + copy;

        // The two runs follow each other on the same folder, so the second starts from what the
        // first left behind. A notice repeated on every start would show up in the second run.
        var first = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir]);
        var again = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir]);

        Assert.Equal(0, first.code);
        // Single with a filter wants exactly one matching line and allows other lines on standard
        // error.
        Assert.Single(first.ErrorLines, l => l.Contains(notice, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dir, copy)));
        Assert.DoesNotContain(notice, again.stderr + again.stdout);
    }

    /// <summary>
    /// Rows carry a kind, not a path, because the folder under test gets its name only when the
    /// test runs. The flag says whether the path goes in by environment variable (true) or by
    /// --data-dir (false).
    /// </summary>
    public static TheoryData<string, bool> BadFolders() => new()
    {
        { "file", false }, { "under-file", false }, { "too-long", false }, { "file", true }, { "under-file", true },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_one_is_one_line_and_exit_code_2(string kind, bool fromEnvironment)
    {
        var root = Folder("badfolder");
        // Created here, unlike in most tests, because the plain file that stands in the way needs
        // a parent folder.
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        // "under-file" asks for a folder whose parent is a file. The last case is one name of 300
        // characters, over the 255 that common file systems allow for a single name.
        string dir = kind switch
        {
            "file" => file,
            "under-file" => Path.Combine(file, "saves"),
            _ => Path.Combine(root, new string('d', 300)),
        };
        // GameProcess.Info first clears inherited settings and then applies this dictionary, so
        // the path set here is the one that reaches the game.
        var r = fromEnvironment
            ? GameProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = dir })
            : GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);
        Assert.Equal(2, r.code);
        Assert.Single(r.ErrorLines);
        Assert.Contains("data folder", r.ErrorLines[0]);
        // Stack trace lines in .NET begin with this text, so an exception dumped on the console
        // would fail here.
        Assert.DoesNotContain("   at ", r.stderr);
        // The file that blocked the folder must survive with its content untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>
    /// A null removes the variable from the child's environment instead of setting it to empty, so
    /// the first row runs with neither variable even when the tests themselves have a display.
    /// </summary>
    [Theory]
    [InlineData(null, null)]                // no display at all
    [InlineData(":9871", null)]             // a display left over from a server that is gone
    [InlineData("nohost:0", null)]          // a display on a machine that does not exist
    [InlineData(null, "wayland-9871")]      // only a Wayland display: the window needs X
    public void A_windowed_start_without_a_reachable_display_says_so_in_one_line_suggests_headless_and_exits_1(string? display, string? wayland)
    {
        var dir = Folder("nodisplay");
        var r = GameProcess.Run(["--frames", "5", "--data-dir", dir],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        // True with r.ToString() puts the exit code and standard error into the failure message,
        // which Equal on the code alone would not show.
        Assert.True(r.code == 1, r.ToString());
        Assert.Single(r.ErrorLines);
        Assert.Contains("--headless", r.ErrorLines[0]);
        Assert.DoesNotContain("GLFW", r.stdout + r.stderr);
        // Refused before the data folder is made or locked.
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_display_without_opengl_is_one_line_and_exit_1_not_a_crash()
    {
        // An early return counts as passed, not as skipped, so on a machine without Xvfb this test
        // checks nothing.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // A virtual X server of our own, without the GLX extension the window library draws through.
        int number = 7000 + Environment.ProcessId % 1000;
        // The display number falls in 7000 to 7999: process 12345 gets 7000 + 345 = 7345. That
        // stays clear of the low numbers desktops use and seldom meets another test run. Without
        // TCP the server still listens on its Unix socket, which is the file waited for below.
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", [$":{number}", "-extension", "GLX", "-nolisten", "tcp"])
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        // Both streams are redirected, so they must be read all the time, or the server could
        // block on a full pipe.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            WaitFor(() => File.Exists($"/tmp/.X11-unix/X{number}"), server, "the X server listens", 20);
            var dir = Folder("noglx");
            // WAYLAND_DISPLAY is removed so that the virtual server is the only display on offer.
            var r = GameProcess.Run(["--frames", "5", "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = null });
            Assert.True(r.code == 1, r.ToString());
            var line = Assert.Single(r.ErrorLines);
            Assert.Contains("OpenGL", line);
            Assert.Contains("--headless", line);
        }
        finally { server.Kill(); server.WaitForExit(); }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_in_one_line_and_the_first_keeps_saving()
    {
        var dir = Folder("twice");
        // The limit is simulated time: 3000 seconds at sixty frames each is 180,000 frames. The
        // first copy should therefore still be busy when the second starts, and the HasExited
        // check below confirms it.
        using var first = GameProcess.Start(["--headless", "--autoplay", "--seconds", "3000", "--data-dir", dir]);
        try
        {
            // A saved file shows that the first copy is past its start and is using the folder.
            // Starting the second any sooner could let it get there first.
            WaitFor(() => File.Exists(Path.Combine(dir, "prefs.json")), first, "the first copy saves");
            var second = GameProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", dir]);
            // 4 is this case's own code, apart from the 2 of a bad command line or folder and the
            // 1 of a failed run.
            Assert.Equal(4, second.code);
            Assert.Single(second.ErrorLines);
            Assert.Contains("another copy of the game", second.ErrorLines[0]);
            Assert.False(first.HasExited);
        }
        finally { first.Kill(entireProcessTree: true); }
        // Kill only asks for the end and returns at once. Without this wait the third run could
        // still meet the dying first copy.
        first.WaitForExit();

        // Once the first is gone the folder is free again.
        var third = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", dir]);
        Assert.True(third.code == 0, third.ToString());
    }

    /// <summary>
    /// The number is what kill takes and the name is what the log line must show, so the two
    /// columns of a row have to agree.
    /// </summary>
    [Theory, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_stop_signal_ends_the_run_as_quitting_does(string name, int signal)
    {
        var dir = Folder("signal");
        using var p = GameProcess.Start(["--headless", "--autoplay", "--seconds", "3000", "--data-dir", dir]);
        var log = Path.Combine(dir, "wriggle.log");
        try
        {
            // Waits for the first save so that the signal meets a running game. One sent during
            // start-up could arrive before the game is ready to handle it and end the process
            // outright.
            WaitFor(() => File.Exists(Path.Combine(dir, "prefs.json")), p, "the game saves");
            // kill returns 0 when the signal was sent and -1 when it was not.
            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(20_000), "the game did not stop");
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }

        // A process that dies of a signal is reported as 128 plus its number, 143 for SIGTERM, so
        // 0 means the game caught it and closed by itself.
        Assert.Equal(0, p.ExitCode);
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith($"Quitting: {name} received.", StringComparison.Ordinal));
        // The closing message must be the last line, which shows that the shutdown ran to its end
        // after the signal.
        Assert.Matches("Wriggle closed after [0-9]+ frame", lines[^1]);
        // The folder is free again: the next copy starts.
        var next = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);
        Assert.True(next.code == 0, next.ToString());
    }

    /// <summary>
    /// Called directly because Process.Kill sends SIGKILL on Unix, which a program cannot catch.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    [RefusableFact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_headless_run_in_a_folder_it_may_not_write_plays_on_says_so_once_and_exits_non_zero()
    {
        // An empty array means the current user can be refused already, otherwise this is the
        // command that drops root's rights. Null does not get this far, as RefusableFact skips the
        // test then.
        var runAs = GameProcess.Unprivileged();
        var dir = Folder("readonly");
        const string saved = "{\"ints\": {\"Level_Index\": 4, \"Cycled_Level_Index\": 3, \"CurrencyAmount\": 77}}";
        GameProcess.WritePrefs(dir, saved);
        // Mode 555: the folder can be listed and entered, but nothing in it can be created,
        // renamed or deleted. This has to follow WritePrefs, which an ordinary user could no
        // longer do afterwards.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // The finally block sets mode 755 again. Without it DeleteFolder would be refused for an
        // ordinary user and would quietly leave the folder behind.
        try
        {
            // Rounds of 8 seconds within 30 leave room for more than one failed save, which gives
            // the once-per-cause check below its point.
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
        // With no mode bits even the owner is refused, and that includes this test process, so the
        // mode is given back before the content is compared below.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Renaming or replacing a file needs rights on its folder, not on the file. With mode 777
        // the system would allow both, so an untouched file shows that the game itself held back.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);  // the folder itself is writable
        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "20", "--round-seconds", "6", "--data-dir", dir], runAs: runAs);
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(1, r.code);
        Assert.Contains(r.ErrorLines, l => l.Contains("could not be read") && l.Contains("without saving"));
        Assert.Equal(saved, File.ReadAllText(prefs));
        // The prefix covers any side file named after the save, not only the corrupt copies.
        Assert.DoesNotContain(Directory.GetFiles(dir).Select(Path.GetFileName), n => n!.StartsWith("prefs.json.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Templates count from 0 to 5. The rows fit 2 + (level - 7) % 4 from level 7 on: level 7 gives
    /// 2, level 10 gives 5, level 11 gives 2 again and level 12 gives 2 + 5 % 4 = 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(7, 2)]   // after the last template the loop starts again at the third
    [InlineData(12, 3)]
    public void A_level_flag_plays_that_level_and_its_template_and_leaves_the_saved_progress_as_it_was(int level, int template)
    {
        var dir = Folder("level");
        // No row asks for the saved level 3, so a run that ignored the flag would report the wrong
        // level.
        const string saved = "{\"ints\": {\"Level_Index\": 3, \"Cycled_Level_Index\": 2, \"CurrencyAmount\": 50}}";
        GameProcess.WritePrefs(dir, saved);
        var r = GameProcess.Run(["--headless", "--autoplay", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--round-seconds", "5", "--rounds", "1", "--seed", "3", "--data-dir", dir]);
        Assert.True(r.code == 0, r.ToString());
        using var doc = System.Text.Json.JsonDocument.Parse(r.LastLine);
        var round = doc.RootElement;
        // The run stops once its first round is over.
        Assert.Equal(1, round.GetProperty("roundsFinished").GetInt32());
        Assert.Equal(level, round.GetProperty("level").GetInt32());
        Assert.Equal(template, round.GetProperty("cycledLevel").GetInt32());
        Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, "prefs.json")));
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
        // HOME is moved along with XDG_DATA_HOME, so a fallback to the home folder would also land
        // in the test's own folder.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home, ["HOME"] = home };
        string Play(string seed)
        {
            var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "100", "--round-seconds", "20", "--seed", seed], env);
            Assert.True(r.code == 0, r.ToString());
            return r.LastLine;
        }
        // Both runs read the same saved progress, so they can agree only if the first leaves
        // nothing behind that changes the second.
        var first = Play("5");
        var second = Play("5");
        Assert.Equal(first, second);
        // 100 simulated seconds hold five 20-second rounds end to end. Asking for three leaves
        // room for the time between rounds.
        using (var doc = System.Text.Json.JsonDocument.Parse(first))
            Assert.True(doc.RootElement.GetProperty("roundsFinished").GetInt32() >= 3, first);  // several rounds, each seeded afresh
        Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // Another seed plays other rounds.
        Assert.NotEqual(first, Play("6"));

        // Given a folder of its own, a seeded run saves there like any other.
        var own = Folder("seed-own");
        GameProcess.WritePrefs(own, saved);
        var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "100", "--round-seconds", "20", "--seed", "5", "--data-dir", own]);
        // Same seed and same starting progress, but another folder and with saving on: neither may
        // change the result line.
        Assert.Equal(first, r.LastLine);
        Assert.NotEqual(saved, File.ReadAllText(Path.Combine(own, "prefs.json")));
    }

    [Fact]
    public void A_kill_during_purchases_never_leaves_stars_spent_without_their_levels()
    {
        // The autopilot buys one level after another; the game is killed at random moments between.
        var rng = new Random(20261225);
        int bought = 0;
        // The fixed seed repeats the delays but not the exact moments of the kills, since process
        // timing differs from run to run. Each trial gets a folder of its own, so no trial
        // inherits another's purchases.
        for (int trial = 0; trial < 3; trial++) bought += KillTrial.Run(Folder("kill-" + trial), rng).bought;
        Assert.True(bought > 0, "no purchase reached the disk before the kills");
    }

    /// <summary>
    /// Polls every 20 ms until done() is true, and fails if the process exits or the time runs out
    /// first. The condition is tested before the process, so one that holds already passes even if
    /// the process has ended. Exceptions from done() are not caught, so it must cope with missing
    /// or half-written files itself.
    /// </summary>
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
        // Windows is ruled out first because Unprivileged returns an empty array there, which
        // would read as permission to run. Skip is set while the attribute is built, before the
        // test body starts.
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix matter";
        else if (GameProcess.Unprivileged() == null) Skip = "running as root without setpriv: nothing can be refused";
    }
}

/// <summary>One kill of a shopping game, and the check that what is on disk adds up.</summary>
static class KillTrial
{
    /// <summary>
    /// The opening balance. What was spent is worked out as this minus the saved balance, so the
    /// save written at the start must hold the same number.
    /// </summary>
    public const int Stars = 100_000;

    /// <summary>
    /// Lets the autopilot shop from a known balance, kills it and audits the file. Returns the
    /// levels bought and the stars they cost.
    /// </summary>
    public static (int bought, int spent) Run(string dir, Random rng)
    {
        // Doubled braces print as single ones, so the file ends in "CurrencyAmount": 100000}}.
        GameProcess.WritePrefs(dir, $"{{\"ints\": {{\"Level_Index\": 3, \"Cycled_Level_Index\": 2, \"CurrencyAmount\": {Stars}}}}}");
        // A 5000-second round cannot run out within a 3000-second run, so the balance is expected
        // to move through purchases alone.
        using var p = GameProcess.Start(["--headless", "--autoplay-shop", "--seconds", "3000", "--round-seconds", "5000", "--data-dir", dir]);
        try
        {
            // First purchase on disk, then a random moment later: most kills land between two purchases,
            // some inside a write.
            GameProcessTests.WaitFor(() => Spent(dir) > 0, p, "the first purchase is saved");
            Thread.Sleep(rng.Next(0, 400));
        }
        finally { p.Kill(entireProcessTree: true); }
        // The file may be read only once the process is gone, as Kill does not wait for that.
        p.WaitForExit();

        // Unlike in Spent, nothing is caught here: a save cut short by the kill makes the parse
        // throw and fails the test.
        var ints = GameProcess.ReadInts(dir);
        // The indexer throws if the balance is missing. A saved balance of 99,200 gives 800 spent.
        int spent = Stars - ints["CurrencyAmount"];
        int levels = 0;
        foreach (var line in GameData.Current.Catalogue.menuButtons) levels += ints.GetValueOrDefault(line.name + "0");
        // Both sides come from the same file. Stars taken without their level make the right side
        // larger, and a level saved without its payment makes the left side larger. With first
        // prices of 100 and 200, a line at level 2 must account for 300.
        Assert.Equal(GameProcess.PriceOfSavedLevels(ints), spent);
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        return (levels, spent);
    }

    /// <summary>
    /// Returns 0 for a file that is missing, half written or without its values. To the polling
    /// caller that means "not yet", so it tries again.
    /// </summary>
    static int Spent(string dir)
    {
        try { return Stars - GameProcess.ReadInts(dir).GetValueOrDefault("CurrencyAmount", Stars); }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException) { return 0; }
    }
}
