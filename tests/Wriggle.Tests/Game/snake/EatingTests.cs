/*
 * Checks how a snake catches food, from the moment a piece enters its catcher until it is scored
 * and returned to the pool. EatingTests mostly calls OnTriggerEnter itself, so the frame of a
 * catch is exact, then steps the arena's runner and looks at the piece's tag, the snake's
 * piecesToEat list, its legs and its score. CatcherPhysicsTests makes no such call and leaves it
 * to the simulated physics to report overlaps. The two share one protocol: a free piece becomes
 * taken when caught, and a pooled piece is inactive and tagged free again. Timings are counted in
 * frames, 60 to the second.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class EatingTests
{
    static FoodCatcher CatcherOf(Player p) => p.FoodCatcher!.GetComponent<FoodCatcher>()!;

    /// <summary>
    /// Builds a small arena with one snake, player 0, at the origin. One frame is stepped before it
    /// is handed out, so a test begins with a snake that has already been through an update.
    /// </summary>
    static (TestArena w, Player user) World(bool haptics = true)
    {
        var w = TestArena.Parts();
        if (haptics) w.AddHaptics(true);
        var user = w.AddSnake(0, new Vector3(0, 0.5f, 0));
        w.Step();
        return (w, user);
    }

    /// <summary>
    /// A piece counts as pooled only if three things hold together: it is inactive, its renderer is
    /// back in the pool's list, and its tag is free again. A piece that was merely hidden would
    /// fail the last two, and one still tagged taken could not be caught after reuse.
    /// </summary>
    static bool InPool(TestArena w, Transform piece) =>
        !piece.gameObject.activeSelf && w.pool.pieces_MRs.Contains(piece.GetComponent<MeshRenderer>()!) && piece.CompareTag("free");

    [Fact]
    public void A_caught_piece_is_taken_reached_for_pulled_in_and_scored_then_pooled()
    {
        // Follows a single catch through its stages. The assertions before the first frame is
        // stepped show that tagging, listing and claiming a leg all happen inside OnTriggerEnter,
        // not in a later update.
        var (w, user) = World();
        var piece = w.LayPiece(new Vector3(2, 0.3f, 1));
        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(piece));

        Assert.Equal("taken", piece.tag);
        // Being caught also moves the piece to layer 0, the same layer the flying piece is given
        // in the physics tests, where the catcher does not notice it.
        Assert.Equal(0, piece.gameObject.layer);
        Assert.Contains(piece, user.piecesToEat);
        var leg = user.legsT[0];
        Assert.False(leg.isFree);
        Assert.True(leg.isBusy);
        Assert.Same(piece, leg.FollowTo_Tr);
        Assert.Same(user.transform, leg.Parent_Tr);

        int frames = w.runner.StepUntil(() => user.score > 0, 120, "the piece is eaten");
        // With a leg, the catch lasts 0.5 to 0.7 seconds, or 30 to 42 frames. The 0.02 second
        // margin is slightly more than one frame (1/60 is about 0.017), which absorbs rounding to
        // whole frames.
        Assert.InRange(frames / 60f, 0.5f - 0.02f, 0.7f + 0.02f);
        Assert.Equal(1, user.score);
        Assert.Equal(1, user.blobScore);
        Assert.Empty(user.piecesToEat);
        Assert.True(InPool(w, piece));
        Assert.True(leg.isFree);
        Assert.False(leg.isBusy);
        Assert.False(leg.mesh!.enabled);
        Assert.Equal([HapticPreset.MediumImpact], Haptics.Recent());
    }

    [Fact]
    public void With_every_eating_leg_busy_the_piece_is_pulled_straight_in()
    {
        var (w, user) = World();
        var holder = new GameObject("Elsewhere").transform;
        // Makes the legs busy by pointing them at an unrelated object. The catch must then work
        // without a leg, and the check on FollowTo_Tr further down proves that no leg was taken
        // away from its target.
        foreach (var l in user.legsT) l.Follow(holder, user.transform, Vector3.Zero);
        var piece = w.LayPiece(new Vector3(-2, 0.3f, 0));
        // Read before the catch, because the pull shrinks the piece: by the end its scale is a
        // tenth of this value.
        float size = piece.localScale.X;
        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(piece));
        int frames = w.runner.StepUntil(() => user.score > 0, 120, "the piece is eaten");
        // Both limits are 0.2 seconds below those of a catch with a leg, since the reaching stage
        // is left out and only the pull remains.
        Assert.InRange(frames / 60f, 0.3f - 0.02f, 0.5f + 0.02f);
        Assert.True(Maths.Same(piece.position, user.transform.position));
        Assert.Equal(size / 10f, piece.localScale.X, 5);
        Assert.All(user.legsT, l => Assert.Same(holder, l.FollowTo_Tr));
        Assert.True(InPool(w, piece));
    }

    [Fact]
    public void Pieces_in_flight_at_once_share_the_legs_first_come_first_served()
    {
        var (w, user) = World();
        var pieces = Enumerable.Range(0, 6).Select(i => w.LayPiece(new Vector3(i - 3, 0.3f, 2))).ToList();
        foreach (var p in pieces) CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(p));
        // Four legs for six pieces: each leg holds one piece, the last two go without.
        var held = user.legsT.Select(l => l.FollowTo_Tr).ToList();
        // Compares in order as well as content: leg 0 holds the first piece caught, leg 1 the
        // second, and so on up to leg 3.
        Assert.Equal(pieces.Take(4), held);
        w.runner.StepUntil(() => user.score == 6, 120, "all six are eaten");
        Assert.All(pieces, p => Assert.True(InPool(w, p)));
        Assert.All(user.legsT, l => Assert.True(l.isFree));
    }

    [Fact]
    public void A_piece_taken_by_one_snake_is_ignored_by_anothers_catcher()
    {
        var (w, user) = World();
        var rival = w.AddSnake(1, new Vector3(1, 0.5f, 0), bot: true);
        w.Step();
        var piece = w.LayPiece(new Vector3(0.5f, 0.3f, 1));
        // The order of these two calls is the point. The user's catcher tags the piece taken, so
        // the rival's call finds a piece that is no longer free and must leave its list and legs
        // untouched.
        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(piece));
        CatcherOf(rival).OnTriggerEnter(TestArena.ColliderOf(piece));
        Assert.Empty(rival.piecesToEat);
        Assert.True(rival.legsT.All(l => l.isFree));
        w.runner.RunSeconds(1f);
        Assert.Equal(1, user.score);
        Assert.Equal(0, rival.score);
    }

    [Fact]
    public void A_scattered_piece_is_ignored_by_its_scatterer_for_a_while_but_a_rival_eats_it_at_once()
    {
        var (w, user) = World();
        var rival = w.AddSnake(1, new Vector3(3, 0.5f, 0), bot: true);
        w.Step();
        var piece = w.LayPiece(new Vector3(1, 0.3f, 0));
        // The ignore belongs to one snake: after this call the user's check says yes and the
        // rival's says no for the same piece. The piece stays tagged free, which is what lets the
        // rival catch it further down.
        user.StartCoroutine(user.IgnorePieceCoroutine(piece));
        Assert.True(user.CheckIgnorePiece(piece));
        Assert.False(rival.CheckIgnorePiece(piece));

        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(piece));
        Assert.Equal("free", piece.tag);
        Assert.Empty(user.piecesToEat);

        CatcherOf(rival).OnTriggerEnter(TestArena.ColliderOf(piece));
        Assert.Contains(piece, rival.piecesToEat);
        w.runner.RunSeconds(1f);
        Assert.Equal(1, rival.score);
        Assert.Equal(0, user.score);
    }

    [Fact]
    public void The_scatterer_may_eat_its_piece_once_the_ignore_time_is_over()
    {
        var (w, user) = World();
        user.ignorePieceTime = 0.5f;
        var piece = w.LayPiece(new Vector3(1, 0.3f, 0));
        user.StartCoroutine(user.IgnorePieceCoroutine(piece));
        // Samples either side of the 0.5 second ignore time: at 0.45 the piece is still ignored,
        // at about 0.55 it is not. Keep a few frames between the samples and the limit, or frame
        // rounding could decide the result.
        w.runner.RunSeconds(0.45f);
        Assert.True(user.CheckIgnorePiece(piece));
        w.runner.RunSeconds(0.1f);
        Assert.False(user.CheckIgnorePiece(piece));
        // The end of the ignore leaves the piece without a parent, so nothing ties it to the snake
        // that scattered it.
        Assert.Null(piece.parent);
        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(piece));
        Assert.Contains(piece, user.piecesToEat);
    }

    [Fact]
    public void A_piece_without_a_parent_is_not_ignored_by_a_snake_without_an_ignore_holder()
    {
        var (w, user) = World();
        // Here the piece's parent and the snake's holder are both null. A check that only compared
        // the two would find them equal and report the piece as ignored, so a missing holder has
        // to mean no.
        user.piecesToIgnoreParent = null!;
        var piece = w.LayPiece(new Vector3(1, 0.3f, 0));
        Assert.False(user.CheckIgnorePiece(piece));
    }

    [Fact]
    public void An_ignore_that_ends_leaves_a_piece_another_snake_has_scattered_since()
    {
        var (w, user) = World();
        var rival = w.AddSnake(1, new Vector3(40, 0.5f, 0), bot: true);
        // Timeline: the user's ignore runs from 0 to 0.5 seconds and the rival's from 0.2 to 5.2.
        // The last check comes at 0.7, after the first has ended and well inside the second. If
        // the user's routine cleaned up without looking at who holds the piece now, it would
        // cancel the rival's ignore.
        rival.ignorePieceTime = 5f;
        user.ignorePieceTime = 0.5f;
        w.Step();
        var piece = w.LayPiece(new Vector3(1, 0.3f, 0));
        user.StartCoroutine(user.IgnorePieceCoroutine(piece));
        w.runner.RunSeconds(0.2f);
        rival.StartCoroutine(rival.IgnorePieceCoroutine(piece));
        w.runner.RunSeconds(0.5f);
        Assert.True(rival.CheckIgnorePiece(piece));
    }

    /// <summary>
    /// Two ways a death can reach a pull in progress: RoutinesStopped ends the routine from outside
    /// and the test returns the piece itself, while FlagOnly leaves the routine running, so it must
    /// notice Dead and give the piece back on its own.
    /// </summary>
    public enum Death { RoutinesStopped, FlagOnly }

    [Theory]
    [InlineData(Death.RoutinesStopped)]
    [InlineData(Death.FlagOnly)]
    public void A_snake_that_dies_while_pulling_never_scores_the_piece(Death how)
    {
        var (w, user) = World();
        var piece = w.LayPiece(new Vector3(2, 0.3f, 0));
        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(piece));
        // At 0.3 seconds the piece is certain to be in flight, as a catch with a leg takes at
        // least 0.5.
        w.runner.RunSeconds(0.3f);
        Assert.Contains(piece, user.piecesToEat);

        user.Dead = true;
        if (how == Death.RoutinesStopped)
        {
            // As death does: the snake's routines stop and its pieces go back to the pool.
            user.StopAllCoroutines();
            foreach (var p in user.piecesToEat) w.pool.ReturnPieceToPool(p);
            // Cleared after the loop and not during it, because changing a list while foreach
            // walks it throws.
            user.piecesToEat.Clear();
        }
        w.runner.RunSeconds(1f);
        Assert.Equal(0, user.score);
        Assert.Equal(0, user.blobScore);
        Assert.True(InPool(w, piece));

        // A dead snake takes nothing.
        var another = w.LayPiece(new Vector3(1, 0.3f, 0));
        CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(another));
        Assert.Equal("free", another.tag);
        Assert.Empty(user.piecesToEat);

        // Back to life, the pulse starts again and the leg left holding the pooled piece is free.
        user.Dead = false;
        // No frame is stepped between this call and the check, so the legs have to be released by
        // the time StartCoroutine returns.
        user.StartCoroutine(user.FoodCatcherCoroutine());
        Assert.All(user.legsT, l => Assert.True(l.isFree));
    }

    [Fact]
    public void Ten_catches_in_one_frame_give_one_pulse_and_a_bots_catches_none()
    {
        var (w, user) = World();
        var bot = w.AddSnake(1, new Vector3(5, 0.5f, 0), bot: true);
        w.Step();
        // The bot goes first, while playedCount is still zero, so a pulse caused by its catches
        // could not be confused with one of the user's.
        for (int i = 0; i < 10; i++) CatcherOf(bot).OnTriggerEnter(TestArena.ColliderOf(w.LayPiece(new Vector3(5, 0.3f, i * 0.1f))));
        w.runner.RunSeconds(0.25f);
        Assert.Equal(0, Haptics.playedCount);

        for (int i = 0; i < 10; i++) CatcherOf(user).OnTriggerEnter(TestArena.ColliderOf(w.LayPiece(new Vector3(1, 0.3f, i * 0.1f))));
        w.runner.RunSeconds(1f);
        Assert.Equal(10, user.score);
        // Four legs reach in the same frames; the six without legs skip the reach: two bursts, one pulse each.
        Assert.Equal(2, Haptics.playedCount);
        Assert.All(Haptics.Recent(), p => Assert.Equal(HapticPreset.MediumImpact, p));
    }

    /// <summary>
    /// The catcher has no parent, so it does not inherit the snake's movement. Its position must be
    /// copied each frame, which is why one step follows the move before the two are compared.
    /// </summary>
    [Fact]
    public void The_catcher_travels_with_its_snake_in_world_space_and_pulses_off_for_one_frame_a_period()
    {
        var (w, user) = World();
        var catcher = user.FoodCatcher!;
        Assert.Null(catcher.parent);
        user.transform.position = new Vector3(7, 0.5f, -3);
        w.Step();
        Assert.Equal(user.transform.position, catcher.position);
        Assert.Equal(new Vector3(user.FoodCatcherSize + user.FoodCatcherBoostSize), catcher.localScale);

        user.foodCatcherPeriod = 0.5f;
        user.StartCoroutine(user.FoodCatcherCoroutine());
        var offFrames = new List<long>();
        // A half-second period is 30 frames, and the off frame adds about one more. At a spacing
        // of 31 the gaps fall near frames 31, 62, 93 and 124, so 130 frames hold four of them and
        // a fifth would come too late.
        for (int i = 0; i < 130; i++)
        {
            w.Step();
            if (!catcher.gameObject.activeSelf) offFrames.Add(w.runner.frames);
        }
        Assert.Equal(4, offFrames.Count);
        for (int i = 1; i < offFrames.Count; i++) Assert.InRange(offFrames[i] - offFrames[i - 1], 30, 32);
    }

    /// <summary>
    /// Stands in for the physics contract the pulse relies on: a trigger switched on again reports
    /// an enter for everything already inside it.
    /// </summary>
    sealed class ReportsOverlapsOnEnable : Behaviour
    {
        public List<Transform> lying = new();
        public override void OnEnable()
        {
            var catcher = GetComponent<FoodCatcher>()!;
            // The collider's radius is in local units, so it is multiplied by the world scale.
            // Using X alone is enough because the catcher is scaled equally on its axes.
            float r = GetComponent<SphereCollider>()!.radius * transform.lossyScale.X;
            // Only the piece's centre is measured, so one that merely touches the rim is not
            // reported. Inactive pieces are skipped, which keeps pooled ones out.
            foreach (var t in lying)
                if (t.gameObject.activeInHierarchy && Vector3.Distance(t.position, transform.position) <= r)
                    catcher.OnTriggerEnter(TestArena.ColliderOf(t));
        }
    }

    [Fact]
    public void A_piece_lying_still_inside_the_catcher_is_caught_within_one_period()
    {
        var (w, user) = World();
        user.foodCatcherPeriod = 0.5f;
        // Added before the pulse starts, so that each time the pulse switches the catcher back on,
        // OnEnable runs and offers the pieces in the list.
        var overlaps = user.FoodCatcher!.gameObject.AddComponent<ReportsOverlapsOnEnable>();
        user.StartCoroutine(user.FoodCatcherCoroutine());
        w.runner.RunSeconds(0.1f);
        var piece = w.LayPiece(user.transform.position + new Vector3(1, -0.2f, 0));
        overlaps.lying.Add(piece);
        int frames = w.runner.StepUntil(() => piece.CompareTag("taken"), 60, "the pulse offers the piece");
        // The wait is at most one period of 30 frames plus the frame in which the catcher is off.
        Assert.InRange(frames, 1, 31);
    }
}

/// <summary>
/// Needs the real route from overlap to catch: layers, trigger size and the catcher's pulse decide
/// here whether OnTriggerEnter is called at all.
/// </summary>
public class CatcherPhysicsTests
{
    [Fact]
    public void A_piece_the_snake_ignored_while_it_lay_in_the_catcher_is_caught_within_a_period_of_the_ignore_ending()
    {
        var w = TestArena.Parts();
        var user = w.AddSnake(0, new Vector3(0, 0.5f, 0));
        user.foodCatcherPeriod = 0.5f;
        // An enter is reported once, and here it comes while the piece is still ignored. Without
        // the pulse switching the trigger off and on, the piece could lie inside the catcher
        // unnoticed after the ignore had ended.
        user.ignorePieceTime = 0.3f;
        w.Step();
        user.StartCoroutine(user.FoodCatcherCoroutine());
        var piece = w.LayPiece(new Vector3(1.5f, 0.4f, 0.5f));
        user.StartCoroutine(user.IgnorePieceCoroutine(piece));
        // The physics reports the piece entering at once; the snake lets it be.
        w.runner.RunSeconds(0.25f);
        Assert.Equal("free", piece.tag);
        w.runner.StepUntil(() => !user.CheckIgnorePiece(piece), 30, "the ignore ends");
        int frames = w.runner.StepUntil(() => piece.CompareTag("taken"), 60, "the pulse offers the piece again");
        // Zero is allowed because the pulse may fall in the very frame in which the ignore ends.
        Assert.InRange(frames, 0, 31);
        w.runner.StepUntil(() => user.score == 1, 60, "the piece is eaten");
    }

    [Fact]
    public void Landed_food_of_any_player_enters_a_catcher_by_itself_and_a_flying_piece_does_not()
    {
        var w = TestArena.Parts();
        var user = w.AddSnake(0, new Vector3(0, 0.5f, 0));
        w.Step();
        var landed = w.LayPiece(new Vector3(-1.5f, 0.4f, 0), foodOf: 5);
        var flying = w.LayPiece(new Vector3(1.5f, 0.4f, 0));
        // Both pieces lie 1.5 units from the snake and are tagged free. Layer 0 is what marks this
        // one as still flying and keeps the catcher from seeing it.
        flying.gameObject.layer = 0;
        w.runner.RunSeconds(0.2f);
        Assert.Equal("taken", landed.tag);
        Assert.Equal("free", flying.tag);
        w.runner.RunSeconds(1f);
        Assert.Equal(1, user.score);
    }

    [Fact]
    public void A_moving_snake_catches_the_pieces_along_its_path_and_none_beyond_its_reach()
    {
        var w = TestArena.Parts(pieces: 60);
        var user = w.AddSnake(0, new Vector3(0, 0, 0));
        w.Step();
        // Ten pieces at Z 3 to 30, alternately one unit left and right of the path, with food ids
        // that wrap round at 8. The second row has the same Z values but lies 8 units aside, out
        // of reach.
        var onPath = Enumerable.Range(1, 10).Select(i => w.LayPiece(new Vector3(i % 2 == 0 ? 1f : -1f, 0.4f, i * 3f), foodOf: i % 8)).ToList();
        var aside = Enumerable.Range(1, 10).Select(i => w.LayPiece(new Vector3(8f, 0.4f, i * 3f), foodOf: 2)).ToList();
        // Moves 12 units a second, 0.2 a frame. Over 3.5 seconds that makes 42 units, well past
        // the last piece at 30.
        w.runner.BeforeFrame = r => user.transform.position += new Vector3(0, 0, 12f * r.frameTime);
        w.runner.RunSeconds(3.5f);
        w.runner.BeforeFrame = null;
        // Standing still for a second lets the last catches finish, since a pull can take up to
        // 0.7 seconds.
        w.runner.RunSeconds(1f);
        Assert.Equal(10, user.score);
        Assert.All(onPath, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(aside, p => Assert.Equal("free", p.tag));
    }

    [Fact]
    public void A_thrown_piece_is_caught_only_once_it_has_landed()
    {
        var w = TestArena.Parts();
        var owner = w.AddSnake(0, new Vector3(0, 0, 0));
        // A catcher wide enough to hold the whole flight of a piece thrown from the middle of it.
        owner.FoodCatcherSize = 80f;
        owner.ApplyFoodCatcherSize();
        var (b, m) = w.AddBase(owner, new Vector3(0, 0, 0));
        b.progressBaseRadius = 10f;
        w.gameplay.isGameLive = true;
        w.runner.StepUntil(() => m.objects.Count > 0, 120, "the first pop");
        var piece = m.objects[0];
        w.gameplay.isGameLive = false;
        // The piece is in m.objects for as long as it flies. Checking before each step proves that
        // it was not caught in the air, although the catcher covers its whole flight.
        while (m.objects.Contains(piece))
        {
            Assert.NotEqual("taken", piece.tag);
            w.Step();
        }
        w.runner.StepUntil(() => piece.CompareTag("taken"), 3, "the landed piece is caught");
    }
}
