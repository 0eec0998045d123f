/*
 * Checks the snake's attack trigger in a running arena: where it sits, how its collider blinks,
 * what it grabs and how long it rests after firing. Each test starts from Armed, lays bodies or
 * pieces by hand relative to the trigger's position, then steps frames and reads the killer
 * script's state. Armed does not dispose the arena it returns, so the calling test owns it and
 * must hold it in a using declaration.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

public class AttackTriggerTests
{
    static readonly Vector3 Field = new(0, 0, 30);

    /// <summary>
    /// The user with the attack ability in the open, facing +z; its trigger is awake and pulsing. The
    /// snakes' own frame updates are off, so bodies stay exactly where a test lays them.
    /// </summary>
    static (TestArena arena, Player user, SnakeKillerScript killer) Armed()
    {
        var arena = TestArena.Menu();
        arena.GoLive();
        foreach (var p in arena.gameplay.PlayersInGame) p.enabled = false;
        var user = arena.user;
        TestArena.Place(user, Field);
        user.headRoot.transform.rotation = Quaternion.Identity;
        user.SetAttackTrigger(true);
        // The frames must come after the placing and arming, because the tests read the trigger's
        // position straight away and it only catches up with the head when a frame runs.
        arena.Step(2);
        return (arena, user, user.snakeKillerScript!);
    }

    [Fact]
    public void The_trigger_rides_ahead_of_the_head_in_the_world_and_blinks_every_frame()
    {
        var (arena, user, killer) = Armed();
        using var _ = arena;

        // Without a parent the trigger does not inherit the head's movement; it has to be set to
        // target_Tr frame by frame, which the sideways move at the end checks again.
        Assert.Null(killer.transform.parent);
        Assert.Equal(killer.target_Tr!.position, killer.transform.position);
        Assert.True(Vector3.Dot(killer.transform.position - user.transform.position, Vector3.UnitZ) > 0, "ahead of the head");

        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            arena.Step();
            seen.Add(killer.trigger!.enabled);
            Assert.Equal(killer.trigger.enabled, killer.mayTrigger);
        }
        // Compared with the first sample, so the test passes whichever phase the blinking starts
        // in.
        Assert.Equal(new[] { seen[0], !seen[0], seen[0], !seen[0] }, seen);

        TestArena.Place(user, Field + new Vector3(10, 0, 0));
        arena.Step();
        Assert.Equal(killer.target_Tr.position, killer.transform.position);
    }

    [Fact]
    public void Rival_segments_inside_the_trigger_are_grabbed_one_per_recharge_own_segments_never()
    {
        var (arena, user, killer) = Armed();
        using var _ = arena;
        TestArena.Grow(user, 4, spacing: 0.5f);
        // The user's own body curls round into its own trigger.
        foreach (var b in user.blobs.GetRange(1, 4)) b.transform.position = killer.transform.position + new Vector3(0.5f, 0, 0);
        var bot = arena.Bot(1);
        TestArena.Place(bot, killer.transform.position + new Vector3(0, 0, 12));
        TestArena.Grow(bot, 5, spacing: 0.3f);
        foreach (var b in bot.blobs.GetRange(1, 5)) b.transform.position = killer.transform.position + new Vector3(-0.5f, 0, 0);
        int before = bot.blobs.Count;

        var grabbedAt = new List<long>();
        int busy = 0;
        for (int i = 0; i < 40; i++)
        {
            arena.Step();
            int now = user.attackLegsT.Count(l => !l.isFree);
            // Only a rise in busy legs counts as a grab; when a leg comes free, the baseline drops
            // with it so that the next grab shows again.
            if (now > busy) grabbedAt.Add(arena.runner.frames);
            busy = now;
        }

        Assert.Equal(5, user.blobs.Count);
        Assert.True(grabbedAt.Count >= 2, $"grabs at frames {string.Join(", ", grabbedAt)}");
        // At 60 frames a second, 0.2 s is 12 frames.
        for (int i = 1; i < grabbedAt.Count; i++) Assert.True(grabbedAt[i] - grabbedAt[i - 1] >= 12, "at most one grab per 0.2 s");
        arena.Seconds(1f);
        Assert.True(bot.blobs.Count < before);
    }

    [Fact]
    public void A_collider_without_a_segment_changes_nothing()
    {
        var (arena, _, killer) = Armed();
        using var __ = arena;
        var piece = arena.pool.GetPieceFromPool().transform;
        piece.SetParent(null, true);
        piece.position = killer.transform.position;

        // The trigger is open every other frame, so six frames give the piece three chances to set
        // it off.
        arena.Step(6);

        Assert.Equal(0f, killer.triggerRechargeTimer);
        Assert.All(arena.user.attackLegsT, l => Assert.True(l.isFree));
    }

    [Fact]
    public void A_fired_trigger_waits_out_its_recharge_before_it_blinks_again()
    {
        var (arena, _, killer) = Armed();
        using var __ = arena;
        var bot = arena.Bot(1);
        TestArena.Place(bot, killer.transform.position + new Vector3(0, 0, 12));
        TestArena.Grow(bot, 1);

        // mayTrigger is also false in every closed frame of the normal blinking; only a running
        // recharge timer shows that the trigger really fired.
        arena.runner.StepUntil(() => !killer.mayTrigger && killer.triggerRechargeTimer > 0f, 10, "the trigger fires");
        // The segment is carried far off so that nothing is left to set the trigger off again when
        // it reopens.
        bot.blobs[^1].transform.position = new Vector3(0, 0, 200);
        int frames = arena.runner.StepUntil(() => killer.trigger!.enabled, 30, "the trigger opens again");

        // The recharge of 0.2 s is 12 frames; the range leaves one frame below and two above for
        // where in the blink it fired.
        Assert.InRange(frames, 11, 14);
    }
}
