/*
 * Follows a snake from the death blow through its burst of pieces and its hidden ride with the
 * killer to its return at the start position. Most tests take a live round from Setup, with killer
 * and victim 8 units apart, and strike through Kill; the last one builds its own arena, because
 * there the user is the victim and the camera decides the timing. Death and return are spread over
 * many frames, so the tests step until a state is reached and then check what has changed so far.
 * The caller of Setup must dispose the arena it gets.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

public class DeathAndReviveTests
{
    static readonly Vector3 Field = new(0, 0, 30);

    /// <summary>A live round in which the user (the killer) stands next to a bot in the open.</summary>
    static (TestArena arena, Player killer, Player victim) Setup(int victimSegments = 0)
    {
        var arena = TestArena.Menu();
        arena.GoLive();
        var killer = arena.user;
        var victim = arena.Bot(1);
        TestArena.Place(killer, Field + new Vector3(-8, 0, 0));
        TestArena.Place(victim, Field);
        TestArena.Grow(victim, victimSegments);
        arena.Step();
        return (arena, killer, victim);
    }

    static void Kill(Player victim, Player killer) => victim.CheckTerritoryAndDeath(killer, false);

    /// <summary>Pieces that the dying snake put in its flying lists.</summary>
    static List<Transform> Burst(Player victim) => new(victim.objects);

    [Fact]
    public void A_death_bursts_forty_pieces_at_the_last_segment_which_no_one_can_catch_in_their_first_second()
    {
        var (arena, killer, victim) = Setup();
        using var _ = arena;
        var rival = arena.Bot(2);
        // About 1.4 units from the victim's head, close to where the pieces burst, so an unchanged
        // score means that they could not be caught rather than that nobody was near.
        TestArena.Place(rival, Field + new Vector3(1, 0, 1));
        int rivalScore = rival.score;
        // Read before the blow, since dying changes both the chain and the snake's position. With
        // no added segments the last one is the main blob.
        var at = victim.blobs[^1].transform.position;

        Kill(victim, killer);

        // Burst returns a copy, so the pieces can still be checked after the flight code has
        // dropped them from the victim's own list.
        var pieces = Burst(victim);
        Assert.Equal(40, pieces.Count);
        Assert.All(pieces, p => Assert.True(Vector3.Distance(Maths.Flat(p.position), Maths.Flat(at)) <= 0.75f));
        Assert.All(pieces, p => Assert.False(p.GetComponent<SphereCollider>()!.enabled));
        Assert.All(pieces, p => Assert.True(p.CompareTag("free")));
        Assert.All(pieces, p => Assert.Equal(victim.playerRefMaterial, p.GetComponent<MeshRenderer>()!.material));

        // 55 frames are about 0.92 s, just short of the second in which the colliders stay off;
        // the 0.2 s that follow bring the age to about 1.12 s.
        arena.Step(55);
        Assert.Equal(rivalScore, rival.score);
        Assert.All(pieces, p => Assert.False(p.GetComponent<SphereCollider>()!.enabled));

        arena.Seconds(0.2f);
        // A piece caught as soon as its collider came on is already inactive, so that counts as
        // well.
        Assert.All(pieces, p => Assert.True(p.GetComponent<SphereCollider>()!.enabled || !p.gameObject.activeSelf));
    }

    [Fact]
    public void A_dead_snake_is_hidden_and_inert_and_gives_back_what_it_was_eating()
    {
        var (arena, killer, victim) = Setup();
        using var _ = arena;
        var piece = arena.pool.GetPieceFromPool().transform;
        piece.SetParent(null, true);
        piece.position = Field + new Vector3(0, 0, 3);
        // The piece is now on its way into the mouth but not yet scored, which is the state that
        // death has to undo.
        victim.Eat(piece);
        Assert.Contains(piece, victim.piecesToEat);
        int score = victim.score;

        Kill(victim, killer);

        Assert.True(victim.Dead);
        Assert.False(victim.enabled);
        Assert.False(victim.ai!.enabled);
        Assert.False(victim.coll.enabled);
        Assert.False(victim.headRoot.activeSelf);
        Assert.False(victim.legsT_Parent_GO!.activeSelf);
        Assert.False(victim.attackLegsT_Parent_GO!.activeSelf);
        Assert.False(victim.nickname_Text!.gameObject.activeSelf);
        Assert.Empty(victim.piecesToEat);
        Assert.False(piece.gameObject.activeSelf);
        Assert.All(victim.legsT, l => Assert.True(l.isFree));
        Assert.Equal(0, victim.suckedLegCount);

        // Gives an interrupted meal time to finish; if it were still running, the victim's score
        // would rise here.
        arena.Seconds(0.8f);
        Assert.Equal(score, victim.score);
        Assert.Equal(1, killer.kills);
        Assert.Equal(1, victim.deaths);
    }

    [Fact]
    public void A_second_blow_at_a_dead_snake_kills_it_only_once()
    {
        var (arena, killer, victim) = Setup();
        using var _ = arena;

        Kill(victim, killer);
        // Struck again before any frame runs. Were it handled twice, there would be 80 pieces and
        // two deaths.
        Kill(victim, killer);

        Assert.Equal(40, victim.objects.Count);
        Assert.Equal(1, victim.deaths);
        Assert.Equal(1, killer.kills);
    }

    [Fact]
    public void The_dead_bot_rides_with_its_killer_for_a_second_then_comes_back_at_its_start_keeping_its_score()
    {
        var (arena, killer, victim) = Setup(victimSegments: 3);
        using var _ = arena;
        var start = victim.startPlayerPos;
        // Everything here is moved off its usual value to tell what a return keeps from what it
        // resets: Points 7 and score 9 survive, while both speed multipliers and the magnet scale
        // must go back to 1 and the chase cooldown from 0 to 10.
        victim.Points = 7;
        victim.score = 9;
        victim.thisCutterSpeedMult = 1.6f;
        victim.thisSpeedBusterMult = 1.5f;
        victim.magnetBonusScaler_Tr ??= new GameObject("Magnet").transform;
        victim.magnetBonusScaler_Tr.localScale = new Vector3(2f);
        victim.ai!.chaseCooldownTimer = 0f;
        var offset = victim.transform.position - killer.transform.position;

        Kill(victim, killer);
        arena.Step(10);
        // The killer jumps 15 units so that a body that merely stays where it died would fail; the
        // victim has to keep the offset it had at the moment of death.
        TestArena.Place(killer, killer.transform.position + new Vector3(0, 0, 15));
        arena.Step();
        Assert.Equal(killer.transform.position + offset, victim.transform.position);

        // Eleven frames have passed since the blow, so this limit allows about 1.2 s in all for
        // the ride of one second.
        arena.runner.StepUntil(() => victim.transform.position == start, 60, "the dead snake is back at its start");
        // The return has two stages: the snake is first moved to its start, cut down to its main
        // blob with the collider on again, and only later stops being dead and becomes visible.
        Assert.True(victim.Dead);
        Assert.Single(victim.blobs);
        Assert.True(victim.coll.enabled);

        arena.runner.StepUntil(() => !victim.Dead, 60 * 4, "the bot reappears");
        Assert.True(victim.headRoot.activeSelf);
        Assert.Equal("Player_Appear", victim.headAnimation!.currentClip);
        Assert.True(victim.enabled);
        Assert.True(victim.ai.enabled);
        Assert.Equal(10f, victim.ai.chaseCooldownTimer, 1);
        Assert.True(victim.nickname_Text!.gameObject.activeSelf);
        Assert.All(victim.positions, p => Assert.Equal(start, p));
        Assert.Equal(Vector3.Zero, victim.lastVelocityTo);

        Assert.Equal(7, victim.Points);
        Assert.Equal(9, victim.score);
        Assert.Single(victim.blobs);
        Assert.Equal(1f, victim.thisCutterSpeedMult);
        Assert.Equal(1f, victim.thisSpeedBusterMult);
        Assert.Equal(Vector3.One, victim.magnetBonusScaler_Tr.localScale);
        // A ratio of 1 means that no multiplier is left in the speed actually used, beyond the two
        // fields checked above.
        Assert.Equal(1f, victim.OverallSpeed / (victim.StartSpeed + victim.SpeedBoost), 4);

        // The catcher, hidden at death, comes back with its pulse.
        arena.Seconds(1.5f);
        Assert.True(victim.FoodCatcher!.gameObject.activeSelf);
    }

    [Fact]
    public void A_bot_waits_as_long_as_the_camera_would_need_to_fly_back_to_it()
    {
        var (arena, killer, victim) = Setup();
        using var _ = arena;
        var cam = CameraScript.Camera_Script!;

        Kill(victim, killer);
        arena.runner.StepUntil(() => victim.transform.position == victim.startPlayerPos, 80, "the bot is back at its start");
        float t = cam.targetStart_CP!.TransitionTime;
        int frames = arena.runner.StepUntil(() => !victim.Dead, 60 * 4, "the bot reappears");

        // The wait is the camera's flight time plus 0.1 s, with 0.05 s of slack below and 0.1 s
        // above. For a flight of 2 s that is 2.05 to 2.2 s, or 123 to 132 frames.
        Assert.InRange(frames / 60f, t + 0.1f - 0.05f, t + 0.1f + 0.1f);
    }

    [Fact]
    public void The_users_snake_reappears_only_once_the_camera_has_flown_back_to_it()
    {
        var arena = TestArena.Menu();
        using var _ = arena;
        arena.GoLive();
        var user = arena.user;
        var killer = arena.Bot(1);
        TestArena.Place(killer, Field);
        TestArena.Place(user, Field + new Vector3(-60, 0, 60));
        arena.Step();
        var cam = CameraScript.Camera_Script!;
        // The opening flight has to be over first, or the later wait for a flying camera would be
        // met by that flight instead of the one back to the user.
        arena.runner.StepUntil(() => !cam.CameraIsFlying, 60 * 4, "the opening flight ends");

        user.CheckTerritoryAndDeath(killer, false);
        arena.runner.StepUntil(() => user.transform.position == user.startPlayerPos, 80, "the user is back at its start");
        Assert.Equal(0f, cam.CinematicRatio);
        arena.runner.StepUntil(() => cam.CameraIsFlying, 3, "the camera flies back");

        // Checked before each step, so the user must be dead and hidden for as long as the camera
        // is on its way.
        while (cam.CameraIsFlying)
        {
            Assert.True(user.Dead);
            Assert.False(user.headRoot.activeSelf);
            arena.Step();
        }
        // Half a second at most may pass between the camera's arrival and the snake's return.
        arena.runner.StepUntil(() => !user.Dead, 30, "the user reappears");
        Assert.True(user.headRoot.activeSelf);
        Assert.False(arena.gameplay.killPopup_Animation!.gameObject.activeSelf);
    }
}
