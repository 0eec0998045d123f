using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

public class FoodRoundTests
{
    [Fact]
    public void In_a_round_every_base_pops_food_and_the_autoplayed_snake_eats_and_grows_walking_segments()
    {
        using var game = TestArena.Game(autoplay: true, roundSeconds: 200);
        game.StartRound();
        var machines = game.world.FindAll<PopcornMachine>();
        Assert.Equal(game.gameplay.ProgressionBases.Count, machines.Count);
        var user = game.user;
        var thrownBy = machines.ToDictionary(m => m, _ => new HashSet<Transform>());
        float liveSeconds = 0f;
        int maxSegments = 0, walkingSegments = 0, bestTally = 0;
        for (int f = 0; f < 60 * 40; f++)
        {
            game.runner.Step();
            if (game.gameplay.isGameLive) liveSeconds += Time.deltaTime;
            foreach (var m in machines) foreach (var o in m.objects) thrownBy[m].Add(o);
            // A rival may cut the tail later: what counts is that the snake ate at some point.
            bestTally = Math.Max(bestTally, user.Points + user.score);
            if (user.blobs.Count - 1 > maxSegments)
            {
                maxSegments = user.blobs.Count - 1;
                walkingSegments = user.blobs.Skip(1).Count(b => b.Legs != null && b.Legs.activeSelf);
            }
        }
        // At reservoir counter 0 a machine pops about once a second of live time; faster once reservoirs fill.
        foreach (var m in machines)
            Assert.True(thrownBy[m].Count >= (int)(liveSeconds * 0.9f), $"{m.progressionBase!.name} threw {thrownBy[m].Count} in {liveSeconds:0.#} live seconds");
        Assert.True(bestTally > 0, "the user's snake ate nothing");
        Assert.True(maxSegments >= 3, $"the user's snake grew only {maxSegments} segments");
        Assert.InRange(walkingSegments, 1, maxSegments);
        Assert.Equal(0, game.world.errorCount);
    }

    [Fact]
    public void The_arena_fills_its_piece_pool_with_the_food_files_share_for_every_player()
    {
        using var game = TestArena.Game();
        game.WaitForArena();
        var pool = PoolManager.Pool_Manager;
        int share = GameData.Current.food.piecesPerPlayer;
        int players = game.gameplay.PlayersInGame.Count;
        Assert.Equal(share * players, pool.piecesPool_Size);
        // The template and a clone for every piece of every share, none handed out before the round.
        Assert.Equal(share * players + 1, pool.pieces_MRs.Count);
        Assert.Equal(pool.pieces_MRs.Count, pool.allPieces.Count);
    }
}
