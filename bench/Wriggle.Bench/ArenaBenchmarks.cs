using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>
/// Frames of the full arena: the real level with its 8 snakes held at <see cref="Segments"/> body
/// segments each (a snake below the mark grows one segment a frame) and <see cref="Pieces"/> food pieces lying about (topped up one a frame), bots
/// riding, machines popping, zones rebuilding on level-ups. The user's level-up cards are closed as
/// they open. One operation is one frame of 1/60 s on one core.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 240)]
public class ArenaBenchmarks
{
    [Params(12, 30, 60, 120)]
    public int Segments;

    [Params(3000, 6000)]
    public int Pieces;

    /// <summary>
    /// Snakes unload at home (levels go up, zones rebuild, chains regrow on the way out), or nobody
    /// unloads and every chain stays at the mark.
    /// </summary>
    [Params(false, true)]
    public bool Unloading;

    World world = null!;
    HeadlessRunner runner = null!;
    PoolManager pool = null!;
    readonly List<Player> snakes = new();
    float half;

    [GlobalSetup]
    public void Setup()
    {
        (world, runner) = BenchRound.Start("wriggle-arena-bench");
        pool = PoolManager.Pool_Manager!;
        // Enough segments in the pool that holding the mark never clones one mid-run.
        int extra = 0;
        while (pool.blobs.Count < 8 * Segments + 64)
        {
            pool.blobs.Add(GameObject.Instantiate(pool.blobs[0].gameObject, pool.blobs_Parent).GetComponent<Blob>()!);
            extra += pool.blobs[0].GetComponentsInChildren<Collider>(true).Count;
        }
        world.physics.ReserveColliders(world.physics.colliderCount + extra + 8 * (Segments + 40) * 4);
        snakes.AddRange(Gameplay.instance.PlayersInGame);
        half = GameData.Current.arena.arenaHalfSize - 5f;
        while (Live() < Pieces) Lay();
        // The bots start once the opening flight is over; the chains reach the mark on the way.
        for (int i = 0; i < 60 * 8 + Segments; i++) Frame();
        segmentFrames = frames = 0;
    }

    /// <summary>Food pieces the pool has made so far: it clones one whenever more lie about than it holds.</summary>
    public int PiecesMade => pool.allPieces.Count;

    int Live() => pool.allPieces.Count - pool.pieces_MRs.Count;

    void Lay()
    {
        var piece = pool.GetPieceFromPool();
        var t = piece.transform;
        t.SetParent(null, true);
        t.position = new Vector3(Rand.Range(-half, half), 0.4f, Rand.Range(-half, half));
        piece.gameObject.tag = "free";
        piece.gameObject.layer = GameLayers.FoodFor(Rand.Range(0, 8));
    }

    /// <summary>Segments of each snake and the pieces lying about, to check the mark holds.</summary>
    public string Describe() => "segments " + string.Join(",", snakes.Select(p => p.blobs.Count - 1)) + ", pieces " + Live()
 + $", mean {segmentFrames / Math.Max(1.0, frames * snakes.Count):0.0} segments a snake, {world.physics.pairCount} pairs, {world.physics.colliderCount} colliders";

    long segmentFrames, frames;

    [Benchmark]
    public void Frame()
    {
        if (Live() < Pieces) Lay();
        for (int i = 0; i < snakes.Count; i++)
        {
            var p = snakes[i];
            if (!p.isActiveAndEnabled || p.blobs.Count == 0) continue;
            if (Unloading)
            {
                // Grown outside the home circle only: at home the chain goes into the base as in a round.
                if (p.ProgressionBase != null && Vector3.DistanceSquared(p.transform.position, p.ProgressionBase.transform.position) < p.unloadDistSqr) continue;
            }
            else p.unloadDistSqr = 0f; // nobody unloads: the chains stay at the mark, bots still ride
            if (p.blobs.Count - 1 < Segments) p.AddBlob();
        }
        frames++;
        for (int i = 0; i < snakes.Count; i++) segmentFrames += Math.Max(0, snakes[i].blobs.Count - 1);
        // Nobody picks the level-up cards here: close them, or the round crawls on at the slowed time scale.
        if (Player.MainPlayer is { isUpgrading: true }) ProgressManager.Progress_Manager?.CloseUpgradePanel();
        runner.Step();
    }
}
