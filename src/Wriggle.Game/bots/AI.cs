using System.Collections;
using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// The bot brain of a rival snake. It never moves the snake: each frame it works out a wanted velocity
/// (<see cref="targetVelocity"/>), eases <see cref="realVelocity"/> towards it, and the snake steers along
/// <see cref="realVelocity"/>. It senses through its own sphere trigger, which follows the snake.
/// Two brains share the class: the old one (cohorts Control and NoAds) and the new one (cohort NewAI);
/// they differ in their encounter rules, chase limits and stuck handling. On level 1 bots are peaceful.
/// Enabled when its bot starts; death disables it, revive enables it again.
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
        botIsAggresive = BotRules.LevelIndex() != 1;

        if (!oldAI) botsChasing = true;
        else if (botsChasing)
        {
            chaseTimerMax = 4f;
            chaseCooldown = 2f;
        }

        targetVelocity = Maths.Forward * OverallSpeed;
        var level = Gameplay.instance != null ? Gameplay.instance.thisLevel : null;
        if (level != null) GreedEstimateExtremes = level.GreedEstimateExtremes;
        FindIsland();
        FindPathPoint(true);
        transform.SetParent(null, true);

        if (!oldAI) canGetStuck = true;
        else if (UseNavMesh) canGetStuck = false;
        windowClock = Time.fixedTime;

        if (UseNavMesh && navmeshagent != null)
        {
            navmeshagent.transform.localPosition = Vector3.Zero;
            navmeshagent.transform.SetParent(null, true);
            StartCoroutine(UpdatePath());
        }
    }

    // ---------------------------------------------------------------- sensing

    public override void OnTriggerStay(Collider other)
    {
        if (IsOwn(other)) return;
        bool isSnake = IsSnake(other);
        if (!botIsAggresive && isSnake) return;
        if (player == null || !player.CheckIgnorePiece(other.transform))
        {
            amountOfFood += 1;
            centerOfFood += (other.transform.position - centerOfFood) / amountOfFood;
        }
        if (botIsAggresive && isSnake)
        {
            if (other.GetComponent<Blob>() == null && !HasOtherPlayer) otherPlayers = PlayerOfHead(other);
            seeOtherPlayer = true;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!botIsAggresive || !IsSnake(other)) return;
        if (!botsChasing)
        {
            otherPlayers = null;
            return;
        }
        var blob = other.GetComponent<Blob>();
        if (blob != null && otherPlayers != null && blob.ThisPlayer == otherPlayers) otherPlayers = null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!botIsAggresive || !IsSnake(other) || IsOwn(other)) return;
        if (oldAI) OldEncounter(other);
        else NewEncounter(other);
    }

    void OldEncounter(Collider other)
    {
        if (state == State.Carry || state == State.Attack) return;
        var blob = other.GetComponent<Blob>();
        if (blob != null)
        {
            var s = blob.ThisPlayer;
            if (s == null) return;
            if (otherPlayers != s) otherPlayers = s;
            if (s.isBot)
            {
                var sAI = s.ai;
                if (sAI != null && sAI.state == State.Attack)
                {
                    if (!botsChasing || sAI.otherPlayers == player) StartFlight();
                    return;
                }
                if (!botsChasing)
                {
                    if (s.blobs.Count >= 9) OldAttack(other);
                }
                else OldAttack(other);
            }
            else if (s.blobs.Count > Entries) OldAttack(other);
            else if (!botsChasing) StartFlight();
            else if (Rand.Range(0, 2) == 1) OldAttack(other);
            else StartFlight();
            return;
        }

        var head = PlayerOfHead(other);
        if (head == null) return;
        if (!botsChasing)
        {
            otherPlayers = head;
            if (Entries <= 8 && head.blobs.Count <= 8) StartFlight();
            return;
        }
        if (HasOtherPlayer) return;
        otherPlayers = head;
        int mine = Entries, theirs = head.blobs.Count;
        if ((mine < 3 && theirs < 3) || mine == theirs) StartFlight();
        else if (theirs < mine) OldAttack(other);
    }

    void OldAttack(Collider other)
    {
        attackTarget = other.transform.position;
        state = State.Attack;
    }

    void NewEncounter(Collider other)
    {
        if (state == State.Attack) return;
        var blob = other.GetComponent<Blob>();
        if (blob != null)
        {
            var s = blob.ThisPlayer;
            if (s == null) return;
            if (otherPlayers != s) otherPlayers = s;
            if (s.isBot)
            {
                var sAI = s.ai;
                if (sAI != null && sAI.state == State.Attack)
                {
                    // Keeps the old retreat clock on purpose: a long-past flight ends at once.
                    if (sAI.otherPlayers == player) state = State.Retreat;
                    return;
                }
                if (chaseCooldownTimer > 3f) SetAttackState(other.transform.position);
            }
            else if (chaseCooldownTimer < 3f) StartFlight();
            else if (Rand.Range(0, 2) == 0) StartFlight();
            else SetAttackState(other.transform.position);
            return;
        }
        if (!HasOtherPlayer) otherPlayers = PlayerOfHead(other);
    }

    /// <summary>Starts a new-brain chase towards the point.</summary>
    public void SetAttackState(Vector3 attackTargetPos)
    {
        attackTarget = attackTargetPos;
        chaseTimer = 0f;
        state = State.Attack;
        MayChaseTimer = false;
        chaseTime = Rand.Range(1f, 2f);
        cumulativeAngle = 0f;
        previousForward = targetVelocity;
    }

    void StartFlight()
    {
        state = State.Retreat;
        retreatTimer = 0f;
    }

    /// <summary>
    /// A snake's collider: its segments are tagged "player", and its head collider sits on the snake's own
    /// object, which carries no tag of its own. Both count as a snake, never as food.
    /// </summary>
    static bool IsSnake(Collider c) => c.CompareTag("player") || c.GetComponent<Player>() != null;

    /// <summary>The snake of a head collider: the Player on its parent, else the nearest one above it.</summary>
    static Player? PlayerOfHead(Collider c)
    {
        var p = c.transform.parent;
        var found = p != null ? p.GetComponent<Player>() : null;
        return found ?? c.GetComponentInParent<Player>();
    }

    /// <summary>The bot's own colliders never count: it neither eats, chases nor flees itself.</summary>
    bool IsOwn(Collider c)
    {
        if (player == null) return false;
        var blob = c.GetComponent<Blob>();
        if (blob != null) return blob.ThisPlayer == player;
        return c.GetComponentInParent<Player>() == player;
    }

    // ---------------------------------------------------------------- per frame

    public override void Update()
    {
        if (player == null) return;
        transform.position = player.transform.position;
        if (!UseNavMesh) HoldSensingOverStepless();
        float dt = Time.deltaTime;
        if (oldAI) OldBrain(dt);
        else NewBrain(dt);

        realVelocity += (targetVelocity - realVelocity) * Maths.Clamp(5f * dt, 0f, 1f);
        amountOfFood = 0;
        seeOtherPlayer = false;
        centerOfFood = Vector3.Zero;
    }

    /// <summary>Physics time at the last frame's sensing, and what the physics steps before it sensed.</summary>
    [NonSerialized] float senseClock;
    [NonSerialized] int heldFood;
    [NonSerialized] Vector3 heldCentre;
    [NonSerialized] bool heldSeeOther;

    /// <summary>
    /// The sense volume is filled in physics steps. When frames come faster than steps, a frame without a
    /// step has sensed nothing, which is no sign that nothing is in view: such a frame decides on what the
    /// last sensing saw. Otherwise food would blink out of view every few frames, and each blink puts a
    /// straight rider back on its path and restarts the clock that gives up on food it cannot reach.
    /// A navigation rider has no such clock, and a blank frame turns it towards its agent, which is what
    /// pulls it off food it is pinned against, so it keeps sensing frame by frame.
    /// </summary>
    void HoldSensingOverStepless()
    {
        float clock = Time.fixedTime;
        if (clock == senseClock && amountOfFood == 0 && !seeOtherPlayer)
        {
            amountOfFood = heldFood;
            centerOfFood = heldCentre;
            seeOtherPlayer = heldSeeOther;
            return;
        }
        senseClock = clock;
        heldFood = amountOfFood;
        heldCentre = centerOfFood;
        heldSeeOther = seeOtherPlayer;
    }

    void OldBrain(float dt)
    {
        if (UseNavMesh)
        {
            if (navmeshagent != null) navmeshagent.speed = OverallSpeed;
            TrailFoodCenter();
            unstuckTimer += dt;
            if (isStuck && canGetStuck)
            {
                canGetStuck = false;
                unstuckTimer = 0f;
            }
            if (unstuckTimer == 0f) UnStuck();
            else if (unstuckTimer > 3f) canGetStuck = true;
        }

        CollectStep(dt);
        StateStep(dt);
        HomeCheck();

        PushMovementWindow();
        if (speedSum < 0.3f * windowScale)
        {
            if (state == State.Attack || (state == State.Collect && seeOtherPlayer)) state = State.Retreat;
            else if (speedSum < 0.2f * windowScale && (UseNavMesh ? !isStuck && canGetStuck : speedSum != 0f && !isStuck)) isStuck = true;
        }

        FrameEnd(dt);
        if (botsChasing && chaseTimer <= chaseCooldown) chaseTimer += dt;
    }

    void NewBrain(float dt)
    {
        unstuckTimer += dt;
        if (isStuck && canGetStuck)
        {
            canGetStuck = false;
            unstuckTimer = 0f;
        }
        else if (unstuckTimer > 1.5f) canGetStuck = true;
        TrailFoodCenter();
        if (UseNavMesh)
        {
            if (navmeshagent != null) navmeshagent.speed = OverallSpeed;
            if (unstuckTimer == 0f) UnStuck();
        }

        CollectStep(dt);
        StateStep(dt);
        if (state != State.Attack) chaseCooldownTimer += dt;
        HomeCheck();

        PushMovementWindow();
        if (!isStuck && (UseNavMesh || speedSum != 0f) && speedSum < 0.2f * windowScale && canGetStuck) isStuck = true;

        FrameEnd(dt);
    }

    /// <summary>
    /// Collect: head for the food in view, else ride the path; then the greed check. The brains differ in
    /// how they close in on food (the old one in point mode heads for the raw mean, the others for the
    /// marker until it is near) and in when a lost path point brings a new path.
    /// </summary>
    void CollectStep(float dt)
    {
        if (state != State.Collect) return;
        // A bot sent home from the border can be drawn off into a chase or a flight, or end a pause short of
        // where home clears the order; coming back to collecting it goes home instead. Left collecting with
        // the order still on, a stuck bot could never be released and stayed stuck for the rest of the round.
        if (MustCarry)
        {
            state = State.Carry;
            return;
        }
        if (amountOfFood > 0)
        {
            if (UseNavMesh)
            {
                hasFood = true;
                if (pointNumber != -1)
                {
                    previousScore = Score;
                    resetCounter = 0f;
                }
            }
            else PrepareFoodChase();

            if (oldAI && !UseNavMesh)
            {
                if (isStuck) KeepHeading();
                else HeadFor(centerOfFood);
            }
            else if (DistanceTo(FoodCenter) > (oldAI ? 1f : 2f) && canGetStuck) HeadFor(FoodCenter);
            else KeepHeading();
            FoodProgress(dt);
        }
        else
        {
            if (UseNavMesh) hasFood = false;
            if (pointNumber == -1) FindPathPoint(oldAI || canGetStuck);
            RidePath(wrapNewPathInPointMode: !oldAI);
        }
        GreedCheck();
    }

    void StateStep(float dt)
    {
        switch (state)
        {
            case State.Reset: ResetStep(); break;
            case State.Carry: CarryStep(); break;
            case State.Build: RunCoroutine(Build()); break;
            case State.Attack:
                if (oldAI) OldChaseStep(dt);
                else NewChaseStep(dt);
                break;
            case State.Retreat: FleeFrom(retreatTarget); break;
        }
    }

    void OldChaseStep(float dt)
    {
        if (botsChasing)
        {
            if (chaseTimer < chaseCooldown) state = State.Collect;
            else chaseTimer += dt;
            HeadFor(attackTarget);
            FollowTargetWhenNear();
            if (!HasOtherPlayer || otherPlayers!.OverallSpeed > OverallSpeed + 5f || chaseTimer > chaseTimerMax + chaseCooldown)
            {
                chaseTimer = 0f;
                state = State.Collect;
            }
        }
        else
        {
            HeadFor(attackTarget);
            if (DistanceTo(attackTarget) < 2f || (HasOtherPlayer && otherPlayers!.blobs.Count <= 7)) state = State.Collect;
        }
    }

    void NewChaseStep(float dt)
    {
        HeadFor(attackTarget);
        cumulativeAngle += SignedAngleAboutUp(previousForward, targetVelocity);
        previousForward = targetVelocity;
        FollowTargetWhenNear();
        if (!HasOtherPlayer || otherPlayers!.blobs.Count < 3 || otherPlayers.OverallSpeed > OverallSpeed + 3f
            || chaseTimer > chaseTime || MathF.Abs(cumulativeAngle) > 540f)
        {
            chaseCooldownTimer = 0f;
            chaseTimer = 0f;
            state = State.Collect;
        }
        else if (MayChaseTimer) chaseTimer += dt;
    }

    /// <summary>Both brains, after the movement window: the stuck release, the flight clock, the point fled from.</summary>
    void FrameEnd(float dt)
    {
        TurnBackWhenBlocked(dt);
        StuckRelease();
        RetreatClock(dt);
        if (HasOtherPlayer) retreatTarget = otherPlayers!.transform.position;
    }

    // ---------------------------------------------------------------- shared steps

    Vector3 FoodCenter => foodCenterPoint != null ? foodCenterPoint.position : centerOfFood;

    void TrailFoodCenter()
    {
        if (foodCenterPoint != null && !Maths.IsZero(centerOfFood) && amountOfFood > 0)
            foodCenterPoint.position = Maths.MoveTowards(foodCenterPoint.position, centerOfFood, 1f);
    }

    void PrepareFoodChase()
    {
        if (pointNumber == -1) return;
        pointNumber = -1;
        previousScore = Score;
        resetCounter = 0f;
    }

    void FoodProgress(float dt)
    {
        if (Score == previousScore)
        {
            resetCounter += dt;
            if (resetCounter > 1.5f && state != State.Attack)
            {
                state = State.Reset;
                FindPathPoint(false);
                if (!UseNavMesh) RideClearOf(centerOfFood);
            }
        }
        else previousScore = Score;
    }

    /// <summary>
    /// A straight rider giving up on food takes the nearest path point, which may lie right under it or
    /// next to the food it could not catch: reaching it would end the reset at once and send the bot
    /// straight back for the same food. It takes the first point along its way that lies out of sight
    /// of that food instead, so that it rides away from it.
    /// </summary>
    void RideClearOf(Vector3 food)
    {
        if (!HasPoint) return;
        float sight = sphereCollider != null ? sphereCollider.radius : 0f;
        for (int tries = 0; tries < currentPath!.Count; tries++)
        {
            var p = currentPath[pointNumber].position;
            float dx = p.X - food.X, dz = p.Z - food.Z;
            if (dx * dx + dz * dz > sight * sight && DistanceTo(p) >= 1f) return;
            StepAlongPath();
        }
    }

    /// <summary>The next point in the riding direction; true when that wrapped past an end of the path.</summary>
    bool StepAlongPath()
    {
        pointNumber += clockwise ? 1 : -1;
        if (pointNumber >= currentPath!.Count) { pointNumber = 0; return true; }
        if (pointNumber < 0) { pointNumber = currentPath.Count - 1; return true; }
        return false;
    }

    /// <summary>Collect without food: step along the path when its point is close, then head on.</summary>
    void RidePath(bool wrapNewPathInPointMode)
    {
        if (pointNumber != -1 && currentPath != null && currentPath.Count > 0)
        {
            float reach = UseNavMesh ? 5f : 1f;
            if (DistanceTo(currentPath[pointNumber].position) < reach)
            {
                bool wrapped = StepAlongPath();
                if (wrapped && (UseNavMesh || wrapNewPathInPointMode)) FindPathPoint(true);
                if (UseNavMesh) FindNavMeshPath();
            }
        }
        if (UseNavMesh) HeadForAgent();
        else if (isStuck) KeepHeading();
        else if (HasPoint) HeadFor(currentPath![pointNumber].position);
        else KeepHeading();
    }

    bool HasPoint => pointNumber >= 0 && currentPath != null && pointNumber < currentPath.Count;

    void GreedCheck()
    {
        if (state != State.Collect) return;
        if (Entries >= foodEstimate && amountOfFood < greedEstimate)
        {
            if (UseNavMesh && navmeshagent != null) navmeshagent.Warp(transform.position);
            state = State.Carry;
        }
    }

    void ResetStep()
    {
        if (HasPoint && DistanceTo(currentPath![pointNumber].position) < 1f)
        {
            state = State.Collect;
            return;
        }
        if (isStuck) KeepHeading();
        else if (UseNavMesh) HeadForAgent();
        else if (HasPoint) HeadFor(currentPath![pointNumber].position);
        else state = State.Collect;
    }

    void CarryStep()
    {
        if (!MustCarry && Entries < 6)
        {
            state = State.Collect;
            return;
        }
        if (basePosition == null) return;
        if (UseNavMesh && navmeshagent != null)
        {
            if (!Maths.Same(navmeshagent.destination, basePosition.position)) navmeshagent.SetDestination(basePosition.position);
            HeadForAgent();
        }
        else HeadFor(basePosition.position);
    }

    void FollowTargetWhenNear()
    {
        if (DistanceTo(attackTarget) < 5f && HasOtherPlayer) attackTarget = otherPlayers!.transform.position;
    }

    void HomeCheck()
    {
        if (basePosition != null && DistanceTo(basePosition.position) < 15f && Entries >= 6) state = State.Build;
    }

    /// <summary>
    /// The movement window's limits (0.2, 0.3 and 0.8 units over two frames) are meant for a snake that
    /// covers at least a unit in two frames at full speed. A slower snake, or a faster frame rate, would
    /// never reach the release limit and stay marked stuck for good, so for it the limits shrink in
    /// proportion to the distance it can cover in the time the window spans.
    /// </summary>
    [NonSerialized] float windowScale = 1f;
    /// <summary>Physics time at the last frame, and the physics time each entry of the window spans.</summary>
    [NonSerialized] float windowClock;
    [NonSerialized] float spanBefore, spanLast;

    /// <summary>
    /// The snake moves in physics steps only. When frames come faster than steps, a frame without a step
    /// shows no movement at all, which is no sign of being stuck: such a frame leaves the window as it was.
    /// </summary>
    void PushMovementWindow()
    {
        float clock = Time.fixedTime;
        float span = clock - windowClock;
        windowClock = clock;
        if (span <= 0f) return;
        spanBefore = spanLast;
        spanLast = span;
        windowScale = Math.Min(1f, OverallSpeed * (spanBefore + spanLast));
        lastSpeedSum.Add(player != null ? player.LastMoveMag : 0f);
        lastSpeedSum.RemoveAt(0);
        speedSum = 0f;
        for (int i = 0; i < lastSpeedSum.Count; i++) speedSum += lastSpeedSum[i];
    }

    /// <summary>Time a straight rider has been marked stuck without getting free.</summary>
    [NonSerialized] float stuckFor;

    /// <summary>
    /// A stuck straight rider keeps the heading it had when it got stuck. When that heading runs into a wall
    /// it never moves fast enough to be released and stays there for good; the navigation agent pulls such a
    /// bot back, and without one the bot turns back itself after a second of being stuck.
    /// </summary>
    void TurnBackWhenBlocked(float dt)
    {
        if (UseNavMesh || !isStuck)
        {
            stuckFor = 0f;
            return;
        }
        stuckFor += dt;
        if (stuckFor < 1f) return;
        stuckFor = 0f;
        lastVelocity = -lastVelocity;
    }

    /// <summary>
    /// A released bot goes back to collecting, except a straight rider that has given up on food it could
    /// not reach: it stays on its way back to the path. Food it cannot catch (two pieces too far apart, the
    /// bot riding to and fro through the middle between them) slows it to a stop at every turn, and
    /// collecting again would send it straight back and restart the give-up clock for good.
    /// </summary>
    void StuckRelease()
    {
        if (!isStuck) lastVelocity = targetVelocity;
        else if (speedSum > 0.8f * windowScale && !MustCarry)
        {
            isStuck = false;
            if (UseNavMesh || state != State.Reset) state = State.Collect;
        }
    }

    void RetreatClock(float dt)
    {
        if (state != State.Retreat) return;
        retreatTimer += dt;
        if (retreatTimer > 1f) state = State.Collect;
    }

    /// <summary>Distance on the floor: the brain heads along the floor, and a snake can ride a little high.</summary>
    float DistanceTo(Vector3 p)
    {
        var pos = transform.position;
        float dx = p.X - pos.X, dz = p.Z - pos.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void HeadFor(Vector3 p)
    {
        var pos = transform.position;
        // Over a bridge or round the moat rather than into the water.
        p = MoatIsland.Around(pos, p);
        targetVelocity = Maths.Direction(new Vector3(p.X - pos.X, 0f, p.Z - pos.Z)) * OverallSpeed;
    }

    void HeadForAgent()
    {
        if (navmeshagent != null) HeadFor(navmeshagent.transform.position);
        else KeepHeading();
    }

    void KeepHeading() => targetVelocity = Maths.Direction(lastVelocity) * OverallSpeed;

    void FleeFrom(Vector3 p)
    {
        var pos = transform.position;
        targetVelocity = -Maths.Direction(new Vector3(p.X - pos.X, 0f, p.Z - pos.Z)) * OverallSpeed;
    }

    /// <summary>Signed turn in degrees from a to b about world up (positive turns right, from +z towards +x).</summary>
    internal static float SignedAngleAboutUp(Vector3 a, Vector3 b)
    {
        float angle = Maths.Angle(a, b);
        float sign = Vector3.Dot(Maths.Up, Vector3.Cross(a, b)) < 0f ? -1f : 1f;
        return angle * sign;
    }

    // ---------------------------------------------------------------- routines and queries

    /// <summary>The unloading pause at home. A bot at home starts one every frame, so the runs are reused.</summary>
    public IEnumerator Build() => WaitThen<AI>.Next(spareBuilds, startBuild ??= StartBuild, endBuild ??= EndBuild).Run(this);

    [NonSerialized] readonly Stack<WaitThen<AI>> spareBuilds = new();
    [NonSerialized] Func<AI, object?>? startBuild;
    [NonSerialized] Action<AI>? endBuild;

    static object? StartBuild(AI ai)
    {
        if (ai.sphereCollider != null) ai.sphereCollider.enabled = false;
        return buildPause;
    }

    static void EndBuild(AI ai)
    {
        ai.pointNumber = -1;
        ai.state = State.Collect;
        if (ai.sphereCollider != null) ai.sphereCollider.enabled = true;
    }

    public Vector3 GetVelocity() => realVelocity;
}
