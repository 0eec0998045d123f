using Wriggle.Desktop.Replays;
using Wriggle.Game;

namespace Wriggle.Desktop;

/// <summary>
/// Runs the game with no window, one simulation step a frame as fast as it goes. Nothing here may touch
/// the graphics library: a headless run must not even load it.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = GameTime.StepSeconds;

    /// <summary>Runs until the limits are reached or the game quits; 0 on success, 1 when behaviours failed.</summary>
    public static int Run(LaunchOptions options, string[] args, TextWriter output, TextWriter errors)
    {
        Application.isHeadless = true;
        Application.ResetQuit();
        var world = GameSetup.CreateWorld(options, args, started: () => RunLog.Started("none (headless)", "none"));
        return RunWorld(world, options, output, errors, closeLog: true);
    }

    /// <summary>
    /// Plays a replay without a window and checks it: the result line it printed and exit 0, or one line
    /// naming where the round parted from its recording (or what is wrong with the file) and exit 5.
    /// </summary>
    public static int RunReplay(ReplayFile file, string path, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        Application.isHeadless = true;
        Application.ResetQuit();
        var playback = new ReplayPlayback(file, path);
        var args = ReplaySetup.ArgsOf(file);
        ReplaySetup.ApplyStart(file);
        var world = GameSetup.CreateWorld(LaunchOptions.Parse(args, out _) ?? new LaunchOptions(), args,
            started: () => RunLog.Started("none (headless replay)", "none"), replay: file);
        var runner = new HeadlessRunner(world, FrameTime, Screen.width, Screen.height);
        GameEntry.AttachTo(runner);
        runner.BeforeStep = playback.BeforeStep;
        runner.AfterStep = playback.AfterStep;
        try
        {
            while (!playback.done)
            {
                runner.Step();
                if (options.frames is long f && playback.step >= f) break;
            }
        }
        catch (Exception e) when (e is ReplayFileException or ReplayDivergedException)
        {
            errors.WriteLine("Wriggle: " + e.Message);
            return ReplayFailed;
        }
        // The recorded run left after its last step as every run does (a finished round keeps its payout).
        if (playback.done) GameEntry.BeforeLeaving();
        string result = GameEntry.ResultJson();
        if (playback.done && playback.recordedResult is string recorded && recorded != result)
        {
            errors.WriteLine($"Wriggle: {path}: the round parted from its recording by its end, step {playback.step}: its result line differs from the recorded one.");
            return ReplayFailed;
        }
        errors.WriteLine($"Wriggle: replay {path}: {playback.step} step(s) played, every state check matched.");
        output.WriteLine(result);
        return 0;
    }

    /// <summary>Exit code of a replay that cannot be played or that parted from its recording.</summary>
    public const int ReplayFailed = 5;

    /// <summary>Runs an already loaded world until the limits or a quit request.</summary>
    /// <param name="closeLog">Save and write the closing line before the result line (a whole run does).</param>
    public static int RunWorld(World world, LaunchOptions options, TextWriter output, TextWriter errors, bool closeLog = false)
    {
        var runner = new HeadlessRunner(world, FrameTime);
        GameEntry.AttachTo(runner);
        var recorder = GameSetup.Recorder;
        if (recorder != null)
        {
            runner.BeforeStep = recorder.BeforeStep;
            runner.AfterStep = recorder.AfterStep;
        }
        long frames = 0;
        int failedSaves = Prefs.FailedSaves;
        using var stats = options.stats != null ? new FrameStats(options.stats) : null;
        stats?.Attach(world);
        while (!options.LimitReached(frames, world.time.unscaledTime) && !Application.isQuitRequested)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            stats?.BeginFrame(t0);
            runner.Step();
            frames++;
            stats?.Stepped(1);
            if (stats != null) { long t1 = System.Diagnostics.Stopwatch.GetTimestamp(); stats.EndFrame(t0, t1, t1); stats.NotePlayable(); }
        }
        if (stats != null) errors.WriteLine("Wriggle: " + stats.Summary());
        // A whole run leaves as it closes (a finished round keeps its payout) before its replay takes the result line.
        recorder?.Finish(world, closeLog ? GameEntry.BeforeLeaving : null);
        int code = Report(world, frames, errors, Prefs.FailedSaves - failedSaves);
        if (closeLog) RunLog.Closing(world, frames);
        // The result of the round is the run's last line on standard output, for scripts to read.
        output.WriteLine(GameEntry.ResultJson());
        return code;
    }

    /// <summary>Says how the run went (on the diagnostics stream) and gives the exit code.</summary>
    public static int Report(World world, long frames, TextWriter log, int failedSaves = 0)
    {
        if (failedSaves > 0)
        {
            // A run that looked fine but kept nothing must not pass for a good one.
            log.WriteLine($"Wriggle: {failedSaves} save(s) failed during {frames} frame(s); progress was not saved ({Prefs.Store.saveProblem ?? "see the log above"}).");
            return 1;
        }
        if (world.errorCount > 0)
        {
            log.WriteLine($"Wriggle: {world.errorCount} error(s) in behaviours during {frames} frame(s); see the log above.");
            return 1;
        }
        log.WriteLine($"Wriggle: ran {frames} frame(s), {world.time.unscaledTime:0.###} s.");
        return 0;
    }
}
