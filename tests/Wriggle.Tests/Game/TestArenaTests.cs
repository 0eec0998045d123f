/*
 * Builds an arena from several sets of options and checks that the requested parts exist and the
 * others are absent. Each row of data is one run: the arena is built, its players are checked one
 * by one, then its bases, popcorn machines and walls are counted through the context and the
 * world. Expected positions come from the current game data, so a change of the level data moves
 * the expectation with it. The arena is disposed when the run ends.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>The arena of parts holds what its options ask for, made by the game's builders; other tests rely on it.</summary>
public class TestArenaTests
{
    [Theory]
    // players, bases, machines, bots, walls
    [InlineData(3, true, true, true, true)]
    [InlineData(3, true, false, false, false)]
    [InlineData(2, false, true, true, false)]
    [InlineData(0, true, true, true, true)]
    public void The_options_give_the_players_bases_machines_brains_and_walls_they_name(int players, bool bases, bool machines, bool bots, bool walls)
    {
        using var a = TestArena.Build(new TestArena.Options { Players = players, Bases = bases, Machines = machines, Bots = bots, Walls = walls });
        var data = GameData.Current;

        Assert.Equal(players, a.ctx.players.Count);
        for (int i = 0; i < players; i++)
        {
            var p = a.ctx.players[i];
            Assert.Equal(i, p.playerId);
            // Player 0 is the user and the others count as bots even when no brains are asked for;
            // the bots option decides only whether p.ai exists.
            Assert.Equal(i != 0, p.isBot);
            Assert.Equal(GameLayers.Player(i), p.gameObject.layer);
            Assert.NotNull(p.headRoot);
            Assert.Same(p, Assert.Single(p.blobs).ThisPlayer);
            if (bases)
            {
                Assert.Same(p, p.ProgressionBase.Player);
                Assert.Equal(data.levels.levels[0].bases[i].ToVector(), p.ProgressionBase.transform.position);
                // The snake starts a little way from its base, towards the centre.
                var home = p.ProgressionBase.transform.position;
                // The last argument compares to three decimals, which absorbs the rounding of the
                // distance calculation.
                Assert.Equal(data.arena.snakeSpawnOffset, Vector3.Distance(home, p.transform.position), 3);
                Assert.True(p.transform.position.Length() < home.Length());
            }
            else Assert.Null(p.ProgressionBase);
            if (p.isBot && bots)
            {
                Assert.Same(p, p.ai!.player);
                Assert.Equal(GameLayers.AI(i), p.ai.gameObject.layer);
            }
            else Assert.Null(p.ai);
        }
        // With no players the static must be null, so a user left behind by an earlier arena would
        // fail the row of zero.
        Assert.Same(players > 0 ? a.ctx.players[0] : null, Player.MainPlayer);
        Assert.Equal(bases ? players : 0, a.ctx.bases.Count);

        var made = a.world.FindAll<PopcornMachine>(true);
        // Machines need bases: the row of two players with machines but no bases expects 0, and
        // the row of three with both expects 3.
        Assert.Equal(bases && machines ? players : 0, made.Count);
        Assert.All(made, m =>
        {
            Assert.Contains(m.progressionBase!, a.ctx.bases);
            Assert.Equal(a.food.landingHeight, m.transform.position.Y);
        });

        // Walls do not depend on players, so the row with zero players still expects four
        // colliders with both the border tag and the border layer.
        var borders = a.world.FindAll<BoxCollider>(true).Where(c => c.CompareTag("border") && c.gameObject.layer == GameLayers.Border).ToList();
        Assert.Equal(walls ? 4 : 0, borders.Count);
    }
}
