using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class StandingStillTests
{
    [Theory]
    [InlineData(0f, 3f)]     // standing
    [InlineData(0.1f, 3f)]   // creeping a tenth of a unit a second is standing too
    [InlineData(3f, 0f)]     // walking
    public void A_live_snake_counts_the_seconds_it_stands_still(float unitsPerSecond, float still)
    {
        using var f = TestArena.Menu(levelIndex: 2);
        f.GoLive();
        var bot = f.Bot(1);
        f.Step();
        float before = bot.stillSeconds;
        for (int i = 0; i < 180; i++)
        {
            bot.transform.position += new Vector3(unitsPerSecond / 60f, 0, 0);
            f.Step();
        }
        // Counted in half-second spans: the span under way when it started may go either way.
        Assert.InRange(bot.stillSeconds - before, still - 0.51f, still + 0.01f);
    }
}
