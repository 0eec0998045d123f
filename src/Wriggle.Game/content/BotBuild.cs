namespace Wriggle.Game;

/// <summary>The bots' part of the arena: each bot's brain, and once the navigation grid, the paths and the path tool.</summary>
public static class BotBuild
{
    /// <summary>
    /// The object a bot's brain lives on, made with the snake: it sits outside the snake's body, so the
    /// contacts of its sense volume stay its own; the brain keeps itself on the snake.
    /// </summary>
    public static AI BrainObject(Player player, Vector3 position)
    {
        int id = player.playerId;
        var brainGo = new GameObject("Brain_" + id);
        brainGo.layer = GameLayers.AI(id);
        brainGo.transform.position = position;
        var ai = brainGo.AddComponent<AI>();
        ai.player = player;
        ai.enabled = false;
        var sense = brainGo.AddComponent<SphereCollider>();
        sense.isTrigger = true;
        sense.radius = 12f;
        sense.enabled = false;
        ai.sphereCollider = sense;
        player.ai = ai;
        return ai;
    }

    /// <summary>
    /// Gives a bot its brain on a child object of the snake: the sense volume (a trigger sphere on the
    /// bot's "AI_N" layer), the food-centre marker on the brain's object and the navigation agent. The brain stays disabled
    /// until the bot starts. A brain the snake already has is configured rather than doubled.
    /// </summary>
    public static AI Brain(Player player) => Brain(player, GameData.Current.bots);

    /// <summary>Once: the navigation grid, the island with three looped paths per bot, and the path tool.</summary>
    public static Island Navigation(ArenaContext ctx)
    {
        int bots = 0;
        foreach (var p in ctx.gameplay.PlayersInGame)
            if (p != null && p.isBot) bots++;
        return Navigation(GameData.Current.bots, Math.Max(bots, 7));
    }

    public static AI Brain(Player player, BotsData data)
    {
        var ai = player.ai;
        if (ai != null && ai.gameObject == player.gameObject)
        {
            // The brain leaves its snake at start, so it must sit on an object of its own.
            GameObject.Destroy(ai);
            ai = null;
        }
        if (ai == null)
        {
            var go = new GameObject("AI_" + player.playerId);
            go.transform.SetParent(player.transform, false);
            ai = go.AddComponent<AI>();
        }
        player.ai = ai;
        ai.player = player;
        ai.enabled = false;
        ai.state = AI.State.Collect;

        var bot = data.For(player.playerId);
        ai.UseNavMesh = bot.UseNavMesh;
        ai.botsChasing = bot.botsChasing;

        var go2 = ai.gameObject;
        go2.layer = GameLayers.AI(player.playerId);
        var sense = go2.GetComponent<SphereCollider>() ?? go2.AddComponent<SphereCollider>();
        sense.isTrigger = true;
        sense.radius = bot.senseRadius > 0f ? bot.senseRadius : data.senseRadius;
        ai.sphereCollider = sense;

        // The food marker rides on the brain's object, so that while no food is in view it stays with the
        // bot: food sighted later is closed in on from where the bot is, not from where food was last seen.
        if (ai.foodCenterPoint == null)
            ai.foodCenterPoint = new GameObject("FoodCenterPoint_" + player.playerId).transform;
        ai.foodCenterPoint.SetParent(go2.transform, false);
        ai.foodCenterPoint.position = player.transform.position;

        if (ai.navmeshagent == null)
        {
            var agentGo = new GameObject("NavAgent_" + player.playerId);
            agentGo.transform.SetParent(go2.transform, false);
            ai.navmeshagent = agentGo.AddComponent<NavAgent>();
        }
        ai.navmeshagent.follower = player.transform;
        ai.navmeshagent.maxLead = data.agentLead;
        return ai;
    }

    public static Island Navigation(BotsData data, int botCount)
    {
        var root = new GameObject("BotNavigation");
        var grid = root.AddComponent<NavGrid>();
        grid.cellSize = data.grid.cellSize;
        grid.agentRadius = data.grid.agentRadius;

        var islandGo = new GameObject("Island");
        islandGo.transform.SetParent(root.transform, false);
        var island = islandGo.AddComponent<Island>();
        for (int g = 0; g < botCount; g++)
            for (int k = 0; k < 3; k++)
            {
                var parent = new GameObject($"Path_{g + 1}_{k}").transform;
                parent.SetParent(islandGo.transform, false);
                for (int i = 0; i < data.paths.pointsPerPath; i++)
                    new GameObject("Point_" + i).transform.SetParent(parent, false);
                island.pathParents.Add(parent);
            }
        var layout = islandGo.AddComponent<BotPathLayout>();
        layout.island = island;
        layout.grid = grid;
        layout.shape = data.paths;
        island.layout = layout;

        new GameObject("JsonController").AddComponent<JsonController>();
        return island;
    }
}
