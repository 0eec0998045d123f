/*
 * Calls a bot's trigger callbacks by hand and checks the state, food tally and remembered snake
 * they leave behind. TestArena.Bots sets up a cohort, fx.Bot makes the bot under test, and
 * fx.Snake or RivalBot makes the others, whose segment or head colliders are passed in as if they
 * had been sensed. Control and NoAds bots run the old brain, which compares entry counts; NewAI
 * bots run the new one, which goes by a chase cooldown. In both, otherPlayers holds the snake
 * being dealt with: meeting one sets it, and in the old brain a collider leaving can clear it.
 */
using Wriggle.Game;
using State = Wriggle.Game.AI.State;

namespace Wriggle.Tests.Game.Bots;

/// <summary>What a bot does when another snake enters, stays in or leaves its sense volume.</summary>
public class AIEncounterTests
{
    /// <summary>
    /// Other snakes stand 200 units or more away, so that an encounter comes from the collider a
    /// test passes in and not from nearness.
    /// </summary>
    static readonly Vector3 Far = new(200, 0, 0);

    [Theory]
    // cohort, level, head collider on the snake's own object (as the arena builds it) rather than on a tagged child
    [InlineData(Cahort.Control, 1, false)]
    [InlineData(Cahort.NewAI, 1, false)]
    [InlineData(Cahort.NoAds, 1, false)]
    [InlineData(Cahort.Control, 1, true)]
    [InlineData(Cahort.NewAI, 1, true)]
    [InlineData(Cahort.Control, 2, false)]
    [InlineData(Cahort.NewAI, 3, false)]
    [InlineData(Cahort.Control, 2, true)]
    public void On_level_one_snakes_are_neither_food_nor_rivals(Cahort cohort, int level, bool headOnSnake)
    {
        using var fx = TestArena.Bots(cohort, level);
        var ai = fx.Bot(1, Vector3.Zero, entries: 12);
        // Well past the new brain's three-second wait, so on level one the cooldown cannot be what
        // keeps the bot calm.
        ai.chaseCooldownTimer = 10f;
        var user = fx.Snake(0, false, Far, entries: 2);
        var rival = fx.Snake(2, true, Far + new Vector3(10, 0, 0), entries: 2);

        // Four colliders, a body and a head from the user and from another bot. Above level one
        // each adds one to the food tally through OnTriggerStay, which makes the 4 expected below;
        // on level one none does.
        foreach (var c in new[] { TestArena.Segment(user), TestArena.Head(user, headOnSnake), TestArena.Segment(rival), TestArena.Head(rival, headOnSnake) })
        {
            ai.OnTriggerEnter(c);
            ai.OnTriggerStay(c);
        }

        bool aggressive = level != 1;
        Assert.Equal(aggressive, ai.botIsAggresive);
        Assert.Equal(aggressive ? 4 : 0, ai.amountOfFood);
        Assert.Equal(aggressive, ai.seeOtherPlayer);
        Assert.Equal(aggressive, ai.otherPlayers != null);
        if (!aggressive) Assert.Equal(State.Collect, ai.state);

        // Food still pulls a peaceful bot.
        var piece = fx.Piece(new Vector3(3, 0, 4));
        // A real food piece counts on any of these levels, so the tally goes from 4 to 5, or from
        // 0 to 1.
        ai.OnTriggerStay(piece);
        Assert.Equal(aggressive ? 5 : 1, ai.amountOfFood);
    }

    [Fact]
    public void Sensing_keeps_a_running_mean_and_skips_the_snakes_own_ignored_pieces()
    {
        using var fx = TestArena.Bots();
        var ai = fx.Bot(1, Vector3.Zero);
        var a = fx.Piece(new Vector3(2, 0, 0));
        var b = fx.Piece(new Vector3(4, 0, 6));
        var ignored = fx.Piece(new Vector3(-50, 0, -50));
        // Parented under the snake's own ignore list and sensed between the other two. Had it
        // counted, the mean would be about (-14.7, 0, -14.7) instead of (3, 0, 3).
        ignored.transform.SetParent(ai.player!.piecesToIgnoreParent, true);

        ai.OnTriggerStay(a);
        ai.OnTriggerStay(ignored);
        ai.OnTriggerStay(b);

        Assert.Equal(2, ai.amountOfFood);
        Assert.True(Maths.Same(new Vector3(3, 0, 3), ai.centerOfFood));
    }

    // ---------------------------------------------------------------- old brain

    [Theory]
    // botsChasing, bot's entries, user's entries, expected
    [InlineData(false, 5, 5, State.Retreat)]
    [InlineData(false, 9, 4, State.Retreat)]
    [InlineData(false, 5, 9, State.Attack)]
    [InlineData(true, 5, 9, State.Attack)]
    public void Old_brain_meeting_the_users_body(bool chasing, int mine, int users, State expected)
    {
        // Without chasing, the old brain attacks a user with more entries (5 against 9) and flees
        // from one with as many or fewer.
        using var fx = TestArena.Bots(Cahort.Control);
        var ai = fx.Bot(1, Vector3.Zero, entries: mine, botsChasing: chasing);
        var user = fx.Snake(0, false, Far, entries: users);

        ai.OnTriggerEnter(TestArena.Segment(user));

        Assert.Equal(expected, ai.state);
        Assert.Same(user, ai.otherPlayers);
        // The attack aims at the user's first blob, whichever segment was touched.
        if (expected == State.Attack) Assert.Equal(user.blobs[0].transform.position, ai.attackTarget);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(8, 3)]
    public void Old_chasing_brain_flips_a_coin_against_a_user_no_bigger_than_itself(int mine, int users)
    {
        // Each of the 60 seeds must end in an attack or a flight. A fair coin gives about 30
        // attacks with a spread near 4, so 15 to 45 leaves ample room while still catching a brain
        // that favours one side.
        int attacks = 0, flights = 0;
        for (int seed = 0; seed < 60; seed++)
        {
            // Disposed at the end of each pass, so one arena is gone before the next is built.
            using var fx = TestArena.Bots(Cahort.NoAds, seed: seed);
            var ai = fx.Bot(1, Vector3.Zero, entries: mine, botsChasing: true);
            var user = fx.Snake(0, false, Far, entries: users);
            ai.OnTriggerEnter(TestArena.Segment(user));
            if (ai.state == State.Attack) attacks++;
            else if (ai.state == State.Retreat) flights++;
        }
        Assert.Equal(60, attacks + flights);
        Assert.InRange(attacks, 15, 45);
    }

    [Theory]
    // botsChasing, rival attacking, rival's target is this bot, rival's entries, expected
    [InlineData(true, true, true, 3, State.Retreat)]
    [InlineData(true, true, false, 3, State.Collect)]
    [InlineData(false, true, false, 3, State.Retreat)]
    [InlineData(true, false, false, 3, State.Attack)]
    [InlineData(false, false, false, 8, State.Collect)]
    [InlineData(false, false, false, 9, State.Attack)]
    public void Old_brain_meeting_a_bots_body(bool chasing, bool rivalAttacking, bool targetsMe, int rivalEntries, State expected)
    {
        // A chasing bot flees an attacking rival just when it is the target; one that does not
        // chase flees either way. From a rival that is not attacking, the chasing bot attacks even
        // a smaller one, while the other, with 4 entries, lets a rival of 8 be and attacks one of
        // 9.
        using var fx = TestArena.Bots(Cahort.Control);
        var ai = fx.Bot(1, Vector3.Zero, entries: 4, botsChasing: chasing);
        var rival = RivalBot(fx, rivalEntries);
        if (rivalAttacking)
        {
            rival.ai!.state = State.Attack;
            // When the rival is after somebody else, that is a third snake placed further out.
            rival.ai.otherPlayers = targetsMe ? ai.player : fx.Snake(0, false, Far * 2);
        }

        ai.OnTriggerEnter(TestArena.Segment(rival));

        Assert.Equal(expected, ai.state);
        // The rival is remembered even where the bot goes on collecting.
        Assert.Same(rival, ai.otherPlayers);
    }

    [Theory]
    // botsChasing, bot's entries, other's entries, other already set, expected, head collider on the snake's own object
    [InlineData(false, 8, 8, false, State.Retreat, false)]
    [InlineData(false, 9, 8, false, State.Collect, false)]
    [InlineData(true, 2, 2, false, State.Retreat, false)]
    [InlineData(true, 5, 5, false, State.Retreat, false)]
    [InlineData(true, 6, 4, false, State.Attack, false)]
    [InlineData(true, 4, 6, false, State.Collect, false)]
    [InlineData(true, 6, 4, true, State.Collect, false)]
    [InlineData(false, 8, 8, false, State.Retreat, true)]
    [InlineData(true, 6, 4, false, State.Attack, true)]
    public void Old_brain_meeting_a_head(bool chasing, int mine, int theirs, bool alreadyDealing, State expected, bool headOnSnake)
    {
        // Without chasing the bot flees a head at 8 against 8 and shrugs it off at 9 against 8.
        // With chasing it flees an equal, attacks a smaller one (6 against 4) and leaves a bigger
        // one alone, unless it is already dealing with another snake.
        using var fx = TestArena.Bots(Cahort.Control);
        var ai = fx.Bot(1, Vector3.Zero, entries: mine, botsChasing: chasing);
        var other = RivalBot(fx, theirs);
        var earlier = fx.Snake(3, true, Far * 3, entries: 2);
        // With a snake already remembered, a 6 against 4 that would mean an attack changes
        // nothing, and the first snake is kept.
        if (alreadyDealing) ai.otherPlayers = earlier;

        ai.OnTriggerEnter(TestArena.Head(other, headOnSnake));

        Assert.Equal(expected, ai.state);
        Assert.Same(alreadyDealing ? earlier : other, ai.otherPlayers);
    }

    [Theory]
    [InlineData(State.Carry)]
    [InlineData(State.Attack)]
    public void Old_brain_ignores_encounters_while_carrying_or_attacking(State busy)
    {
        using var fx = TestArena.Bots(Cahort.Control);
        var ai = fx.Bot(1, Vector3.Zero, entries: 4);
        // A user of 20 against 4 would draw an attack from a collecting bot, so an unchanged state
        // shows that the busy bot skipped the encounter.
        var user = fx.Snake(0, false, Far, entries: 20);
        ai.state = busy;
        // A marker value: a new attack would overwrite it with the user's position.
        ai.attackTarget = new Vector3(7, 0, 7);

        ai.OnTriggerEnter(TestArena.Segment(user));

        Assert.Equal(busy, ai.state);
        Assert.Equal(new Vector3(7, 0, 7), ai.attackTarget);
    }

    // ---------------------------------------------------------------- new brain

    [Theory]
    [InlineData(2.9f, State.Collect)]
    [InlineData(3.0f, State.Collect)]
    [InlineData(3.1f, State.Attack)]
    [InlineData(10f, State.Attack)]
    public void New_brain_chases_a_bot_only_after_more_than_three_seconds_out_of_a_chase(float cooldown, State expected)
    {
        using var fx = TestArena.Bots(Cahort.NewAI);
        var ai = fx.Bot(1, Vector3.Zero, entries: 4);
        var rival = RivalBot(fx, 5);
        ai.chaseCooldownTimer = cooldown;
        // Set beforehand so that finding it false below shows the start of the chase cleared it.
        // The chase clock then waits until the flag is raised again.
        ai.MayChaseTimer = true;

        ai.OnTriggerEnter(TestArena.Segment(rival));

        Assert.Equal(expected, ai.state);
        if (expected == State.Attack)
        {
            Assert.False(ai.MayChaseTimer);
            Assert.Equal(0f, ai.chaseTimer);
            // Each chase draws its own length between one and two seconds.
            Assert.InRange(ai.chaseTime, 1f, 2f);
            Assert.Equal(0f, ai.cumulativeAngle);
            // The turning total starts at zero and is measured from the present heading, so
            // earlier turns do not count against this chase.
            Assert.Equal(ai.targetVelocity, ai.previousForward);
            Assert.Equal(rival.blobs[0].transform.position, ai.attackTarget);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 1)]
    [InlineData(10f, 1)]
    public void New_brain_flees_the_user_while_cooling_down_and_flips_a_coin_after(float cooldown, int coin)
    {
        // Against the user a cooldown of exactly 3 s already allows the coin toss, while against a
        // bot 3 s is not yet enough. Below that the bot flees with every seed.
        int attacks = 0, flights = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            using var fx = TestArena.Bots(Cahort.NewAI, seed: seed);
            var ai = fx.Bot(1, Vector3.Zero, entries: 4);
            var user = fx.Snake(0, false, Far, entries: 30);
            ai.chaseCooldownTimer = cooldown;
            // Left over from an earlier flight; fleeing the user must restart the clock at zero.
            ai.retreatTimer = 0.7f;
            ai.OnTriggerEnter(TestArena.Segment(user));
            if (ai.state == State.Attack) attacks++;
            if (ai.state == State.Retreat) { flights++; Assert.Equal(0f, ai.retreatTimer); }
        }
        Assert.Equal(40, attacks + flights);
        if (coin == 0) Assert.Equal(0, attacks);
        else Assert.InRange(attacks, 8, 32);
    }

    [Theory]
    [InlineData(true, State.Retreat)]
    [InlineData(false, State.Collect)]
    public void New_brain_attacked_by_a_bot_turns_to_flee_keeping_its_retreat_clock(bool targetsMe, State expected)
    {
        using var fx = TestArena.Bots(Cahort.NewAI);
        var ai = fx.Bot(1, Vector3.Zero, entries: 4);
        var rival = RivalBot(fx, 5);
        rival.ai!.state = State.Attack;
        rival.ai.otherPlayers = targetsMe ? ai.player : fx.Snake(0, false, Far * 2);
        ai.chaseCooldownTimer = 10f;
        // Unlike the flight from the user, turning away from an attacking bot leaves this clock as
        // it was, so a flight begun at 0.4 s ends sooner.
        ai.retreatTimer = 0.4f;

        ai.OnTriggerEnter(TestArena.Segment(rival));

        Assert.Equal(expected, ai.state);
        Assert.Equal(0.4f, ai.retreatTimer);
    }

    [Fact]
    public void New_brain_meeting_a_head_only_notes_the_snake()
    {
        using var fx = TestArena.Bots(Cahort.NewAI);
        // Ten entries against two and a cooldown long past would suit an attack; a head still does
        // not trigger one.
        var ai = fx.Bot(1, Vector3.Zero, entries: 10);
        ai.chaseCooldownTimer = 10f;
        var small = RivalBot(fx, 2);
        var second = fx.Snake(3, true, Far * 2, entries: 2);

        ai.OnTriggerEnter(TestArena.Head(small));
        ai.OnTriggerEnter(TestArena.Head(second));

        Assert.Equal(State.Collect, ai.state);
        // The second head does not replace the snake already noted.
        Assert.Same(small, ai.otherPlayers);
    }

    [Fact]
    public void A_bot_never_reacts_to_its_own_body()
    {
        using var fx = TestArena.Bots(Cahort.NewAI);
        var ai = fx.Bot(1, Vector3.Zero, entries: 10);
        // The cooldown is over, so nothing but the check for its own body keeps the bot from
        // reacting.
        ai.chaseCooldownTimer = 10f;
        var own = TestArena.Segment(ai.player!, 3);

        ai.OnTriggerEnter(own);
        ai.OnTriggerStay(own);

        Assert.Equal(State.Collect, ai.state);
        Assert.Null(ai.otherPlayers);
        Assert.Equal(0, ai.amountOfFood);
    }

    // ---------------------------------------------------------------- leaving

    [Theory]
    // botsChasing, what leaves, clears
    [InlineData(false, "head", true)]
    [InlineData(false, "stranger", true)]
    [InlineData(true, "head", false)]
    [InlineData(true, "stranger", false)]
    [InlineData(true, "segment", true)]
    public void Leaving_the_sense_volume(bool chasing, string leaving, bool clears)
    {
        // A bot that does not chase forgets its snake when any of these colliders leaves, even a
        // stranger's. A chasing bot forgets just when a body segment of the remembered snake
        // leaves; a head or a stranger changes nothing.
        using var fx = TestArena.Bots(Cahort.Control);
        var ai = fx.Bot(1, Vector3.Zero, entries: 4, botsChasing: chasing);
        var other = RivalBot(fx, 5);
        var stranger = fx.Snake(3, true, Far * 2, entries: 3);
        ai.otherPlayers = other;

        var c = leaving switch
        {
            "head" => TestArena.Head(other),
            "segment" => TestArena.Segment(other, 2),
            _ => TestArena.Segment(stranger, 1),
        };
        ai.OnTriggerExit(c);

        Assert.Equal(clears ? null : other, ai.otherPlayers);
    }

    [Fact]
    public void A_destroyed_snake_counts_as_none()
    {
        using var fx = TestArena.Bots(Cahort.Control);
        var ai = fx.Bot(1, Vector3.Zero, entries: 6, botsChasing: true);
        var gone = RivalBot(fx, 4);
        // A live snake in this field would block the head encounter below. After the destruction
        // and a frame, the field must count as empty, so 6 entries against 3 becomes an attack and
        // the new snake is stored.
        ai.otherPlayers = gone;
        GameObject.Destroy(gone.gameObject);
        fx.Tick();

        var other = RivalBot(fx, 3, id: 4);
        ai.OnTriggerEnter(TestArena.Head(other));

        Assert.Same(other, ai.otherPlayers);
        Assert.Equal(State.Attack, ai.state);
    }

    /// <summary>
    /// Makes a snake with a brain of its own, so tests can set rival.ai to attack. The id spreads
    /// rivals along Z, 40 units off for id 2 and 80 for id 4, so that two of them do not overlap.
    /// </summary>
    static Player RivalBot(TestArena fx, int entries, int id = 2)
    {
        var rival = fx.Snake(id, true, Far + new Vector3(0, 0, 20 * id), entries);
        BotBuild.Brain(rival, TestArena.BotTuning);
        return rival;
    }
}
