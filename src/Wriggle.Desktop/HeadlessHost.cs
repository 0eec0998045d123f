using Wriggle.Engine;

namespace Wriggle.Desktop;

/// <summary>
/// Runs the game with no window at a fixed 1/60 s per frame. Nothing here may touch the graphics
/// library: a headless run must not even load it.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs until the limits are reached or the game quits; 0 on success, 1 when behaviours failed.</summary>
    public static int Run(LaunchOptions options, string[] args, TextWriter output, TextWriter errors)
    {
        Application.isHeadless = true;
        Application.ResetQuit();
        var world = GameSetup.CreateWorld(options, args);
        return RunWorld(world, options, output, errors);
    }

    /// <summary>Runs an already loaded world until the limits or a quit request.</summary>
    public static int RunWorld(World world, LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var runner = new HeadlessRunner(world, FrameTime);
        long frames = 0;
        while (!options.LimitReached(frames, world.time.unscaledTime) && !Application.isQuitRequested)
        {
            runner.Step();
            frames++;
        }
        return Report(world, frames, output, errors);
    }

    /// <summary>Prints how the run went and gives the exit code.</summary>
    public static int Report(World world, long frames, TextWriter output, TextWriter errors)
    {
        if (world.errorCount > 0)
        {
            errors.WriteLine($"Wriggle: {world.errorCount} error(s) in behaviours during {frames} frame(s); see the log above.");
            return 1;
        }
        output.WriteLine($"Wriggle: ran {frames} frame(s), {world.time.unscaledTime:0.###} s.");
        return 0;
    }
}
