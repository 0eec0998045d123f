using System.Collections;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

// Parts of an arena for the eating path.
sealed partial class TestArena
{
    /// <summary>
    /// Parts of an arena: a match controller that never wakes (its look tables are the game's, its round
    /// logic never runs) and a pool of <paramref name="pieces"/> food pieces; the test adds the rest, its
    /// snakes with their food parts. No steering, no physics between snakes.
    /// </summary>
    public static TestArena Parts(int pieces = 40, int seed = 7, float frameTime = 1f / 60f, FoodTuning? food = null) =>
        Build(new Options { Pieces = pieces, Seed = seed, FrameTime = frameTime, Food = food, DormantGameplay = true, FoodParts = true });

    /// <summary>A snake standing still at <paramref name="at"/> with its update off (routines still run), with the food parts the arena gives it.</summary>
    public Player AddSnake(int id, Vector3 at, bool bot = false, float speed = 10f) =>
        NewSnake(id, bot, at, Quaternion.Identity, speed);

    /// <summary>A base at <paramref name="at"/> with its food machine standing at the given height.</summary>
    public (ProgressionBase, PopcornMachine) AddBase(Player owner, Vector3 at, float landingHeight = 0.3f)
    {
        var b = NewBase(owner, at);
        PopcornMachine m = null!;
        world.Build(() => m = FoodBuild.Machine(b, new FoodTuning { landingHeight = landingHeight }));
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
