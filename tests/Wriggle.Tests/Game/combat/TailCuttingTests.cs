using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

public class TailCuttingTests
{
    static readonly Vector3 Field = new(0, 0, 30);

    /// <summary>A bot with a body laid out in the open, and the user's head standing clear of it.</summary>
    static (TestArena arena, Player user, Player bot) Setup(int segments, int levelIndex = 2)
    {
        var arena = TestArena.Menu(levelIndex);
        var user = arena.user;
        var bot = arena.Bot(1);
        bot.scoreforBlob = 2;
        TestArena.Place(bot, Field);
        TestArena.Grow(bot, segments);
        TestArena.Place(user, Field + new Vector3(20, 0, 0));
        arena.Step();
        return (arena, user, bot);
    }

    [Theory]
    [InlineData(4, AI.State.Collect, true)]
    [InlineData(0, AI.State.Collect, false)]
    [InlineData(4, AI.State.Build, false)]
    [InlineData(4, AI.State.Carry, true)]
    public void Touching_a_segment_cuts_unless_the_owner_has_no_score_or_is_building(int score, AI.State state, bool cuts)
    {
        var (arena, user, bot) = Setup(3);
        using var _ = arena;
        bot.score = score;
        bot.ai!.state = state;

        TestArena.HeadOnto(user, bot, 2);
        arena.Step(2);

        Assert.Equal(cuts ? 2 : 4, bot.blobs.Count);
        Assert.Equal(cuts ? 1 : 0, user.tailsCut);
        Assert.Equal(cuts ? user.CutterSpeedMult : 1f, user.thisCutterSpeedMult);
    }

    [Fact]
    public void A_segment_already_dissolving_starts_no_cut()
    {
        var (arena, user, bot) = Setup(3);
        using var _ = arena;
        bot.blobs[2].isCutted = true;

        TestArena.HeadOnto(user, bot, 2);
        arena.Step(2);

        Assert.Equal(4, bot.blobs.Count);
        Assert.Equal(0, user.tailsCut);
    }

    // segments: body segments besides the head; score: the victim's score before the cut.
    [Theory]
    [InlineData(5, 3, 10, 3, 4)]   // a middle cut: segments 3..5 go, 3 × 2 points off
    [InlineData(5, 5, 10, 5, 8)]   // the last segment: only it goes, 2 points off
    [InlineData(5, 1, 10, 1, 0)]   // right behind the head: the whole body goes
    [InlineData(5, 0, 10, 1, 0)]   // at the head: the head stays, the score falls by 2 × 6 and stops at 0
    [InlineData(5, 0, 30, 1, 18)]  // ... which leaves some score when there was more than the body held
    [InlineData(5, 4, 1, 4, 0)]    // never below 0
    public void A_cut_takes_the_touched_segment_and_everything_behind_it(int segments, int cutPlace, int score, int remaining, int scoreAfter)
    {
        var (arena, user, bot) = Setup(segments);
        using var _ = arena;
        bot.score = score;
        var behind = bot.blobs.GetRange(Math.Max(cutPlace, 1), bot.blobs.Count - Math.Max(cutPlace, 1));
        var head = bot.blobs[0];
        int blobScore = bot.blobScore;
        var weights = bot.blobs.Select(b => b.weight).ToList();

        user.CollideCut(bot, cutPlace);

        Assert.Equal(remaining, bot.blobs.Count);
        Assert.Same(head, bot.blobs[0]);
        Assert.Equal(scoreAfter, bot.score);
        Assert.Equal(blobScore, bot.blobScore);
        Assert.All(behind, b => Assert.DoesNotContain(b, bot.blobs));
        // The size rule follows the new score.
        Assert.Equal(Maths.Clamp(scoreAfter * 0.001f, 0f, 0.75f), bot.scale, 5);
        Assert.Equal(1f + bot.scale, bot.headRoot.transform.localScale.X, 5);
        // ... but a cut swells no bulge, as eating does.
        Assert.Equal(weights.Take(remaining), bot.blobs.Select(b => b.weight));
    }

    [Fact]
    public void Cut_segments_go_inert_then_burst_one_by_one_into_food_and_go_back_to_the_pool()
    {
        var (arena, user, bot) = Setup(4);
        using var _ = arena;
        var cut = bot.blobs.GetRange(2, 3);
        int freeBefore = arena.FreePieces().Count;

        user.CollideCut(bot, 2);

        // The first one bursts at once, the others wait their turn: grey, still shown, untouchable.
        Assert.False(cut[0].gameObject.activeSelf);
        Assert.Contains(cut[0], arena.pool.blobs);
        foreach (var b in cut.GetRange(1, 2))
        {
            Assert.True(b.gameObject.activeSelf);
            Assert.False(b.sphere_Coll!.enabled);
            Assert.Equal(arena.gameplay.DearPartColor, b.colorSprite!.color);
        }
        Assert.Equal(bot.scoreforBlob, arena.FreePieces().Count - freeBefore);

        arena.Seconds(0.1f);

        Assert.All(cut, b => Assert.False(b.gameObject.activeSelf));
        Assert.All(cut, b => Assert.False(b.isCutted));
        Assert.All(cut, b => Assert.Contains(b, arena.pool.blobs));
        var pieces = arena.FreePieces();
        Assert.Equal(3 * bot.scoreforBlob, pieces.Count - freeBefore);
        // The victim does not take its own scraps straight back.
        Assert.Equal(3 * bot.scoreforBlob, pieces.Count(bot.CheckIgnorePiece));
        Assert.Equal(3 * bot.scoreforBlob, bot.objects.Count);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(2, 1)]
    public void A_second_cut_after_the_first_has_dissolved_bursts_only_its_own_segments(int firstCut, int secondCut)
    {
        var (arena, user, bot) = Setup(6);
        using var _ = arena;
        int freeBefore = arena.FreePieces().Count;
        var first = bot.blobs.GetRange(firstCut, bot.blobs.Count - firstCut);
        bot.score = 100;
        user.CollideCut(bot, firstCut);
        arena.Seconds(0.2f);

        // The tail routine serves the next cut: only the newly cut segments burst.
        var second = bot.blobs.GetRange(secondCut, bot.blobs.Count - secondCut);
        var kept = bot.blobs.GetRange(0, secondCut);
        bot.score = 100;
        user.CollideCut(bot, secondCut);
        arena.Seconds(0.2f);

        Assert.All(first.Concat(second), b => Assert.False(b.gameObject.activeSelf));
        Assert.All(first.Concat(second), b => Assert.Single(arena.pool.blobs, x => x == b));
        Assert.All(kept, b => Assert.True(b.gameObject.activeSelf));
        Assert.Equal((first.Count + second.Count) * bot.scoreforBlob, arena.FreePieces().Count - freeBefore);
    }

    [Fact]
    public void A_piece_scattered_by_a_cut_can_be_eaten_by_a_rival_at_once()
    {
        var (arena, user, bot) = Setup(1);
        using var _ = arena;
        arena.GoLive();
        TestArena.HeadOnto(user, bot, 1);
        int before = user.score;

        arena.Seconds(1.5f);

        Assert.Equal(1, user.tailsCut);
        Assert.True(user.score > before, "the cutter eats the scraps lying at its feet");
    }

    // levelIndex, segments carried before the cut, the home-ground target, expected arrow afterwards.
    [Theory]
    [InlineData(1, 3, 5, false)]   // still short of the target before the cut: the arrow goes
    [InlineData(1, 5, 5, true)]    // at the target before the cut: the arrow stays, even though the cut drops below it
    [InlineData(2, 3, 5, true)]    // only the first level hides it
    public void On_the_first_level_a_cut_hides_the_home_arrow_only_when_the_count_before_it_was_short(int levelIndex, int segments, int target, bool arrowAfter)
    {
        var (arena, user, bot) = Setup(1, levelIndex);
        using var _ = arena;
        TestArena.Place(user, Field + new Vector3(-20, 0, 0));
        TestArena.Grow(user, segments);
        user.NextExperienceTarget = target;
        user.SetArrow(true);

        bot.CollideCut(user, 1);

        Assert.Equal(arrowAfter, user.arrowIsActive);
        Assert.Equal(arrowAfter, user.arrowToBase_Tr!.gameObject.activeSelf);
    }

    [Fact]
    public void Two_cuts_within_the_bonus_time_end_the_bonus_when_the_first_one_ends()
    {
        var (arena, user, bot) = Setup(6);
        using var _ = arena;
        float speed = user.OverallSpeed;
        float half = user.CutterSpeedDuration / 2f;

        user.CollideCut(bot, 6);
        Assert.Equal(speed * user.CutterSpeedMult, user.OverallSpeed, 4);
        arena.Seconds(half);
        user.CollideCut(bot, 5);
        arena.Seconds(half + 0.05f);

        Assert.Equal(1f, user.thisCutterSpeedMult);
        Assert.Equal(speed, user.OverallSpeed, 4);
        arena.Seconds(half);
        Assert.Equal(1f, user.thisCutterSpeedMult);
    }

    [Fact]
    public void A_cutting_bot_may_start_its_chase_clock()
    {
        var (arena, _, bot) = Setup(1);
        using var __ = arena;
        var cutter = arena.Bot(2);
        cutter.ai!.MayChaseTimer = false;

        cutter.CollideCut(bot, 1);

        Assert.True(cutter.ai.MayChaseTimer);
    }
}
