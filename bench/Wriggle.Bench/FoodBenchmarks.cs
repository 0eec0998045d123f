using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>
/// Frames of a round's eating path: 8 food machines with <see cref="LivePieces"/> pieces in the air
/// between them (the costly state of a piece: lying pieces cost the eating path nothing per frame),
/// machines popping, and, with <see cref="Eating"/>, each of 8 snakes catching one piece a frame
/// (legs reaching, pulling, scoring, pooling). One operation is one frame of 1/60 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 240)]
public class FoodBenchmarks
{
    [Params(1000, 3000, 6000)]
    public int LivePieces;

    [Params(false, true)]
    public bool Eating;

    World world = null!;
    HeadlessRunner runner = null!;
    readonly List<PopcornMachine> machines = new();
    readonly List<Player> snakes = new();
    readonly List<FoodCatcher> catchers = new();
    PoolManager pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        Rand.InitState(1234);
        // The arena's layers: pieces in flight meet nothing, catch volumes meet landed and fresh food.
        GameLayers.Setup();
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "wriggle-food-bench"));
        Prefs.SetInt("Haptic_Enabled", 1);
        world = new World();
        runner = new HeadlessRunner(world);
        var tuning = GameData.Current.food;
        Gameplay gameplay = null!;
        pool = FoodBuild.PiecePool(LivePieces + 4000);
        world.Build(() =>
        {
            var gameplayGo = new GameObject("Gameplay");
            gameplayGo.SetActive(false);
            gameplay = gameplayGo.AddComponent<Gameplay>();
            for (int i = 0; i < 8; i++) gameplay.playerMaterials.Add(Material.Solid("Food " + i, new Color(i / 8f, 0.6f, 0.4f)));
            new GameObject("Haptics").AddComponent<HapticManager>();

            for (int id = 0; id < 8; id++)
            {
                float angle = id * MathF.Tau / 8f;
                var at = new Vector3(MathF.Cos(angle) * 50f, 0.5f, MathF.Sin(angle) * 50f);
                var go = new GameObject("Snake " + id);
                go.transform.position = at + new Vector3(0, 0, 6);
                var p = go.AddComponent<Player>();
                p.enabled = false;
                p.playerId = id;
                p.playerVisualId = id;
                p.isBot = id != 0;
                p.StartSpeed = 12f;
                p.headRoot = new GameObject("Head");
                p.headRoot.transform.SetParent(go.transform, false);
                FoodBuild.SnakeParts(p, tuning);
                snakes.Add(p);
                catchers.Add(p.FoodCatcher!.GetComponent<FoodCatcher>()!);

                var b = new GameObject("Base " + id).AddComponent<ProgressionBase>();
                b.transform.position = at;
                b.Player = p;
                b.reservoirCounter = 2;
                b.progressBaseRadius = 10f;
                p.ProgressionBase = b;
                machines.Add(FoodBuild.Machine(b, tuning));
            }
        });
        Gameplay.instance = gameplay;
        PoolManager.Pool_Manager = pool;
        foreach (var p in snakes)
        {
            p.piecesToIgnoreParent.SetParent(null, true);
            foreach (var leg in p.caterpillar_Legs) leg.InitializeLeg(p, null);
        }
        runner.Step(2);
        gameplay.isGameLive = true;
        Refill();
        runner.Step(60);
    }

    /// <summary>
    /// Tops the air up to <see cref="LivePieces"/>. The pieces are thrown so high that none comes down
    /// during a run: flying is what a piece costs every frame, and lying pieces would drain the pool.
    /// </summary>
    void Refill()
    {
        int flying = 0;
        foreach (var m in machines) flying += m.objects.Count;
        for (int i = flying; i < LivePieces; i++)
        {
            var m = machines[i % machines.Count];
            var piece = pool.GetPieceFromPool().transform;
            piece.SetParent(null, true);
            piece.position = m.transform.position + new Vector3(Rand.Range(-0.5f, 0.5f), 0, Rand.Range(-0.5f, 0.5f));
            m.velocity.Add(new Vector3(Rand.Range(-3f, 3f), Rand.Range(900f, 1000f), Rand.Range(-3f, 3f)));
            m.rotations.Add(new Vector3(Rand.Range(-50f, 50f), Rand.Range(-50f, 50f), Rand.Range(-50f, 50f)));
            m.timer.Add(0f);
            m.objects.Add(piece);
            piece.gameObject.layer = 0;
            piece.GetComponent<Collider>()!.enabled = false;
        }
    }

    [Benchmark]
    public void Frame()
    {
        Refill();
        if (Eating)
        {
            for (int s = 0; s < snakes.Count; s++)
            {
                var p = snakes[s];
                var piece = pool.GetPieceFromPool();
                var t = piece.transform;
                t.SetParent(null, true);
                t.position = p.transform.position + new Vector3(1.5f, -0.2f, 0.5f);
                piece.gameObject.tag = "free";
                catchers[s].OnTriggerEnter(piece.GetComponent<Collider>()!);
            }
        }
        runner.Step();
    }
}

/// <summary>
/// Frames of a whole round in the arena (physics, steering, chains, bots, zones, the eating path),
/// with <see cref="LivePieces"/> food pieces lying about: 8 machines pop, snakes catch with real
/// triggers. Pieces are topped up (one a frame) when eating brings the count below the mark, and the
/// user's level-up cards are closed as they open.
/// One operation is one frame of 1/60 s.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 240)]
public class FoodRoundBenchmarks
{
    [Params(1000, 3000, 6000)]
    public int LivePieces;

    World world = null!;
    HeadlessRunner runner = null!;
    PoolManager pool = null!;
    float half;

    [GlobalSetup]
    public void Setup()
    {
        (world, runner) = BenchRound.Start("wriggle-food-round-bench");
        pool = PoolManager.Pool_Manager!;
        half = GameData.Current.arena.arenaHalfSize - 5f;
        while (Live() < LivePieces) Lay();
        // The bots start once the opening flight is over.
        for (int i = 0; i < 60 * 8; i++) Frame();
    }

    int Live() => pool.allPieces.Count - pool.pieces_MRs.Count;

    void Lay() => ArenaCrowd.LayPiece(pool, half);

    [Benchmark]
    public void Frame()
    {
        if (Live() < LivePieces) Lay();
        // Nobody picks the level-up cards here: close them, or the round crawls on at the slowed time scale.
        if (Player.MainPlayer is { isUpgrading: true }) ProgressManager.Progress_Manager?.CloseUpgradePanel();
        runner.Step();
    }
}
