using System.Diagnostics;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>The whole game started the way a player starts it, on a fixed clock and seed, so every run plays the same round.</summary>
static class BenchRound
{
    public static (World world, HeadlessRunner runner) Start(string folderName)
    {
        var (world, runner, _) = Load(folderName);
        Gameplay.instance.StartGame();
        return (world, runner);
    }

    /// <summary>The game up to its menu with the arena set up, and each frame's time and bytes on the way.</summary>
    public static (World world, HeadlessRunner runner, List<(long frame, double ms, long bytes)> frames) Load(string folderName) =>
        Load(folderName, out _);

    /// <summary>
    /// As <see cref="Load(string)"/>, with the time the data files took to read and check, before the first
    /// frame; <paramref name="afterData"/> runs between the two, where the game takes its data folder.
    /// <paramref name="asTheGame"/>: collect once after each scene load and hold collections off, as the game does,
    /// so a collection lands where it lands in the game, not in the middle of filling the pools.
    /// </summary>
    public static (World world, HeadlessRunner runner, List<(long frame, double ms, long bytes)> frames) Load(string folderName, out double dataMs, Action? afterData = null, bool asTheGame = false)
    {
        RunState.ScanAhead(typeof(GameData).Assembly);
        long d0 = Stopwatch.GetTimestamp();
        GameData.Reset(GameData.Load());
        dataMs = Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
        afterData?.Invoke();
        DataFolder.Override(Path.Combine(Path.GetTempPath(), folderName));
        Prefs.DeleteAll();
        // The level draws its seed from the clock once it is laid out: a fixed clock gives every run the same round.
        Clock.Current = new FixedClock();
        Rand.InitState(4321);
        ArenaBuilder.RoundSecondsOverride = 100000f;
        GameEntry.Autoplay = true;
        var world = new World { collectAfterLoad = asTheGame };
        var runner = new HeadlessRunner(world);
        GameEntry.AttachTo(runner);
        GameEntry.RegisterScenes(world);
        var frames = new List<(long, double, long)>(64);
        long t0 = Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
        world.LoadSceneNow(0);
        frames.Add((0, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - a0));
        while (!(world.activeSceneIndex == 1 && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0))
        {
            if (frames.Count > 600) throw new InvalidOperationException("the arena was not set up within 600 frames");
            t0 = Stopwatch.GetTimestamp();
            a0 = GC.GetAllocatedBytesForCurrentThread();
            runner.Step();
            frames.Add((world.time.frameCount, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - a0));
        }
        return (world, runner, frames);
    }
}

/// <summary>A wall clock that stands still.</summary>
sealed class FixedClock : IClock
{
    public long Ticks => 637_000_000_000_000_000;
}
