using System.Diagnostics;
using System.Globalization;
using Wriggle.Desktop.Rendering;

namespace Wriggle.Desktop;

/// <summary>
/// Per-frame times of a run: simulation (the frame's game work), drawing (the renderer) and the whole
/// frame (start to start, so it includes the swap and any wait for the frame cap); the file also
/// has the renderer's own share of drawing (building and sending the frame, before the swap) and the bytes the
/// frame allocated on the game's thread and the garbage collections so far (the steady frames should make none). Kept for the F3
/// overlay and, with <c>--stats FILE</c>, written one line a frame with the steps it ran, where the user's snake was drawn
/// (so smooth motion can be checked) and the time of the fixed steps; the run ends with p50 / p95 / p99.
/// </summary>
public sealed class FrameStats : IDisposable
{
    readonly TextWriter? file;
    readonly List<double> frames = new(), sims = new(), draws = new();
    readonly List<long> allocations = new(), triangles = new(), calls = new();
    /// <summary>Collections of each generation so far, at the end of each frame.</summary>
    readonly List<int> gen0 = new(), gen1 = new(), gen2 = new();
    readonly char[] line = new char[160];
    long frameStart, drawStart, frameBytes;
    double drawMs;

    /// <summary>Last frame's figures and a smoothed rate, for the overlay.</summary>
    public double lastFrameMs, lastSimMs, lastDrawMs, fps;
    /// <summary>Bytes the last frame allocated on the game's thread.</summary>
    public long lastFrameBytes;
    /// <summary>Mesh draw calls and triangles the last frame sent to the driver (see <see cref="DrawCounts"/>).</summary>
    public long lastDrawCalls, lastTriangles;

    public FrameStats(string? path)
    {
        if (path == null) return;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new StreamWriter(full, false) { AutoFlush = false };
        file.WriteLine("frame,simulation_ms,drawing_ms,frame_ms,renderer_ms,allocated_bytes,collections,mesh_draw_calls,mesh_triangles,steps,drawn_x,drawn_z,physics_ms");
    }

    public int count => frames.Count;

    /// <summary>Call once at the top of every frame; closes the previous one.</summary>
    public void BeginFrame(long now)
    {
        frameStart = now;
        frameBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();
    public void EndDraw() => drawMs += Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;

    /// <summary>Records a frame that ran its tick from <paramref name="tickStart"/> to <paramref name="tickEnd"/> and ended at <paramref name="frameEnd"/>.</summary>
    public void EndFrame(long tickStart, long tickEnd, long frameEnd)
    {
        // Up to here: what the stats keep and write below is theirs, not the frame's.
        lastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        double tick = Stopwatch.GetElapsedTime(tickStart, tickEnd).TotalMilliseconds;
        double frame = Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds;
        // The steps run before the drawing, which is timed apart.
        double sim = tick;
        // Drawing includes the swap: what the driver does for the frame is the renderer's cost too.
        double draw = Math.Max(0, frame - sim);
        lastFrameMs = frame; lastSimMs = sim; lastDrawMs = draw;
        (lastDrawCalls, lastTriangles) = DrawCounts.Take();
        if (frame > 0) fps = fps <= 0 ? 1000 / frame : fps * 0.9 + 100 / frame;
        // Kept only for a stats file: a long session without one must not grow a list for ever.
        if (file != null)
        {
            frames.Add(frame); sims.Add(sim); draws.Add(draw); allocations.Add(lastFrameBytes); triangles.Add(lastTriangles); calls.Add(lastDrawCalls);
            gen0.Add(GC.CollectionCount(0)); gen1.Add(GC.CollectionCount(1)); gen2.Add(GC.CollectionCount(2));
            // Formatted in place: the line of a frame must not itself be the frame's garbage.
            if (line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{frames.Count},{sim:0.###},{draw:0.###},{frame:0.###},{drawMs:0.###},{lastFrameBytes},{gen0[^1]},{lastDrawCalls},{lastTriangles},{steps},{drawn.X:0.#####},{drawn.Z:0.#####},{physicsMs:0.####}", out int n))
                file.WriteLine(line, 0, n);
        }
        drawMs = 0;
        steps = 0;
        drawn = default;
        physicsMs = 0;
    }

    double physicsMs;
    long physicsStart;

    /// <summary>Times the world's fixed steps (physics and its trigger and contact messages) in each frame, for the file's physics column.</summary>
    public void Attach(World world)
    {
        if (file == null || world.HasFramePhase("stats: physics begins")) return;
        world.AddFramePhase(new FramePhase("stats: physics begins", _ => physicsStart = Stopwatch.GetTimestamp()), FramePhase.FixedSteps);
        world.AddFramePhase(new FramePhase("stats: physics ends", _ => physicsMs += Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds), FramePhase.Update);
    }

    int steps;
    Vector3 drawn;

    /// <summary>Seconds from the process's start to the end of the first frame the player could play in (0: not yet).</summary>
    public double playableAfter;
    int playableFrame;

    /// <summary>Notes, once, the end of the first frame in which <see cref="GameEntry.Playable"/> holds, timed from the process's start.</summary>
    public void NotePlayable()
    {
        if (playableAfter > 0 || !Wriggle.Game.GameEntry.Playable) return;
        using var self = Process.GetCurrentProcess();
        playableAfter = Math.Max(1e-6, (DateTime.Now - self.StartTime).TotalSeconds);
        playableFrame = count;
    }

    /// <summary>The simulation steps this frame ran.</summary>
    public void Stepped(int count) => steps = count;

    /// <summary>Where the user's snake was drawn this frame (blended between steps).</summary>
    public void Drawn(Vector3 position) => drawn = position;

    /// <summary>The p-th percentile (0–100) of a list of times, nearest rank.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One line: frame p50 / p95 / p99 and the simulation and drawing medians.</summary>
    public string Summary()
    {
        // The first frames load the scene and warm the code up: they are not the steady frame.
        int skip = Math.Min(frames.Count / 10, 60);
        var f = frames.Skip(skip).ToList();
        var s = sims.Skip(skip).ToList();
        var d = draws.Skip(skip).ToList();
        // Allocation is judged on the steady part: the first quarter holds the start-up, first uses and pools filling.
        var a = allocations.Skip(allocations.Count / 4).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"frame times over {f.Count} frames: p50 {Percentile(f, 50):0.0} ms, p95 {Percentile(f, 95):0.0} ms, p99 {Percentile(f, 99):0.0} ms; simulation p50 {Percentile(s, 50):0.00} ms, p95 {Percentile(s, 95):0.00} ms; drawing p50 {Percentile(d, 50):0.0} ms, p95 {Percentile(d, 95):0.0} ms; after the first quarter {(a.Count > 0 ? a.Average() : 0):0.0} B allocated a frame, {a.Count(b => b > 0)} of {a.Count} frames allocating; {Collections(skip)}; mesh draw calls p50 {Median(calls.Skip(skip))}, triangles p50 {Median(triangles.Skip(skip))}; {Playable()}");
    }

    string Playable() => playableAfter > 0
        ? string.Create(CultureInfo.InvariantCulture, $"first playable frame {playableFrame}, {playableAfter:0.000} s after the process started")
        : "no playable frame";

    static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[(sorted.Length - 1) / 2];
    }

    /// <summary>Garbage collections after the loading frames, by generation (a gen1 or gen2 collection is one of gen0 too).</summary>
    string Collections(int skip)
    {
        if (gen0.Count == 0) return "no collections counted";
        int from = Math.Min(skip, gen0.Count - 1);
        // Counted from the end of the last loading frame: what the steady frames did.
        int before0 = from > 0 ? gen0[from - 1] : 0, before1 = from > 0 ? gen1[from - 1] : 0, before2 = from > 0 ? gen2[from - 1] : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"collections after frame {from}: gen0 {gen0[^1] - before0}, gen1 {gen1[^1] - before1}, gen2 {gen2[^1] - before2} (in all: {gen0[^1]}, {gen1[^1]}, {gen2[^1]})");
    }

    public void Dispose() => file?.Dispose();
}
