using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>Small hand-built worlds for rules that need a few objects, not the whole arena.</summary>
static class MiniWorld
{
    public static World New()
    {
        TestArena.ResetGlobals();
        return new World();
    }

    /// <summary>A match controller that never wakes (no level load, no routines), published as the live one.</summary>
    public static Gameplay DormantGameplay(int templates = 0)
    {
        var go = new GameObject("Gameplay");
        go.SetActive(false);
        var gp = go.AddComponent<Gameplay>();
        TestRun.Publish(gp);
        for (int i = 0; i < templates; i++) gp.levels.Add(new GameObject("Level_" + i).AddComponent<Level>());
        return gp;
    }

    /// <summary>A snake with just its head and base (from the snake and territory builders), added to the controller's players.</summary>
    public static Player BarePlayer(Gameplay gp, int id)
    {
        var tuning = GameData.Current.arena;
        var player = SnakeBuild.Snake(id, id != 0, Vector3.Zero, tuning);
        SnakeBuild.Head(player, Quaternion.Identity, TestArena.BodyMaterial(id, gp));
        var home = TerritoryBuild.Base(new ArenaContext { gameplay = gp, arena = tuning }, id, Vector3.Zero, TestArena.Look(id), tuning);
        SnakeBuild.Link(player, home);
        gp.PlayersInGame.Add(player);
        gp.ProgressionBases.Add(home);
        return player;
    }

    /// <summary>A level template with spawn points (snake) and base points, at distinct places.</summary>
    public static Level Template(int points, int blocked = -1)
    {
        var go = new GameObject("Template");
        var level = go.AddComponent<Level>();
        level.pointToBlockForPlayer = blocked;
        level.levelTime = 100;
        for (int k = 0; k < points; k++)
        {
            var spawn = new GameObject("Spawn_" + k);
            spawn.transform.SetParent(go.transform, false);
            spawn.transform.position = new Vector3(10 * k, 0, 5);
            var basePoint = new GameObject("Base_" + k);
            basePoint.transform.SetParent(go.transform, false);
            basePoint.transform.position = new Vector3(10 * k, 0, 0);
            level.spawnPoints.Add(spawn.transform);
            level.progressSpawnPoints.Add(basePoint.transform);
        }
        return level;
    }

    /// <summary>Index of the spawn point a snake stands on (by the x coordinate of the template above).</summary>
    public static int SpawnIndexOf(Player p) => (int)MathF.Round(p.transform.position.X / 10f);
}
