using System.Collections;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>
/// The arena of a test, always on the game's own layer plan and built by the game's own builders.
/// <see cref="Game"/> plays the whole game (boot scene, then the arena); <see cref="Menu"/> is that arena
/// set up and waiting in the main menu; <see cref="Parts"/> holds only what a test adds (snakes with their
/// food parts, bases with their food machines) beside a match controller that never wakes and a pool of
/// real food pieces. Every arena starts from a fresh install.
/// </summary>
sealed class TestArena : IDisposable
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly RecordingAds ads = new();
    /// <summary>The eating path's tuning the snakes and machines of <see cref="Parts"/> are built with.</summary>
    public readonly FoodTuning food;
    readonly IAdsSdk? previousAds;
    readonly IClock? previousClock;

    /// <summary>Saved values of the tests go to a folder of their own, never the user's.</summary>
    public static readonly string DataDir = Path.Combine(Path.GetTempPath(), "wriggle-game-tests-" + Environment.ProcessId);

    TestArena(float frameTime, int screenWidth, int screenHeight, bool takeDevices, FoodTuning? food)
    {
        ResetGlobals();
        this.food = food ?? GameData.Current.food;
        if (takeDevices)
        {
            previousAds = Ads.Sdk;
            previousClock = Clock.Current;
            Ads.Sdk = ads;
            Clock.Current = new FixedClock(637_000_000_000_000_000);
        }
        world = new World();
        runner = new HeadlessRunner(world, frameTime, screenWidth, screenHeight);
    }

    /// <summary>The whole game in a headless world: the boot scene is loaded, the arena follows.</summary>
    public static TestArena Game(int levelIndex = 1, int cycledIndex = 0, float? roundSeconds = null, bool autoplay = false, string? cohort = null,
        int screenWidth = 540, int screenHeight = 960)
    {
        var a = new TestArena(1f / 60f, screenWidth, screenHeight, takeDevices: true, food: null);
        Prefs.SetInt("Level_Index", levelIndex);
        Prefs.SetInt("Cycled_Level_Index", cycledIndex);
        ArenaBuilder.RoundSecondsOverride = roundSeconds;
        GameEntry.Autoplay = autoplay;
        a.ads.CohortName = cohort;
        GameEntry.AttachTo(a.runner);
        GameEntry.RegisterScenes(a.world);
        a.world.LoadSceneNow(0);
        return a;
    }

    /// <summary>
    /// The real arena, set up and waiting in the main menu (nobody moves, nothing is live) unless a test
    /// starts the round. Snakes are grown and placed by hand so contacts happen exactly where a test wants.
    /// </summary>
    public static TestArena Menu(int levelIndex = 2)
    {
        var a = Game(levelIndex: levelIndex, cycledIndex: levelIndex - 1);
        a.WaitForArena();
        // One more frame so every behaviour has had its first frame (trigger objects detach in it).
        a.runner.Step();
        return a;
    }

    /// <summary>
    /// Parts of an arena: a match controller that never wakes (its look tables are the game's, its round
    /// logic never runs) and a pool of <paramref name="pieces"/> food pieces; the test adds the rest.
    /// No steering, no physics between snakes.
    /// </summary>
    public static TestArena Parts(int pieces = 40, int seed = 7, float frameTime = 1f / 60f, FoodTuning? food = null)
    {
        var a = new TestArena(frameTime, 540, 960, takeDevices: false, food);
        Rand.InitState(seed);
        GameLayers.Setup();
        Haptics.ClearRecord();
        Gameplay gameplay = null!;
        a.world.Build(() =>
        {
            var gameplayGo = new GameObject("Gameplay");
            gameplayGo.SetActive(false);
            gameplay = gameplayGo.AddComponent<Gameplay>();
            ArenaBuilder.FillLookTables(gameplay, GameData.Current.palettes);
        });
        Gameplay.instance = gameplay;
        FoodBuild.PiecePool(pieces);
        return a;
    }

    /// <summary>A fresh install: no saved values, no managers, no results, no input.</summary>
    public static void ResetGlobals()
    {
        DataFolder.Override(DataDir);
        Prefs.DeleteAll();
        GameStatics.Reset(newRun: true);
        Input.Reset();
    }

    public Gameplay gameplay => Gameplay.instance;
    public Player user => gameplay.PlayersInGame[0];
    public Player Bot(int i) => gameplay.PlayersInGame[i];
    public PoolManager pool => PoolManager.Pool_Manager;

    public void Step(int frames = 1) => runner.Step(frames);
    public void Seconds(float s) => runner.RunSeconds(s);

    // ------------------------------------------------------------------ the whole game

    /// <summary>Runs until the arena is loaded and every player is set up (the end of its first frame).</summary>
    public void WaitForArena()
    {
        runner.StepUntil(() => world.activeSceneIndex == 1 && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 120, "the arena is set up");
    }

    public void StartRound()
    {
        WaitForArena();
        gameplay.StartGame();
        runner.Step(3);
    }

    /// <summary>The round is live (clock, flying pieces), with every snake standing still.</summary>
    public void GoLive()
    {
        gameplay.isGameLive = true;
        foreach (var p in gameplay.PlayersInGame)
        {
            p.StopPlayer();
            if (p.ai != null) p.ai.enabled = false;
        }
    }

    /// <summary>Moves a snake (head and body history) to a point on the floor, out of everyone's way.</summary>
    public static void Place(Player p, Vector3 at)
    {
        p.transform.position = at;
        p.prevPos = at;
        p.prevPosWritten = at;
        for (int i = 0; i < p.positions.Length; i++) p.positions[i] = at;
    }

    /// <summary>
    /// Gives a snake <paramref name="segments"/> more segments (their points included), laid out in a
    /// straight line behind its head, <paramref name="spacing"/> units apart.
    /// </summary>
    public static void Grow(Player p, int segments, float spacing = 3f)
    {
        for (int i = 0; i < segments; i++)
        {
            p.score += p.scoreforBlob;
            p.blobScore += p.scoreforBlob;
            p.AddBlob();
        }
        Lay(p, spacing);
    }

    /// <summary>Lays the body in a straight line along −z from the head.</summary>
    public static void Lay(Player p, float spacing = 3f)
    {
        var head = p.transform.position;
        for (int i = 1; i < p.blobs.Count; i++) p.blobs[i].transform.position = head + new Vector3(0, 0, -spacing * (i + 1));
    }

    /// <summary>Puts the snake's head exactly on segment <paramref name="index"/> of <paramref name="victim"/>.</summary>
    public static void HeadOnto(Player cutter, Player victim, int index)
    {
        var at = victim.blobs[index].transform.position;
        cutter.transform.position = new Vector3(at.X, cutter.transform.position.Y, at.Z);
    }

    /// <summary>Every piece in the arena that is out of the pool and tagged free.</summary>
    public List<Transform> FreePieces()
    {
        var list = new List<Transform>();
        foreach (var t in pool.allPieces)
            if (t.gameObject.activeInHierarchy && t.CompareTag("free")) list.Add(t);
        return list;
    }

    // ------------------------------------------------------------------ parts

    /// <summary>A snake standing still at <paramref name="at"/> with its update off (routines still run), with the food parts the arena gives it.</summary>
    public Player AddSnake(int id, Vector3 at, bool bot = false, float speed = 10f)
    {
        Player player = null!;
        world.Build(() =>
        {
            var go = new GameObject("Snake " + id);
            go.transform.position = at;
            go.layer = GameLayers.Player(id);
            player = go.AddComponent<Player>();
            player.enabled = false;
            player.playerId = id;
            player.playerVisualId = id;
            player.isBot = bot;
            player.StartSpeed = speed;
            var head = new GameObject("Head");
            head.transform.SetParent(go.transform, false);
            player.headRoot = head;
            FoodBuild.SnakeParts(player, food);
        });
        if (!bot) Player.MainPlayer = player;
        player.piecesToIgnoreParent.SetParent(null, true);
        return player;
    }

    /// <summary>A base at <paramref name="at"/> with its food machine standing at the given height.</summary>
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
            m = FoodBuild.Machine(b, new FoodTuning { landingHeight = landingHeight });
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

    /// <summary>A free piece taken from the pool and laid on the ground at <paramref name="at"/>, landed from <paramref name="foodOf"/>'s machine.</summary>
    public Transform LayPiece(Vector3 at, int foodOf = 0)
    {
        var piece = pool.GetPieceFromPool().transform;
        piece.SetParent(null, true);
        piece.position = at;
        piece.gameObject.tag = "free";
        piece.gameObject.layer = GameLayers.FoodFor(foodOf);
        return piece;
    }

    public static Collider ColliderOf(Transform piece) => piece.GetComponent<Collider>()!;

    /// <summary>Runs a routine on <paramref name="owner"/> and returns a flag that turns true when it ends.</summary>
    public static Func<bool> Run(Behaviour owner, IEnumerator routine)
    {
        var c = owner.StartCoroutine(routine);
        return () => c.isDone;
    }

    public void Dispose()
    {
        if (previousAds != null) Ads.Sdk = previousAds;
        if (previousClock != null) Clock.Current = previousClock;
        ResetGlobals();
    }
}
