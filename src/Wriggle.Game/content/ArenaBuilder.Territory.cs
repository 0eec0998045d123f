/*
 * Fills a new ProgressManager from the shared upgrade catalogue, list by list. EnsurePlayers is
 * called before the per-player targets are copied, with eight or the number of players in the
 * match, whichever is more: twelve players ask for twelve.
 */
using Wriggle.Engine;

namespace Wriggle.Game;

public static partial class ArenaBuilder
{
    static partial void BuildTerritoryAndUpgrades(ArenaContext ctx)
    {
        var catalogue = UpgradeCatalogue.Shared;
        catalogue.EnsurePlayers(Math.Max(8, ctx.gameplay.PlayersInGame.Count));

        var pmGo = new GameObject("ProgressManager");
        var pm = pmGo.AddComponent<ProgressManager>();
        pm.allUpgrades.AddRange(catalogue.allUpgrades);
        pm.inGameUpgrades.AddRange(catalogue.inGameUpgrades);
        pm.rvUpgrades.AddRange(catalogue.rvUpgrades);
        pm.areaZone_UC = catalogue.areaZone;
        pm.progressLevels.AddRange(catalogue.progressLevels);
        pm.playerUpgradeTargets.AddRange(catalogue.playerUpgradeTargets);
        pm.playerRVTargets.AddRange(catalogue.playerRVTargets);
    }
}
