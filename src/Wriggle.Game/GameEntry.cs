using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Registers the game's scenes with a world: 0 is the boot scene, 1 the arena.</summary>
public static class GameEntry
{
    /// <summary>Reads the game's own command-line flags (the desktop passes all of them).</summary>
    public static void Configure(string[] args) { }

    public static void RegisterScenes(World world)
    {
        TextResources.AddSource(typeof(GameEntry).Assembly);
        world.RegisterScene(0, TestScene.Build);
        world.RegisterScene(1, TestScene.Build);
    }
}
