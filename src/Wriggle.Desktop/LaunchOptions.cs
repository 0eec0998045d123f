using System.Globalization;

namespace Wriggle.Desktop;

/// <summary>The desktop's own command-line flags. Flags it does not know are left for the game.</summary>
public sealed class LaunchOptions
{
    public bool headless;
    public bool help;
    /// <summary>Stop after this many frames (null: no limit).</summary>
    public long? frames;
    /// <summary>Stop once this much simulated time has passed, in seconds (null: no limit).</summary>
    public double? seconds;
    public string? screenshot;
    public string? dataDir;
    public int? seed;
    /// <summary>The finger pointer stands in for the cursor (the game reads the flag itself).</summary>
    public bool finger;
    /// <summary>Write per-frame simulation and drawing times to this file (CSV).</summary>
    public string? stats;
    /// <summary>Open the window at this size in pixels instead of the portrait default.</summary>
    public (int width, int height)? windowSize;
    /// <summary>A folder of data files that replace the game's own of the same name.</summary>
    public string? contentDir;

    public const string Usage =
        """
        Usage: Wriggle.Desktop [options] [game options]

          --headless          run without a window (no graphics or sound library is loaded)
          --frames N          stop after N frames
          --seconds S         stop after S seconds of simulated time
          --screenshot FILE   write a PNG of the last frame to FILE (needs a window)
          --data-dir DIR      keep saved values in DIR instead of the user's data folder
          --seed N            seed the shared random generator with N
          --stats FILE        write each frame's simulation and drawing times (ms) to FILE, CSV
          --window-size WxH   open the window W by H pixels (for example 1280x720)
          --no-videos         the advert stand-in never has a rewarded video
          --finger            show a finger picture instead of the mouse cursor (M presses it too)
          --settings          open the settings panel over the first menu
          --overview          watch from a camera high over the arena and its scenery
          --content DIR       read data files (food.json, arena.json, ...) from DIR first
          --help              show this help

        Without --frames or --seconds the game runs until it quits (or its window is closed).
        F11 or Alt+Enter toggles borderless full screen.
        Other options are passed on to the game.
        """;

    /// <summary>Reads the flags; on a bad value returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--finger": o.finger = true; break;
                case "--help" or "-h" or "-?": o.help = true; break;
                case "--frames":
                    if (!TakeValue(args, ref i, a, out var f, out error)) return null;
                    if (!long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
                        return Fail(out error, $"--frames needs a whole number of frames above 0, not '{f}'.");
                    o.frames = n;
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, a, out var s, out error)) return null;
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0)
                        return Fail(out error, $"--seconds needs a number of seconds above 0, not '{s}'.");
                    o.seconds = secs;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out var shot, out error)) return null;
                    if (shot.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        return Fail(out error, $"--screenshot needs a file path, not '{shot}'.");
                    o.screenshot = shot;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out var dir, out error)) return null;
                    if (dir.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        return Fail(out error, $"--data-dir needs a folder path, not '{dir}'.");
                    o.dataDir = dir;
                    break;
                case "--stats":
                    if (!TakeValue(args, ref i, a, out var st, out error)) return null;
                    if (st.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        return Fail(out error, $"--stats needs a file path, not '{st}'.");
                    o.stats = st;
                    break;
                case "--window-size":
                    if (!TakeValue(args, ref i, a, out var ws, out error)) return null;
                    var parts = ws.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh) || ww < 180 || wh < 180 || ww > 16384 || wh > 16384)
                        return Fail(out error, $"--window-size needs WIDTHxHEIGHT in pixels, each 180 to 16384, not '{ws}'.");
                    o.windowSize = (ww, wh);
                    break;
                case "--content":
                    if (!TakeValue(args, ref i, a, out var content, out error)) return null;
                    if (content.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || !Directory.Exists(content))
                        return Fail(out error, $"--content needs an existing folder, not '{content}'.");
                    o.contentDir = content;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, a, out var seed, out error)) return null;
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int sv))
                        return Fail(out error, $"--seed needs a whole number, not '{seed}'.");
                    o.seed = sv;
                    break;
            }
        }
        if (o.headless && o.screenshot != null)
            return Fail(out error, "--screenshot needs a window and cannot be used with --headless.");
        return o;
    }

    static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || (args[i + 1].StartsWith("--", StringComparison.Ordinal)))
        {
            value = "";
            error = $"{flag} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>True once the run has done what the limits ask.</summary>
    public bool LimitReached(long framesRun, double simulatedSeconds) =>
        (frames is long f && framesRun >= f) || (seconds is double s && simulatedSeconds >= s - 1e-9);
}
