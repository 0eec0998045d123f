/*
 * Runs a bot's brain one frame at a time and checks its state, heading and clocks. Setup builds an
 * island with a path and one bot; fx.Frame then runs a frame with a stated amount of movement, so
 * a test decides whether the bot seems stuck, cruising or fast. Where real riding or physics steps
 * matter, fx.Drive, fx.Tick or world.Tick is used instead. A test sets fields such as state, a
 * timer or isStuck, steps, and often counts the frames until the state changes. AIAllocationTests
 * lets bots run in, then measures the bytes that further frames allocate.
 */
using Wriggle.Game;
using State = Wriggle.Game.AI.State;

namespace Wriggle.Tests.Game.Bots;

/// <summary>The brain's per-frame decisions, run frame by frame on a still or hand-moved snake.</summary>
public class AIFrameTests
{
    /// <summary>
    /// The frame time that fx.Frame uses when a test gives none. The clock checks rely on this, for
    /// instance where one frame must add exactly Dt.
    /// </summary>
    const float Dt = 1f / 60f;
    /// <summary>Two frames of this much movement are neither slow (flight, stuck) nor fast (unstuck).</summary>
    const float Cruise = 0.3f;

    /// <summary>
    /// Puts an island at the origin and the bot at z = -30. The caller owns the arena and disposes
    /// it, hence the "using var _ = fx" that follows the calls.
    /// </summary>
    static (TestArena fx, AI ai) Setup(Cahort cohort, int entries = 3, bool chasing = true, bool nav = false)
    {
        var fx = TestArena.Bots(cohort);
        fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30), entries, useNavMesh: nav, botsChasing: chasing);
        return (fx, ai);
    }

    [Theory]
    [InlineData(1f / 60f, 5f / 60f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 1f)]
    public void Real_velocity_closes_a_fixed_share_of_its_gap_each_frame(float dt, float share)
    {
        // The share is five times the frame time, capped at one: 0.1 s closes half the gap, 0.2 s
        // closes it whole, and 0.3 s must not overshoot.
        var (fx, ai) = Setup(Cahort.Control);
        using var _ = fx;
        // Well away from the wanted velocity, so there is a real gap to close. The target is read
        // after the frame, because the frame sets it first.
        var before = new Vector3(3, 0, -4);
        ai.realVelocity = before;

        fx.Frame(ai, Cruise, dt);

        Assert.False(Maths.IsZero(ai.targetVelocity));
        Assert.Equal(0f, ai.targetVelocity.Y);
        Assert.True(Maths.Same(before + (ai.targetVelocity - before) * share, ai.realVelocity),
            $"{ai.realVelocity} after one frame of {dt} s");
    }

    [Theory]
    [InlineData(Cahort.Control)]
    [InlineData(Cahort.NewAI)]
    public void A_bot_pushed_against_the_border_heads_home_until_the_home_routine_clears_it(Cahort cohort)
    {
        // Two entries alone would not send the bot home, as the end of the test shows, so the flag
        // must be what keeps it carrying.
        var (fx, ai) = Setup(cohort, entries: 2);
        using var _ = fx;
        ai.state = State.Carry;
        ai.MustCarry = true;

        for (int i = 0; i < 30; i++) fx.Frame(ai, Cruise);

        Assert.Equal(State.Carry, ai.state);
        // Flattened, so the heading ignores any height difference between the snake and its base.
        var home = Maths.Direction(Maths.Flat(ai.basePosition!.position - ai.transform.position));
        Assert.True(Maths.Same(home * ai.player!.OverallSpeed, ai.targetVelocity), $"{ai.targetVelocity}");

        // Cleared by hand in place of the home routine; the next frame must already return to
        // collecting.
        ai.MustCarry = false;
        fx.Frame(ai, Cruise);
        Assert.Equal(State.Collect, ai.state);
    }

    [Theory]
    // cohort, stuck when the flight ends
    [InlineData(Cahort.Control, false)]
    [InlineData(Cahort.Control, true)]
    [InlineData(Cahort.NewAI, false)]
    [InlineData(Cahort.NewAI, true)]
    public void A_bot_sent_home_from_the_border_goes_home_again_after_a_flight(Cahort cohort, bool stuck)
    {
        var (fx, ai) = Setup(cohort, entries: 2);
        using var _ = fx;
        ai.MustCarry = true;
        ai.state = State.Retreat;
        // One frame brings the clock to about 1.007 s, past the one-second limit of a flight, so
        // the bot picks its next state within the three frames.
        ai.retreatTimer = 0.99f;
        ai.isStuck = stuck;
        // A heading along X, as a stuck bot would keep. The check below on the way home shows that
        // the flag outweighs it.
        ai.lastVelocity = new Vector3(1, 0, 0) * ai.player!.OverallSpeed;

        for (int i = 0; i < 3; i++) fx.Frame(ai, Cruise);

        Assert.Equal(State.Carry, ai.state);
        var home = Maths.Direction(Maths.Flat(ai.basePosition!.position - ai.transform.position));
        Assert.True(Maths.Same(home * ai.player.OverallSpeed, ai.targetVelocity), $"{ai.targetVelocity}");
    }

    [Theory]
    // cohort, state, sees a snake, retreat clock before, expected
    [InlineData(Cahort.Control, State.Attack, false, 0f, State.Retreat)]
    [InlineData(Cahort.Control, State.Collect, true, 0f, State.Retreat)]
    [InlineData(Cahort.Control, State.Collect, false, 0f, State.Collect)]
    [InlineData(Cahort.Control, State.Attack, false, 0.5f, State.Retreat)]
    [InlineData(Cahort.Control, State.Attack, false, 2f, State.Collect)]
    [InlineData(Cahort.NewAI, State.Attack, false, 0f, State.Attack)]
    [InlineData(Cahort.NewAI, State.Collect, true, 0f, State.Collect)]
    public void A_slow_movement_window_makes_the_old_brain_give_up_and_flee(Cahort cohort, State start, bool seesSnake, float clock, State expected)
    {
        // Movement of 0.1 counts as slow here. The old brain then flees if it was attacking or
        // sees a snake, while the new brain carries on. With the clock already at 2 s the flight
        // is over in the same frame, so the old brain ends up collecting.
        var (fx, ai) = Setup(cohort, entries: 4, chasing: false);
        using var _ = fx;
        var other = fx.Snake(2, true, new Vector3(100, 0, 0), entries: 10);
        BotBuild.Brain(other, TestArena.BotTuning);
        ai.otherPlayers = other;
        ai.state = start;
        ai.attackTarget = new Vector3(60, 0, 60);
        ai.chaseTime = 5f;
        ai.retreatTimer = clock;
        // Sensing the head is what marks a snake as seen; having it in otherPlayers is not enough
        // for the collecting bot to flee.
        if (seesSnake) ai.OnTriggerStay(TestArena.Head(other));

        fx.Frame(ai, 0.1f);

        Assert.Equal(expected, ai.state);
        // The flight takes the clock over as it stands and adds one frame; it does not restart it.
        if (expected == State.Retreat) Assert.Equal(clock + Dt, ai.retreatTimer, 5);
    }

    [Fact]
    public void A_flight_ends_after_more_than_a_second()
    {
        var (fx, ai) = Setup(Cahort.NewAI);
        using var _ = fx;
        ai.state = State.Retreat;
        ai.retreatTimer = 0f;
        // What the bot flees lies on the positive X side, so a negative X velocity means it is
        // heading away.
        ai.retreatTarget = ai.transform.position + new Vector3(5, 0, 0);

        int frames = 0;
        while (ai.state == State.Retreat && frames < 200) { fx.Frame(ai, Cruise); frames++; }

        // Sixty frames bring the clock to about one second, which is not yet more than a second;
        // the next frame ends the flight.
        Assert.Equal(61, frames);
        Assert.True(ai.targetVelocity.X < 0f, "a fleeing bot heads away from what it flees");
    }

    [Fact]
    public void A_new_brain_chase_ends_after_a_turn_and_a_half_even_with_the_target_in_reach()
    {
        var (fx, ai) = Setup(Cahort.NewAI, entries: 4);
        using var _ = fx;
        var target = fx.Snake(2, true, Vector3.Zero, entries: 8);
        var centre = ai.transform.position;
        // A point 4 units from the bot, 30 degrees further round for each k: k = 0 lies along Z, k
        // = 3 along X.
        Vector3 At(int k) => centre + new Vector3(MathF.Sin(k * MathF.PI / 6f), 0, MathF.Cos(k * MathF.PI / 6f)) * 4f;
        target.transform.position = At(0);
        ai.otherPlayers = target;
        // The bot faces the target before the attack begins, because the attack takes the present
        // heading as the start of its turn count.
        ai.targetVelocity = Maths.Direction(At(0) - centre) * 10f;
        ai.SetAttackState(At(0));

        // Each frame the target moves 30 degrees round the bot, 4 units away.
        for (int k = 1; k <= 19; k++)
        {
            target.transform.position = At(k);
            fx.Frame(ai, Cruise);
        }
        Assert.Equal(State.Attack, ai.state);
        // After nineteen frames the total is eighteen steps of 30 degrees, 540, which is exactly a
        // turn and a half and not yet over it. The twentieth frame takes it to 570 and ends the
        // chase.
        Assert.Equal(540f, MathF.Abs(ai.cumulativeAngle), 1);

        target.transform.position = At(20);
        fx.Frame(ai, Cruise);
        Assert.Equal(State.Collect, ai.state);
        // The cooldown has run for just this one frame, so another chase of a bot has to wait more
        // than three seconds.
        Assert.Equal(Dt, ai.chaseCooldownTimer, 5);
        Assert.Equal(0f, ai.chaseTimer);
    }

    [Fact]
    public void The_new_brain_chase_clock_waits_for_a_cut()
    {
        var (fx, ai) = Setup(Cahort.NewAI, entries: 4);
        using var _ = fx;
        var target = fx.Snake(2, true, ai.transform.position + new Vector3(40, 0, 0), entries: 8);
        ai.otherPlayers = target;
        ai.SetAttackState(target.transform.position);
        float chaseTime = ai.chaseTime;

        // Three seconds, longer than the longest chase of two, and yet the clock must stay at zero
        // while the flag is down.
        for (int i = 0; i < 180; i++) fx.Frame(ai, Cruise);
        Assert.Equal(State.Attack, ai.state);
        Assert.Equal(0f, ai.chaseTimer);

        ai.MayChaseTimer = true; // what a cut by this bot does
        int frames = 0;
        // The frame limit keeps a chase that fails to end from hanging the test. The range allows
        // three frames beyond the drawn length.
        while (ai.state == State.Attack && frames < 400) { fx.Frame(ai, Cruise); frames++; }
        Assert.InRange(frames * Dt, chaseTime, chaseTime + 3 * Dt);
    }

    [Theory]
    // target's entries, target's extra speed, ends at once
    [InlineData(2, 0f, true)]
    [InlineData(3, 0f, false)]
    [InlineData(8, 3f, false)]
    [InlineData(8, 3.5f, true)]
    public void A_new_brain_gives_up_on_a_tiny_or_much_faster_target(int entries, float faster, bool ends)
    {
        var (fx, ai) = Setup(Cahort.NewAI, entries: 4);
        using var _ = fx;
        // The target is 40 units off and the bot cruises, so neither a catch nor a slow window
        // ends the chase. Two entries are too few and three are enough; 3 units a second faster is
        // put up with, 3.5 is not.
        var target = fx.Snake(2, true, ai.transform.position + new Vector3(40, 0, 0), entries, speed: 30f + faster);
        ai.otherPlayers = target;
        ai.SetAttackState(target.transform.position);

        fx.Frame(ai, Cruise);

        Assert.Equal(ends ? State.Collect : State.Attack, ai.state);
    }

    [Fact]
    public void A_new_brain_may_chase_once_it_has_spent_three_seconds_outside_a_chase()
    {
        var (fx, ai) = Setup(Cahort.NewAI, entries: 4);
        using var _ = fx;
        var rival = fx.Snake(2, true, new Vector3(100, 0, 0), entries: 5);
        BotBuild.Brain(rival, TestArena.BotTuning);

        while (ai.chaseCooldownTimer < 2.9f) fx.Frame(ai, Cruise);
        // Near 2.9 s the meeting must not start a chase; from just past 3.05 s the same meeting
        // must.
        ai.OnTriggerEnter(TestArena.Segment(rival));
        Assert.NotEqual(State.Attack, ai.state);

        while (ai.chaseCooldownTimer <= 3.05f) fx.Frame(ai, Cruise);
        // Back to collecting, so that whatever the first meeting led to cannot affect the second.
        ai.state = State.Collect;
        ai.OnTriggerEnter(TestArena.Segment(rival));
        Assert.Equal(State.Attack, ai.state);
    }

    [Fact]
    public void An_old_chasing_brain_drops_a_chase_inside_its_cooldown_and_ends_one_past_its_limit()
    {
        var (fx, ai) = Setup(Cahort.Control, entries: 4, chasing: true);
        using var _ = fx;
        Assert.Equal(4f, ai.chaseTimerMax);
        Assert.Equal(2f, ai.chaseCooldown);
        var target = fx.Snake(2, true, ai.transform.position + new Vector3(40, 0, 0), entries: 8);
        ai.otherPlayers = target;

        // In the old brain one clock covers waiting and chasing: 1 s lies inside the 2 s cooldown,
        // so the attack is dropped on the next frame.
        ai.chaseTimer = 1f;
        ai.state = State.Attack;
        fx.Frame(ai, Cruise);
        Assert.Equal(State.Collect, ai.state);

        // Past the cooldown, so this time the attack holds until the clock runs over its limit.
        ai.chaseTimer = 2.5f;
        ai.state = State.Attack;
        int frames = 0;
        while (ai.state == State.Attack && frames < 600) { fx.Frame(ai, Cruise); frames++; }
        // From 2.5 s the clock must pass 4 + 2 s.
        Assert.InRange(frames * Dt, 3.5f - Dt, 3.5f + 2 * Dt);
    }

    [Theory]
    [InlineData(Cahort.Control)]
    [InlineData(Cahort.NewAI)]
    public void At_home_with_six_entries_a_bot_unloads_in_half_second_pauses(Cahort cohort)
    {
        var (fx, ai) = Setup(cohort, entries: 6);
        using var _ = fx;
        var p = ai.player!;
        // Ten units from the base counts as home and 40, used further down, does not.
        p.transform.position = ai.basePosition!.position + new Vector3(10, 0, 0);

        fx.Frame(ai, Cruise);
        Assert.Equal(State.Build, ai.state);
        // The collider is checked after a second frame, once the bot has begun to build.
        fx.Frame(ai, Cruise);
        Assert.False(ai.sphereCollider!.enabled);

        // Leaving home: the first pause ends 0.5 s after Build began and the bot collects again.
        p.transform.position = ai.basePosition.position + new Vector3(40, 0, 0);
        int frames = 0;
        while (ai.state == State.Build && frames < 100) { fx.Frame(ai, Cruise); frames++; }
        // Half a second is 30 frames, and two of them were spent before the count began, so about
        // 28 remain.
        Assert.InRange(frames, 27, 31);
        Assert.Equal(State.Collect, ai.state);
        // One more tick before the collider is checked, since it comes back on after the state has
        // already changed.
        fx.Tick();
        Assert.True(ai.sphereCollider.enabled);
    }

    [Theory]
    // entries over estimate, food sensings, expected
    [InlineData(0, 0, State.Carry)]
    [InlineData(-1, 0, State.Collect)]
    [InlineData(2, 9, State.Carry)]
    [InlineData(2, 40, State.Collect)]
    public void The_greed_check_sends_a_full_bot_home_unless_much_food_is_around(int over, int sensings, State expected)
    {
        var (fx, ai) = Setup(Cahort.Control, entries: 1);
        using var _ = fx;
        // The line lies at the food estimate: 12 entries send the bot home and 11 do not. With 14,
        // nine sensings of food are too few to keep it out, while forty are enough.
        ai.greedEstimate = 10;
        ai.foodEstimate = 12;
        TestArena.SetEntries(ai.player!, 12 + over);
        var piece = fx.Piece(ai.transform.position + new Vector3(0, 0, 30));
        for (int i = 0; i < sensings; i++) ai.OnTriggerStay(piece);

        fx.Frame(ai, Cruise);

        Assert.Equal(expected, ai.state);
    }

    [Fact]
    public void A_fruitless_food_chase_goes_back_to_the_same_path()
    {
        var (fx, ai) = Setup(Cahort.Control);
        using var _ = fx;
        var path = ai.currentPath;
        // Sensed anew each frame but never reached, since the test moves no snake and the score
        // stays put.
        var piece = fx.Piece(ai.transform.position + new Vector3(0, 0, 8));

        int frames = 0;
        while (ai.state == State.Collect && frames < 200)
        {
            ai.OnTriggerStay(piece);
            fx.Frame(ai, Cruise);
            frames++;
        }
        Assert.Equal(State.Reset, ai.state);
        Assert.InRange(frames * Dt, 1.5f, 1.5f + 2 * Dt);
        Assert.Same(path, ai.currentPath);
        // A point number of -1 means the bot is off its path after food, so it must have picked a
        // point again.
        Assert.NotEqual(-1, ai.pointNumber);

        // Scoring while chasing food restarts the clock.
        ai.state = State.Collect;
        frames = 0;
        while (ai.state == State.Collect && frames < 300)
        {
            // The one frame with a gain makes the chase a frame longer, 92 where about 91 end a
            // fruitless one. A clock restarted at frame 60 would need about 150.
            if (frames == 60) ai.player!.score += 1;
            ai.OnTriggerStay(piece);
            fx.Frame(ai, Cruise);
            frames++;
        }
        // Scoring does not restart the clock; a frame with a gain just does not count.
        Assert.Equal(92, frames);
    }

    [Theory]
    [InlineData(Cahort.Control)]
    [InlineData(Cahort.NewAI)]
    public void A_straight_rider_giving_up_on_food_over_its_own_path_rides_out_of_sight_of_it(Cahort cohort)
    {
        var (fx, ai) = Setup(cohort);
        using var _ = fx;
        // The bot sits on a point of its path, between two pieces too far apart to catch either.
        var path = ai.currentPath!;
        var spot = path[0].position;
        ai.player!.transform.position = spot;
        // Four units to either side, so the mean position of the food is the bot's own spot and it
        // would hover there.
        var left = fx.Piece(spot + new Vector3(-4, 0, 0));
        var right = fx.Piece(spot + new Vector3(4, 0, 0));

        int frames = 0;
        while (ai.state == State.Collect && frames < 200)
        {
            ai.OnTriggerStay(left);
            ai.OnTriggerStay(right);
            fx.Frame(ai, Cruise);
            frames++;
        }

        Assert.Equal(State.Reset, ai.state);
        Assert.Same(path, ai.currentPath);
        float sight = ai.sphereCollider!.radius;
        var goal = path[ai.pointNumber].position;
        // Heading for a point within sight of the same food would start the fruitless chase again;
        // the chosen point must lie beyond the sense radius.
        Assert.True(Vector3.Distance(goal, spot) > sight, $"heads for {goal}, {Vector3.Distance(goal, spot):0.0} from the food");
    }

    [Theory]
    // navigation agent, state once released
    [InlineData(false, State.Reset)]
    [InlineData(true, State.Collect)]
    public void A_stuck_release_on_the_way_back_to_the_path_keeps_a_straight_rider_going_there(bool nav, State expected)
    {
        // The agent makes the difference: a straight rider stays on its way back to the path,
        // while a bot with an agent goes straight to collecting.
        var (fx, ai) = Setup(Cahort.Control, nav: nav);
        using var _ = fx;
        ai.state = State.Reset;
        ai.isStuck = true;
        ai.lastVelocity = new Vector3(0, 0, 1) * ai.player!.OverallSpeed;

        // Two fast frames fill the movement window, and that is what releases a stuck bot.
        fx.Frame(ai, 0.5f);
        fx.Frame(ai, 0.5f);

        Assert.False(ai.isStuck);
        Assert.Equal(expected, ai.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stuck_bot_keeps_its_heading_until_it_moves_fast_again(bool mustCarry)
    {
        var (fx, ai) = Setup(Cahort.Control);
        using var _ = fx;
        // Two frames of 0.05 fill the movement window with crawling, which marks the bot stuck.
        fx.Frame(ai, 0.05f);
        fx.Frame(ai, 0.05f);
        Assert.True(ai.isStuck);
        var kept = ai.lastVelocity;

        // The path point moves behind the bot: a stuck bot does not turn.
        ai.currentPath![ai.pointNumber].position = ai.transform.position - kept * 3f;
        fx.Frame(ai, 0.05f);
        Assert.True(Maths.Same(Maths.Direction(kept), Maths.Direction(ai.targetVelocity)));

        ai.MustCarry = mustCarry;
        ai.state = mustCarry ? State.Carry : State.Collect;
        fx.Frame(ai, 0.5f);
        fx.Frame(ai, 0.5f);
        // Both sides are negated, so this says that the bot is still stuck exactly when it must
        // carry: fast movement alone does not release a bot being sent home.
        Assert.Equal(!mustCarry, !ai.isStuck);
    }

    [Theory]
    // speed, frame time
    [InlineData(30f, 1f / 60f)]
    [InlineData(12f, 1f / 60f)]
    [InlineData(12f, 1f / 144f)]
    [InlineData(60f, 1f / 60f)]
    public void The_movement_window_marks_a_crawling_bot_stuck_and_releases_it_at_full_speed_whatever_its_speed(float speed, float dt)
    {
        using var fx = TestArena.Bots(Cahort.Control);
        fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30), speed: speed);
        // Full speed per frame is 0.5 units at speed 30 and 60 Hz, but just 0.083 at speed 12 and
        // 144 Hz. That is less than the 0.1 that counts as slow at speed 30, so the limits must
        // scale with speed and frame time.
        float full = speed * dt;

        fx.Frame(ai, full * 0.05f, dt);
        fx.Frame(ai, full * 0.05f, dt);
        Assert.True(ai.isStuck);

        fx.Frame(ai, full, dt);
        fx.Frame(ai, full, dt);
        Assert.False(ai.isStuck);
    }

    /// <summary>Moves a snake as physics does: only in physics steps, at a set speed.</summary>
    sealed class StepWalker : Behaviour
    {
        /// <summary>
        /// Left null until the test sets it, and both callbacks skip a null snake.
        /// </summary>
        public Player? snake;
        public float speed;
        /// <summary>
        /// Adds up over the frame, since a long frame may hold more than one physics step.
        /// </summary>
        public override void FixedUpdate() { if (snake != null) snake.LastMoveMag += speed * Time.fixedDeltaTime; }
        /// <summary>
        /// Cleared at the end of the frame, so a frame without a physics step reports no movement,
        /// which is the case under test.
        /// </summary>
        public override void LateUpdate() { if (snake != null) snake.LastMoveMag = 0f; }
    }

    [Theory]
    // physics step, frame time, share of full speed the snake moves at, navigation agent, marked stuck
    [InlineData(0.02f, 1f / 60f, 1f, false, false)]
    [InlineData(0.02f, 1f / 60f, 0.3f, false, false)]
    [InlineData(0.02f, 1f / 144f, 1f, true, false)]
    [InlineData(0.02f, 1f / 144f, 0.3f, false, false)]
    [InlineData(0.02f, 1f / 60f, 0.03f, false, true)]
    [InlineData(0.02f, 1f / 144f, 0.03f, true, true)]
    public void A_frame_without_a_physics_step_is_no_sign_of_being_stuck(float step, float dt, float share, bool nav, bool stuck)
    {
        using var fx = TestArena.Bots(Cahort.NewAI);
        fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30), useNavMesh: nav, speed: 12f);
        // At 144 Hz a frame lasts about 7 ms and a physics step 20 ms, so about two frames in
        // three hold no step and show zero movement.
        fx.world.time.fixedDeltaTime = step;
        var walker = ai.player!.gameObject.AddComponent<StepWalker>();
        walker.snake = ai.player;
        walker.speed = share * 12f;

        // Long enough for the stuck clock to let a nav-mesh bot, which counts as stuck before it first moves, be stuck again.
        bool marked = false;
        for (float t = 0f; t < 2f; t += dt)
        {
            fx.Tick(dt);
            // Keeps a mark from any frame, since a wrong one could be gone again before the loop
            // ends.
            marked |= ai.isStuck;
        }
        Assert.Equal(stuck, marked);
    }

    [Theory]
    // cohort, physics step, frame time
    [InlineData(Cahort.Control, 0.02f, 1f / 60f)]
    [InlineData(Cahort.Control, 0.02f, 1f / 144f)]
    [InlineData(Cahort.NewAI, 0.02f, 1f / 60f)]
    [InlineData(Cahort.NewAI, 0.02f, 1f / 144f)]
    [InlineData(Cahort.Control, 0.02f, 0.02f)]
    public void A_straight_rider_keeps_food_in_view_over_frames_without_a_physics_step(Cahort cohort, float step, float dt)
    {
        using var fx = TestArena.Bots(cohort);
        fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30));
        fx.world.time.fixedDeltaTime = step;
        // Out of reach of the snake, which never moves here: the bot must give up on it in time.
        var piece = fx.Piece(new Vector3(4, 0, -27));
        // Five units away in a straight line, and on the food layer of snake 2 rather than the
        // bot's own.
        piece.gameObject.layer = GameLayers.FoodFor(2);

        float gaveUpAt = -1f;
        bool seen = false;
        for (float t = 0f; t < 2f; t += dt)
        {
            fx.Tick(dt);
            if (ai.state != State.Collect) { gaveUpAt = t; break; }
            // From the first physics step that sensed it on.
            seen |= ai.pointNumber == -1;
            if (!seen) continue;
            // The food is sensed in physics steps, so in the frames between the bot has to
            // remember it. Forgetting it would show here as a jump back to a path point.
            Assert.True(ai.pointNumber == -1, $"back on the path at {t:0.000} s");
            // The old brain heads straight for the food in view, the new one for its trailing marker.
            var towards = Maths.Direction(Maths.Flat(piece.transform.position - ai.transform.position));
            // The snake never moves, so the bot is soon marked stuck and then keeps its old
            // heading; those frames are left out.
            if (ai.oldAI && !ai.isStuck)
                Assert.True(Maths.Same(towards * ai.player!.OverallSpeed, ai.targetVelocity), $"{ai.targetVelocity} at {t:0.000} s");
        }

        // 1.5 s without a bite.
        Assert.Equal(State.Reset, ai.state);
        // Three physics steps, 0.06 s, cover the wait for the first sensing and the rounding to
        // whole frames.
        Assert.InRange(gaveUpAt, 1.5f, 1.5f + 3f * step);
    }

    [Theory]
    // cohort, seconds held against a wall, heading turned back
    [InlineData(Cahort.Control, 0.9f, false)]
    [InlineData(Cahort.Control, 1.1f, true)]
    [InlineData(Cahort.NewAI, 0.9f, false)]
    [InlineData(Cahort.NewAI, 1.1f, true)]
    [InlineData(Cahort.Control, 2.1f, false)]
    public void A_stuck_straight_rider_held_against_a_wall_turns_back_every_second(Cahort cohort, float seconds, bool turnedBack)
    {
        // The heading flips once for each full second without movement: not yet at 0.9 s, once at
        // 1.1 s, and twice at 2.1 s, which brings the first heading back.
        var (fx, ai) = Setup(cohort);
        using var _ = fx;
        var into = new Vector3(0, 0, -1);
        ai.isStuck = true;
        ai.lastVelocity = into * ai.player!.OverallSpeed;

        // The wall lets it move nothing at all.
        for (float t = 0f; t < seconds; t += Dt) fx.Frame(ai, 0f);

        Assert.True(ai.isStuck);
        var expected = (turnedBack ? -into : into) * ai.player.OverallSpeed;
        Assert.True(Maths.Same(expected, ai.targetVelocity), $"{ai.targetVelocity} after {seconds} s");
    }

    [Theory]
    [InlineData(Cahort.Control)]
    [InlineData(Cahort.NewAI)]
    public void A_stuck_straight_rider_that_gets_going_is_released_before_it_turns_back(Cahort cohort)
    {
        var (fx, ai) = Setup(cohort);
        using var _ = fx;
        ai.isStuck = true;
        ai.lastVelocity = new Vector3(0, 0, -1) * ai.player!.OverallSpeed;

        // Ten still frames are about 0.17 s, far short of the second after which the heading would
        // flip.
        for (int i = 0; i < 10; i++) fx.Frame(ai, 0f);
        fx.Frame(ai, 0.5f);
        fx.Frame(ai, 0.5f);

        Assert.False(ai.isStuck);
        Assert.Equal(State.Collect, ai.state);
    }

    [Theory]
    // navigation agent, distance to the path point on the floor, height above the floor, steps on
    [InlineData(false, 0.6f, 0f, true)]
    [InlineData(false, 0.6f, 2.2f, true)]
    [InlineData(false, 1.4f, 0f, false)]
    [InlineData(true, 4.6f, 2.2f, true)]
    [InlineData(true, 5.4f, 0f, false)]
    public void A_snake_riding_above_the_floor_still_reaches_its_path_points(bool nav, float off, float height, bool steps)
    {
        var (fx, ai) = Setup(Cahort.Control, nav: nav);
        using var _ = fx;
        ai.pointNumber = 1;
        var point = ai.currentPath![1].position;
        // At 0.6 along the floor and 2.2 up, the straight distance is about 2.3, more than the 1.4
        // that is too far for a straight rider. The point can be reached just if height is left
        // out. With an agent the reach lies between 4.6 and 5.4.
        ai.player!.transform.position = point + new Vector3(off, height, 0);

        fx.Frame(ai, Cruise);

        Assert.Equal(steps, ai.pointNumber != 1);
    }

    [Theory]
    [InlineData(Cahort.NewAI, false)]
    [InlineData(Cahort.NewAI, true)]
    [InlineData(Cahort.Control, true)]
    public void Food_sighted_after_a_long_way_without_is_closed_in_on_from_where_the_bot_is(Cahort cohort, bool nav)
    {
        var (fx, ai) = Setup(cohort, nav: nav);
        using var _ = fx;
        var p = ai.player!;
        // Rides for over three seconds first, so the food is met by a bot already under way.
        for (int i = 0; i < 200; i++) fx.Frame(ai, Cruise);

        // Food seen behind, then a long way without any.
        var behind = fx.Piece(p.transform.position + new Vector3(0, 0, -6));
        for (int i = 0; i < 10; i++) { ai.OnTriggerStay(behind); fx.Frame(ai, Cruise); }
        behind.gameObject.SetActive(false);
        // Moved 60 units on while no food is sensed. A food position kept from before would now
        // lie far behind the bot and pull its heading that way.
        p.transform.position += new Vector3(0, 0, 60);
        for (int i = 0; i < 10; i++) fx.Frame(ai, Cruise);

        var ahead = fx.Piece(p.transform.position + new Vector3(6, 0, 0));
        for (int i = 0; i < 10; i++) { ai.OnTriggerStay(ahead); fx.Frame(ai, Cruise); }

        var toFood = Maths.Direction(Maths.Flat(ahead.transform.position - p.transform.position));
        // A dot product above 0.9 means the heading is within about 26 degrees of the food.
        Assert.True(Vector3.Dot(Maths.Direction(ai.targetVelocity), toFood) > 0.9f, $"heading {ai.targetVelocity}, food {toFood}");
    }

    [Fact]
    public void Riding_a_path_steps_point_by_point_and_wraps_to_a_new_path_in_the_new_brain()
    {
        var (fx, ai) = Setup(Cahort.NewAI);
        using var _ = fx;
        var first = ai.currentPath!;
        var visited = new List<int>();
        int frames = 0;
        while (ai.currentPath == first && frames < 60 * 60)
        {
            // Notes a point just when it changes, so the list holds the order of points and not
            // one entry per frame.
            if (visited.Count == 0 || visited[^1] != ai.pointNumber) visited.Add(ai.pointNumber);
            fx.Drive(ai);
            frames++;
        }
        Assert.True(!ReferenceEquals(first, ai.currentPath), $"{string.Join(",", visited)} state {ai.state} stuck {ai.isStuck} at {ai.transform.position}");
        Assert.True(visited.Count >= 3, string.Join(",", visited));
        // Consecutive points differ by one step in the ridden direction (wrapping round the loop).
        var dirs = new HashSet<int>();
        // Steps are taken modulo the number of points: forward gives 1 and backward gives Count -
        // 1, also across the end of the loop. A single value in the set shows that the bot neither
        // skipped a point nor turned round.
        for (int i = 1; i < visited.Count; i++) dirs.Add((visited[i] - visited[i - 1] + first.Count) % first.Count);
        Assert.Single(dirs);
        Assert.True(dirs.Contains(1) || dirs.Contains(first.Count - 1));
    }
}

/// <summary>Bots riding their paths, in both modes, allocate nothing frame to frame.</summary>
public class AIAllocationTests
{
    /// <summary>An iterator holding its state, what it waits for and its owner.</summary>
    const int PauseBytes = 48;

    [Theory]
    [InlineData(Cahort.Control)]
    [InlineData(Cahort.NewAI)]
    public void A_bot_waiting_at_home_allocates_only_its_pauses(Cahort cohort)
    {
        using var fx = TestArena.Bots(cohort);
        fx.Island(Vector3.Zero, groups: 1);
        var ai = fx.Bot(1, new Vector3(0, 0, -30), entries: 6);
        // Six entries and a spot 10 units from the base, which make the bot unload at home.
        ai.player!.transform.position = ai.basePosition!.position + new Vector3(10, 0, 0);
        // Every frame at home starts a pause; the first ones warm the code up.
        for (int i = 0; i < 120; i++) fx.Frame(ai, 0.3f);

        int atHome = 0;
        // Counts this thread's allocations alone, so the frames have to run on the test's own
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            fx.Frame(ai, 0.3f);
            if (ai.state == State.Build) atHome++;
        }
        // Read before the assertions, whose message strings would allocate too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Once the first pause is over, each frame's pause ends a frame after the last one and hands the bot
        // back to collecting, until the home check sends it home again: it flickers, but stays.
        Assert.True(atHome > 100, $"at home in {atHome} of 300 frames");
        // A pause is one small iterator (its record is the runner's); nothing else is made frame to frame.
        Assert.True(bytes <= atHome * PauseBytes, $"{bytes} bytes over 300 frames, {atHome} of them at home");
    }

    [Theory]
    [InlineData(Cahort.Control)]
    [InlineData(Cahort.NewAI)]
    public void Riding_and_walking_allocates_nothing_per_frame(Cahort cohort)
    {
        using var fx = TestArena.Bots(cohort);
        // Assigned inside the Build callback; the null-forgiving start value just satisfies the
        // compiler.
        NavGrid grid = null!;
        fx.world.Build(() =>
        {
            var wall = new GameObject("Wall");
            // Stands between the bot starting at z = -30 and the island, so the grid has something
            // to lead the agent round.
            wall.transform.position = new Vector3(0, 1, -20);
            wall.AddComponent<BoxCollider>().size = new Vector3(20, 2, 1);
            grid = new GameObject("Grid").AddComponent<NavGrid>();
            grid.areaMin = new Vector2(-60, -60);
            grid.areaMax = new Vector2(60, 60);
        });
        fx.Island(Vector3.Zero, groups: 2, points: 8);
        // One bot walks by the navigation grid and the other rides straight from point to point,
        // so both ways of moving are measured together.
        var nav = fx.Bot(1, new Vector3(0, 0, -30), useNavMesh: true, calm: false);
        var point = fx.Bot(2, new Vector3(0, 0, 30), calm: false);
        var food = fx.Piece(new Vector3(5, 0, 5));
        var bots = new[] { nav, point };
        void Frame(int i)
        {
            // Food is sensed in the first 30 of every 90 frames, so the bots switch between
            // chasing food and riding their path, and the switches are measured as well.
            if (i % 90 < 30) { nav.OnTriggerStay(food); point.OnTriggerStay(food); }
            foreach (var ai in bots)
            {
                var p = ai.player!;
                // Follows the brain's own velocity but no faster than the snake's speed, for one
                // frame of 1/60 s.
                var step = Maths.Direction(ai.realVelocity) * MathF.Min(ai.realVelocity.Length(), p.OverallSpeed) / 60f;
                p.transform.position += step;
                p.LastMoveMag = step.Length();
                p.distanceTravelled += p.LastMoveMag;
            }
            fx.world.Tick(1f / 60f);
        }
        // Ten seconds of running in, so that one-time costs are paid before the measurement. The
        // frame number runs on afterwards and keeps the food rhythm unbroken.
        for (int i = 0; i < 600; i++) Frame(i);
        float navBefore = nav.player!.distanceTravelled, pointBefore = point.player!.distanceTravelled;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 600; i < 1200; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Fewer than two bytes a frame: room for a rare one-off, but not for even one small object
        // per frame.
        Assert.True(bytes < 1024, $"{bytes} bytes over 600 frames");
        // Both really rode: ten seconds at 30 units per second, give or take turns.
        Assert.True(nav.player.distanceTravelled - navBefore > 150f);
        // Half of the 300 units possible in ten seconds. Without this a bot that stood still would
        // pass the allocation check.
        Assert.True(point.player.distanceTravelled - pointBefore > 150f);
    }
}
