using System.Collections;

namespace Wriggle.Game;

/// <summary>Path choice and unstuck handling of the bot brain.</summary>
public partial class AI
{
    /// <summary>Picks the nearest island (the first on a tie), the own base, and the greed estimate.</summary>
    public void FindIsland()
    {
        var pos = transform.position;
        Island? best = null;
        float bestDistance = float.MaxValue;
        var world = gameObject.World;
        foreach (var island in Island.all)
        {
            // Only this scene's islands: a world left behind without unloading keeps its objects.
            if (!island.isActiveAndEnabled || island.gameObject.World != world) continue;
            float d = Vector3.Distance(island.transform.position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = island;
            }
        }
        if (best != null) currentIsland = best;
        currentIsland?.layout?.EnsureLaidOut();
        if (player != null && player.ProgressionBase != null) basePosition = player.ProgressionBase.transform;
        greedEstimate = Rand.Range(GreedEstimateExtremes.x, GreedEstimateExtremes.y);
    }

    /// <summary>
    /// Picks a path of the bot's group (a different one from the last when <paramref name="newPath"/>),
    /// a direction, a fresh food estimate, and the nearest point (the lowest index on a tie).
    /// </summary>
    public void FindPathPoint(bool newPath)
    {
        if (currentIsland == null) return;
        if (newPath)
        {
            int group = player != null ? currentIsland.GroupOf(player.playerId) : -1;
            if (group < 0) return;
            if (randomPath == previousRandomPath)
                while (randomPath == previousRandomPath) randomPath = Rand.Range(0, 3);
            currentPath = currentIsland.paths[3 * group + randomPath];
            previousRandomPath = randomPath;
        }
        foodEstimate = Rand.Range(10, 30);
        clockwise = Rand.Range(0, 2) == 1;
        pointNumber = NearestPoint();
    }

    int NearestPoint()
    {
        if (currentPath == null) return -1;
        var pos = transform.position;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < currentPath.Count; i++)
        {
            float d = Vector3.Distance(currentPath[i].position, pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Sends the agent to the current path point.</summary>
    public void FindNavMeshPath()
    {
        if (pointNumber == -1 || navmeshagent == null || !HasPoint) return;
        navmeshagent.SetDestination(currentPath![pointNumber].position);
    }

    /// <summary>Refreshes the agent's destination twice a second, for as long as the brain's object is active.</summary>
    public IEnumerator UpdatePath()
    {
        while (true)
        {
            FindNavMeshPath();
            yield return pathRefresh;
        }
    }

    /// <summary>Frees a stuck bot: a new path, and the agent put a little behind it so that it turns back.</summary>
    public void UnStuck()
    {
        if (!isStuck) return;
        FindPathPoint(true);
        if (navmeshagent != null) navmeshagent.Warp(transform.position - 0.2f * lastVelocity);
        canGetStuck = false;
        isStuck = false;
    }
}
