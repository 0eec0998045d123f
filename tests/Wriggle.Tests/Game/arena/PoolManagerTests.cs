/*
 * Checks the object pools that hand out food pieces, snake segments and popups, first on a small
 * hand-built world and then inside arena games. PoolManagerTests makes one inactive template per
 * pool, gets the manager through the static Pool_Manager and listens to the log; a test then calls
 * CreatePools before it takes or returns anything. SegmentPoolSizingTests starts games through
 * TestArena.Game and compares the segment list with a points budget, and the out and peak counters
 * with what was taken. Both classes end with TestArena.ResetGlobals, because the manager and the
 * log event are static and would carry over into the next test.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

public class PoolManagerTests : IDisposable
{
    readonly World world;
    readonly PoolManager pool;
    /// <summary>
    /// Record fills this through the static log event. xUnit makes a new instance for each test
    /// case, so a case does not see the messages of an earlier one.
    /// </summary>
    readonly List<string> log = new();

    public PoolManagerTests()
    {
        world = MiniWorld.New();
        // Hooked before the world is built, so messages raised while building are kept too. The
        // event is static: without the matching removal in Dispose this instance would go on
        // recording messages of later tests.
        Log.MessageLogged += Record;
        world.Build(() =>
        {
            var go = new GameObject("Pools");
            // This local hides the field of the same name inside the lambda. The field is set
            // after Build, from the static reference.
            var pool = go.AddComponent<PoolManager>();
            pool.pieces_Parent = new GameObject("Pieces").transform;
            pool.blobs_Parent = new GameObject("Blobs").transform;
            pool.p1_Parent = new GameObject("P1s").transform;

            // The template itself sits in the free list, which is why the counts below are one
            // more than the pool sizes.
            var piece = new GameObject("Piece") { tag = "free" };
            piece.transform.SetParent(pool.pieces_Parent);
            pool.pieces_MRs.Add(piece.AddComponent<MeshRenderer>());
            piece.SetActive(false);

            // Object, component and collider all start switched off, so a taken segment found
            // active and enabled must have been switched on by the pool.
            var blobGo = new GameObject("Blob") { tag = "player" };
            blobGo.transform.SetParent(pool.blobs_Parent);
            var blob = blobGo.AddComponent<Blob>();
            blob.sphere_Coll = blobGo.AddComponent<SphereCollider>();
            blob.sphere_Coll.enabled = false;
            blob.enabled = false;
            blobGo.SetActive(false);
            pool.blobs.Add(blob);

            var p1 = new GameObject("P1");
            p1.transform.SetParent(pool.p1_Parent);
            p1.SetActive(false);
            pool.p1s.Add(p1.transform);
        });
        pool = PoolManager.Pool_Manager;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        TestArena.ResetGlobals();
    }

    void Record(Log.Entry e) => log.Add(e.Message);

    [Fact]
    public void Creating_the_pools_multiplies_the_sizes_by_the_players_and_clones_the_templates()
    {
        // With four players 50 becomes 200 and 30 becomes 120, and the lists hold 201 and 121 with
        // their templates. The popup pool is not multiplied: 12 clones and the template make 13.
        pool.piecesPool_Size = 50;
        pool.blobsPool_Size = 30;
        pool.p1_Pool_Size = 12;
        pool.CreatePools(4);
        Assert.Equal(200, pool.piecesPool_Size);
        Assert.Equal(201, pool.pieces_MRs.Count);
        Assert.Equal(120, pool.blobsPool_Size);
        Assert.Equal(121, pool.blobs.Count);
        Assert.Equal(13, pool.p1s.Count);
        Assert.All(pool.pieces_MRs, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(pool.blobs, b => Assert.Same(pool.blobs_Parent, b.transform.parent));
        // Equal counts with and without duplicates show that no segment is listed twice, which
        // would let two snakes take the same one.
        Assert.Equal(pool.blobs.Count, pool.blobs.Distinct().Count());
    }

    [Theory]
    [InlineData("blob", "BLOB POOL IS TOO SMALL!!!f")]
    [InlineData("piece", "PIECE POOL IS TOO SMALL!!!f")]
    [InlineData("p1", "P1 POOL IS TOO SMALL!!!f")]
    public void A_pool_never_hands_out_its_last_object_it_clones_one_and_says_so(string kind, string message)
    {
        // A template and one clone make two objects per list. The first take leaves one and stays
        // silent; the second finds just the last one, so it clones, logs the message and leaves
        // the list at one again.
        pool.piecesPool_Size = pool.blobsPool_Size = pool.p1_Pool_Size = 1;
        pool.CreatePools(1);
        Func<object> take = kind switch
        {
            "blob" => () => pool.GetBlobFromPool(),
            "piece" => () => pool.GetPieceFromPool(),
            _ => () => pool.GetP1FromPool(),
        };
        // A delegate rather than a number, so the list is counted afresh after each take.
        Func<int> free = kind switch { "blob" => () => pool.blobs.Count, "piece" => () => pool.pieces_MRs.Count, _ => () => pool.p1s.Count };

        var first = take();
        Assert.Empty(log);
        Assert.Equal(1, free());
        var second = take();
        Assert.Equal([message], log);
        Assert.Equal(1, free());
        Assert.NotSame(first, second);
        // A third take meets the same last object and logs again: the message comes with each
        // clone, not once per pool.
        take();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_taken_segment_is_ready_and_a_returned_one_is_listed_once()
    {
        pool.CreatePools(1);
        var blob = pool.GetBlobFromPool();
        Assert.True(blob.gameObject.activeSelf);
        Assert.True(blob.enabled);
        Assert.True(blob.sphere_Coll!.enabled);
        Assert.Equal(new Vector3(1.1f), blob.transform.localScale);
        Assert.Equal(0.2f, blob.weight);
        Assert.DoesNotContain(blob, pool.blobs);

        // Counted after the take, so the two returns that follow must add exactly one. Listing a
        // segment twice would later hand it to two owners.
        int free = pool.blobs.Count;
        // Detached first, so that the parent check below can pass just if the return puts the
        // segment back under the pool's own parent.
        blob.transform.SetParent(null);
        pool.ReturnBlobToPool(blob);
        pool.ReturnBlobToPool(blob);
        Assert.Equal(free + 1, pool.blobs.Count);
        Assert.False(blob.gameObject.activeSelf);
        Assert.Same(pool.blobs_Parent, blob.transform.parent);
    }

    [Fact]
    public void A_taken_piece_is_fresh_and_a_returned_one_is_free_again()
    {
        pool.CreatePools(1);
        var piece = pool.GetPieceFromPool();
        Assert.True(piece.gameObject.activeSelf);
        Assert.Equal(16, piece.gameObject.layer);
        Assert.Equal(new Vector3(1.25f), piece.transform.localScale);

        // Tag and parent are both changed here, so the checks below prove that the return restores
        // them and not that they were left alone.
        piece.gameObject.tag = "taken";
        piece.transform.SetParent(null);
        pool.ReturnPieceToPool(piece.transform);
        Assert.Equal("free", piece.gameObject.tag);
        Assert.False(piece.gameObject.activeSelf);
        Assert.Same(pool.pieces_Parent, piece.transform.parent);
        // A returned piece goes to the end of the free list.
        Assert.Equal(piece, pool.pieces_MRs[^1]);

        // Without a renderer it is tidied away but not listed.
        var bare = new GameObject("Bare") { tag = "taken" };
        int free = pool.pieces_MRs.Count;
        pool.ReturnPieceToPool(bare.transform);
        Assert.Equal(free, pool.pieces_MRs.Count);
        Assert.Equal("free", bare.tag);
        Assert.False(bare.activeSelf);
    }

    [Fact]
    public void A_popup_goes_back_by_itself_after_a_second_even_when_moved_elsewhere()
    {
        pool.CreatePools(1);
        // Frames last 0.05 s: 19 of them make 0.95 s, when the popup must still be out, and two
        // more make 1.05 s, when it must be back. Moving it under another parent must not stop the
        // return.
        var runner = new HeadlessRunner(world, 0.05f);
        var elsewhere = new GameObject("Player P1s").transform;
        // The second popup's return runs on the routine object the first one used.
        for (int popup = 0; popup < 2; popup++)
        {
            var p1 = pool.GetP1FromPool();
            p1.SetParent(elsewhere);
            runner.Step(19);
            Assert.True(p1.gameObject.activeSelf);
            Assert.DoesNotContain(p1, pool.p1s);
            runner.Step(2);
            Assert.False(p1.gameObject.activeSelf);
            Assert.Contains(p1, pool.p1s);
            Assert.Same(pool.p1_Parent, p1.parent);
        }
    }
}

/// <summary>
/// Covers the segment pool as a running game sizes and counts it, over several levels and snake
/// counts.
/// </summary>
public class SegmentPoolSizingTests : IDisposable
{
    public void Dispose() => TestArena.ResetGlobals();

    [Theory]
    // At one point a segment the bots grow three times as fast: full rounds of the last template at
    // level 20 and 40 took up to 573 segments at once for eight snakes.
    // level number, template, segments per player: the user pays 2 points a segment (60), the bots 4 on
    // the first level (40), 5 on the third (never below the pool's own size, 40) and 2 from level 4 on (60)
    [InlineData(1, 0, (60 + 7 * 40 + 7) / 8)]
    [InlineData(3, 2, (60 + 7 * 40 + 7) / 8)]
    [InlineData(20, 5, (60 + 7 * 60 + 7) / 8)]
    [InlineData(20, 3, (60 + 5 * 60 + 5) / 6)]
    public void The_segment_pool_holds_what_the_level_s_snakes_grow_to(int levelIndex, int cycled, int perPlayer)
    {
        // Worked for the first row: the user needs 60 segments and seven bots 40 each, 340 in all;
        // 340 / 8 is 42.5, and the added 7 makes the integer division round up to 43. Eight snakes
        // then give 344, and the template makes 345.
        using var f = TestArena.Game(levelIndex, cycled);
        f.WaitForArena();
        var pool = PoolManager.Pool_Manager;
        int players = f.gameplay.PlayersInGame.Count;
        Assert.Equal(perPlayer * players + 1, pool.blobs.Count);
        Assert.Equal(0, pool.blobsOut);
    }

    [Fact]
    public void Taking_and_returning_segments_keeps_count_of_those_out_and_the_most_at_once()
    {
        using var f = TestArena.Game(1, 0);
        f.WaitForArena();
        var pool = PoolManager.Pool_Manager;
        // ToList forces the five takes to happen here; a lazy query would run them later, or again
        // with each use.
        var taken = Enumerable.Range(0, 5).Select(_ => pool.GetBlobFromPool()).ToList();
        pool.ReturnBlobToPool(taken[0]);
        pool.ReturnBlobToPool(taken[0]);  // twice: counted once
        // Five were out at the peak. One return leaves four, and the repeated return must not
        // bring the count down to three.
        Assert.Equal((4, 5), (pool.blobsOut, pool.peakBlobsOut));
    }
}
