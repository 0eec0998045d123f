namespace Wriggle.Game;

/// <summary>The steps both brains take: collecting, the states, riding the path, the movement window, heading.</summary>
public partial class AI
{
    /// <summary>
    /// Collect: head for the food in view, else ride the path; then the greed check. The brains differ in
    /// how they close in on food (<see cref="Brain.HeadForFood"/>) and in when a lost path point or the
    /// end of a path brings a new path.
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

            brain!.HeadForFood();
            FoodProgress(dt);
        }
        else
        {
            if (UseNavMesh) hasFood = false;
            if (pointNumber == -1) FindPathPoint(brain!.NewPathWhenLost);
            RidePath(wrapNewPathInPointMode: brain!.NewPathOnWrap);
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
            case State.Attack: brain!.Chase(dt); break;
            case State.Retreat: FleeFrom(retreatTarget); break;
        }
    }

    /// <summary>Both brains, after the movement window: the stuck release, the flight clock, the point fled from.</summary>
    void ReleaseStuckAndTrackFlight(float dt)
    {
        TurnBackWhenBlocked(dt);
        StuckRelease();
        RetreatClock(dt);
        if (HasOtherPlayer) retreatTarget = otherPlayers!.transform.position;
    }

    Vector3 FoodCenter => foodCenterPoint != null ? foodCenterPoint.position : centerOfFood;

    /// <summary>Heads for the food marker until within <paramref name="reach"/> of it (or while the bot cannot get stuck), then keeps its heading.</summary>
    void HeadForFoodMarker(float reach)
    {
        if (DistanceTo(FoodCenter) > reach && canGetStuck) HeadFor(FoodCenter);
        else KeepHeading();
    }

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
    [NonSerialized] float stuckLimitScale = 1f;
    /// <summary>Physics time at the last frame, and the physics time each entry of the window spans.</summary>
    [NonSerialized] float windowClock;
    [NonSerialized] float spanBefore, spanLast;

    /// <summary>
    /// The snake moves in physics steps only. When frames come faster than steps, a frame without a step
    /// shows no movement at all, which is no sign of being stuck: such a frame leaves the window as it was.
    /// </summary>
    void RecordMovementOfLastSteps()
    {
        float clock = Time.fixedTime;
        float span = clock - windowClock;
        windowClock = clock;
        if (span <= 0f) return;
        spanBefore = spanLast;
        spanLast = span;
        stuckLimitScale = Math.Min(1f, OverallSpeed * (spanBefore + spanLast));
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
        else if (speedSum > 0.8f * stuckLimitScale && !MustCarry)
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
        // Onto or off the island over a bridge rather than through the water.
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
}
