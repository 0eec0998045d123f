using System.Diagnostics;

namespace Wriggle.Tests.Desktop;

/// <summary>Runs only where a virtual X server can be started (xvfb-run and xdotool installed).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("xvfb-run") || !OnPath("xdotool")) Skip = "needs xvfb-run and xdotool";
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// The game in a real window on a virtual display: the same seeded round at any frame cap as headless,
/// and a round played with the real mouse and keys replayed to the line it printed.
/// </summary>
public sealed class WindowRoundProcessTests : IDisposable
{
    readonly GameProcess.Folders folders = new();

    string Folder(string name) => folders.New(name);

    public void Dispose() => folders.Dispose();

    /// <summary>The game in a window under a virtual X server, <paramref name="script"/> (bash, given the game's command line as "$@") driving it.</summary>
    static GameProcess.Result InWindow(string script, IEnumerable<string> args, int timeoutSeconds = 180)
    {
        var game = GameProcess.Info(args);
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = game.WorkingDirectory,
        };
        // A display of its own: two "xvfb-run -a" starting together may pick the same one, and keys would go astray.
        int display;
        do display = Random.Shared.Next(300, 30000);
        while (File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}"));
        foreach (var a in new[] { "-n", display.ToString(), "-s", "-screen 0 1280x1024x24", "bash", "-c", script, "play", game.FileName }) psi.ArgumentList.Add(a);
        foreach (var a in game.ArgumentList) psi.ArgumentList.Add(a);
        foreach (var (k, v) in game.Environment) psi.Environment[k] = v;
        return GameProcess.Run(psi, timeoutSeconds);
    }

    static readonly string[] Seeded = ["--autoplay", "--seed", "3", "--round-seconds", "6", "--seconds", "14"];

    [WindowFact]
    public async Task A_seeded_round_gives_the_same_result_line_headless_and_in_windows_capped_at_30_60_and_120()
    {
        var headless = Task.Run(() => GameProcess.Run(["--headless", .. Seeded, "--data-dir", Folder("same-h")]));
        var windows = new[] { 30, 60, 120 }.Select(cap => Task.Run(() =>
            InWindow("exec \"$@\"", [.. Seeded, "--frame-cap", cap.ToString(), "--data-dir", Folder($"same-{cap}")]))).ToArray();
        var h = await headless;
        Assert.True(h.code == 0, h.ToString());
        Assert.Contains("\"roundsFinished\":1", h.LastLine);
        foreach (var w in await Task.WhenAll(windows))
        {
            Assert.True(w.code == 0, w.ToString());
            Assert.Equal(h.LastLine, w.LastLine);
        }
    }

    /// <summary>Taps start, drags the snake about, taps a key and holds another, with xdotool on the real window.</summary>
    const string PlayByHand = """
        command -v openbox >/dev/null && { openbox >/dev/null 2>&1 & sleep 0.5; }
        "$@" & game=$!
        wid=$(timeout 60 xdotool search --sync --name '^Wriggle$' | head -1)
        [ -n "$wid" ] || { kill $game; echo "no window" >&2; exit 9; }
        xdotool windowfocus --sync "$wid" 2>/dev/null
        sleep 3
        xdotool mousemove --window "$wid" 270 648 mousedown 1; sleep 0.15; xdotool mouseup 1
        sleep 1.5
        xdotool mousemove --window "$wid" 270 480 mousedown 1
        for i in $(seq 1 40); do xdotool mousemove --window "$wid" $((270 + (i % 20) * 6)) $((480 - (i % 13) * 8)); sleep 0.04; done
        xdotool mouseup 1
        xdotool key --window "$wid" Left
        xdotool keydown --window "$wid" Up; sleep 0.6; xdotool keyup --window "$wid" Up
        wait $game
        """;

    [WindowFact]
    public void A_round_played_with_the_real_mouse_and_keys_writes_a_replay_that_replays_to_its_result_line()
    {
        var dir = Folder("by-hand");
        var played = InWindow(PlayByHand, ["--seconds", "14", "--round-seconds", "8", "--data-dir", dir]);
        Assert.True(played.code == 0, played.ToString());
        Assert.Contains("\"roundsFinished\":1", played.LastLine);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"), "*.wrp"));
        var checkedRun = GameProcess.Run(["--headless", "--replay", replay]);
        Assert.True(checkedRun.code == 0, checkedRun.ToString());
        Assert.Equal(played.LastLine, checkedRun.LastLine);
    }

    /// <summary>Pauses a moment, goes on, then watches at four times the speed, in a window of another shape.</summary>
    const string WatchFast = """
        log=$(mktemp)
        "$@" > >(tee "$log") & game=$!
        wid=$(timeout 60 xdotool search --sync --name 'Wriggle: replay' | head -1)
        [ -n "$wid" ] || { kill $game; echo "no window" >&2; exit 9; }
        xdotool windowfocus --sync "$wid" 2>/dev/null
        # Each key is pressed until the game's log shows it took it (a key sent while the game still loads is lost).
        press() { for i in $(seq 1 60); do xdotool windowfocus "$wid" 2>/dev/null; xdotool key --window "$wid" "$1"; sleep 1; grep -q "$2" "$log" && return 0; done; return 1; }
        press space "Replay paused" && press space "Replay playing" && press 4 "Replay speed x4" || { kill $game; exit 8; }
        wait $game
        """;

    [WindowFact]
    public void A_replay_paused_and_watched_at_four_times_the_speed_plays_the_same_round()
    {
        var dir = Folder("watch");
        var run = GameProcess.Run(["--headless", "--autoplay", "--seed", "8", "--round-seconds", "20", "--seconds", "30", "--data-dir", dir]);
        Assert.Equal(0, run.code);
        var replay = Directory.GetFiles(Path.Combine(dir, "replays"), "*.wrp").Order(StringComparer.Ordinal).Last();
        int steps = Wriggle.Engine.Hosting.ReplayFile.Read(replay).stepCount;
        var watched = InWindow(WatchFast, ["--replay", replay, "--frames", steps.ToString(), "--window-size", "800x500"]);
        Assert.True(watched.code == 0, watched.ToString());
        Assert.Equal(run.LastLine, watched.LastLine);
    }

    /// <summary>Moves the window once it shows, lets the place be seen, moves it again and asks the game to end at once.</summary>
    const string MoveThenQuit = """
        "$@" & game=$!
        wid=$(timeout 60 xdotool search --sync --name '^Wriggle$' | head -1)
        [ -n "$wid" ] || { kill $game; echo "no window" >&2; exit 9; }
        sleep 2; xdotool windowmove --sync "$wid" 40 30; sleep 1
        xdotool windowmove --sync "$wid" 210 160; kill -TERM $game
        wait $game
        """;

    [WindowFact]
    public void A_window_moved_just_before_the_game_ends_keeps_that_place()
    {
        // The window's place is asked for now and then, not every frame: the last frame must still see the last move.
        var dir = Folder("moved");
        var run = InWindow(MoveThenQuit, ["--window-size", "640x480", "--seconds", "120", "--data-dir", dir]);
        Assert.True(run.code == 0, run.ToString());
        var ints = GameProcess.ReadInts(dir);
        Assert.Equal((210, 160, 640, 480), (ints["Window_X"], ints["Window_Y"], ints["Window_Width"], ints["Window_Height"]));
    }

    /// <summary>Presses F3 until the log shows the frame panel, then lets the run end in its screenshot.</summary>
    const string ShowPanel = """
        log=$(mktemp)
        "$@" > >(tee "$log") & game=$!
        wid=$(timeout 60 xdotool search --sync --name '^Wriggle$' | head -1)
        [ -n "$wid" ] || { kill $game; echo "no window" >&2; exit 9; }
        for i in $(seq 1 60); do xdotool key --window "$wid" F3; sleep 0.5; grep -q "Frame panel shown" "$log" && break; done
        wait $game
        """;

    [WindowFact]
    public void The_frame_panel_reads_the_right_way_up_in_the_top_left_corner()
    {
        // It once came out mirrored at the bottom, drawn through the UI's projection (y up).
        var dir = Folder("panel");
        var shot = Path.Combine(dir, "panel.png");
        var run = InWindow(ShowPanel, ["--window-size", "640x480", "--frames", "600", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(run.code == 0, run.ToString());
        var picture = BallPictureTests.Picture.Read(File.ReadAllBytes(shot));
        // Left of the title and right of the corner buttons, under the panel's first two lines: the panel's dark
        // backing, not the light ground, with its white text a minority of the pixels.
        var shades = new List<int>();
        for (int y = 28; y < 48; y++)
            for (int x = 120; x < 240; x++)
            {
                var (r, g, b) = picture.At(x, y);
                shades.Add((r + g + b) / 3);
            }
        shades.Sort();
        Assert.True(shades[shades.Count / 2] < 110, $"median shade {shades[shades.Count / 2]} where the panel should be");
    }
}
