using System.Collections;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

// Parts of an arena for the eating path.
sealed partial class TestArena
{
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
}
