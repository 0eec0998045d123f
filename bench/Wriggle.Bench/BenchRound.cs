using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>The whole game started the way a player starts it, on a fixed clock and seed, so every run plays the same round.</summary>
static class BenchRound
{
    public static (World world, HeadlessRunner runner) Start(string folderName)
    {
        DataFolder.Override(Path.Combine(Path.GetTempPath(), folderName));
        Prefs.DeleteAll();
        // The level draws its seed from the clock once it is laid out: a fixed clock gives every run the same round.
        Clock.Current = new FixedClock();
        Rand.InitState(4321);
        ArenaBuilder.RoundSecondsOverride = 100000f;
        GameEntry.Autoplay = true;
        var world = new World();
        var runner = new HeadlessRunner(world);
        GameEntry.AttachTo(runner);
        GameEntry.RegisterScenes(world);
        world.LoadSceneNow(0);
        runner.StepUntil(() => world.activeSceneIndex == 1 && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 600, "the arena is set up");
        Gameplay.instance.StartGame();
        return (world, runner);
    }
}

/// <summary>A wall clock that stands still.</summary>
sealed class FixedClock : IClock
{
    public long Ticks => 637_000_000_000_000_000;
}
