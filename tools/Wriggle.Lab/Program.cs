/*
 * Plays every asked pair of level and seed in a child process of the game and reports on the
 * results. Main has LabOptions.Parse read the command line, then runs PlayRound from a parallel
 * loop that stores each record at its job's index and ticks the ProgressBar. A round that fails
 * with a LabException is listed and left out, and the others still go through LevelRow and LabPlot
 * into the output folder. The exit code then tells whether any round failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Wriggle.Lab;

/// <summary>
/// The balance lab: plays seeded full rounds of the real game, one process a round, for every level
/// asked, and writes what it measured as a table (Markdown and CSV) and a plot (PNG).
/// The same levels, seeds, brain and data give the same table.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults and exit codes named here are set in LabOptions and Main, so a change there
    /// needs one here.
    /// </summary>
    const string Usage = """
        Usage: Wriggle.Lab [options]

          --levels A-B|A,B,..  levels to play (default 1-30)
          --seeds N            rounds a level, seeds 1..N (default 10)
          --first-seed S       start the seeds at S instead of 1
          --brain old|new      the bots' brain: old (cohort Control, the default) or new (cohort NewAI)
          --jobs N             game processes at once (default: one per core)
          --content DIR        data files that replace the game's own (as the game's --content)
          --out DIR            where balance.md, balance.csv and balance.png go (default lab-out)
          --game FILE          the game's Wriggle.Desktop.dll (default: the one built with the lab)

        Each round is `Wriggle.Desktop --headless --autoplay --level N --seed S --rounds 1` in a data
        folder of its own. Exit codes: 0 done, 1 a round failed, 2 bad command line.
        """;

    public static int Main(string[] args)
    {
        LabOptions o;
        try { o = LabOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Wriggle.Lab: " + e.Message + " --help lists the options.");
            return 2;
        }
        // Comes before the check for the game, so the help can be read without a built game.
        if (o.help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!File.Exists(o.game))
        {
            Console.Error.WriteLine($"Wriggle.Lab: no game at {o.game}; build the lab (it builds the game) or give --game.");
            return 2;
        }

        // Two seeds from 5 on for level 3 give the jobs (3, 5) and (3, 6).
        var jobs = new List<(int level, int seed)>();
        foreach (int level in o.levels)
            for (int s = 0; s < o.seeds; s++) jobs.Add((level, o.firstSeed + s));

        // The process id keeps two labs running at the same time out of each other's folders.
        string scratch = Path.Combine(Path.GetTempPath(), "wriggle-lab-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Each worker writes only the slot of its own index, so this array needs no lock, while
        // the shared list of failures does. A failed round leaves its slot null.
        var results = new RoundRecord?[jobs.Count];
        var failures = new List<string>();
        var bar = new ProgressBar(jobs.Count, Console.Error);
        Console.Error.WriteLine($"Wriggle.Lab: {jobs.Count} rounds ({o.levels.Count} levels x {o.seeds} seeds), {o.brain} brain, {o.jobs} at once.");
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = o.jobs }, i =>
        {
            var (level, seed) = jobs[i];
            // PlayRound has to report a failed round as a LabException; any other exception ends
            // the loop and leaves Parallel.For inside an AggregateException.
            try { results[i] = PlayRound(o, level, seed, Path.Combine(scratch, $"L{level}-S{seed}")); }
            catch (LabException e) { lock (failures) failures.Add($"level {level} seed {seed}: {e.Message}"); }
            // Failed rounds count too, otherwise the bar would not reach its total.
            bar.Tick();
        });
        bar.Done();
        // Clears what failed rounds left behind, as PlayRound removes a folder only after success.
        // If no folder is there, the exception is an IOException as well and is ignored.
        try { Directory.Delete(scratch, recursive: true); }
        catch (IOException) { }

        foreach (var f in failures) Console.Error.WriteLine("Wriggle.Lab: round failed, " + f);
        // The means cover only the rounds that succeeded, and the Rounds column shows how many
        // those were.
        var rows = LevelRow.FromRounds(results.Where(r => r != null).Select(r => r!));
        Directory.CreateDirectory(o.outDir);
        string title = $"Autopilot against the {o.brain} brain, {o.seeds} seed(s) a level";
        var md = LevelRow.Markdown(rows, title);
        File.WriteAllText(Path.Combine(o.outDir, "balance.md"), md);
        File.WriteAllText(Path.Combine(o.outDir, "balance.csv"), LevelRow.Csv(rows));
        LabPlot.Save(rows, title, Path.Combine(o.outDir, "balance.png"));
        // Standard output gets the table alone; progress and messages go to the error stream, so
        // the output can be piped.
        Console.Out.Write(md);
        Console.Error.WriteLine($"Wriggle.Lab: wrote balance.md, balance.csv and balance.png in {o.outDir}.");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs one round in a child process and returns its record, or throws a LabException that says
    /// why there is none. The data folder should belong to this round alone, since it is deleted at
    /// the end.
    /// </summary>
    static RoundRecord PlayRound(LabOptions o, int level, int seed, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game's dll must come first, as dotnet hands what follows it to the game.
        // ArgumentList does the quoting, so paths with spaces stay whole.
        psi.ArgumentList.Add(o.game);
        foreach (var a in new[] { "--headless", "--autoplay", "--rounds", "1", "--level", Text(level), "--seed", Text(seed), "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--cohort");
        psi.ArgumentList.Add(o.brain == "new" ? "NewAI" : "Control");
        if (o.contentDir != null)
        {
            psi.ArgumentList.Add("--content");
            psi.ArgumentList.Add(o.contentDir);
        }
        // The child inherits the lab's environment; without these two lines, values set in the
        // caller's shell would reach the game beside the options given above.
        psi.Environment.Remove("WRIGGLE_DATA_DIR");
        psi.Environment.Remove("WRIGGLE_COHORT");
        using var p = Process.Start(psi) ?? throw new LabException("the game did not start");
        // Read in the background while the next line drains standard output. Reading one stream
        // after the other could block both processes once the child fills the pipe that nobody
        // reads.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new LabException("no end within 10 minutes");
        }
        // Checked before the output is parsed, so a crash is reported with the game's own error
        // text and not as a missing result line.
        if (p.ExitCode != 0) throw new LabException($"exit {p.ExitCode}: {stderr.Result.Trim()}");
        // Other output may surround the result, so the last line that begins with a brace is
        // taken.
        string? line = stdout.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (line == null) throw new LabException("no result line");
        var r = RoundRecord.Parse(line, level, seed);
        if (!r.finished) throw new LabException("the round did not finish");
        // The record is already in memory, so a folder that can't be deleted doesn't fail the
        // round.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        return r;
    }

    /// <summary>
    /// Culture-free digits for the game's arguments and the table's cells alike.
    /// </summary>
    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Marks the failure of a single round, which Main records before going on with the others.
/// </summary>
sealed class LabException(string message) : Exception(message);

/// <summary>
/// The field initialisers are the defaults, and Parse overwrites only what the command line names.
/// </summary>
sealed class LabOptions
{
    public List<int> levels = Enumerable.Range(1, 30).ToList();
    public int seeds = 10, firstSeed = 1;
    public string brain = "old";
    public int jobs = Environment.ProcessorCount;
    public string? contentDir;
    public string outDir = "lab-out";
    public string game = Path.Combine(AppContext.BaseDirectory, "Wriggle.Desktop.dll");
    public bool help;

    /// <summary>
    /// Throws ArgumentException on bad input, which Main turns into a message and exit code 2. An
    /// option given twice keeps its last value.
    /// </summary>
    public static LabOptions Parse(string[] args)
    {
        var o = new LabOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h") { o.help = true; continue; }
            // Every option but help takes a value, so a last argument without one is refused
            // before its name is looked at; hence the two causes in the message.
            if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value, or is unknown.");
            // Steps over the value too: in "--seeds 5 --jobs 2" the loop goes from index 0 to
            // index 2.
            string v = args[++i];
            switch (a)
            {
                case "--levels": o.levels = Levels(v); break;
                case "--seeds": o.seeds = Whole(a, v, 1, 10000); break;
                case "--first-seed": o.firstSeed = Whole(a, v, 0, 1_000_000); break;
                case "--jobs": o.jobs = Whole(a, v, 1, 1024); break;
                case "--brain":
                    if (v is not ("old" or "new")) throw new ArgumentException($"--brain is old or new, not '{v}'.");
                    o.brain = v;
                    break;
                case "--content":
                    if (!Directory.Exists(v)) throw new ArgumentException($"--content needs an existing folder, not '{v}'.");
                    o.contentDir = Path.GetFullPath(v);
                    break;
                case "--out": o.outDir = v; break;
                case "--game": o.game = Path.GetFullPath(v); break;
                default: throw new ArgumentException($"unknown option '{a}'.");
            }
        }
        return o;
    }

    /// <summary>
    /// Both bounds are allowed. NumberStyles.None takes digits only, so "+5", "-5" and " 5" are
    /// refused, and a number too big for int fails with the same message.
    /// </summary>
    static int Whole(string flag, string v, int min, int max) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{flag} needs a whole number from {min} to {max}, not '{v}'.");

    /// <summary>"1-30", "5,10,20" or a mix: "1-3,8,40-42".</summary>
    static List<int> Levels(string v)
    {
        // Sorts and drops duplicates: "5,1-3,2" gives 1, 2, 3, 5, so no round is played twice.
        var list = new SortedSet<int>();
        foreach (var part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "8" yields one end and "40-42" two; "1-2-3" yields three and is refused below.
            var ends = part.Split('-');
            int from = Whole("--levels", ends[0], 1, 1_000_000);
            // The start serves as the minimum for the end, so "5-3" is refused here and the loop
            // below always adds at least one level.
            int to = ends.Length == 2 ? Whole("--levels", ends[1], from, 1_000_000) : from;
            if (ends.Length > 2 || to - from > 10000) throw new ArgumentException($"--levels has a bad range '{part}'.");
            for (int l = from; l <= to; l++) list.Add(l);
        }
        // Input such as "," loses all its empty parts and gets this far. Together with the minimum
        // of one seed, this ensures at least one job, so the bar's total is not zero.
        if (list.Count == 0) throw new ArgumentException("--levels names no level.");
        return list.ToList();
    }
}

/// <summary>A bar on the diagnostics stream, redrawn in place on a terminal, a line every tenth otherwise.</summary>
sealed class ProgressBar(int total, TextWriter w)
{
    /// <summary>
    /// Starts on construction, so the bar should be created just before the work it times.
    /// </summary>
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly bool terminal = !Console.IsErrorRedirected;
    int done, lastTenth;

    public void Tick()
    {
        // Workers call this at the same time: the increment gives each its own number, and the
        // lock keeps their output from mixing.
        int n = Interlocked.Increment(ref done);
        lock (this)
        {
            // Integer division: of 300 rounds, the 29th still gives 0 and the 30th gives 1, which
            // prints the next line when there is no terminal.
            int tenth = n * 10 / total;
            if (!terminal && tenth == lastTenth && n != total) return;
            lastTenth = tenth;
            const int width = 30;
            int filled = n * width / total;
            double s = clock.Elapsed.TotalSeconds;
            // Assumes the coming rounds take as long as those done: 10 of 40 in 60 seconds is 6
            // each, so 180 remain. Dividing the elapsed time already accounts for rounds running
            // side by side.
            double left = n > 0 ? s / n * (total - n) : 0;
            string line = $"[{new string('#', filled)}{new string('.', width - filled)}] {n}/{total} rounds, {Clock(s)} gone, about {Clock(left)} left";
            // The carriage return goes back to the start of the line, and the padding covers what
            // a longer earlier text left there.
            if (terminal) w.Write("\r" + line.PadRight(78));
            else w.WriteLine(line);
        }
    }

    public void Done()
    {
        // The redrawn bar has no line end, so without this the next message would continue on its
        // line.
        if (terminal) w.WriteLine();
    }

    /// <summary>
    /// 75 seconds read 1:15 and 3700 read 1:01:40.
    /// </summary>
    static string Clock(double seconds) => TimeSpan.FromSeconds(Math.Round(seconds)).ToString(seconds >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
}
