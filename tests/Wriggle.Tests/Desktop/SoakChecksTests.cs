/*
 * Long checks that run only on request, each driven by one random generator whose seed can be set
 * to repeat a run. The first plays many short rounds with random input and watches for errors,
 * pool shortages and growing memory; the second kills the game during purchases. The other three
 * damage save, path and data files and check that reading them ends in an accepted way. Mutate
 * damages raw bytes, while the data file test uses Collect to replace or remove single JSON
 * values. Each test prints its figures before or after its final checks.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wriggle.Game;
using Wriggle.Tests.Game;
using Xunit.Abstractions;

namespace Wriggle.Tests.Desktop;

/// <summary>A test that runs only when the environment variable WRIGGLE_SOAK is 1 (minutes of play, kills and fuzzing).</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip here makes the runner report the test as skipped, with this reason, instead of
    /// running it.
    /// </summary>
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("WRIGGLE_SOAK") != "1") Skip = "soak check: run with WRIGGLE_SOAK=1";
    }
}

/// <summary>
/// The game as a hostile user and a flaky machine treat it:
/// <c>WRIGGLE_SOAK=1 dotnet test --filter FullyQualifiedName~SoakChecks --logger "console;verbosity=detailed"</c>.
/// Headless rounds with random pointer, key and text input (WRIGGLE_SOAK_ROUNDS, 1000); kills of the real
/// game at random moments while it buys upgrades (WRIGGLE_SOAK_KILLS, 100); mutated save files, path files
/// and data files (WRIGGLE_SOAK_FUZZ cases of each, 1000). WRIGGLE_SEED repeats a run; each prints its figures.
/// </summary>
[Trait("Category", "Soak")]
public class SoakChecksTests(ITestOutputHelper output)
{
    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so a count of 0 cannot
    /// turn a check into an empty pass.
    /// </summary>
    static int Setting(string name, int fallback) => int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;
    /// <summary>
    /// A fixed default, so runs without the variable draw the same random numbers.
    /// </summary>
    static int Seed => Setting("WRIGGLE_SEED", 20261225);

    static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();
    const long MaxGrowthPer200Rounds = 1024 * 1024;

    [SoakFact]
    public void Rounds_with_random_input_end_cleanly_without_growing()
    {
        int rounds = Setting("WRIGGLE_SOAK_ROUNDS", 1000);
        var rng = new Random(Seed);
        var errors = new List<string>();
        var clones = 0;
        // Pool shortages are counted apart from errors, whatever their level, and get their own
        // check at the end.
        void Listen(Log.Entry e)
        {
            if (e.Message.Contains("POOL IS TOO SMALL", StringComparison.Ordinal)) clones++;
            // The device plugin's missing bridge is expected on a desktop.
            else if (e.Level == LogLevel.Error && e.Message != "Error") errors.Add(e.Message);
        }
        // The event is static and would outlive the test, so the finally block must unsubscribe.
        Log.MessageLogged += Listen;
        // Live memory after a full collection, every 100 rounds from round 20 on.
        var memory = new List<(int round, long bytes)>();
        int finished = 0, frames = 0, worldErrors = 0;
        var began = DateTime.UtcNow;
        try
        {
            using var f = TestArena.Game(levelIndex: 1, cycledIndex: 0, roundSeconds: 6, autoplay: true);
            TestRun.Flags(autopilotShops: true);
            // Gives the autopilot something to spend in the shops from the start.
            Prefs.SetInt("CurrencyAmount", 5000);
            // On top of the autopilot: random presses, drags, keys and typing in a third of the frames.
            f.runner.BeforeFrame += r =>
            {
                // In the other frames the pointer stays as it was, so a press can last for several
                // frames and turn into a drag when the position next jumps.
                if (rng.NextDouble() < 0.33)
                {
                    r.pointer = new Vector2((float)rng.NextDouble() * 540, (float)rng.NextDouble() * 960);
                    r.pointerDown = rng.NextDouble() < 0.5;
                }
                // A key pressed here stays down until the same key is drawn again with the other
                // outcome, so several may be held at once.
                if (rng.NextDouble() < 0.05) Input.SetKey(Keys[rng.Next(Keys.Length)], rng.NextDouble() < 0.5);
                // The upper bound is exclusive. The range goes past ASCII, so accented letters and
                // control codes from 127 on reach the text input too.
                if (rng.NextDouble() < 0.02) Input.TypeChar((char)rng.Next(32, 0x2FF));
            };
            Gameplay? last = null;
            while (finished < rounds)
            {
                f.runner.Step();
                frames++;
                var gp = Gameplay.instance;
                // A round counts as finished when a new Gameplay takes the place of the last one.
                // The first only sets the starting point.
                if (gp != null && gp != last && gp.exists)
                {
                    if (last != null) finished++;
                    last = gp;
                    // Measures at rounds 20, 120, 220 and so on; the first 20 let caches and pools
                    // fill up. Being inside the branch for a new round, it runs once for each of
                    // these counts.
                    if (finished >= 20 && finished % 100 == 20)
                    {
                        GC.Collect();
                        long now = GC.GetTotalMemory(true);
                        memory.Add((finished, now));
                        output.WriteLine($"round {finished}: {now / 1024} KB managed, {errors.Count} errors, {clones} clones");
                    }
                }
                // A limit on the whole run, allowing 3600 frames a round on average: a minute at
                // 60 frames a second, for rounds set to 6 seconds. Without it a stuck round would
                // loop forever.
                Assert.True(frames < rounds * 60 * 60, "rounds stopped ending");
            }
            // Read while the arena still exists, as it is disposed at the end of the try block.
            worldErrors = f.world.errorCount;
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
        output.WriteLine($"seed {Seed}: {finished} rounds, {frames} frames ({frames / 60.0:0} s of play) in {(DateTime.UtcNow - began).TotalSeconds:0} s; " +
            $"behaviour errors {worldErrors}, logged errors {errors.Count}, segments or pieces made mid-round {clones}; " +
            $"managed memory by round: {string.Join(", ", memory.Select(m => $"{m.round}: {m.bytes / 1024} KB"))}");
        Assert.Equal(0, worldErrors);
        Assert.Empty(errors.Distinct());
        Assert.Equal(0, clones);
        // No 200 rounds add more than a megabyte of live memory.
        for (int i = 2; i < memory.Count; i++)
            Assert.True(memory[i].bytes - memory[i - 2].bytes <= MaxGrowthPer200Rounds,
                $"live memory grew {(memory[i].bytes - memory[i - 2].bytes) / 1024} KB from round {memory[i - 2].round} to {memory[i].round}");
        // Readings two apart are compared, so at least three are needed, and 220 rounds are the
        // fewest that give three (20, 120, 220). Shorter runs skip this check.
        if (rounds >= 220) Assert.True(memory.Count >= 3, "too few measurements");
    }

    [SoakFact]
    public void Kills_at_random_moments_never_leave_spent_stars_without_their_levels()
    {
        int trials = Setting("WRIGGLE_SOAK_KILLS", 100);
        // One generator serves all trials, so they draw different values from the same seed.
        var rng = new Random(Seed);
        int bought = 0, spent = 0;
        for (int t = 0; t < trials; t++)
        {
            var dir = GameProcess.NewFolder("soak-kill");
            try
            {
                var (levels, stars) = KillTrial.Run(dir, rng);
                bought += levels;
                spent += stars;
            }
            finally { GameProcess.DeleteFolder(dir); }
        }
        output.WriteLine($"seed {Seed}: {trials} kills during purchases, {bought} levels bought for {spent} stars on disk, every one paid in full and no save lost");
        // Asks for one level a kill on average; with fewer, too many kills would have hit a game
        // that was buying nothing.
        Assert.True(bought >= trials);
    }

    [SoakFact]
    public void Damaged_save_files_never_throw_and_keep_the_original()
    {
        int cases = Setting("WRIGGLE_SOAK_FUZZ", 1000);
        var rng = new Random(Seed);
        // The ë takes two bytes in UTF-8, so a damage can split a character. "extra" is neither of
        // the two groups that hold values.
        const string good = "{\n  \"ints\": {\"Level_Index\": 7, \"Cycled_Level_Index\": 3, \"CurrencyAmount\": 1234, \"Speed0\": 2, \"Sound_Enabled\": 1},\n  \"strings\": {\"Player_Name\": \"Zoë\"},\n  \"extra\": [1, 2]\n}";
        int setAside = 0, keysDropped = 0, read = 0;
        for (int c = 0; c < cases; c++)
        {
            var folder = Path.Combine(Path.GetTempPath(), $"wriggle-fuzz-{Environment.ProcessId}-{c}");
            // Clears what an earlier process with the same id may have left.
            GameProcess.DeleteFolder(folder);
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, KeyValueStore.FileName);
            var bytes = Mutate(Encoding.UTF8.GetBytes(good), rng);
            File.WriteAllBytes(file, bytes);
            try
            {
                var s = new KeyValueStore(folder);
                var aside = file + ".corrupt-1";
                // If a .corrupt-1 file exists, it must hold the damaged bytes exactly; if not, the
                // save file itself must still hold them untouched.
                bool kept = File.Exists(aside) ? File.ReadAllBytes(aside).AsSpan().SequenceEqual(bytes) : File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
                Assert.True(kept, $"case {c}: the original bytes are gone");
                // Three outcomes: the file moved away, the file kept with a copy beside it, or no
                // copy needed. They are counted before SetInt, which writes the file anew.
                if (!File.Exists(file)) setAside++;
                else if (File.Exists(aside)) keysDropped++;
                else read++;
                // Whatever was read saves and reads back the same.
                s.SetInt("Fuzz", c);
                // No save call comes between, so SetInt itself must have brought the value to disk
                // for the second store to find it.
                var again = new KeyValueStore(folder);
                // The default -99 is in neither the good file nor the replacements, so a key that
                // was dropped gives -99 on both sides and still compares equal.
                foreach (var key in new[] { "Level_Index", "Cycled_Level_Index", "CurrencyAmount", "Speed0", "Sound_Enabled", "Fuzz" })
                    Assert.Equal(s.GetInt(key, -99), again.GetInt(key, -99));
                Assert.Equal(s.GetString("Player_Name", "?"), again.GetString("Player_Name", "?"));
            }
            finally { GameProcess.DeleteFolder(folder); }
        }
        output.WriteLine($"seed {Seed}: {cases} damaged save files: {read} read whole, {keysDropped} read with keys dropped (original kept beside), {setAside} set aside; none threw, none lost");
    }

    [SoakFact]
    public void Damaged_path_files_never_throw_and_give_only_finite_points()
    {
        int cases = Setting("WRIGGLE_SOAK_FUZZ", 1000);
        var rng = new Random(Seed);
        var oldFolder = DataFolder.Path;
        var folder = Path.Combine(Path.GetTempPath(), $"wriggle-fuzzpaths-{Environment.ProcessId}");
        // Must come before FolderPath is used, so that the damaged files go to the temporary
        // folder and not to the data folder in use.
        DataFolder.Override(folder);
        var world = new World();
        var jc = new GameObject("JsonController").AddComponent<JsonController>();
        int readOk = 0, refused = 0;
        try
        {
            // Four points split by bars, each with three coordinates split by spaces.
            var good = JsonSerializer.Serialize(new { path = "1.5 0 -2|3 0 4.25|-7 0.5 8|10 0 10" });
            Directory.CreateDirectory(JsonController.FolderPath);
            for (int c = 0; c < cases; c++)
            {
                var bytes = Mutate(Encoding.UTF8.GetBytes(good), rng);
                File.WriteAllBytes(Path.Combine(JsonController.FolderPath, "data0.json"), bytes);
                var points = jc.ReadData(0);
                // Parsing without an error is not enough: .NET reads the words "NaN" and
                // "Infinity" as floats, and Mutate can insert both.
                Assert.All(points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
                // An empty list is how ReadData reports a file it could not use.
                if (points.Count > 0) readOk++;
                else refused++;
            }
        }
        finally
        {
            DataFolder.Override(oldFolder);
            GameProcess.DeleteFolder(folder);
        }
        output.WriteLine($"seed {Seed}: {cases} damaged path files: {readOk} read, {refused} refused with a line; none threw, no point not finite");
    }

    /// <summary>
    /// Cases take these in turn by c % 7, so 1000 cases give each file about 143. Each parser must
    /// name its file in the error.
    /// </summary>
    static readonly (string file, Func<string, object> parse)[] DataFileParsers =
    [
        ("levels.json", t => DataFiles.Parse<LevelsFile>("levels.json", t)),
        ("difficulty.json", t => DataFiles.Parse<DifficultyFile>("difficulty.json", t)),
        ("palettes.json", t => DataFiles.Parse<PalettesFile>("palettes.json", t)),
        ("botnames.json", t => DataFiles.Parse<BotNamesFile>("botnames.json", t)),
        ("arena.json", t => DataFiles.Parse<ArenaFile>("arena.json", t)),
        ("territory.json", t => DataFiles.Parse<TerritoryTuning>("territory.json", t)),
        ("upgrades.json", t => UpgradeCatalogue.Parse(t)),
    ];

    /// <summary>
    /// Valid JSON throughout, so what is tested is the check of values and not of syntax. 1e39 lies
    /// beyond the float range (about 3.4e38), while 1e9 still fits an int.
    /// </summary>
    static readonly string[] Replacements = ["null", "1e39", "-1e39", "-1", "0", "1e9", "\"x\"", "[]", "{}", "true", "0.5"];

    [SoakFact]
    public void Damaged_data_files_are_refused_naming_the_file_or_read()
    {
        int cases = Setting("WRIGGLE_SOAK_FUZZ", 1000);
        var rng = new Random(Seed);
        TextResources.AddSource(typeof(GameData).Assembly);
        int accepted = 0, refused = 0;
        var faults = new List<string>();
        for (int c = 0; c < cases; c++)
        {
            var (file, parse) = DataFileParsers[c % DataFileParsers.Length];
            var text = TextResources.Load(file)!;
            // Parsed afresh in each case so that damages do not add up. Comments are skipped
            // because JsonNode refuses them by default.
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            var leaves = new List<(JsonNode parent, string? name, int index)>();
            Collect(root, leaves);
            var (parent, name, index) = leaves[rng.Next(leaves.Count)];
            var replacement = Replacements[rng.Next(Replacements.Length)];
            string what;
            // Only named members are removed. A list item has no name, so it goes to the
            // replacement branch whatever number is drawn.
            if (rng.NextDouble() < 0.15 && name != null)
            {
                parent.AsObject().Remove(name);
                what = $"without {name}";
            }
            else
            {
                // Made anew each time, since a JsonNode can have only one parent. Parsing "null"
                // gives a C# null, which the assignment stores as a JSON null.
                var value = JsonNode.Parse(replacement);
                if (name != null) parent[name] = value;
                else parent[index] = value;
                what = $"{name ?? "[" + index + "]"} = {replacement}";
            }
            try
            {
                parse(root.ToJsonString());
                accepted++;
            }
            catch (ContentException e)
            {
                refused++;
                // A refusal without the file's name fails the test at once: the catch below does
                // not cover exceptions thrown in this one.
                Assert.Contains(file, e.Message);
            }
            catch (Exception e)
            {
                // Collected instead of thrown, so one run shows the different faults together
                // before the final check fails.
                faults.Add($"{file} {what}: {e.GetType().Name}: {e.Message}");
            }
        }
        output.WriteLine($"seed {Seed}: {cases} mutated data fields: {accepted} accepted, {refused} refused naming the file, {faults.Count} other faults");
        foreach (var fault in faults.Distinct().Take(20)) output.WriteLine("  " + fault);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Records places (parent with name or index), not values, because a JSON null has no node to
    /// point at. Containers are listed as well as their contents: {"a": [1, 2]} gives a, a[0] and
    /// a[1], so a whole list may be replaced. The root is not listed.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, string?, int)> leaves)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList())
            {
                leaves.Add((o, k, -1));
                if (v != null) Collect(v, leaves);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                leaves.Add((a, null, i));
                if (a[i] != null) Collect(a[i]!, leaves);
            }
    }

    /// <summary>One to three damages of the kinds a disk, an editor or another program makes.</summary>
    static byte[] Mutate(byte[] good, Random rng)
    {
        // Works on a copy, so the caller's good bytes stay whole.
        var b = new List<byte>(good);
        int n = 1 + rng.Next(3);
        // Stops once the list is empty, as after a cut at position 0; indexing it would then
        // throw.
        for (int k = 0; k < n && b.Count > 0; k++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(9))
            {
                case 0: b[at] = (byte)rng.Next(256); break;                               // a flipped byte
                case 1: b.RemoveRange(at, b.Count - at); break;                           // cut off mid-write
                case 2: b.RemoveAt(at); break;
                case 3: b.InsertRange(at, Encoding.UTF8.GetBytes(Token(rng))); break;     // a stray token
                case 4: b.InsertRange(0, new byte[] { 0xEF, 0xBB, 0xBF }); break;         // a byte-order mark
                // Turns the whole text into UTF-16 with its mark. Bytes that earlier damage made
                // invalid become replacement characters on the way.
                case 5: b = new List<byte>(Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(b.ToArray())))); break;
                case 6: b.InsertRange(at, Encoding.UTF8.GetBytes("/* note */")); break;
                case 7: b.InsertRange(at, new byte[rng.Next(1, 64)]); break;              // zeros, as after a power cut
                default: ReplaceNumber(b, rng); break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// The bound passed to Next must match the number of tokens, 14.
    /// </summary>
    static string Token(Random rng) => new[] { "NaN", "Infinity", "1e20", "7.5", "\"7\"", "null", ",", "}", "{", "[", "\"", ":", "-", "true" }[rng.Next(14)];

    /// <summary>
    /// Replaces one run of digits and edits the list in place, as the caller goes on with the same
    /// one.
    /// </summary>
    static void ReplaceNumber(List<byte> b, Random rng)
    {
        var text = Encoding.UTF8.GetString(b.ToArray());
        var digits = new List<int>();
        // Keeps the start of each run: "4.25" counts as two, 4 and 25, and the 0 in the key
        // "Speed0" is one too, so key names can be damaged as well.
        for (int i = 0; i < text.Length; i++) if (char.IsDigit(text[i]) && (i == 0 || !char.IsDigit(text[i - 1]))) digits.Add(i);
        // Earlier damage may have left no digits; the bytes then stay as they are.
        if (digits.Count == 0) return;
        int at = digits[rng.Next(digits.Count)];
        int end = at;
        while (end < text.Length && char.IsDigit(text[end])) end++;
        // 2147483648 is one more than an int holds, and the twenty nines are more than a long
        // holds. If the run 1234 draws 7.5, then "CurrencyAmount": 1234 becomes "CurrencyAmount":
        // 7.5.
        text = text[..at] + new[] { "2147483648", "99999999999999999999", "1e20", "7.5", "NaN", "-0", "\"7\"" }[rng.Next(7)] + text[end..];
        b.Clear();
        b.AddRange(Encoding.UTF8.GetBytes(text));
    }
}
