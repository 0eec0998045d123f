using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class SegmentPriceTests
{
    /// <summary>A bot of a late level standing on its own base, ready to unload, with nothing eaten yet.</summary>
    static (TestArena f, Player bot) BotAtHome(int price)
    {
        var f = TestArena.Menu(levelIndex: 10);
        f.GoLive();
        var bot = f.Bot(1);
        bot.ai!.state = AI.State.Build;
        TestArena.Place(bot, bot.ProgressionBase.transform.position);
        bot.scoreforBlob = price;
        bot.blobScore = 0;
        bot.score = 0;
        return (f, bot);
    }

    [Theory]
    [InlineData(1, 0, 0)]  // the cheapest segment still needs food: nothing from nothing
    [InlineData(1, 1, 1)]  // at price 1 every point eaten is a segment
    [InlineData(1, 3, 3)]
    [InlineData(2, 1, 1)]  // the first segment comes one point early,
    [InlineData(2, 3, 3)]  // and again after each unload, which clears what the early one owed
    [InlineData(3, 1, 0)]
    [InlineData(3, 2, 1)]
    public void A_bot_at_home_gains_segments_and_points_only_from_what_it_eats(int price, int eaten, int points)
    {
        var (f, bot) = BotAtHome(price);
        using var _ = f;
        f.Seconds(2f);
        Assert.Equal(0, bot.Points);
        Assert.Single(bot.blobs);

        // Fed one point a frame, then left at home long enough to unload all of it several times over.
        for (int i = 0; i < eaten; i++)
        {
            bot.AddScores(1);
            f.Step();
        }
        f.Seconds(3f);
        Assert.Equal(points, bot.Points);
        Assert.Single(bot.blobs);
    }

    [Theory]
    [InlineData(1, -5)]
    [InlineData(2, -1)]
    public void A_bot_segment_costs_at_least_one_point_whatever_the_level_takes_off(int difficulty, int correction)
    {
        using var f = TestArena.Menu(levelIndex: 10);
        var level = f.gameplay.thisLevel!;
        level.ScoreForBlobCorrection = correction;
        f.gameplay.difficultyContainer.levelDifficulties = new List<int> { difficulty };
        f.gameplay.Start();
        Assert.All(f.gameplay.PlayersInGame.Skip(1), b => Assert.Equal(Math.Max(1, difficulty + correction), b.scoreforBlob));
    }
}
