using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Registers the game's scenes with a world: 0 is the boot scene, 1 the arena.</summary>
public static class GameEntry
{
    public static void RegisterScenes(World world)
    {
        world.RegisterScene(0, TestScene.Build);
        world.RegisterScene(1, TestScene.Build);
    }
}
