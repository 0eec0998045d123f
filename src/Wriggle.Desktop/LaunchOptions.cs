using System.Globalization;
using System.Text;

namespace Wriggle.Desktop;

/// <summary>
/// The command line: the desktop's own flags and the game's (which <c>GameEntry.Configure</c> reads
/// again from the same arguments). Every flag is checked here, before anything is opened; an unknown
/// flag or a bad or missing value is refused. To add a flag, add one entry to <see cref="Flags"/>.
/// </summary>
public sealed class LaunchOptions
{
    public bool headless;
    public bool help;
    /// <summary>Print the version and stop.</summary>
    public bool version;
    /// <summary>Write the game's icon as a PNG to this path and stop (the release packs it).</summary>
    public string? writeIcon;
    /// <summary>Stop after this many frames (null: no limit).</summary>
    public long? frames;
    /// <summary>Stop once this much simulated time has passed, in seconds (null: no limit).</summary>
    public double? seconds;
    public string? screenshot;
    /// <summary>Stop once this many rounds have finished (null: no limit).</summary>
    public int? rounds;
    public string? dataDir;
    public int? seed;
    /// <summary>Start at this level, on a scratch copy of the saved progress (null: where the player is).</summary>
    public int? level;
    // The game's flags, kept for what the desktop needs to know of them.
    public bool autoplay;
    public string? cohort;
    public float? roundSeconds;
    public bool testScene;
    /// <summary>A folder of data files that replace the game's own of the same name.</summary>
    public string? contentDir;
    /// <summary>Write per-frame simulation and drawing times to this file (CSV).</summary>
    public string? stats;
    /// <summary>Open the window at this size in pixels instead of the portrait default.</summary>
    public (int width, int height)? windowSize;
    public float? giveUpAfter;
    public bool noVideos;
    /// <summary>Play this replay file instead of a new run.</summary>
    public string? replay;
    /// <summary>The frame cap of this run (0 unlimited), over the saved frame-rate setting and without changing it.</summary>
    public int? frameCap;
    /// <summary>The finger pointer stands in for the cursor; the settings panel opens at start; the overview camera.</summary>
    public bool finger, openSettings, overview;
    /// <summary>Log keys, pauses, window sizes, the heading and where captions are drawn, for scripted window checks.</summary>
    public bool traceWindow;

    /// <summary>One flag: its name, the name of its value (null when it takes none), its help line, and how it is read.</summary>
    /// <param name="read">Takes the value ("" for a flag without one); returns the reason it is refused, or null.</param>
    public sealed record Flag(string name, string? value, string help, Func<LaunchOptions, string, string?> read);

    public static readonly IReadOnlyList<Flag> Flags =
    [
        new("--headless", null, "run without a window (no graphics or sound library is loaded)", (o, _) => { o.headless = true; return null; }),
        new("--frames", "N", "stop after N frames", (o, v) =>
            long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0
                ? Set(() => o.frames = n) : "needs a whole number of frames above 0"),
        new("--seconds", "S", "stop after S seconds of simulated time", (o, v) =>
            double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0
                ? Set(() => o.seconds = s) : "needs a number of seconds above 0"),
        new("--rounds", "N", "stop once N rounds have finished", (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                ? Set(() => o.rounds = n) : "needs a whole number of rounds above 0"),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE (needs a window)", (o, v) =>
            v.IndexOfAny(Path.GetInvalidPathChars()) < 0 ? Set(() => o.screenshot = v) : "needs a file path"),
        new("--data-dir", "DIR", "keep saved values and the log in DIR instead of the user's data folder", (o, v) =>
            v.IndexOfAny(Path.GetInvalidPathChars()) < 0 ? Set(() => o.dataDir = v) : "needs a folder path"),
        new("--seed", "N", "seed every round from N; in the player's own data folder a replay that saves nothing", (o, v) =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
                ? Set(() => o.seed = n) : "needs a whole number"),
        new("--level", "N", "start at level N on a scratch copy of the progress (nothing is saved)", (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= Wriggle.Game.Gameplay.MaxLevelIndex
                ? Set(() => o.level = n) : $"needs a level number from 1 to {Wriggle.Game.Gameplay.MaxLevelIndex}"),
        new("--stats", "FILE", "write each frame's simulation and drawing times (ms) to FILE, CSV", (o, v) =>
            StatsFileProblem(v) is { } why ? why : Set(() => o.stats = v)),
        new("--window-size", "WxH", "open the window W by H pixels (for example 1280x720)", (o, v) =>
            WindowSize(v) is { } size ? Set(() => o.windowSize = size) : "needs WIDTHxHEIGHT in pixels, each 180 to 16384"),
        new("--no-videos", null, "the advert stand-in never has a rewarded video", (o, _) => { o.noVideos = true; return null; }),
        new("--finger", null, "show a finger picture instead of the mouse cursor (M presses it too)", (o, _) => { o.finger = true; return null; }),
        new("--settings", null, "open the settings panel over the first menu", (o, _) => { o.openSettings = true; return null; }),
        new("--overview", null, "watch from a camera high over the arena and its scenery", (o, _) => { o.overview = true; return null; }),
        new("--crowd", "S,P", "fill each round for a speed check: every snake held at S segments, P food pieces lying about", (o, v) =>
            Wriggle.Game.CrowdCue.Parse(v) != null ? null : "needs SEGMENTS,PIECES, for example 60,3000"),
        new("--content", "DIR", "read data files (food.json, arena.json, ...) from DIR first", (o, v) =>
            v.IndexOfAny(Path.GetInvalidPathChars()) < 0 && Directory.Exists(v) ? Set(() => o.contentDir = v) : "needs an existing folder"),
        new("--autoplay", null, "the user's snake plays itself", (o, _) => { o.autoplay = true; return null; }),
        new("--autoplay-shop", null, "as --autoplay, and spend the stars on upgrades in the menu", (o, _) => { o.autoplay = true; return null; }),
        new("--cohort", "NAME", "play as the cohort NAME (Control, NewAI, NoAds); also WRIGGLE_COHORT", (o, v) =>
            Wriggle.Game.ABTests.TryParseCahort(v.Trim(), out _) ? Set(() => o.cohort = v.Trim()) : "needs Control, NewAI or NoAds"),
        new("--shot-at", "WHAT", "end the run a moment after WHAT shows near the user's snake, for screenshots: " + string.Join(", ", Wriggle.Game.ShotCue.Cues),
            (o, v) => Array.IndexOf(Wriggle.Game.ShotCue.Cues, v) >= 0 ? null : "needs one of " + string.Join(", ", Wriggle.Game.ShotCue.Cues)),
        new("--round-seconds", "S", "every round lasts S seconds", (o, v) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s < 100000
                ? Set(() => o.roundSeconds = s) : "needs a number of seconds above 0 and below 100000"),
        new("--give-up-after", "S", "give each round up S seconds after it starts (the lose sequence)", (o, v) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float g) && g >= 0 && g < 100000
                ? Set(() => o.giveUpAfter = g) : "needs a number of seconds, 0 or more"),
        new("--replay", "FILE", "play a replay (replays/ in the data folder); with --headless check it and print its result line", (o, v) =>
            v.IndexOfAny(Path.GetInvalidPathChars()) < 0 ? Set(() => o.replay = v) : "needs a file path"),
        new("--frame-cap", "N", "show at most N frames a second in this run (0 for unlimited), leaving the setting as it is", (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 1000
                ? Set(() => o.frameCap = n) : "needs a whole number of frames a second from 0 to 1000"),
        new("--trace-window", null, "log the keys each frame saw, pauses, window sizes, the user's heading and every caption's place after a resize (for scripted checks)",
            (o, _) => { o.traceWindow = true; return null; }),
        new("--test-scene", null, "show the renderer's test scene instead of the game", (o, _) => { o.testScene = true; return null; }),
        new("--version", null, "print the game's version and stop", (o, _) => { o.version = true; return null; }),
        new("--write-icon", "FILE", "write the game's icon as a PNG to FILE and stop", (o, v) =>
            v.IndexOfAny(Path.GetInvalidPathChars()) < 0 ? Set(() => o.writeIcon = v) : "needs a file path"),
        new("--help", null, "show this help", (o, _) => { o.help = true; return null; }),
    ];

    static readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal) { ["-h"] = "--help", ["-?"] = "--help" };

    /// <summary>Why FILE cannot take the frame times (checked before anything is made), or null when it can.</summary>
    static string? StatsFileProblem(string v)
    {
        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return "needs a file path";
        string full;
        try { full = Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "needs a file path"; }
        if (Directory.Exists(full)) return "needs a file (that is a folder)";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return "needs a file in an existing folder";
        try
        {
            // Opened for writing the way the run will, and left as it was: an existing file keeps its content.
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "needs a file that can be written";
        }
        return null;
    }

    static (int, int)? WindowSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        return w is >= 180 and <= 16384 && h is >= 180 and <= 16384 ? (w, h) : null;
    }

    static string? Set(Action assign)
    {
        assign();
        return null;
    }

    public static string Usage => usage ??= MakeUsage();
    static string? usage;

    static string MakeUsage()
    {
        var sb = new StringBuilder("Usage: Wriggle.Desktop [options]\n\n");
        int width = 0;
        foreach (var f in Flags) width = Math.Max(width, Left(f).Length);
        foreach (var f in Flags) sb.Append("  ").Append(Left(f).PadRight(width + 2)).Append(f.help).Append('\n');
        sb.Append(
            """

            Without --frames, --seconds or --rounds the game runs until it quits (or its window is closed).
            The data folder is, in order: --data-dir, the environment variable WRIGGLE_DATA_DIR, the user's data folder.
            F11 or Alt+Enter toggles borderless full screen.
            Exit codes: 0 done, 1 errors during the run (a failed save among them), 2 bad command line or data folder,
            3 a bad data file, 4 the data folder is in use by another copy of the game,
            5 a replay that cannot be played (damaged, cut short, another version) or that parted from its recording.
            """);
        return sb.ToString();
    }

    static string Left(Flag f) => f.value == null ? f.name : f.name + " " + f.value;

    /// <summary>Reads the flags; on an unknown flag or a bad value returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = aliases.TryGetValue(a, out var alias) ? alias : a;
            Flag? flag = null;
            foreach (var f in Flags)
                if (f.name == name) { flag = f; break; }
            if (flag == null)
            {
                error = a.StartsWith('-') ? $"unknown option '{a}'." : $"unexpected argument '{a}' (options start with --).";
                return null;
            }
            string value = "";
            if (flag.value != null)
            {
                // A value never starts with "--": "--cohort --frames 10" is a missing value, not the cohort "--frames".
                if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{flag.name} needs a value ({flag.value}).";
                    return null;
                }
                value = args[++i];
            }
            var refused = flag.read(o, value);
            if (refused != null)
            {
                error = $"{flag.name} {refused}, not '{value}'.";
                return null;
            }
        }
        if (o.headless && o.screenshot != null)
        {
            error = "--screenshot needs a window and cannot be used with --headless.";
            return null;
        }
        return o;
    }

    /// <summary>True once the run has done what the limits ask.</summary>
    public bool LimitReached(long framesRun, double simulatedSeconds) =>
        (frames is long f && framesRun >= f) || (seconds is double s && simulatedSeconds >= s - 1e-9)
        || (rounds is int r && Wriggle.Game.GameEntry.RoundsFinished >= r);
}
