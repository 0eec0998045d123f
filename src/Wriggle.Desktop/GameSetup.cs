using Wriggle.Desktop.Replays;
using Wriggle.Game;

namespace Wriggle.Desktop;

/// <summary>What headless and windowed runs share: flags into the engine, the game's scenes, the first scene.</summary>
public static class GameSetup
{
    /// <summary>Reads and checks every data file (from <c>--content</c> first); a bad one throws a <see cref="ContentException"/>.</summary>
    public static void LoadContent(LaunchOptions options)
    {
        GameData.ContentFolder = options.contentDir;
        GameData.Reset(GameData.Load());
    }

    /// <summary>The recorder of the run the last <see cref="CreateWorld"/> made (null for replays and the test scene).</summary>
    public static ReplayRecorder? Recorder { get; private set; }

    /// <param name="started">Runs once the log and the saved values are open, before anything else is logged.</param>
    /// <param name="replay">A replay to play: the run is set up from its header, saves stay in its scratch folder and nothing is recorded.</param>
    public static World CreateWorld(LaunchOptions options, string[] args, bool windowed = false, Action? started = null, ReplayFile? replay = null)
    {
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        LogFile.Attach(DataFolder.Ensure());
        started?.Invoke();
        // Read before anything opens them: the saved values this run starts from go into its replays.
        string? savedValues = replay == null ? ReplaySetup.SavedValues(DataFolder.Path) : null;
        var world = new World { collectAfterLoad = true };
        GameEntry.Configure(args);
        GameEntry.InputFromReplay = replay != null;
        // A desktop has no ad network: windowed runs show stand-in cards, and so do runs the autopilot
        // plays (it presses what a player would); other headless runs keep the silent default, because
        // an open card waits for a click nobody makes.
        bool adsStandIn = replay != null ? replay.HeaderBool("adsStandIn") : windowed || GameEntry.Autoplay;
        if (adsStandIn)
        {
            var ads = DesktopAdsStandIn.Install(GameEntry.CohortName);
            // "--no-videos": the network never has a rewarded video (offers stay hidden).
            if (Array.IndexOf(args, "--no-videos") >= 0) ads.RewardedVideosEnabled = false;
        }
        // The device level reads this machine instead of a phone's plugin.
        DesktopDeviceInfo.Install();
        GameEntry.RegisterScenes(world);
        // A seeded run in the player's own data folder is a replay: it starts from their saved progress
        // and leaves it as it was, so the same seed gives the same rounds run after run. Given a folder of
        // its own (--data-dir or WRIGGLE_DATA_DIR) it saves there as any run does.
        Prefs.MemoryOnly = replay != null || (options.seed != null && options.dataDir == null
            && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)));
        if (Prefs.MemoryOnly && replay == null) Log.Info("Seeded run in the player's own data folder: progress is read but not saved, so the run can be replayed.");
        if (options.level is int level)
        {
            // A scratch copy: the saved progress is read, the level is set over it in memory, nothing goes back.
            Prefs.MemoryOnly = true;
            Gameplay.SetStartLevel(level, GameData.Current.levels.levels.Length);
            Log.Info($"Starting at level {level}: progress is read but not saved.");
        }
        // Every run has a seed, drawn from the clock when none is given, so every round can be replayed.
        int seed = options.seed ?? FreshSeed();
        Rand.InitState(seed);
        AutoPilot.SeedChoices(seed);
        // Each round draws its seed from the run's own sequence instead of the wall clock.
        int round = 0;
        Level.RoundSeeds = () => unchecked(seed * 1000003 + ++round * 7919);
        Recorder = replay == null && !GameEntry.UseTestScene
            ? new ReplayRecorder(ReplaySetup.Header(args, seed, adsStandIn, savedValues), DataFolder.Path)
            : null;
        GameEntry.ReplaysAtStart = replay != null ? replay.HeaderBool("replaysAtStart") : ReplayRecorder.Existing(DataFolder.Path).Count > 0;
        Recorder?.NoteStart(GameEntry.ReplaysAtStart);
        world.LoadSceneNow(0);
        return world;
    }

    static int FreshSeed()
    {
        long ticks = Clock.Ticks;
        return (int)(ticks ^ (ticks >> 32));
    }
}
