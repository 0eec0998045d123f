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
    // `allocs` after FRAMES: the runtime's allocation samples (one about every 100 KB) by type, to find
    // what a frame allocates.
    using var sampler = args.Length > 5 && args[5] == "allocs" ? new AllocationSampler() : null;
    var logged = new Dictionary<string, int>();
    if (sampler != null) Log.AddSink(e => logged[e.Message] = logged.GetValueOrDefault(e.Message) + 1);
    var times = new double[frames];
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    // Frames in which the pool cloned a piece (more food lying about than ever) apart from the rest.
    long growthBytes = 0, otherBytes = 0;
    int growthFrames = 0, allocatingFrames = 0;
    for (int i = 0; i < frames; i++)
    {
        int made = b.PiecesMade;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        b.Frame();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long a = GC.GetAllocatedBytesForCurrentThread() - a0;
        sampler?.EndFrame(keep: b.PiecesMade == made);
        if (b.PiecesMade != made) { growthFrames++; growthBytes += a; }
        else { otherBytes += a; if (a > 0) allocatingFrames++; }
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    Array.Sort(times);
    Console.WriteLine($"segments {b.Segments} pieces {b.Pieces}: p50 {times[frames / 2]:0.000} ms, p95 {times[frames * 95 / 100]:0.000} ms, mean {times.Average():0.000} ms, {bytes / (double)frames:0.0} B/frame; {b.Describe()}");
    Console.WriteLine($"  {growthFrames} frames cloned pieces ({growthBytes / Math.Max(1, growthFrames)} B each); the other {frames - growthFrames}: {otherBytes / (double)Math.Max(1, frames - growthFrames):0.0} B/frame, {allocatingFrames} of them allocating");
    sampler?.Print();
    foreach (var (m, n) in logged) Console.WriteLine($"{n,6}× log: {m}");
    return;
}
// `load [allocs]`: the game started as a player starts it, up to the first frame of the menu with the arena
// set up: the time of reading the data files, the time and bytes of every loading frame, what of it a full
// collection leaves, and with `allocs` what the loading allocates, by type. Like the game it keeps the
// runtime's list of what it compiled (in the temporary folder), so from the second run on it loads as a
// player's second start does.
if (args.Length >= 1 && args[0] == "scatter")
{
    SceneryScatter.Run(args.Length > 1 ? int.Parse(args[1]) : 21);
    return;
}
if (args.Length >= 1 && args[0] == "load")
{
    using var sampler = args.Length > 1 && args[1] == "allocs" ? new AllocationSampler() : null;
    var (world, runner, frames) = BenchRound.Load("wriggle-bench-load", out double dataMs, LoadJitList, asTheGame: true);
    Console.WriteLine($"data files read and checked: {dataMs:0.0} ms");
    double total = 0;
    long bytes = 0;
    foreach (var (frame, ms, allocated) in frames)
    {
        total += ms;
        bytes += allocated;
        if (ms >= 1 || allocated >= 100_000) Console.WriteLine($"frame {frame,3}: {ms,7:0.0} ms, {allocated / 1e6,6:0.00} MB");
    }
    Console.WriteLine($"loaded in {frames.Count} frames: {total:0.0} ms, {bytes / 1e6:0.00} MB allocated, {GC.CollectionCount(0)} collections");
    // What of it is garbage: what a full collection leaves against what the loading allocated.
    Console.WriteLine($"live after a full collection: {GC.GetTotalMemory(forceFullCollection: true) / 1e6:0.00} MB");
    sampler?.EndFrame(keep: true);
    sampler?.Print();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

// As the game does once its data folder is its own: the methods the last load compiled are compiled on
// another core ahead of this one.
static void LoadJitList()
{
    var folder = Path.Combine(Path.GetTempPath(), "wriggle-bench-load-jit");
    Directory.CreateDirectory(folder);
    System.Runtime.ProfileOptimization.SetProfileRoot(folder);
    System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
}

/// <summary>Counts the runtime's allocation-tick events by allocated type, in the frames it is told to keep.</summary>
sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    readonly Dictionary<string, int> byType = new();
    readonly List<string> frame = new();

    public void EndFrame(bool keep)
    {
        lock (byType)
        {
            if (keep) foreach (var t in frame) byType[t] = byType.GetValueOrDefault(t) + 1;
            frame.Clear();
        }
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (byType) frame.Add(type);
    }

    public void Print()
    {
        lock (byType)
            foreach (var (type, n) in byType.OrderByDescending(p => p.Value)) Console.WriteLine($"{n,6}  {type}");
    }
}
