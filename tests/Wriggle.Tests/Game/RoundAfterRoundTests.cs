using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>
/// Round after round in one world, as a long session plays them: what the engine keeps across scene loads does not
/// grow. Live memory over hundreds of rounds is the opt-in soak's (<c>SoakChecksTests</c>); this is the quick one.
/// </summary>
public class RoundAfterRoundTests
{
    [Fact]
    public void The_routine_records_made_stop_growing_after_the_first_rounds()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1, roundSeconds: 2, autoplay: true);
        var made = new List<int>();
        Gameplay? last = null;
        int frames = 0;
        while (made.Count < 8)
        {
            f.runner.Step();
            frames++;
            var gp = Gameplay.instance;
            if (gp != null && gp != last && gp.exists)
            {
                last = gp;
                made.Add(f.world.RoutineRecordsMade);
            }
            Assert.True(frames < 8 * 60 * 60, "rounds stopped ending");
        }
        Assert.Equal(0, f.world.errorCount);
        // Every round's pools and bots ask for their records again; they are topped up, not made anew.
        Assert.True(made[^1] == made[2], "records made at each new round: " + string.Join(", ", made));
    }
}
