using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>
/// Frames of the full arena (<see cref="ArenaCrowd"/>): the real level with its 8 snakes held at
/// <see cref="Segments"/> body segments each and <see cref="Pieces"/> food pieces lying about, bots riding,
/// machines popping, zones rebuilding on level-ups. One operation is one frame of 1/60 s on one core.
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
    ArenaCrowd crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        (world, runner) = BenchRound.Start("wriggle-arena-bench");
        crowd = new ArenaCrowd(world, Segments, Pieces, Unloading);
        // The bots start once the opening flight is over; the chains reach the mark on the way.
        for (int i = 0; i < 60 * 8 + Segments; i++) Frame();
        segmentFrames = frames = 0;
    }

    /// <summary>Food pieces the pool has made so far: it clones one whenever more lie about than it holds.</summary>
    public int PiecesMade => crowd.PiecesMade;

    /// <summary>Segments of each snake and the pieces lying about, to check the mark holds.</summary>
    public string Describe() => "segments " + string.Join(",", crowd.Snakes.Select(p => p.blobs.Count - 1)) + ", pieces " + crowd.Live
 + $", mean {segmentFrames / Math.Max(1.0, frames * crowd.Snakes.Count):0.0} segments a snake, {world.physics.pairCount} pairs, {world.physics.colliderCount} colliders";

    long segmentFrames, frames;

    [Benchmark]
    public void Frame()
    {
        crowd.Keep();
        frames++;
        for (int i = 0; i < crowd.Snakes.Count; i++) segmentFrames += Math.Max(0, crowd.Snakes[i].blobs.Count - 1);
        runner.Step();
    }
}
