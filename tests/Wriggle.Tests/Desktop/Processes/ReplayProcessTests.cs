/*
 * Records short seeded autoplayed rounds with the real executable, then plays the .wrp files back
 * with --replay and compares the last printed lines. The tests mostly share one path: run into a
 * fresh data folder, take a file from it through Replays, perhaps edit its bytes or its ReplayFile
 * parts, and run again. A replay that is refused, or that parts from its recording, shows as a
 * non-zero exit and an error line; one that holds ends in the recorded result line.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;

namespace Wriggle.Tests.Desktop;

/// <summary>Replays as a user meets them: written by every round, played back by the executable, refused when spoiled.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    readonly GameProcess.Folders folders = new();

    string Folder(string name) => folders.New(name);

    public void Dispose() => folders.Dispose();

    /// <summary>A short seeded autoplayed run: one whole round and the start of the next.</summary>
    static readonly string[] ShortRound = ["--headless", "--autoplay", "--seed", "11", "--round-seconds", "12", "--seconds", "40"];

    /// <summary>
    /// File names start with the time of writing, so ordinal order is age order: [0] is the oldest
    /// replay and [^1] the newest.
    /// </summary>
    static string[] Replays(string dir) => Directory.GetFiles(Path.Combine(dir, "replays"), "*.wrp").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Maps each path to its bytes, replays included, so a replay that rewrote its own recording
    /// would be noticed too. Log and lock files are left out, as they are not saved progress.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllBytes);

    [Fact]
    public void A_round_replays_to_the_result_line_it_printed_twice_over_and_the_saved_progress_stays_as_it_was()
    {
        var dir = Folder("replay");
        var run = GameProcess.Run([.. ShortRound, "--data-dir", dir]);
        Assert.Equal(0, run.code);
        var files = Replays(dir);
        // The finished round, then the one the run ended in.
        Assert.Equal(2, files.Length);
        var saved = Snapshot(dir);

        // The newest file holds the round that the run ended in, so only its replay can end on the
        // run's own last line; the older one stops with one round finished.
        var first = GameProcess.Run(["--headless", "--replay", files[^1]]);
        Assert.True(first.code == 0, first.ToString());
        Assert.Equal(run.LastLine, first.LastLine);
        var again = GameProcess.Run(["--headless", "--replay", files[^1]]);
        Assert.Equal(first.LastLine, again.LastLine);
        var earlier = GameProcess.Run(["--headless", "--replay", files[0]]);
        Assert.True(earlier.code == 0, earlier.ToString());
        Assert.Contains("\"roundsFinished\":1", earlier.LastLine);

        var after = Snapshot(dir);
        // Comparing the names first catches added and missing files, and makes the lookup by path
        // below sure to succeed.
        Assert.Equal(saved.Keys.Order(), after.Keys.Order());
        foreach (var (path, bytes) in saved) Assert.True(bytes.AsSpan().SequenceEqual(after[path]), $"{path} changed during a replay");
    }

    /// <summary>
    /// The first value picks the case in the test's switch, the second must appear in the error
    /// line.
    /// </summary>
    public static TheoryData<string, string> Spoiled() => new()
    {
        { "one byte changed", "damaged" },
        { "cut short", "cut short" },
        { "another version", "format version 7" },
        { "too large", "too large" },
        { "not a replay", "not a replay" },
        { "another seed", "parted from its recording at step" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_spoiled_replay_is_one_line_naming_the_file_and_a_non_zero_exit(string how, string says)
    {
        var dir = Folder("spoiled");
        Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "--seed", "4", "--round-seconds", "5", "--seconds", "6", "--data-dir", dir]).code);
        var good = Replays(dir)[0];
        var bytes = File.ReadAllBytes(good);
        var bad = Path.Combine(dir, "spoiled.wrp");
        switch (how)
        {
            // Flipping one bit is sure to change the byte, whatever it was, and leaves the length
            // as it is.
            case "one byte changed": bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(bad, bytes); break;
            // Keeps the first two thirds: 900 bytes become 600.
            case "cut short": File.WriteAllBytes(bad, bytes[..(bytes.Length * 2 / 3)]); break;
            // The format version is the little-endian 16-bit number at offset 8, just the field
            // that the expected message quotes.
            case "another version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 7); File.WriteAllBytes(bad, bytes); break;
            // SetLength reaches one byte over the limit without writing the content, and the using
            // closes the file before the game opens it.
            case "too large": using (var f = File.Create(bad)) f.SetLength(ReplayFile.MaxBytes + 1); break;
            case "not a replay": File.WriteAllText(bad, "{\"ints\":{\"Level_Index\":3}}"); break;
            case "another seed":
                // A whole, well-formed file whose round cannot be the one its steps recorded.
                var file = ReplayFile.Parse(bytes);
                // The round was recorded with seed 4. ToBytes writes a file that reads well, so
                // the mismatch shows only while the steps are played.
                file.header["seed"] = 5;
                File.WriteAllBytes(bad, file.ToBytes());
                break;
            case "missing": break;
        }
        var r = GameProcess.Run(["--headless", "--replay", bad]);
        Assert.NotEqual(0, r.code);
        // Other lines may appear among the errors, but just one may carry the game's prefix.
        var problem = r.ErrorLines.Where(l => l.StartsWith("Wriggle: ", StringComparison.Ordinal)).ToArray();
        Assert.Single(problem);
        Assert.Contains(bad, problem[0]);
        Assert.Contains(says, problem[0]);
        // These spaces and "at" begin the lines of a .NET stack trace, so an unhandled exception
        // would fail here.
        Assert.DoesNotContain("   at ", r.stderr);
        Assert.DoesNotContain("{\"roundsFinished\"", r.stdout);
    }

    /// <summary>A folder holding the game's own bot names file, with one name changed when <paramref name="changed"/>.</summary>
    string NamesFolder(string name, bool changed)
    {
        // The game's assembly has to be added as a source before Load is asked for its file.
        TextResources.AddSource(typeof(Wriggle.Game.GameData).Assembly);
        var text = TextResources.Load("botnames.json")!;
        var dir = Folder(name);
        Directory.CreateDirectory(dir);
        // The name must stand in the file in just this form, since Replace leaves the text alone
        // when it finds nothing and "other" would then equal "same".
        File.WriteAllText(Path.Combine(dir, "botnames.json"), changed ? text.Replace("\"Nugget\"", "\"Nugglet\"") : text);
        return dir;
    }

    [Theory]
    // recorded with, played with: "" the game's own files, "same" a --content copy of them, "other" one name changed
    [InlineData("", "other", 5, "recorded with other data files")]
    [InlineData("other", "", 5, "recorded with other data files")]
    [InlineData("other", "other", 0, null)]
    [InlineData("", "same", 0, null)]
    public void A_replay_plays_only_against_the_data_files_it_was_recorded_with(string recordedWith, string playedWith, int code, string? says)
    {
        var dir = Folder("content");
        // Each call makes a new folder, so "other" against "other" compares equal files at two
        // different paths: the contents have to decide, not the path.
        string[] Content(string which) => which == "" ? [] : ["--content", NamesFolder("names-" + which + Guid.NewGuid().ToString("N")[..6], which == "other")];
        var run = GameProcess.Run(["--headless", "--autoplay", "--seed", "4", "--round-seconds", "5", "--seconds", "6", "--data-dir", dir, .. Content(recordedWith)]);
        Assert.Equal(0, run.code);
        var replay = Replays(dir)[0];

        var r = GameProcess.Run(["--headless", "--replay", replay, .. Content(playedWith)]);
        Assert.True(r.code == code, r.ToString());
        if (says == null)
        {
            // With equal data files the playback must end on the recorded line, not merely exit
            // with 0.
            Assert.Equal(run.LastLine, r.LastLine);
            return;
        }
        var problem = r.ErrorLines.Where(l => l.StartsWith("Wriggle: ", StringComparison.Ordinal)).ToArray();
        Assert.Single(problem);
        Assert.Contains(replay, problem[0]);
        Assert.Contains(says, problem[0]);
        Assert.DoesNotContain("{\"roundsFinished\"", r.stdout);
    }

    [Fact]
    public void A_replay_from_before_the_content_was_noted_plays_as_before_with_a_warning()
    {
        var dir = Folder("older");
        var run = GameProcess.Run(["--headless", "--autoplay", "--seed", "4", "--round-seconds", "5", "--seconds", "6", "--data-dir", dir]);
        Assert.Equal(0, run.code);
        var file = ReplayFile.Read(Replays(dir)[0]);
        // Makes sure that a new recording has the entry, or removing it would prove nothing.
        Assert.NotNull(file.HeaderString("content"));
        file.header.Remove("content");
        var older = Path.Combine(dir, "older.wrp");
        File.WriteAllBytes(older, file.ToBytes());

        var r = GameProcess.Run(["--headless", "--replay", older]);
        Assert.True(r.code == 0, r.ToString());
        Assert.Equal(run.LastLine, r.LastLine);
        Assert.Contains(r.ErrorLines, l => l.Contains("does not say which data files", StringComparison.Ordinal));
    }

    /// <summary>Every state check in the file, and the final one, changed: what a build that hashed other state would have written.</summary>
    static void SpoilChecks(ReplayFile file)
    {
        // The steps differ in what follows them, so the checks can only be found by reading from
        // the start. Read moves the position past one step and its result says whether an 8-byte
        // check comes next.
        var input = new StepInput();
        int at = 0;
        for (int i = 0; i < file.stepCount; i++)
        {
            if ((input.Read(file.steps, ref at) & StepInput.CheckFollows) == 0) continue;
            // Changing the first of the eight bytes is enough to make the check differ.
            file.steps[at] ^= 0xFF;
            // Without this skip the next Read would take the check's bytes for a step.
            at += 8;
        }
        file.trailer["finalHash"] = "0123456789abcdef";
    }

    [Theory]
    [InlineData(true, 0, "checks other state")]
    [InlineData(false, 5, "parted from its recording at step")]
    public void A_replay_with_another_builds_state_checks_plays_without_them_and_this_builds_are_held(bool olderChecks, int code, string says)
    {
        var dir = Folder("checks");
        var run = GameProcess.Run(["--headless", "--autoplay", "--seed", "4", "--round-seconds", "5", "--seconds", "6", "--data-dir", dir]);
        Assert.Equal(0, run.code);
        var file = ReplayFile.Read(Replays(dir)[0]);
        Assert.NotNull(file.header["stateCheck"]);
        SpoilChecks(file);
        // Both cases carry the same spoiled checks; only this header entry decides. Without it the
        // checks are passed over with a warning and the exit is 0, with it the first mismatch ends
        // the replay with 5.
        if (olderChecks) file.header.Remove("stateCheck");
        var replay = Path.Combine(dir, "checks.wrp");
        File.WriteAllBytes(replay, file.ToBytes());

        var r = GameProcess.Run(["--headless", "--replay", replay]);
        Assert.True(r.code == code, r.ToString());
        Assert.Contains(r.ErrorLines, l => l.Contains(says, StringComparison.Ordinal));
        if (code == 0) Assert.Equal(run.LastLine, r.LastLine);
    }

    [Fact]
    public void The_replay_folder_keeps_the_newest_twenty()
    {
        var dir = Folder("kept");
        var replays = Path.Combine(dir, "replays");
        Directory.CreateDirectory(replays);
        // Older rounds' replays, named as the game names them: by the time they were written.
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(replays, $"20000101-0000{i:00}-000-level1.wrp"), "old");
        // This run adds one replay to the 25 old ones, and its name sorts after theirs.
        Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "--seed", "4", "--round-seconds", "5", "--seconds", "6", "--data-dir", dir]).code);
        var left = Replays(dir);
        Assert.Equal(20, left.Length);
        Assert.DoesNotContain(left, f => Path.GetFileName(f).StartsWith("20000101-000000", StringComparison.Ordinal));
        // Of 26 files the oldest six, 00 to 05, must go, which leaves 06 to 24 and the new one: 19
        // + 1 = 20.
        Assert.StartsWith("20000101-000006", Path.GetFileName(left[0]));
        // The newest file has to parse as a replay with steps, so the one just recorded was kept
        // and not one of the "old" texts.
        Assert.True(ReplayFile.Read(left[^1]).stepCount > 0);
    }
}
