using System.Text.Json;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

public class GameRoundTests
{
    [Fact]
    public void Autoplay_plays_a_round_to_the_end_and_the_next_round_loads()
    {
        using var f = new GameFixture(roundSeconds: 6, autoplay: true);
        f.WaitForArena();
        var first = f.Gameplay;
        Assert.Equal(0, f.world.errorCount);

        f.runner.StepUntil(() => f.Gameplay.isGameLive, 240, "the autopilot starts the round");
        Assert.Single(f.ads.calls, "started 1");
        f.runner.StepUntil(() => GameEntry.RoundsFinished == 1, 60 * 10, "the round ends");
        f.runner.StepUntil(() => Gameplay.instance != first && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 60 * 5, "the next round loads");

        Assert.Equal(0, f.world.errorCount);
        Assert.Equal(1, f.ads.Count("finished"));
        using var json = JsonDocument.Parse(GameEntry.ResultJson());
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("roundsFinished").GetInt32());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal(6f, root.GetProperty("roundTime").GetSingle());
        var players = root.GetProperty("players");
        Assert.Equal(8, players.GetArrayLength());
        Assert.Equal(0, players[0].GetProperty("id").GetInt32());
    }
}
