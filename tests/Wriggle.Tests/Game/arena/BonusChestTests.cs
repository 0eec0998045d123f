/*
 * Takes the bonus chest through its life in a live round: the timed appearance, the opening by the
 * user's snake, the burst of food, and the cards taken singly or all together for a video. Round
 * starts the arena, Show cuts the wait for the appearance short, and the tests then call
 * OnChestTrigger themselves in place of a physics contact. The order matters: the chest is shown
 * before it is triggered, and the tests that take cards wait for the panel first. Opening slows
 * game time, so delays are checked against either the real clock or the game's.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

/// <summary>The bonus chest in a live round of a level that has one.</summary>
public class BonusChestTests
{
    /// <summary>
    /// The caller owns the returned arena and must dispose it, which the tests do with "using var _
    /// = f". The parameter sets whether a video is on offer; one that is shown counts as watched
    /// unless the test changes that.
    /// </summary>
    static (TestArena f, BonusChestScript chest) Round(bool video = false)
    {
        var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, roundSeconds: 140);
        f.ads.videoAvailable = video;
        f.ads.watchVideos = true;
        f.StartRound();
        var chest = BonusChestScript.live!;
        return (f, chest);
    }

    /// <summary>Shows the chest at once (the appearance routine, started by hand).</summary>
    static void Show(TestArena f, BonusChestScript chest)
    {
        // The flag is set by hand because the routine is started here and not by the chest's own
        // timing. The routine takes five to six seconds, hence the limit of seven.
        chest.appearStarted = true;
        chest.StartCoroutine(chest.AppearCoroutine());
        f.runner.StepUntil(() => chest.isShown, 60 * 7, "the chest shows up");
    }

    static Collider HeadOf(Player p) => p.coll;

    [Fact]
    public void It_shows_up_once_in_the_levels_window_at_a_chest_place_with_pointer_and_notification()
    {
        var (f, chest) = Round();
        using var _ = f;
        var level = f.gameplay.thisLevel!;
        // The window is given as fractions of the level's time: 0.25 to 0.5 of 140 seconds would
        // allow 35 to 70.
        Assert.InRange(chest.appearAt, level.ChestWindow.X * level.levelTime, level.ChestWindow.Y * level.levelTime);
        Assert.False(chest.chest_Tr!.gameObject.activeSelf);

        float start = f.gameplay.GameTimer;
        f.runner.StepUntil(() => chest.isShown, 60 * 140, "the chest shows up");
        // GameTimer counts down, so the time gone by is the start minus the present value.
        float elapsed = start - f.gameplay.GameTimer;
        // The chest is shown five to six seconds after appearAt, with 0.1 to spare at both ends:
        // for an appearAt of 40 the range is 44.9 to 46.1.
        Assert.InRange(elapsed, chest.appearAt + 5f - 0.1f, chest.appearAt + 6f + 0.1f);
        var places = level.BonusChestPlaces!;
        Assert.Contains(Enumerable.Range(0, places.childCount), i => Vector3.Distance(places.GetChild(i).position, chest.chest_Tr.position) < 0.01f);
        Assert.True(chest.chest_Tr.gameObject.activeInHierarchy);
        var cam = CameraScript.Camera_Script!;
        Assert.True(cam.chestDirection_RT!.gameObject.activeSelf);
        Assert.True(chest.bonusChestNotification!.gameObject.activeSelf);
        f.runner.StepUntil(() => !chest.bonusChestNotification.gameObject.activeSelf, 60 * 4, "the notification ends");
    }

    [Fact]
    public void A_level_without_a_window_never_shows_it()
    {
        using var f = TestArena.Game(levelIndex: 1, cycledIndex: 0, roundSeconds: 40);
        f.StartRound();
        var chest = BonusChestScript.live!;
        // A negative time stands for no appearance at all in this round.
        Assert.True(chest.appearAt < 0);
        // Stops two seconds short of the round's 40, so the chest is checked before the round is
        // over.
        f.runner.RunSeconds(38);
        Assert.False(chest.isShown);
        Assert.False(chest.chest_Tr!.gameObject.activeSelf);
    }

    [Fact]
    public void Bots_never_open_it_and_the_users_snake_opens_it_once_in_real_time_while_the_round_slows()
    {
        var (f, chest) = Round(video: true);
        using var _ = f;
        Show(f, chest);
        var bot = f.gameplay.PlayersInGame[2];
        chest.OnChestTrigger(HeadOf(bot));
        // Half a second is longer than the 0.4 s an opening takes to reach the panel, so a delayed
        // opening by the bot would show up here.
        f.runner.Step(30);
        Assert.False(chest.opened || chest.opening);
        Assert.False(bot.chestOpened);

        chest.OnChestTrigger(HeadOf(f.user));
        // Every segment entering after the head does not open it again.
        chest.OnChestTrigger(HeadOf(f.user));
        // Unscaled time is needed because the round slows to a tenth; the tolerance of 0.02 s is a
        // little over one frame of 1/60 s.
        double start = f.world.time.unscaledTime;
        f.runner.StepUntil(() => !chest.bonusBox_GO!.activeSelf, 60, "the box opens");
        Assert.InRange(f.world.time.unscaledTime - start, 0.1 - 0.02, 0.1 + 0.02);
        int frames = f.runner.StepUntil(() => chest.chestBonus_Panel_GO!.activeSelf, 60, "the panel shows");
        Assert.InRange(f.world.time.unscaledTime - start, 0.4 - 0.02, 0.4 + 0.02);
        Assert.Equal(0.1f, Time.timeScale, 3);
        Assert.False(f.gameplay.isGameLive);
        Assert.True(f.user.chestOpened);
        Assert.True(chest.twoCardsParent_GO!.activeSelf);
        Assert.All(chest.progressCards, c => Assert.True(c.gameObject.activeSelf));
        // Compares in order, so card 0 must carry upgrade 0; taking one card relies on that match.
        Assert.Equal(chest.upgrades.Select(u => u.name), chest.progressCards.Select(c => c.upgradeClass!.name));
        Assert.Equal(BonusChestScript.BurstPieces, chest.objects.Count);
    }

    [Fact]
    public void Without_a_video_only_the_first_card_is_offered_alone_at_900_by_850()
    {
        var (f, chest) = Round(video: false);
        using var _ = f;
        Show(f, chest);
        chest.OnChestTrigger(HeadOf(f.user));
        f.runner.StepUntil(() => chest.chestBonus_Panel_GO!.activeSelf, 60, "the panel shows");
        Assert.False(chest.twoCardsParent_GO!.activeSelf);
        Assert.Equal(Vector2.Zero, chest.chestCards_RectTr!.anchoredPosition);
        Assert.Equal(new Vector2(900, 850), chest.chestCards_RectTr.sizeDelta);
        Assert.True(chest.progressCards[0].gameObject.activeInHierarchy);
        // Looks at the hierarchy and not at the card's own flag, so a card hidden through its
        // parent counts as hidden too.
        Assert.False(chest.progressCards[1].gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_burst_falls_to_the_chests_height_as_free_food_that_no_one_catches_in_its_first_second()
    {
        var (f, chest) = Round();
        using var _ = f;
        Show(f, chest);
        // Read before the trigger: the fifty pieces must leave the pool within the call itself, as
        // no frame runs before the count is compared.
        int pooled = PoolManager.Pool_Manager.pieces_MRs.Count;
        chest.OnChestTrigger(HeadOf(f.user));
        // A copy is needed, since the chest empties its own list as the pieces land.
        var burst = chest.objects.ToList();
        Assert.Equal(50, burst.Count);
        Assert.Equal(pooled - 50, PoolManager.Pool_Manager.pieces_MRs.Count);
        Assert.All(burst, p => Assert.False(p.GetComponent<Collider>()!.enabled));
        // The round runs at a tenth from the panel on: a second of game time is ten real ones.
        double gameStart = f.world.time.time;
        // At a tenth of the speed 0.9 s of game time takes at most nine real seconds, so a limit
        // of twelve leaves room.
        f.runner.StepUntil(() => f.world.time.time - gameStart > 0.9, 60 * 12, "0.9 s of game time");
        Assert.All(burst, p => Assert.False(p.GetComponent<Collider>()!.enabled));
        f.runner.StepUntil(() => f.world.time.time - gameStart > 1.05, 60 * 4, "1 s of game time");
        Assert.All(burst, p => Assert.True(p.GetComponent<Collider>()!.enabled));

        // Taking a card closes the panel and brings back full speed, without which the landing
        // would take ten times as long.
        chest.GetOne();
        f.runner.StepUntil(() => chest.objects.Count == 0, 60 * 10, "the burst lands");
        float ground = chest.chest_Tr!.position.Y;
        // Snakes near by may have eaten a few since; the rest lie on the chest's ground as free food.
        var lying = burst.Where(p => p.gameObject.activeInHierarchy && !p.CompareTag("taken")).ToList();
        // Up to ten of the fifty may be gone or taken by then without failing the test.
        Assert.True(lying.Count >= 40, $"{lying.Count} lying");
        Assert.All(lying, p =>
        {
            Assert.Equal("free", p.tag);
            Assert.Equal(ground, p.position.Y, 3);
        });
    }

    [Fact]
    public void Taking_one_upgrades_the_first_card_and_closes_the_panel_and_the_round_goes_on()
    {
        var (f, chest) = Round(video: true);
        using var _ = f;
        Show(f, chest);
        chest.OnChestTrigger(HeadOf(f.user));
        f.runner.StepUntil(() => chest.chestBonus_Panel_GO!.activeSelf, 60, "the panel shows");
        var first = chest.upgrades[0];
        // ToList fixes the levels as they are now; a lazy query would read the raised values later
        // and compare them with themselves. Index 0 of playersLevels is the user.
        var levels = chest.upgrades.Select(u => u.playersLevels[0]).ToList();
        chest.GetOne();
        Assert.Equal(levels[0] + 1, first.playersLevels[0]);
        for (int i = 1; i < levels.Count; i++) Assert.Equal(levels[i], chest.upgrades[i].playersLevels[0]);
        Assert.False(chest.chestBonus_Panel_GO!.activeSelf);
        Assert.False(chest.chest_Tr!.gameObject.activeSelf);
        Assert.True(f.gameplay.isGameLive);
        Assert.Equal(1f, Time.timeScale);
        // A closed chest does not come back or open again.
        chest.OnChestTrigger(HeadOf(f.user));
        // Forty frames are about 0.67 s, past the 0.4 s after which a second opening would bring
        // up the panel.
        f.runner.Step(40);
        Assert.False(chest.chestBonus_Panel_GO.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_all_needs_a_watched_video_and_a_failed_one_leaves_the_panel_open(bool watched)
    {
        var (f, chest) = Round(video: true);
        using var _ = f;
        // Replaces the answer set in Round and has to come before GetAll, which receives it at
        // once.
        f.ads.watchVideos = watched;
        Show(f, chest);
        chest.OnChestTrigger(HeadOf(f.user));
        f.runner.StepUntil(() => chest.chestBonus_Panel_GO!.activeSelf, 60, "the panel shows");
        var levels = chest.upgrades.Select(u => u.playersLevels[0]).ToList();
        chest.GetAll();
        Assert.Equal(1, f.ads.Count("rewarded"));
        // A watched video raises every upgrade by one, and a failed one leaves all of them as they
        // were.
        for (int i = 0; i < levels.Count; i++) Assert.Equal(levels[i] + (watched ? 1 : 0), chest.upgrades[i].playersLevels[0]);
        Assert.Equal(!watched, chest.chestBonus_Panel_GO!.activeSelf);
        Assert.Equal(watched, f.gameplay.isGameLive);
        // Cleared after either answer, so a failed video does not block another try.
        Assert.False(chest.adsCalled);
    }

    [Fact]
    public void Taps_on_take_all_while_a_video_is_pending_are_ignored()
    {
        var (f, chest) = Round(video: true);
        using var _ = f;
        // Keeps the callback in the queue, which leaves the chest between asking and being
        // answered while the second tap arrives.
        f.ads.holdVideos = true;
        Show(f, chest);
        chest.OnChestTrigger(HeadOf(f.user));
        f.runner.StepUntil(() => chest.chestBonus_Panel_GO!.activeSelf, 60, "the panel shows");
        var levels = chest.upgrades.Select(u => u.playersLevels[0]).ToList();
        chest.GetAll();
        chest.GetAll();
        Assert.Equal(1, f.ads.Count("rewarded"));
        // This flag stays set while the answer is outstanding, and the second tap adds no further
        // request.
        Assert.True(chest.adsCalled);

        // The one video's answer gives each upgrade once.
        f.ads.AnswerHeld(true);
        Assert.False(chest.adsCalled);
        Assert.Equal(levels.Select(l => l + 1), chest.upgrades.Select(u => u.playersLevels[0]));
    }

    [Fact]
    public void Opened_as_the_clock_runs_out_its_cards_never_show_over_the_finished_round()
    {
        var (f, chest) = Round();
        using var _ = f;
        var gp = f.gameplay;
        Show(f, chest);
        // The user reaches the chest in the round's last frame: the cards come 0.4 s later.
        chest.OnChestTrigger(HeadOf(f.user));
        // Less than one frame is left on the clock, so the round ends before the panel's 0.4 s are
        // up.
        gp.GameTimer = 0.001f;
        f.runner.StepUntil(() => gp.GameFinished, 10, "the round ends");
        // A full second gives the delayed cards ample time to appear if the end of the round had
        // not stopped them.
        f.runner.RunSeconds(1f);
        Assert.False(chest.chestBonus_Panel_GO!.activeSelf);
        Assert.False(gp.isGameLive);
        // A close that comes late anyway leaves the round over.
        chest.CloseChestPanel();
        Assert.False(gp.isGameLive);
    }
}
