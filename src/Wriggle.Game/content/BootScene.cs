namespace Wriggle.Game;

/// <summary>The boot scene: the cohort holder and the entry point, both kept for the whole run.</summary>
public static class BootScene
{
    public static void Build(World world)
    {
        var cam = new GameObject("Boot Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.backgroundColor = GameData.ColorOf(GameData.Current.palettes.scene.sky);

        new GameObject("ABTests").AddComponent<ABTests>();
        new GameObject("EntryPoint").AddComponent<EntryPoint_Manager>();
    }
}
