/*
 * Covers what combat leaves behind for the player to see: the kill popup, the revive offer and the
 * result line. Each test calls the game's methods directly in an arena of its own instead of
 * staging contacts. In the revive test, TestAds stands in for the ad service and holds back its
 * reply until Answer is called, so the state between question and answer can be checked.
 */
using System.Text.Json;
using Wriggle.Game;
using Wriggle.Tests.Game.Upgrades;

namespace Wriggle.Tests.Game.Combat;

public class KillPopupAndReviveOfferTests
{
    [Fact]
    public void A_second_kill_cuts_the_first_popup_short_and_runs_in_full()
    {
        using var arena = TestArena.Menu();
        var gp = arena.gameplay;
        var popup = gp.killPopup_Animation!;
        var first = arena.Bot(1);
        var second = arena.Bot(2);
        second.PlayerNickname = "Zed the Quick";

        gp.KillPopup(first);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("Skull_Animation_Appear", popup.currentClip);
        arena.Seconds(1f);
        gp.KillPopup(second);
        Assert.Equal("ZED THE QUICK", gp.victimName_Text!.text);
        Assert.Equal(gp.LeaderboardColors[second.playerVisualId], gp.victimName_Text.color);

        // The first popup would have begun to go now, and be gone a little later.
        arena.Seconds(0.6f);
        Assert.True(popup.gameObject.activeSelf);
        Assert.NotEqual("Skull_Animation_Disappear", popup.currentClip);
        arena.Seconds(0.5f);
        Assert.True(popup.gameObject.activeSelf);

        // Now 1.6 s after the second kill (0.6 + 0.5 + 0.5), the same age at which the first popup
        // would have begun to go; half a second later it is hidden.
        arena.Seconds(0.5f);
        Assert.Equal("Skull_Animation_Disappear", popup.currentClip);
        arena.Seconds(0.5f);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_revive_offer_asks_for_one_video_at_a_time_and_a_watched_one_grants_the_revive()
    {
        using var arena = TestArena.Menu();
        var ads = TestAds.Install();
        ads.answerAtOnce = false;
        var user = arena.user;
        var panel = new GameObject("RevivePanel");
        user.rewardedRevivePanel_GO = panel;
        user.mayRevive = false;
        // Slowed down beforehand, so that the check for a scale of 1 at the end proves that the
        // granted revive restores normal time.
        arena.gameplay.ChangeTimeScale(0.1f);

        user.RewardedRevive();
        // Ignored, because adsCalled stays set until the first video is answered.
        user.RewardedRevive();
        Assert.Equal(1, ads.rewardedShown);
        Assert.True(user.adsCalled);

        // A video that was not watched grants nothing but clears adsCalled and leaves the panel
        // open, so the offer can be taken again.
        ads.Answer(false);
        Assert.False(user.adsCalled);
        Assert.False(user.mayRevive);
        Assert.True(panel.activeSelf);

        user.RewardedRevive();
        ads.Answer(true);
        Assert.Equal(2, ads.rewardedShown);
        Assert.True(user.mayRevive);
        Assert.False(panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_result_line_counts_each_snakes_cut_tails_kills_and_deaths()
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var user = arena.user;
        var bot = arena.Bot(1);
        TestArena.Place(bot, new Vector3(0, 0, 30));
        TestArena.Place(user, new Vector3(-10, 0, 30));
        TestArena.Grow(bot, 3);

        // The bot has indices 0 to 3, and the cuts run from the tail inwards: after the cut at 3,
        // index 2 is still there to be cut. Each call counts as one tail, whatever its length.
        user.CollideCut(bot, 3);
        user.CollideCut(bot, 2);
        bot.CheckTerritoryAndDeath(user, false);

        using var json = JsonDocument.Parse(GameEntry.ResultJson());
        var players = json.RootElement.GetProperty("players");
        // The result lists players in the round's order, so index 1 is the same snake as Bot(1).
        var u = players[0];
        var b = players[1];
        Assert.Equal(2, u.GetProperty("tailsCut").GetInt32());
        Assert.Equal(1, u.GetProperty("kills").GetInt32());
        Assert.Equal(0, u.GetProperty("deaths").GetInt32());
        Assert.Equal(0, b.GetProperty("tailsCut").GetInt32());
        Assert.Equal(0, b.GetProperty("kills").GetInt32());
        Assert.Equal(1, b.GetProperty("deaths").GetInt32());
        Assert.True(b.GetProperty("dead").GetBoolean());
    }
}
