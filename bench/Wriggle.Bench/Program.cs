using System.Diagnostics;
using BenchmarkDotNet.Running;
using Wriggle.Bench;

// `quick SEGMENTS PIECES UNLOADING [FRAMES]`: one in-process pass over the full arena, for a fast look between
// full benchmark runs: median and p95 time a frame, bytes a frame, segments per snake.
if (args.Length >= 3 && args[0] == "quick")
{
    var b = new ArenaBenchmarks { Segments = int.Parse(args[1]), Pieces = int.Parse(args[2]), Unloading = args.Length > 3 && args[3] == "unload" };
    int frames = args.Length > 4 ? int.Parse(args[4]) : 3000;
    b.Setup();
    var times = new double[frames];
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        b.Frame();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    Array.Sort(times);
    Console.WriteLine($"segments {b.Segments} pieces {b.Pieces}: p50 {times[frames / 2]:0.000} ms, p95 {times[frames * 95 / 100]:0.000} ms, mean {times.Average():0.000} ms, {bytes / (double)frames:0.0} B/frame; {b.Describe()}");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
