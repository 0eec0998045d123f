/*
 * Runs the headless host inside the test process and checks its exit codes, messages and simulated
 * time. WorldWith builds a small world around one test behaviour for RunWorld to step, while other
 * tests set up the real game. The quit request, the data folder and the random draws are shared by
 * the whole process, so tests reset the quit request before stepping a world and Dispose lifts the
 * folder override.
 */
using Wriggle.Desktop;

namespace Wriggle.Tests.Desktop;

public sealed class HeadlessHostTests : IDisposable
{
    // Runs of the real game save values; keep them out of the user's folder.
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "wriggle-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Lifted before the folder is deleted, so later code in this process does not resolve to a
        // path that is gone.
        DataFolder.Override(null);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    sealed class FailsEveryFrame : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    sealed class QuitsAfter : Behaviour
    {
        /// <summary>
        /// Updates left before quitting: 12 quits during the twelfth, and the default 0 quits
        /// during the first.
        /// </summary>
        public int frames;
        public override void Update()
        {
            if (--frames <= 0) Application.Quit();
        }
    }

    /// <summary>
    /// setup runs while the scene is built, before RunWorld steps a frame, so the behaviour's
    /// fields are set in time for its first Update.
    /// </summary>
    static World WorldWith<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var world = new World();
        world.RegisterScene(0, _ =>
        {
            var b = new GameObject("Subject").AddComponent<T>();
            setup?.Invoke(b);
        });
        world.LoadSceneNow(0);
        return world;
    }

    [Fact]
    public void A_headless_run_of_the_game_loads_no_graphics_library()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HeadlessHost.Run(new LaunchOptions { headless = true, frames = 30, dataDir = dataDir }, ["--headless", "--frames", "30"], output, errors);

        Assert.Equal(0, code);
        Assert.Contains("30 frame(s)", errors.ToString());
        // The last line on standard output is the round's result.
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        using var json = System.Text.Json.JsonDocument.Parse(last);
        Assert.True(json.RootElement.TryGetProperty("roundsFinished", out _));
        // Looks at the whole test process, so a test that loads Raylib-cs earlier in the same
        // process would make this fail.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }

    [Fact]
    public void Seconds_count_simulated_time_at_sixty_frames_a_second()
    {
        // The quit at frame 1000 is only a backstop. The limit should end the run first, at 0.5 ×
        // 60 = 30 frames.
        var world = WorldWith<QuitsAfter>(q => q.frames = 1000);
        var output = new StringWriter();
        Application.ResetQuit();
        Assert.Equal(0, HeadlessHost.RunWorld(world, new LaunchOptions { seconds = 0.5 }, output, new StringWriter()));
        Assert.Equal(30, world.time.frameCount);
    }

    [Fact]
    public void Behaviour_errors_make_the_run_fail_with_their_count()
    {
        var world = WorldWith<FailsEveryFrame>();
        var errors = new StringWriter();
        Application.ResetQuit();
        int code = HeadlessHost.RunWorld(world, new LaunchOptions { frames = 5 }, new StringWriter(), errors);
        Assert.Equal(1, code);
        // One error for each of the five frames, which also shows that the run goes on after a
        // throw.
        Assert.Contains("5 error(s)", errors.ToString());
    }

    [Fact]
    public void Without_limits_the_run_ends_when_the_game_quits()
    {
        var world = WorldWith<QuitsAfter>(q => q.frames = 12);
        // Reset before, as a leftover quit could end the run early, and again in the finally
        // block, because this run itself asks to quit.
        Application.ResetQuit();
        try
        {
            Assert.Equal(0, HeadlessHost.RunWorld(world, new LaunchOptions(), new StringWriter(), new StringWriter()));
            Assert.Equal(12, world.time.frameCount);
        }
        finally { Application.ResetQuit(); }
    }

    [Fact]
    public void The_data_folder_flag_moves_the_saved_values()
    {
        GameSetup.CreateWorld(new LaunchOptions { dataDir = dataDir }, []);
        Assert.Equal(Path.GetFullPath(dataDir), DataFolder.Path);
    }

    [Fact]
    public void The_seed_flag_fixes_the_shared_random_draws()
    {
        uint Draw(int seed)
        {
            GameSetup.CreateWorld(new LaunchOptions { seed = seed, dataDir = dataDir }, []);
            return Rand.NextUInt();
        }
        // Every call builds a world again, and that sets the shared generator back to the seed's
        // start.
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }
}
