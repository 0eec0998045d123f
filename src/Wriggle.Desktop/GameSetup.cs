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

    /// <param name="started">Runs once the log and the saved values are open, before anything else is logged.</param>
    public static World CreateWorld(LaunchOptions options, string[] args, bool windowed = false, Action? started = null)
    {
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        LogFile.Attach(DataFolder.Ensure());
        started?.Invoke();
        var world = new World { collectAfterLoad = true };
        GameEntry.Configure(args);
        // A desktop has no ad network: windowed runs show stand-in cards, and so do runs the autopilot
        // plays (it presses what a player would); other headless runs keep the silent default, because
        // an open card waits for a click nobody makes.
        if (windowed || GameEntry.Autoplay)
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
        Prefs.MemoryOnly = options.seed != null && options.dataDir == null
            && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable));
        if (Prefs.MemoryOnly) Log.Info("Seeded run in the player's own data folder: progress is read but not saved, so the run can be replayed.");
        if (options.level is int level)
        {
            // A scratch copy: the saved progress is read, the level is set over it in memory, nothing goes back.
            Prefs.MemoryOnly = true;
            Gameplay.SetStartLevel(level, GameData.Current.levels.levels.Length);
            Log.Info($"Starting at level {level}: progress is read but not saved.");
        }
        if (options.seed is int seed)
        {
            Rand.InitState(seed);
            // Each round draws its seed from the run's own sequence instead of the wall clock.
            int round = 0;
            Level.RoundSeeds = () => unchecked(seed * 1000003 + ++round * 7919);
        }
        else Level.RoundSeeds = null;
        world.LoadSceneNow(0);
        return world;
    }
}
