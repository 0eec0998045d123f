/*
 * Plays out attacks in which a player's leg grabs a segment of another player's body. AttackBlob
 * takes a free leg and starts the attack; the following steps tear the segment out of the victim's
 * list, recolour it, pull it to the attacker and put it in the pool. Setup creates the arena, the
 * user and a bot, and the tests then step time by frames or seconds and look at lists, scores,
 * deaths and the kill popup. Since the attack takes time, a test must step far enough before it
 * checks a result. The remaining cases cover busy legs, a cut during the reach, and zones.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

/// <summary>
/// The head is entry 0 of blobs and the body follows, so a bot with four body segments has five
/// entries and blobs[^1] is its tail.
/// </summary>
public class AttackTests
{
    static readonly Vector3 Field = new(0, 0, 30);

    /// <summary>The user and a bot side by side in the open, the bot with a body; nobody moves.</summary>
    static (TestArena arena, Player user, Player bot) Setup(int botSegments, int userSegments = 0)
    {
        var arena = TestArena.Menu();
        arena.GoLive();
        var user = arena.user;
        var bot = arena.Bot(1);
        TestArena.Place(user, Field + new Vector3(-25, 0, 0));
        TestArena.Grow(user, userSegments);
        TestArena.Place(bot, Field);
        TestArena.Grow(bot, botSegments);
        arena.Step();
        return (arena, user, bot);
    }

    /// <summary>Runs until the attack on <paramref name="b"/> has swallowed it.</summary>
    static int RunToSwallow(TestArena arena, Blob b) =>
        arena.runner.StepUntil(() => !b.gameObject.activeSelf, 120, "the segment is swallowed");

    [Fact]
    public void An_attack_tears_one_segment_out_recolours_it_and_swallows_it_for_the_attackers_points()
    {
        var (arena, user, bot) = Setup(4);
        using var _ = arena;
        var target = bot.blobs[2];
        int victimScore = bot.score, attackerScore = user.score;
        // A value set for this test, so the three points at the end can be told from a default
        // reward.
        user.scoreforBlob = 3;

        user.AttackBlob(target);

        var leg = user.attackLegsT.Find(l => !l.isFree)!;
        Assert.NotNull(leg);
        // The collider goes off as soon as the attack starts, while the segment is still part of
        // the victim's body.
        Assert.False(target.sphere_Coll!.enabled);
        Assert.Same(target.transform, leg.FollowTo_Tr);
        // At sixty steps a second the reach of 0.38 seconds ends in step 23. After 21 steps the
        // segment must still be attached and after 24 it must be gone.
        arena.Step(21);
        Assert.Contains(target, bot.blobs);

        arena.Step(3);
        Assert.DoesNotContain(target, bot.blobs);
        Assert.Null(target.transform.parent);
        Assert.False(target.enabled);
        // Losing a segment costs the victim no score, neither at the tear nor at the swallow.
        Assert.Equal(victimScore, bot.score);

        var attackerColor = user.playerGradient.Evaluate(0f);
        arena.runner.StepUntil(() => target.colorSprite!.color == attackerColor, 60, "the segment wears the attacker's colour");
        Assert.True(target.gameObject.activeSelf);
        Assert.Equal(1.5f * (1f + bot.scale), target.transform.localScale.X, 4);

        int frames = RunToSwallow(arena, target);
        Assert.InRange(frames, 5, 20);
        Assert.Contains(target, arena.pool.blobs);
        Assert.Equal(attackerScore + 3, user.score);
        Assert.Equal(victimScore, bot.score);
        // Five entries, head included, less the one torn out.
        Assert.Equal(4, bot.blobs.Count);
        Assert.True(leg.isFree);
        // Being free is not enough: the leg must also be gone from the list of the segment that
        // held it, or that segment would keep a leg it no longer uses.
        Assert.All(user.blobs, b => Assert.DoesNotContain(leg, b.AttachedLegs));
    }

    [Fact]
    public void The_torn_segment_travels_to_the_attackers_origin_segment()
    {
        var (arena, user, bot) = Setup(2);
        using var _ = arena;
        var target = bot.blobs[1];
        user.AttackBlob(target);
        var leg = user.attackLegsT.Find(l => !l.isFree)!;
        var root = leg.Parent_Tr!;

        // Stops 0.05 seconds before the reach of 0.38 and the pull of 0.5 are over, while the
        // segment is still visible and should have covered over 80 percent of the way.
        arena.Seconds(0.38f + 0.5f - 0.05f);

        Assert.True(target.gameObject.activeSelf);
        Assert.True(Vector3.Distance(target.transform.position, root.position) < 0.2f * Vector3.Distance(Field, root.position));
    }

    [Fact]
    public void The_leg_grows_from_one_of_the_attackers_first_four_entries()
    {
        var (arena, user, bot) = Setup(12, userSegments: 10);
        using var _ = arena;
        var origins = new HashSet<int>();
        for (int round = 0; round < 4; round++)
        {
            // GetRange makes a copy, so the attacks can remove segments from blobs without
            // disturbing the loop below. Four rounds of three use up the twelve body segments
            // exactly.
            var targets = bot.blobs.GetRange(bot.blobs.Count - 3, 3);
            foreach (var t in targets) user.AttackBlob(t);
            foreach (var leg in user.attackLegsT)
            {
                // A leg that no segment holds would give -1 and fail the range check at the end,
                // so the three attacks must keep each attack leg busy.
                int holder = user.blobs.FindIndex(b => b.AttachedLegs.Contains(leg));
                Assert.Equal(holder, user.blobs.FindIndex(b => b.transform == leg.Parent_Tr));
                origins.Add(holder);
            }
            // Long enough for the attacks to finish and the legs to be free for the next round.
            arena.Seconds(1.2f);
        }

        Assert.All(origins, i => Assert.InRange(i, 0, 3));
        Assert.True(origins.Count > 1, "the origin is drawn, not fixed");
    }

    [Fact]
    public void With_every_attack_leg_busy_the_segment_is_left_alone()
    {
        var (arena, user, bot) = Setup(5);
        using var _ = arena;
        int legs = user.attackLegsT.Count;
        // Takes one segment per leg, starting behind the head, so the next entry is the first one
        // that finds no leg.
        for (int i = 0; i < legs; i++) user.AttackBlob(bot.blobs[1 + i]);
        var spare = bot.blobs[legs + 1];

        user.AttackBlob(spare);
        arena.Seconds(1.2f);

        Assert.Contains(spare, bot.blobs);
        // The refused attack must leave no trace; a collider switched off too early would make
        // this segment untouchable.
        Assert.True(spare.sphere_Coll!.enabled);
        Assert.Equal(5 - legs, bot.blobs.Count - 1);
    }

    [Fact]
    public void A_segment_cut_off_while_the_leg_reaches_for_it_is_let_go()
    {
        var (arena, user, bot) = Setup(3);
        using var _ = arena;
        var target = bot.blobs[3];
        int score = user.score;
        user.AttackBlob(target);
        var leg = user.attackLegsT.Find(l => !l.isFree)!;
        arena.Seconds(0.2f);

        // At 0.2 seconds the leg is still reaching. The cut at entry 2 takes the tail with it, so
        // the target leaves the body by another way than the attack.
        arena.Bot(2).CollideCut(bot, 2);
        arena.Seconds(1f);

        Assert.True(leg.isFree);
        Assert.All(user.blobs, b => Assert.Empty(b.AttachedLegs));
        Assert.Equal(score, user.score);
        Assert.Contains(target, arena.pool.blobs);
        // Both the cut and the attack could hand the segment to the pool; a second entry would let
        // it be given out twice.
        Assert.Single(arena.pool.blobs, b => b == target);
        Assert.False(target.gameObject.activeSelf);
    }

    // body segments of the victim, attacks, whether it is dead after the last one.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    public void A_victim_dies_when_an_attack_leaves_it_only_its_head(int segments, int attacks, bool dead)
    {
        var (arena, user, bot) = Setup(segments);
        using var _ = arena;
        for (int i = 0; i < attacks; i++)
        {
            // The tail is looked up anew each round, after the previous one has been swallowed, so
            // two attacks hit two different segments.
            var target = bot.blobs[^1];
            user.AttackBlob(target);
            RunToSwallow(arena, target);
        }

        Assert.Equal(dead, bot.Dead);
        Assert.Equal(dead ? 1 : 0, bot.deaths);
        Assert.Equal(dead ? 1 : 0, user.kills);
    }

    public enum Ground { None, Rival, Own }

    /// <summary>A flat zone collider under the bot, belonging to the given base.</summary>
    static void ZoneUnder(Player p, ProgressionBase owner)
    {
        var go = new GameObject("Zone");
        go.layer = GameLayers.Zone;
        go.transform.position = p.transform.position;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(30, 0.2f, 30);
        go.AddComponent<BaseZone_Script>().ProgressionBase = owner;
        p.ZoneLayer = 1 << GameLayers.Zone;
    }

    [Theory]
    [InlineData(Ground.None, true)]
    [InlineData(Ground.Rival, true)]
    [InlineData(Ground.Own, false)]
    public void A_victim_stripped_to_its_head_dies_anywhere_but_on_its_own_zone(Ground ground, bool dies)
    {
        var (arena, user, bot) = Setup(1);
        using var _ = arena;
        if (ground == Ground.Rival) ZoneUnder(bot, arena.Bot(2).ProgressionBase);
        if (ground == Ground.Own) ZoneUnder(bot, bot.ProgressionBase);
        // Gives the bot a step on the new zone before the attack begins.
        arena.Step();
        int score = bot.score;

        var target = bot.blobs[1];
        user.AttackBlob(target);
        RunToSwallow(arena, target);

        Assert.Equal(dies, bot.Dead);
        // The bot is down to its head whether it dies or not; the ground alone decides the
        // outcome.
        Assert.Single(bot.blobs);
        Assert.Equal(score, bot.score);
        // The user is the attacker here, so the popup shows exactly when the bot dies.
        Assert.Equal(dies, arena.gameplay.killPopup_Animation!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void In_the_arena_a_bot_at_home_survives_the_loss_of_its_last_segment_and_one_out_in_the_field_dies(bool atHome, bool dies)
    {
        var (arena, user, bot) = Setup(0);
        using var _ = arena;
        var home = bot.ProgressionBase.transform.position;
        // At home, the bot stands four units from the base's centre towards the middle of the
        // arena, with the height set to 0.
        var at = atHome ? new Vector3(home.X, 0, home.Z) + Maths.Direction(-Maths.Flat(home)) * 4f : Field;
        TestArena.Place(bot, at);
        TestArena.Place(user, at + new Vector3(0, 0, 8));
        // The segment is grown after the move, so the body starts from the new place.
        TestArena.Grow(bot, 1);
        arena.Step();

        var target = bot.blobs[1];
        user.AttackBlob(target);
        RunToSwallow(arena, target);

        Assert.Equal(dies, bot.Dead);
        Assert.Equal(atHome ? bot.ProgressionBase : null, bot.territoryOn);
    }

    [Fact]
    public void The_kill_popup_names_the_users_victims_only()
    {
        var (arena, user, bot) = Setup(1);
        using var _ = arena;
        var popup = arena.gameplay.killPopup_Animation!.gameObject;
        var killer = arena.Bot(2);
        TestArena.Place(killer, Field + new Vector3(25, 0, 0));
        var other = arena.Bot(3);
        TestArena.Place(other, Field + new Vector3(0, 0, 40));
        TestArena.Grow(other, 1);

        var first = other.blobs[1];
        killer.AttackBlob(first);
        RunToSwallow(arena, first);
        Assert.True(other.Dead);
        // A kill between two bots leaves the popup hidden. It is checked before the user's kill,
        // which would otherwise cover up a wrong popup.
        Assert.False(popup.activeSelf);

        var second = bot.blobs[1];
        user.AttackBlob(second);
        RunToSwallow(arena, second);
        Assert.True(bot.Dead);
        Assert.True(popup.activeSelf);
        Assert.Equal(bot.PlayerNickname.ToUpperInvariant(), arena.gameplay.victimName_Text!.text);
        Assert.Equal(arena.gameplay.LeaderboardColors[bot.playerVisualId], arena.gameplay.victimName_Text.color);
    }

    [Fact]
    public void Head_on_contact_kills_nobody()
    {
        var (arena, user, bot) = Setup(0);
        using var _ = arena;
        // Both head triggers are switched on by hand and the heads put half a unit apart, so a
        // rule that kills on head contact would have its chance to act within the half second.
        user.playerHeadTrigger_GO!.SetActive(true);
        bot.playerHeadTrigger_GO!.SetActive(true);
        TestArena.Place(user, Field + new Vector3(0.5f, 0, 0));

        arena.Seconds(0.5f);

        Assert.False(user.Dead);
        Assert.False(bot.Dead);
        Assert.Equal(0, user.kills + bot.kills);
    }
}
