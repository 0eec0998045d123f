using System.Collections;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>
/// A small arena for the eating path: a match controller, a piece pool, snakes with legs and catchers
/// built the way the arena builds them, and bases with food machines. No steering, no physics.
/// </summary>
sealed class FoodWorld
{
    public const int FoodLayerBase = 20;
    public const int CatcherLayer = 4;
    public const int FreshLayer = 16;
    static readonly string SavedData = Path.Combine(Path.GetTempPath(), "wriggle-food-tests-" + Environment.ProcessId);
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly FoodTuning tuning;
    public Gameplay gameplay = null!;
    public PoolManager pool = null!;
    public Material[] materials = new Material[8];

    public FoodWorld(int pieces = 40, int seed = 7, float frameTime = 1f / 60f, FoodTuning? tuning = null)
    {
        Rand.InitState(seed);
        SetUpLayers();
        Haptics.ClearRecord();
        // A fresh install: nothing saved.
        DataFolder.Override(SavedData);
        Prefs.DeleteAll();
        GameStatics.Reset(newRun: true);
        this.tuning = tuning ?? GameData.Current.food;
        world = new World();
        runner = new HeadlessRunner(world, frameTime);
        world.Build(() =>
        {
            // Only the match controller's tables and flags are used here: its object stays inactive,
            // so none of its own round logic runs.
            var gameplayGo = new GameObject("Gameplay");
            gameplayGo.SetActive(false);
            gameplay = gameplayGo.AddComponent<Gameplay>();
            for (int i = 0; i < materials.Length; i++)
            {
                materials[i] = Material.Solid("Food " + i, new Color(i / 8f, 0.5f, 0.5f));
                gameplay.playerMaterials.Add(materials[i]);
            }
            var poolGo = new GameObject("Pools");
            pool = poolGo.AddComponent<PoolManager>();
            var parent = new GameObject("Pieces").transform;
            parent.SetParent(poolGo.transform, false);
            pool.pieces_Parent = parent;
            var template = new GameObject("Piece") { tag = "free" };
            template.transform.SetParent(parent, false);
            template.AddComponent<MeshRenderer>();
            template.AddComponent<SphereCollider>().radius = 0.3f;
            template.SetActive(false);
            pool.pieces_MRs.Add(template.GetComponent<MeshRenderer>()!);
            for (int i = 0; i < pieces; i++)
                pool.pieces_MRs.Add(GameObject.Instantiate(template, parent).GetComponent<MeshRenderer>()!);
        });
        Gameplay.instance = gameplay;
        PoolManager.Pool_Manager = pool;
    }

    /// <summary>
    /// The layers the eating path relies on, as the arena sets them: catch volumes see landed food of
    /// every player and fresh pieces; nothing else meets anything.
    /// </summary>
    static void SetUpLayers()
    {
        Layers.Reset();
        Layers.SetName(CatcherLayer, "FoodCatcher");
        for (int i = 0; i < 8; i++)
        {
            Layers.SetName(FoodLayerBase + i, "Food_For_" + i);
            Layers.SetName(8 + i, "Player_" + i);
        }
        for (int a = 0; a < Layers.Count; a++)
            for (int b = a; b < Layers.Count; b++)
                Layers.IgnoreLayerCollision(a, b, true);
        for (int i = 0; i < 8; i++) Layers.IgnoreLayerCollision(CatcherLayer, FoodLayerBase + i, false);
        Layers.IgnoreLayerCollision(CatcherLayer, FreshLayer, false);
    }

    /// <summary>A snake standing still at <paramref name="at"/>, with its update off (routines still run).</summary>
    public Player AddSnake(int id, Vector3 at, bool bot = false, float speed = 10f)
    {
        Player player = null!;
        world.Build(() =>
        {
            var go = new GameObject("Snake " + id);
            go.transform.position = at;
            player = go.AddComponent<Player>();
            player.enabled = false;
            player.playerId = id;
            player.playerVisualId = id;
            player.isBot = bot;
            player.StartSpeed = speed;
            var head = new GameObject("Head");
            head.transform.SetParent(go.transform, false);
            player.headRoot = head;
            FoodBuild.SnakeParts(player, tuning);
        });
        if (!bot) Player.MainPlayer = player;
        player.piecesToIgnoreParent.SetParent(null, true);
        return player;
    }

    /// <summary>A base with its food machine standing at the given height.</summary>
    public (ProgressionBase, PopcornMachine) AddBase(Player owner, Vector3 at, float landingHeight = 0.3f)
    {
        ProgressionBase b = null!;
        PopcornMachine m = null!;
        world.Build(() =>
        {
            b = new GameObject("Base " + owner.playerId).AddComponent<ProgressionBase>();
            b.transform.position = at;
            b.Player = owner;
            owner.ProgressionBase = b;
            var t = new FoodTuning { landingHeight = landingHeight };
            m = FoodBuild.Machine(b, t);
        });
        return (b, m);
    }

    public HapticManager AddHaptics(bool enabled)
    {
        HapticManager h = null!;
        Prefs.SetInt("Haptic_Enabled", enabled ? 1 : 0);
        world.Build(() => h = new GameObject("Haptics").AddComponent<HapticManager>());
        return h;
    }

    /// <summary>A free piece taken from the pool and laid on the ground at <paramref name="at"/>.</summary>
    public Transform LayPiece(Vector3 at, int foodOf = 0)
    {
        var piece = pool.GetPieceFromPool().transform;
        piece.SetParent(null, true);
        piece.position = at;
        piece.gameObject.tag = "free";
        piece.gameObject.layer = FoodLayerBase + foodOf;
        return piece;
    }

    public static Collider ColliderOf(Transform piece) => piece.GetComponent<Collider>()!;

    public void Step(int frames = 1) => runner.Step(frames);

    /// <summary>Runs a routine on <paramref name="owner"/> and returns a flag that turns true when it ends.</summary>
    public static Func<bool> Run(Behaviour owner, IEnumerator routine)
    {
        var c = owner.StartCoroutine(routine);
        return () => c.isDone;
    }
}
