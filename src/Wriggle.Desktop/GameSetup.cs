using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Desktop;

/// <summary>What headless and windowed runs share: flags into the engine, the game's scenes, the first scene.</summary>
public static class GameSetup
{
    public static World CreateWorld(LaunchOptions options, string[] args)
    {
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        var world = new World();
        GameEntry.Configure(args);
        GameEntry.RegisterScenes(world);
        if (options.seed is int seed) Rand.InitState(seed);
        world.LoadSceneNow(0);
        return world;
    }
}
