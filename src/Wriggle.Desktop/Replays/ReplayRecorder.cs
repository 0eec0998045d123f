using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json.Nodes;
using Wriggle.Game;

namespace Wriggle.Desktop.Replays;

/// <summary>
/// Records a run step by step (the input each step saw, a state check every second of game time) and,
/// each time a round's arena is left or the run ends, writes a replay of the run up to there into
/// <c>replays/</c> in the data folder, the newest <see cref="Kept"/> kept. A replay starts from the
/// run's start (saved values, seed, flags in its header) and names the step where its round's arena
/// opened, so a viewer can run up to it unseen and show the round.
/// </summary>
public sealed class ReplayRecorder
{
    public const string FolderName = "replays";
    public const string Extension = ".wrp";
    /// <summary>How many replays the folder keeps; the oldest go first.</summary>
    public const int Kept = 20;

    readonly JsonObject header;
    readonly MemoryStream steps = new(64 << 10);
    readonly StepInput current = new(), previous = new();
    readonly string folder;
    int stepCount;
    double lastCheckSecond;
    int sceneLoads = -1;
    long roundStart = -1;
    bool roundBegun;
    int roundLevel, roundErrors, roundsWritten;
    bool full;

    /// <summary>The last replay written, or null.</summary>
    public string? lastFile { get; private set; }

    public ReplayRecorder(JsonObject header, string dataFolder)
    {
        this.header = header;
        folder = Path.Combine(dataFolder, FolderName);
    }

    /// <summary>Notes in the header what the menu read at start: whether replays were there to watch.</summary>
    public void NoteStart(bool replaysAtStart) => header["replaysAtStart"] = replaysAtStart;

    /// <summary>The replays in <paramref name="dataFolder"/>, newest first.</summary>
    public static List<string> Existing(string dataFolder)
    {
        var dir = Path.Combine(dataFolder, FolderName);
        var list = new List<string>();
        try
        {
            if (Directory.Exists(dir)) list.AddRange(Directory.GetFiles(dir, "*" + Extension));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // The names start with the time they were written, so the order of names is the order of rounds.
        list.Sort(StringComparer.Ordinal);
        list.Reverse();
        return list;
    }

    /// <summary>Takes what the coming step will see; call after the input is fed, just before the step.</summary>
    public void BeforeStep() => current.Capture();

    /// <summary>Keeps the step's input (and a state check when a second of game time went by) and notes rounds starting and ending.</summary>
    public void AfterStep(World world)
    {
        if (!full)
        {
            double second = Math.Floor(world.time.time);
            bool check = second > lastCheckSecond;
            if (check) lastCheckSecond = second;
            current.Write(steps, previous, check ? StepInput.CheckFollows : (byte)0);
            if (check) WriteHash(StateHash.Of(world));
            previous.CopyFrom(current);
            stepCount++;
            if (steps.Length > ReplayFile.MaxBytes / 2)
            {
                full = true;
                Log.Warning($"The replay of this run grew past {ReplayFile.MaxBytes / 2 >> 20} MB; later rounds are not recorded.");
            }
        }
        if (world.sceneLoads != sceneLoads)
        {
            sceneLoads = world.sceneLoads;
            if (roundStart >= 0 && roundBegun) Write(world, StateHash.Of(world));
            roundBegun = false;
            roundStart = world.activeSceneIndex == 1 ? stepCount : -1;
            roundErrors = world.errorCount;
        }
        if (roundStart >= 0 && !roundBegun && GameEntry.RoundBegun)
        {
            roundBegun = true;
            roundLevel = GameEntry.RoundLevel;
        }
    }

    /// <summary>
    /// At the end of the run: the round in play, if one began, gets its replay. <paramref name="leave"/> is
    /// what the run does on leaving after its last step (a finished round's payout); the replay checks the
    /// state of that last step and holds the result line printed after leaving.
    /// </summary>
    public void Finish(World world, Action? leave = null)
    {
        bool write = roundStart >= 0 && roundBegun;
        ulong lastStep = write ? StateHash.Of(world) : 0;
        leave?.Invoke();
        if (write) Write(world, lastStep);
        roundStart = -1;
    }

    void WriteHash(ulong hash)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, hash);
        steps.Write(b);
    }

    void Write(World world, ulong lastStepHash)
    {
        if (full) return;
        roundsWritten++;
        var file = new ReplayFile
        {
            header = (JsonObject)header.DeepClone(),
            stepCount = stepCount,
            steps = steps.ToArray(),
        };
        file.header["level"] = roundLevel;
        file.header["round"] = roundsWritten;
        file.header["roundStartStep"] = roundStart;
        file.trailer["result"] = GameEntry.ResultJson();
        file.trailer["finalHash"] = lastStepHash.ToString("x16", CultureInfo.InvariantCulture);
        file.trailer["errors"] = world.errorCount;
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{stamp}-level{roundLevel}{Extension}");
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, file.ToBytes());
            File.Move(tmp, path, overwrite: true);
            lastFile = path;
            int errors = world.errorCount - roundErrors;
            if (errors > 0) Log.Warning($"This round logged {errors} error(s); its replay is {path}");
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The round's replay could not be written: {e.Message}");
        }
    }

    void Prune()
    {
        var all = Existing(Path.GetDirectoryName(folder)!);
        for (int i = Kept; i < all.Count; i++)
        {
            try { File.Delete(all[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"An old replay could not be removed: {e.Message}"); }
        }
    }
}
