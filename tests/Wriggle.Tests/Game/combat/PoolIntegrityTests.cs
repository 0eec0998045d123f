using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

public class PoolIntegrityTests
{
    /// <summary>
    /// A long stretch of a real round where heads are thrown onto rivals' bodies all the time and the
    /// user, with the attack ability, keeps getting bots stuffed into its attack trigger. Afterwards,
    /// once everything in flight has landed, every segment and every food piece is either in use or
    /// back in its pool, never both, never twice, and none is lost.
    /// </summary>
    [Fact]
    public void After_a_round_of_cuts_attacks_and_kills_every_segment_and_piece_is_in_use_or_pooled_exactly_once()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, roundSeconds: 300, autoplay: true);
        f.WaitForArena();
        f.runner.StepUntil(() => f.gameplay.isGameLive, 300, "the autopilot starts the round");
        var gp = f.gameplay;
        var players = gp.PlayersInGame;
        var user = players[0];
        user.SetAttackTrigger(true);
        var random = new Random(20261224);

        for (int frame = 0; frame < 60 * 12; frame++)
        {
            if (frame % 20 == 0)
            {
                var fed = players[random.Next(players.Count)];
                if (!fed.Dead) fed.AddScores(8);
            }
            if (frame % 6 == 0)
            {
                var cutter = players[random.Next(players.Count)];
                var victim = players[random.Next(players.Count)];
                if (cutter != victim && !cutter.Dead && !victim.Dead && victim.blobs.Count > 1)
                    TestArena.HeadOnto(cutter, victim, random.Next(1, victim.blobs.Count));
            }
            if (frame % 40 == 0)
            {
                var prey = players[1 + random.Next(players.Count - 1)];
                var killer = user.snakeKillerScript!.transform.position;
                if (!prey.Dead) TestArena.Place(prey, new Vector3(killer.X, 0, killer.Z) + Maths.Flat(user.headRoot.transform.forward) * 3f);
            }
            f.runner.Step();
        }

        int cuts = players.Sum(p => p.tailsCut), kills = players.Sum(p => p.kills);
        Assert.True(cuts > 50, $"only {cuts} cuts");
        Assert.True(kills > 2, $"only {kills} kills");

        // Let everything in flight land: no more steering, no more contacts from the script.
        gp.isGameLive = false;
        gp.StopAllPlayers();
        f.runner.RunSeconds(5f);
        Assert.Equal(0, f.world.errorCount);

        var pool = PoolManager.Pool_Manager;

        var segments = f.world.FindAll<Blob>(true).Where(b => !b.isMainBlob).ToList();
        Assert.Equal(pool.blobs.Count, pool.blobs.Distinct().Count());
        int inChains = 0;
        foreach (var b in segments)
        {
            int owners = players.Count(p => p.blobs.IndexOf(b) >= 1);
            int listed = players.Sum(p => p.blobs.Count(x => x == b));
            bool pooled = pool.blobs.Contains(b);
            Assert.True(listed <= 1, $"{b} is in {listed} chain places");
            Assert.True(pooled != (owners == 1), $"{b}: pooled {pooled}, in {owners} chains");
            Assert.Equal(!pooled, b.gameObject.activeSelf);
            if (owners == 1) inChains++;
        }
        Assert.Equal(segments.Count, pool.blobs.Count + inChains);

        var pooledPieces = pool.pieces_MRs.Select(m => m.transform).ToList();
        Assert.Equal(pooledPieces.Count, pooledPieces.Distinct().Count());
        int lying = 0;
        foreach (var piece in pool.allPieces)
        {
            bool pooled = pooledPieces.Contains(piece);
            Assert.Equal(!pooled, piece.gameObject.activeSelf);
            if (!pooled)
            {
                lying++;
                // Flights stop with the round, so a piece may still hang in the air; it must then be in a flight list.
                bool flying = players.Any(p => p.objects.Contains(piece))
                    || f.world.FindAll<PopcornMachine>(true).Any(m => m.objects.Contains(piece));
                Assert.True(flying || piece.GetComponent<SphereCollider>()!.enabled, $"{piece} lies in the arena uncatchable");
            }
        }
        Assert.Equal(pool.allPieces.Count, pooledPieces.Count + lying);
        Assert.All(players, p => Assert.All(p.piecesToEat, t => Assert.DoesNotContain(t, pooledPieces)));
    }
}
