using Wriggle.Engine;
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

    public static World CreateWorld(LaunchOptions options, string[] args, bool windowed = false)
    {
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        LogFile.Attach(DataFolder.Ensure());
        var world = new World();
        GameEntry.Configure(args);
        // A desktop has no ad network: windowed runs show stand-in cards; headless runs keep the silent
        // default, because an open card waits for a click nobody makes.
        if (windowed) DesktopAdsStandIn.Install(GameEntry.CohortName);
        GameEntry.RegisterScenes(world);
        // A seeded run is a replay: it starts from the saved progress and leaves it as it was, so the
        // same seed gives the same rounds run after run.
        Prefs.MemoryOnly = options.seed != null;
        if (options.seed != null) Log.Info("Seeded run: progress is read but not saved, so the run can be replayed.");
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
