using Wriggle.Game;

namespace Wriggle.Tests.Game;

// Parts of an arena for one bot brain.
sealed partial class TestArena
{
    /// <summary>
    /// Parts of an arena for one bot brain: the cohort holder and the level number the bot rules read,
    /// and what the test adds (snakes with body segments and bases, bots, islands, food). Snakes' own
    /// updates stay off; tests move them by hand so the brain's inputs are exact.
    /// </summary>
    public static TestArena Bots(Cahort cohort = Cahort.Control, int level = 2, int seed = 1234) =>
        Build(new Options { Cohort = cohort, BotLevel = level, Seed = seed });

    /// <summary>Bot tuning with the sense radius and lead the brain tests are written for.</summary>
    public static readonly BotsData BotTuning = new() { senseRadius = 12f, agentLead = 6f };

    /// <summary>
    /// A snake with <paramref name="entries"/> segments (entry 0 the head segment), standing still. At the
    /// default 30 units per second a snake covers a unit in two frames, so the movement window's limits
    /// apply unscaled.
    /// </summary>
    public Player Snake(int id, bool bot, Vector3 pos, int entries = 1, float speed = 30f)
    {
        var p = NewSnake(id, bot, pos, Quaternion.Identity, speed);
        for (int i = 1; i < entries; i++) AddSegment(p);
        NewBase(p, pos + new Vector3(0, 0, -60));
        return p;
    }

    public static void SetEntries(Player p, int entries)
    {
        while (p.blobs.Count > entries) p.blobs.RemoveAt(p.blobs.Count - 1);
        while (p.blobs.Count < entries) p.blobs.Add(p.blobs[0]);
    }

    /// <summary>
    /// A head collider: tagged "player", no segment, on a child of the snake; or, as the arena builds
    /// it, untagged on the snake's own object.
    /// </summary>
    public static Collider Head(Player p, bool onSnake = false)
    {
        if (onSnake) return p.GetComponent<SphereCollider>() ?? p.gameObject.AddComponent<SphereCollider>();
        var go = new GameObject("Head");
        go.tag = "player";
        go.transform.SetParent(p.transform, false);
        return go.AddComponent<SphereCollider>();
    }

    public static Collider Segment(Player p, int index = 0) => p.blobs[index].GetComponent<SphereCollider>()!;

    /// <summary>A loose food piece.</summary>
    public Collider Piece(Vector3 pos)
    {
        var go = new GameObject("Piece") { tag = "free" };
        go.transform.position = pos;
        return go.AddComponent<SphereCollider>();
    }

    /// <summary>
    /// A bot with its brain, started (its first frame run). A calm bot is then put back in <c>Collect</c>
    /// with a food estimate it never reaches, so only the rule under test moves it.
    /// </summary>
    public AI Bot(int id, Vector3 pos, int entries = 1, bool useNavMesh = false, bool botsChasing = true, bool calm = true, float speed = 30f)
    {
        var p = Snake(id, true, pos, entries, speed);
        var ai = BotBuild.Brain(p, BotTuning);
        ai.UseNavMesh = useNavMesh;
        ai.botsChasing = botsChasing;
        ai.enabled = true;
        Tick();
        if (calm)
        {
            ai.foodEstimate = 1000;
            ai.state = AI.State.Collect;
        }
        return ai;
    }

    /// <summary>An island at <paramref name="at"/> with <paramref name="groups"/> groups of three square loops (side 20) around it.</summary>
    public Wriggle.Game.Island Island(Vector3 at, int groups = 1, int points = 4)
    {
        Wriggle.Game.Island island = null!;
        world.Build(() => island = BuildIsland(at, groups, points));
        return island;
    }

    static Wriggle.Game.Island BuildIsland(Vector3 at, int groups, int points)
    {
        var go = new GameObject("Island");
        go.transform.position = at;
        var island = go.AddComponent<Wriggle.Game.Island>();
        for (int g = 0; g < groups; g++)
            for (int k = 0; k < 3; k++)
            {
                var parent = new GameObject($"Path_{g}_{k}").transform;
                parent.SetParent(go.transform, false);
                for (int i = 0; i < points; i++)
                {
                    var pt = new GameObject($"P{i}").transform;
                    pt.SetParent(parent, false);
                    float a = MathF.Tau * i / points;
                    pt.localPosition = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (10f + 5f * k);
                }
                island.pathParents.Add(parent);
            }
        return island;
    }

    public void Tick(float dt = 1f / 60f) => world.Tick(dt);

    /// <summary>Moves the bot's snake along the brain's output for one frame, as steering would, then runs the frame.</summary>
    public void Drive(AI ai, float dt = 1f / 60f)
    {
        world.time.fixedDeltaTime = dt;
        var p = ai.player!;
        var v = ai.realVelocity;
        float speed = MathF.Min(v.Length(), p.OverallSpeed);
        var step = Maths.Direction(v) * speed * dt;
        p.transform.position += step;
        p.LastMoveMag = step.Length();
        world.Tick(dt);
    }

    /// <summary>
    /// Runs a frame in which the snake moved exactly <paramref name="moved"/> units. The frame carries one
    /// physics step, as a snake only moves in physics steps.
    /// </summary>
    public void Frame(AI ai, float moved, float dt = 1f / 60f)
    {
        world.time.fixedDeltaTime = dt;
        ai.player!.LastMoveMag = moved;
        world.Tick(dt);
    }
}
