using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>
/// The whole game's steady frame makes little garbage: a round of normal play on the real arena (bots riding,
/// snakes eating, pumping, unloading at home, levels going up and zones rebuilding) allocates only the small
/// iterator of each routine it starts, few enough that a whole round fits in the young generation's budget of a
/// machine with a small cache. The real executable's round is checked for collections in <c>RoundCollectionTests</c>.
/// </summary>
public class GameRoundAllocationTests
{
    /// <summary>Four megabytes over a 150-second round: the young generation of a small-cache machine.</summary>
    const long BytesPerSecond = 4L * 1024 * 1024 / 150;
    /// <summary>One stretch of play: bytes of the whole frames, bytes of their fixed steps (physics and its messages), and what happened.</summary>
    readonly record struct Window(long bytes, long fixedStepBytes, int unloaded, int levelled)
    {
        public override string ToString() => $"{bytes} B ({fixedStepBytes} B in fixed steps; {unloaded} points, {levelled} levels)";
    }

    /// <summary>Plays a warm minute of a long autoplay round, then three 20-second windows.</summary>
    static List<Window> Play()
    {
        using var f = TestArena.Game(roundSeconds: 600, autoplay: true);
        // The hints are a first-round tutorial whose steps are saved as they pass: not the steady frame.
        HintGuide.Saved = HintGuide.Step.Done;
        long fixedBytes = 0, mark = 0;
        f.world.AddFramePhase(new FramePhase("test: before fixed steps", _ => mark = GC.GetAllocatedBytesForCurrentThread()), FramePhase.FixedSteps);
        f.world.AddFramePhase(new FramePhase("test: after fixed steps", _ => fixedBytes += GC.GetAllocatedBytesForCurrentThread() - mark), FramePhase.Update);
        f.WaitForArena();
        f.runner.StepUntil(() => f.gameplay.isGameLive, 240, "the autopilot taps the start control");
        var bots = f.gameplay.PlayersInGame.Where(p => p.isBot).ToList();
        // Warm-up: the opening flight, first uses of every path, the first visits home.
        f.Seconds(60);

        var windows = new List<Window>();
        while (windows.Count < 3)
        {
            int points = bots.Sum(p => p.Points), levels = bots.Sum(p => p.ProgressLevel);
            fixedBytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Seconds(20);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            windows.Add(new Window(bytes, fixedBytes, bots.Sum(p => p.Points) - points, bots.Sum(p => p.ProgressLevel) - levels));
        }
        Assert.Equal(0, f.world.errorCount);
        Assert.True(f.gameplay.isGameLive, "the round is still on");
        return windows;
    }

    [Fact]
    public void A_round_of_normal_play_allocates_few_enough_bytes_for_a_round_without_a_collection()
    {
        var windows = Play();
        foreach (var w in windows)
        {
            Assert.True(w.bytes <= 20 * BytesPerSecond, "each 20-second window: " + string.Join("; ", windows));
        }
        Assert.True(windows.Sum(w => w.unloaded) > 0 && windows.Sum(w => w.levelled) > 0, "the windows had unloads and level-ups: " + string.Join("; ", windows));
    }
}
