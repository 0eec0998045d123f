/*
 * Forwards scene loads and the active scene's index to the current world, so one must be set
 * before any call.
 */
namespace Wriggle.Engine.Core;

/// <summary>Scene loading through the current world.</summary>
public static class SceneManager
{
    public static void LoadScene(int index) => World.Current!.LoadScene(index);
    public static int ActiveSceneIndex => World.Current!.activeSceneIndex;
    public static void ReloadActiveScene() => World.Current!.LoadScene(World.Current!.activeSceneIndex);
}
