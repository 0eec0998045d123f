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
        // The device level reads this machine instead of a phone's plugin.
        DesktopDeviceInfo.Install();
        GameEntry.RegisterScenes(world);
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
