using System.Text.Json;

namespace Wriggle.Tests.Desktop;

/// <summary>The real game process ending while a won round's star offer is open.</summary>
public sealed class LeavingProcessTests : IDisposable
{
    readonly string dir = GameProcess.NewFolder("leave-offer");

    public void Dispose() => GameProcess.DeleteFolder(dir);

    [Fact]
    public void A_run_that_ends_while_the_offers_video_plays_keeps_the_won_level_and_the_plain_reward()
    {
        // Seed 2 wins its first 3 s round, opens the offer about 5 s in and starts the 15 s stand-in video:
        // 10 s ends the run with the video on screen.
        var r = GameProcess.Run(["--headless", "--autoplay", "--round-seconds", "3", "--seconds", "10", "--seed", "2", "--data-dir", dir]);
        Assert.True(r.code == 0, r.ToString());
        Assert.Contains("rewarded_button_shown placement=endLevel_starsBonus", r.stdout);
        Assert.Contains("Analytics: rewarded_shown", r.stdout);
        Assert.DoesNotContain("rewarded_finished", r.stdout);

        using var line = JsonDocument.Parse(r.LastLine);
        var user = line.RootElement.GetProperty("user");
        Assert.True(line.RootElement.GetProperty("won").GetBoolean());
        int earned = user.GetProperty("starsEarned").GetInt32();
        Assert.True(earned > 0);
        Assert.Equal(1, user.GetProperty("multiplier").GetInt32());
        Assert.Equal(earned, user.GetProperty("starsSaved").GetInt32());

        var ints = GameProcess.ReadInts(dir);
        Assert.Equal(2, ints["Level_Index"]);
        Assert.Equal(1, ints["Cycled_Level_Index"]);
        Assert.Equal(earned, ints["CurrencyAmount"]);
    }
}
