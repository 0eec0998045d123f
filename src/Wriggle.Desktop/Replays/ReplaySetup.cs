using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Wriggle.Game;

namespace Wriggle.Desktop.Replays;

/// <summary>
/// What a run starts from, written into each of its replays' headers, and set up again from a header
/// when a replay plays: the game's version, the seed, the game's own flags, the saved values as they
/// were at start (every setting and all progress: level, upgrades, stars, steering, cohort), the
/// advert stand-in, the graphics renderer the device level reads, the screen before the first step, and
/// a fingerprint of the data files the run read (a replay plays only against the same ones).
/// </summary>
public static class ReplaySetup
{
    /// <summary>Flags that shape the round, with whether each takes a value; the rest (limits, files, window) belong to the host.</summary>
    static readonly Dictionary<string, bool> GameFlags = new(StringComparer.Ordinal)
    {
        ["--autoplay"] = false, ["--autoplay-shop"] = false, ["--cohort"] = true, ["--round-seconds"] = true,
        ["--give-up-after"] = true, ["--no-videos"] = false, ["--crowd"] = true, ["--content"] = true,
        ["--settings"] = false, ["--overview"] = false, ["--finger"] = false, ["--level"] = true,
    };

    public static string[] RoundArgs(IReadOnlyList<string> args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (!GameFlags.TryGetValue(args[i], out bool takesValue)) continue;
            if (args[i] == "--cohort") { i++; continue; }
            kept.Add(args[i]);
            if (takesValue && i + 1 < args.Count) kept.Add(args[++i]);
        }
        return kept.ToArray();
    }

    /// <summary>The header of every replay of this run; call before the world exists and before anything reads the saved values.</summary>
    public static JsonObject Header(IReadOnlyList<string> args, int seed, bool adsStandIn, string? prefsText)
    {
        var a = new JsonArray();
        foreach (var s in RoundArgs(args)) a.Add(s);
        return new JsonObject
        {
            ["game"] = "Wriggle",
            ["gameVersion"] = RunLog.Version,
            ["seed"] = seed,
            ["args"] = a,
            ["cohort"] = GameEntry.CohortName,
            ["adsStandIn"] = adsStandIn,
            ["renderer"] = DesktopDeviceInfo.RendererName,
            ["screen"] = new JsonObject
            {
                ["width"] = Screen.width, ["height"] = Screen.height, ["dpi"] = Screen.dpi,
                ["fullScreen"] = Screen.fullScreen, ["focused"] = Application.isFocused,
            },
            ["prefs"] = prefsText,
            ["content"] = ContentHash(),
            ["stateCheck"] = StateHash.Scheme,
        };
    }

    /// <summary>
    /// A fingerprint of the data files in force: for each file the run reads, its name and the bytes it
    /// was read from (the <c>--content</c> folder's copy where it holds one, else the game's own).
    /// </summary>
    public static string ContentHash()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        TextResources.AddSource(typeof(GameData).Assembly);
        foreach (var (file, _) in GameData.Current.Files())
        {
            string? text = null;
            if (GameData.ContentFolder is string folder && File.Exists(Path.Combine(folder, file)))
            {
                try { text = File.ReadAllText(Path.Combine(folder, file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            text ??= TextResources.Load(file) ?? "";
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            hash.AppendData(Encoding.UTF8.GetBytes(text));
        }
        return Convert.ToHexString(hash.GetHashAndReset(), 0, 16).ToLowerInvariant();
    }

    /// <summary>
    /// Whether the replay was recorded against the data files in force: null when it was, or when its
    /// header is older than the fingerprint (<paramref name="unchecked"/> then says so, for the log);
    /// else the one line that refuses it.
    /// </summary>
    public static string? ContentMismatch(ReplayFile file, string path, out bool @unchecked)
    {
        var recorded = file.HeaderString("content");
        @unchecked = recorded == null;
        if (recorded == null) return null;
        var here = ContentHash();
        return recorded == here ? null
            : $"{path}: recorded with other data files than these (content {recorded}, here {here}); play it with the --content folder it was recorded with.";
    }

    /// <summary>The saved values as they are on disk before the run touches them (null when there are none or they cannot be read).</summary>
    public static string? SavedValues(string dataFolder)
    {
        try
        {
            var path = Path.Combine(dataFolder, KeyValueStore.FileName);
            // A pipe or a device would never end a read: the store sets it aside, and so does the replay.
            if (FileKind.NotAFile(path) != null) return null;
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > KeyValueStore.MaxFileBytes) return null;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A fresh folder for a replay to run in, holding the recorded saved values: a replay reads and writes
    /// only this copy, never the player's progress.
    /// </summary>
    public static string ScratchFolder(ReplayFile file)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"wriggle-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        if (file.HeaderString("prefs") is string prefs) File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), prefs);
        return dir;
    }

    /// <summary>The game's flags of the recorded run, the seed as a flag.</summary>
    public static string[] ArgsOf(ReplayFile file)
    {
        var args = new List<string>();
        if (file.header["args"] is JsonArray a)
            foreach (var n in a)
                if (n?.GetValue<string>() is string s) args.Add(s);
        if (file.HeaderString("cohort") is string cohort) { args.Add("--cohort"); args.Add(cohort); }
        args.Add("--seed");
        args.Add(file.HeaderLong("seed").ToString(System.Globalization.CultureInfo.InvariantCulture));
        return args.ToArray();
    }

    /// <summary>The recorded machine state the first step saw: renderer name and screen. Call before the world is made.</summary>
    public static void ApplyStart(ReplayFile file)
    {
        // The recorded cohort (or none) stands, whatever this shell's environment says.
        Environment.SetEnvironmentVariable("WRIGGLE_COHORT", null);
        DesktopDeviceInfo.RendererName = file.HeaderString("renderer") ?? "";
        if (file.header["screen"] is JsonObject s)
        {
            Screen.width = (int?)s["width"] ?? 540;
            Screen.height = (int?)s["height"] ?? 960;
            Screen.dpi = (float?)s["dpi"] ?? 96f;
            Screen.fullScreen = (bool?)s["fullScreen"] ?? false;
            Application.isFocused = (bool?)s["focused"] ?? true;
        }
        Input.Reset();
    }

    /// <summary>Reads and checks a replay file's header for this game; throws <see cref="ReplayFileException"/> with one clear line.</summary>
    public static ReplayFile Open(string path)
    {
        var file = ReplayFile.Read(path);
        if (file.HeaderString("game") != "Wriggle" || file.header["seed"] == null || file.header["roundStartStep"] == null)
            throw new ReplayFileException($"{path}: damaged (its header lacks what a replay of this game holds).");
        return file;
    }
}
