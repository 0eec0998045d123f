using Wriggle.Game;

namespace Wriggle.Tests.Game.match;

/// <summary>Panels that routines open late (chest cards, level-up cards) never open over a finished round nor make it live again.</summary>
public class RoundEndPanelsTests
{
    /// <summary>A live round on level 3 (it has the chest) with one frame left on the clock.</summary>
    static TestArena LastFrame(bool video = false)
    {
        var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, roundSeconds: 140);
        f.ads.videoAvailable = video;
        f.StartRound();
        return f;
    }

    static void SetClockToLastFrame(TestArena f) => f.gameplay.GameTimer = f.runner.frameTime * 0.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chest_opened_in_the_last_frame_shows_no_cards_and_the_round_stays_finished(bool video)
    {
        using var f = LastFrame(video);
        var gp = f.gameplay;
        var chest = BonusChestScript.live!;
        chest.appearStarted = true;
        chest.StartCoroutine(chest.AppearCoroutine());
        f.runner.StepUntil(() => chest.isShown, 60 * 7, "the chest shows up");

        SetClockToLastFrame(f);
        chest.OnChestTrigger(f.user.coll);
        f.Step();
        Assert.True(gp.GameFinished);
        // Past the opening's 0.4 s of real time.
        f.Seconds(0.6f);
        Assert.False(chest.chestBonus_Panel_GO!.activeSelf);
        Assert.False(gp.isGameLive);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gp.successScreen!.activeSelf);

        // A late press on its free card (the autopilot's, a click queued before) leaves the round finished.
        chest.GetOne();
        f.Step();
        Assert.False(gp.isGameLive);
        Assert.Equal(1f, Time.timeScale);
        // The finish goes on to its payout and the next round's menu.
        var first = gp;
        if (video)
        {
            f.runner.StepUntil(() => gp.OfferOpen, 60 * 5, "the star offer");
            gp.NoThanks();
        }
        f.runner.StepUntil(() => Gameplay.instance != first && Gameplay.instance != null, 60 * 60, "the next round's scene");
        Assert.Equal(0, f.world.errorCount);
    }

    static void UnloadUntilLevelUp(Player p)
    {
        int level = p.ProgressLevel;
        for (int i = 0; i < 1000 && p.ProgressLevel == level; i++) p.BlobUnloaded();
    }

    public static TheoryData<string> Endings => new() { "clock out with the cards open", "segment lands after the clock", "segment lands after giving up" };

    [Theory, MemberData(nameof(Endings))]
    public void Level_ups_at_the_end_of_a_round_are_paid_without_cards_over_the_final_board(string how)
    {
        using var f = LastFrame();
        var gp = f.gameplay;
        var pm = ProgressManager.Progress_Manager!;
        var zone = pm.areaZone_UC!;
        int zoneBefore = zone.playersLevels[0];
        switch (how)
        {
            case "clock out with the cards open":
                SetClockToLastFrame(f);
                UnloadUntilLevelUp(f.user);
                Assert.True(pm.progressPanel_GO!.activeSelf);
                // At 1 % speed the last half frame takes a while of real time.
                f.runner.StepUntil(() => gp.GameFinished, 60 * 10, "the clock runs out");
                break;
            case "segment lands after the clock":
                gp.GameTimer = 0;
                f.Step();
                Assert.True(gp.GameFinished);
                UnloadUntilLevelUp(f.user);
                break;
            case "segment lands after giving up":
                gp.GiveUp();
                UnloadUntilLevelUp(f.user);
                break;
        }
        f.Step(3);
        Assert.Equal(1, f.user.ProgressLevel);
        Assert.Equal(zoneBefore + 1, zone.playersLevels[0]);
        Assert.False(pm.progressPanel_GO!.activeSelf);
        Assert.False(f.user.isUpgrading);
        Assert.False(pm.playerUpgrading);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(gp.isGameLive);
        f.Seconds(1f);
        Assert.True(gp.successScreen!.activeSelf || gp.failScreen!.activeSelf);
        Assert.False(pm.progressPanel_GO.activeSelf);
        Assert.Equal(0, f.world.errorCount);
    }
}
