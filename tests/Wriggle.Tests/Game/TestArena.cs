using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>
/// The arena of a test, always on the game's own layer plan and built by the game's own builders.
/// <see cref="Game"/> plays the whole game (boot scene, then the arena); <see cref="Menu"/> is that arena
/// set up and waiting in the main menu; <see cref="Build"/> makes only the parts its <see cref="Options"/>
/// ask for (players with bases and food machines, walls, bot brains, a piece pool, a dormant match
/// controller), and the test adds the rest. <see cref="Parts"/>, <see cref="Territory"/>, <see cref="Bots"/>
/// and <see cref="Cameras"/> are presets of it. Every arena starts from a fresh install.
/// </summary>
sealed partial class TestArena : IDisposable
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly RecordingAds ads = new();
    /// <summary>What the arena was built with.</summary>
    public readonly Options options;
    /// <summary>The eating path's tuning the snakes and machines of the arena are built with.</summary>
    public readonly FoodTuning food;
    /// <summary>What the builders share: the world, the match controller (if any), the snakes and bases made so far.</summary>
    public readonly ArenaContext ctx;

    /// <summary>Saved values of the tests go to a folder of their own, never the user's.</summary>
    public static readonly string DataDir = Path.Combine(Path.GetTempPath(), "wriggle-game-tests-" + Environment.ProcessId);

    /// <summary>What an arena of <see cref="Build"/> holds. The defaults are an empty arena on the game's layers.</summary>
    public sealed record Options
    {
        /// <summary>Snakes made with the arena (0 the user, then bots), on the first level's start places.</summary>
        public int Players { get; init; }
        /// <summary>Every snake the arena makes gets its base.</summary>
        public bool Bases { get; init; } = true;
        /// <summary>Every base the arena makes gets its food machine.</summary>
        public bool Machines { get; init; }
        /// <summary>The floor and the four walls round the arena.</summary>
        public bool Walls { get; init; }
        /// <summary>Every bot the arena makes gets its brain (off: bots are snakes flagged as bots, nothing drives them).</summary>
        public bool Bots { get; init; }
        /// <summary>Snakes get the eating path's parts: working legs, head feet, catcher and head sensor.</summary>
        public bool FoodParts { get; init; }
        /// <summary>Snakes get their rigid body and collider.</summary>
        public bool Physics { get; init; }
        /// <summary>A pool of this many real food pieces (0: none).</summary>
        public int Pieces { get; init; }
        /// <summary>A match controller that never wakes, with the game's look tables.</summary>
        public bool DormantGameplay { get; init; }
        /// <summary>The cohort and level number the bot rules read (null: none set).</summary>
        public Cahort? Cohort { get; init; }
        public int BotLevel { get; init; } = 2;
        public int Seed { get; init; } = 1234;
        public float FrameTime { get; init; } = 1f / 60f;
        /// <summary>The eating path's tuning (null: the shipped one).</summary>
        public FoodTuning? Food { get; init; }
        /// <summary>Speed of the snakes the arena makes (null: the arena's start speed).</summary>
        public float? Speed { get; init; }
    }

    TestArena(Options options, int screenWidth, int screenHeight, bool takeDevices)
    {
        ResetGlobals();
        this.options = options;
        food = options.Food ?? GameData.Current.food;
        if (takeDevices)
        {
            TestRun.Ads(ads);
            TestRun.Clock(637_000_000_000_000_000);
        }
        world = new World();
        runner = new HeadlessRunner(world, options.FrameTime, screenWidth, screenHeight);
        ctx = new ArenaContext { world = world, arena = GameData.Current.arena };
    }

    /// <summary>The whole game in a headless world: the boot scene is loaded, the arena follows.</summary>
    /// <param name="killTutorialSeen">The player has had the one-time kill tutorial (most tests play past it).</param>
    /// <param name="savedFile">The content of prefs.json to start from, instead of the level and template given.</param>
    public static TestArena Game(int levelIndex = 1, int cycledIndex = 0, float? roundSeconds = null, bool autoplay = false, string? cohort = null,
        int screenWidth = 540, int screenHeight = 960, string? savedFile = null, bool killTutorialSeen = true)
    {
        var a = new TestArena(new Options(), screenWidth, screenHeight, takeDevices: true);
        if (savedFile != null)
        {
            File.WriteAllText(Path.Combine(DataFolder.Ensure(), KeyValueStore.FileName), savedFile);
            Prefs.Reload();
        }
        else
        {
            Prefs.SetInt("Level_Index", levelIndex);
            Prefs.SetInt("Cycled_Level_Index", cycledIndex);
            if (killTutorialSeen) SavedKeys.KillTutorialShown.Write(true);
        }
        TestRun.Rounds(roundSeconds, autoplay);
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

    /// <summary>A fresh install: no saved values, and every static of the run as a fresh process has it.</summary>
    public static void ResetGlobals()
    {
        DataFolder.Override(DataDir);
        RunState.NewRun();
        Prefs.DeleteAll();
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

    public void Dispose()
    {
        ResetGlobals();
    }
}
