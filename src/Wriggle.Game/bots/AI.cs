using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The bot brain of a rival snake. It never moves the snake: each frame it works out a wanted velocity
/// (<see cref="targetVelocity"/>), eases <see cref="realVelocity"/> towards it, and the snake steers along
/// <see cref="realVelocity"/>. It senses through its own sphere trigger, which follows the snake.
/// Two brains drive it, one picked at start (<see cref="Brain"/>): the old one (cohorts Control and NoAds)
/// and the new one (cohort NewAI); they differ in their encounter rules, chase limits and stuck handling.
/// On level 1 bots are peaceful. Enabled when its bot starts; death disables it, revive enables it again.
/// Parts: fields and start (here), sensing (<c>AI.Sensing.cs</c>), the brains (<c>AI.Brain.cs</c>,
/// <c>AI.OldBrain.cs</c>, <c>AI.NewBrain.cs</c>), the movement steps both share (<c>AI.Movement.cs</c>) and
/// path choice (<c>AI.Navigation.cs</c>).
/// </summary>
public partial class AI : Behaviour
{
    public enum State { Collect = 0, Reset = 1, PathFind = 2, Carry = 3, Build = 4, Return = 5, Attack = 6, Retreat = 7 }

    public State state;
    public Vector3 realVelocity;
    public Vector3 targetVelocity;
    public Island? currentIsland;
    public List<Transform>? currentPath;
    public int pointNumber = -1;
    public bool clockwise;
    public Player? player;
    public Vector3 centerOfFood;
    public int amountOfFood;
    public int foodEstimate;
    public int previousScore;
    public float resetCounter;
    public int randomPath;
    public int previousRandomPath;
    public Transform? basePosition;
    public Player? otherPlayers;
    public Vector3 attackTarget;
    public Vector3 retreatTarget;
    public bool seeOtherPlayer;
    public List<float> lastSpeedSum = new() { 0f, 0f };
    public float speedSum;
    public int greedEstimate;
    public (int x, int y) GreedEstimateExtremes = (10, 30);
    public bool isStuck;
    public float retreatTimer;
    public Vector3 lastVelocity;
    public bool MustCarry;
    public bool botIsAggresive;
    public SphereCollider? sphereCollider;
    public bool UseNavMesh;
    public bool canGetStuck;
    public NavAgent? navmeshagent;
    public bool hasFood;
    public Transform? foodCenterPoint;
    public float unstuckTimer;
    public bool botsChasing;
    public float chaseTimer;
    public float chaseTimerMax;
    public float chaseCooldown;
    public bool MayChaseTimer;
    public float chaseTime;
    public float chaseCooldownTimer;
    public Vector3 previousForward;
    public float cumulativeAngle;
    public bool oldAI;

    /// <summary>The brain picked at start, from <see cref="oldAI"/>.</summary>
    [NonSerialized] Brain? brain;

    static readonly WaitForSeconds buildPause = new(0.5f);
    static readonly WaitForSeconds pathRefresh = new(0.5f);

    float OverallSpeed => player != null ? player.OverallSpeed : 0f;
    int Entries => player != null ? player.blobs.Count : 0;
    int Score => player != null ? player.score : 0;

    /// <summary>The snake being dealt with; a destroyed one counts as none.</summary>
    bool HasOtherPlayer
    {
        get
        {
            if (otherPlayers == null) return false;
            if (otherPlayers.exists) return true;
            otherPlayers = null;
            return false;
        }
    }

    // ---------------------------------------------------------------- start-up

    public override void Start()
    {
        var cohort = ABTests.ABManager != null ? ABTests.ABManager.cohort : Cahort.Control;
        oldAI = cohort != Cahort.NewAI;
        brain = oldAI ? new OldBrain(this) : new NewBrain(this);
        botIsAggresive = Gameplay.SavedLevelIndex != 1;
        brain.Setup();

        targetVelocity = Maths.Forward * OverallSpeed;
        var level = Gameplay.instance != null ? Gameplay.instance.thisLevel : null;
        if (level != null) GreedEstimateExtremes = level.GreedEstimateExtremes;
        FindIsland();
        FindPathPoint(true);
        transform.SetParent(null, true);
        windowClock = Time.fixedTime;

        // At home the bot starts a pause every frame while it waits: as many runs as frames in a pause are
        // under way at once (at 60 frames a second), made now rather than at its first visit home.
        int pauses = (int)MathF.Ceiling(buildPause.seconds * 60f) + 2;
        gameObject.World.ReserveRoutines(pauses);

        if (UseNavMesh && navmeshagent != null)
        {
            navmeshagent.transform.localPosition = Vector3.Zero;
            navmeshagent.transform.SetParent(null, true);
            StartCoroutine(UpdatePath());
        }
    }

    // ---------------------------------------------------------------- per frame

    public override void Update()
    {
        if (player == null) return;
        transform.position = player.transform.position;
        if (!UseNavMesh) KeepLastSensingInFramesWithoutStep();
        float dt = Time.deltaTime;
        brain!.Frame(dt);

        realVelocity += (targetVelocity - realVelocity) * Maths.Clamp(5f * dt, 0f, 1f);
        amountOfFood = 0;
        seeOtherPlayer = false;
        centerOfFood = Vector3.Zero;
    }

    // ---------------------------------------------------------------- routines and queries

    /// <summary>The unloading pause at home: the bot's sense volume is off while it lasts. A bot at home starts one every frame.</summary>
    public IEnumerator Build()
    {
        if (sphereCollider != null) sphereCollider.enabled = false;
        yield return buildPause;
        pointNumber = -1;
        state = State.Collect;
        if (sphereCollider != null) sphereCollider.enabled = true;
    }

    public Vector3 GetVelocity() => realVelocity;
}
