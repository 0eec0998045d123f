using System.Collections;
using System.Runtime.CompilerServices;

namespace Wriggle.Engine.Core;

using Wriggle.Engine.Diagnostics;

/// <summary>
/// Runs routines. A routine is an iterator; what it yields says how long to wait:
/// <c>null</c> one frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// a <see cref="Coroutine"/> (until it ends, however it ends) or a nested iterator (run to its end first;
/// it belongs to the routine that yielded it and stops with it).
/// Waits are resumed in the routine phase of the frame (after <c>Update</c>); conditions are checked
/// there too, from the frame they were yielded in. End-of-frame waits resume after drawing.
/// Wait objects are read when they are yielded and hold no state, so one instance can be cached and yielded
/// again and again; waits whose time changes from run to run come from <see cref="Wait"/>, lent by this runner
/// and taken back as they are yielded. Records of routines whose handle no one holds (nested iterators,
/// <see cref="Run"/>) are reused. A routine stopped part-way is disposed, so its <c>finally</c> blocks run.
/// </summary>
internal sealed class RoutineRunner
{
    readonly World world;
    readonly List<Coroutine> running = new(256);
    readonly List<Coroutine> endOfFrame = new(64);
    readonly Stack<Coroutine> spare = new(64);
    readonly Stack<WaitForSeconds> spareSeconds = new(64);
    readonly Stack<WaitForSecondsRealtime> spareRealSeconds = new(16);
    /// <summary>Records the owners of this scene asked for, in all.</summary>
    int reserved;
    bool compactPending;

    public RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body, Coroutine? reuse = null)
    {
        Coroutine c;
        if (reuse != null && !reuse.pooled && reuse.isDone && !reuse.inRunning && !reuse.inEndOfFrame)
        {
            c = reuse;
            c.owner = owner;
            c.body = body;
            c.isDone = false;
            c.kind = WaitKind.NextFrame;
            c.condition = null;
            c.awaited = null;
            c.parentWaiting = null;
            c.nestedIn = null;
            c.disposeAfterStep = false;
        }
        else c = new Coroutine { owner = owner, body = body };
        if (!CanStart(owner))
        {
            c.isDone = true;
            return c;
        }
        Add(c);
        Step(c);
        return c;
    }

    /// <summary>Starts a routine as <see cref="Start"/> does, but hands out no handle, so its record is reused.</summary>
    public void Run(Behaviour owner, IEnumerator body)
    {
        if (!CanStart(owner)) return;
        var c = Rent(owner, body);
        Add(c);
        Step(c);
    }

    static bool CanStart(Behaviour owner)
    {
        if (!owner.destroyed && owner.gameObject.activeInHierarchy) return true;
        Log.Warning($"Routine not started: {owner} is inactive.");
        return false;
    }

    /// <summary>
    /// Adds <paramref name="count"/> to the records this scene's owners asked for, and makes spare records until
    /// there are that many. What a scene asks for is forgotten when the next one loads, so owners that ask again
    /// each round top the spares up instead of adding to them.
    /// </summary>
    public void Reserve(int count)
    {
        reserved += Math.Max(0, count);
        while (spare.Count < reserved)
        {
            spare.Push(new Coroutine { pooled = true });
            pooledMade++;
        }
    }

    /// <summary>Records for routines without a handle made so far, spare or in use.</summary>
    public int pooledMade { get; private set; }

    /// <summary>A new scene is loading: its owners ask for their records afresh.</summary>
    public void NewScene() => reserved = 0;

    /// <summary>Spare records for routines started without a handle.</summary>
    public int SpareCount => spare.Count;

    public WaitForSeconds LendSeconds(float seconds)
    {
        var w = spareSeconds.Count > 0 ? spareSeconds.Pop() : new WaitForSeconds(0f);
        w.seconds = seconds;
        w.lent = true;
        return w;
    }

    public WaitForSecondsRealtime LendRealSeconds(float seconds)
    {
        var w = spareRealSeconds.Count > 0 ? spareRealSeconds.Pop() : new WaitForSecondsRealtime(0f);
        w.seconds = seconds;
        w.lent = true;
        return w;
    }

    Coroutine Rent(Behaviour owner, IEnumerator body)
    {
        Coroutine c;
        if (spare.Count > 0) c = spare.Pop();
        else
        {
            c = new Coroutine { pooled = true };
            pooledMade++;
        }
        c.owner = owner;
        c.body = body;
        c.isDone = false;
        return c;
    }

    /// <summary>Takes back a pooled record once it has ended and neither list holds it.</summary>
    void Recycle(Coroutine c)
    {
        if (!c.pooled || !c.isDone || c.inRunning || c.inEndOfFrame) return;
        c.owner = null!;
        c.body = null;
        c.kind = WaitKind.NextFrame;
        c.condition = null;
        c.awaited = null;
        c.parentWaiting = null;
        c.nestedIn = null;
        c.disposeAfterStep = false;
        spare.Push(c);
    }

    void Add(Coroutine c)
    {
        running.Add(c);
        c.inRunning = true;
        c.owner.routineCount++;
    }

    public void Stop(Coroutine c)
    {
        Finish(c, normally: false);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.isDone && c.owner == owner) Finish(c, false);
        }
    }

    public void StopAllOf(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) StopAll(b);
    }

    /// <summary>
    /// Ends a routine. A nested iterator it was running ends with it. Whoever waited for it by handle
    /// resumes: at once when it ran to its end, in the next routine phase when it was stopped.
    /// </summary>
    void Finish(Coroutine c, bool normally)
    {
        if (c.isDone) return;
        c.isDone = true;
        c.owner.routineCount--;
        var body = c.body;
        c.body = null;
        c.condition = null;
        compactPending = true;
        var child = c.awaited;
        c.awaited = null;
        if (child != null && child.nestedIn == c) Finish(child, false);
        // A routine cut short runs its finally blocks (after those of the iterator it was running, as nested
        // blocks would); one that stopped itself does so once its step is over.
        if (!normally && body is IDisposable disposable)
        {
            if (c.stepping) c.disposeAfterStep = true;
            else Dispose(c, disposable);
        }
        var parent = c.parentWaiting;
        c.parentWaiting = null;
        if (parent == null || parent.isDone) return;
        if (c.nestedIn == parent)
        {
            // A nested iterator is part of its parent: its end continues the parent, its failure ends it.
            if (normally) Step(parent);
            else Finish(parent, false);
        }
        else if (normally) Step(parent);
    }

    /// <summary>Advances the routine until its next wait.</summary>
    void Step(Coroutine c)
    {
        if (c.isDone || c.body == null) return;
        bool more;
        var body = c.body;
        c.stepping = true;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            c.stepping = false;
            world.errorCount++;
            Log.Exception(e, $"Routine of {c.owner} failed");
            Finish(c, false);
            return;
        }
        c.stepping = false;
        if (c.isDone)
        {
            // The step stopped its own routine.
            if (c.disposeAfterStep && body is IDisposable d) Dispose(c, d);
            return;
        }
        if (!more)
        {
            Finish(c, true);
            return;
        }
        var y = c.body.Current;
        c.yieldFrame = world.frameCount;
        c.condition = null;
        c.awaited = null;
        switch (y)
        {
            case null:
                c.kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                c.kind = WaitKind.GameSeconds;
                c.wakeTime = world.time.time + w.seconds;
                if (w.lent)
                {
                    w.lent = false;
                    spareSeconds.Push(w);
                }
                break;
            case WaitForSecondsRealtime r:
                c.kind = WaitKind.RealSeconds;
                c.wakeTime = world.time.unscaledTime + r.seconds;
                if (r.lent)
                {
                    r.lent = false;
                    spareRealSeconds.Push(r);
                }
                break;
            case WaitForEndOfFrame:
                c.kind = WaitKind.EndOfFrame;
                c.eofMin = world.eofPass + 1;
                endOfFrame.Add(c);
                c.inEndOfFrame = true;
                break;
            case WaitUntil u:
                c.kind = WaitKind.Until;
                c.condition = u.condition;
                break;
            case WaitWhile w2:
                c.kind = WaitKind.While;
                c.condition = w2.condition;
                break;
            case Coroutine other when other.isDone:
                Step(c);
                break;
            case Coroutine other when other == c:
                c.kind = WaitKind.NextFrame; // waiting for itself would never end
                break;
            case Coroutine other:
                c.kind = WaitKind.Routine;
                c.awaited = other;
                if (other.parentWaiting == null) other.parentWaiting = c;
                break;
            case IEnumerator nested:
                c.kind = WaitKind.Routine;
                var child = Rent(c.owner, nested);
                child.nestedIn = c;
                child.parentWaiting = c;
                c.awaited = child;
                Add(child);
                Step(child);
                break;
            default:
                c.kind = WaitKind.NextFrame;
                break;
        }
    }

    void Dispose(Coroutine c, IDisposable body)
    {
        c.disposeAfterStep = false;
        try { body.Dispose(); }
        catch (Exception e)
        {
            world.errorCount++;
            Log.Exception(e, $"Routine of {c.owner} failed as it was stopped");
        }
    }

    bool Due(Coroutine c, long frame)
    {
        switch (c.kind)
        {
            case WaitKind.NextFrame: return c.yieldFrame < frame;
            case WaitKind.GameSeconds: return c.yieldFrame < frame && world.time.time >= c.wakeTime;
            case WaitKind.RealSeconds: return c.yieldFrame < frame && world.time.unscaledTime >= c.wakeTime;
            case WaitKind.Until:
            case WaitKind.While:
                bool value;
                try { value = c.condition!(); }
                catch (Exception e)
                {
                    world.errorCount++;
                    Log.Exception(e, $"Wait condition of a routine of {c.owner} failed");
                    Finish(c, false);
                    return false;
                }
                return c.kind == WaitKind.Until ? value : !value;
            case WaitKind.Routine:
                // Waiters other than the first are polled; the first is resumed by the awaited routine itself.
                return c.awaited != null && c.awaited.isDone;
            default: return false;
        }
    }

    // The per-frame loops are compiled optimized from the start, so no recompilation lands mid-round.
    /// <summary>Resumes every routine whose wait (other than end of frame) is over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunFramePhase()
    {
        long frame = world.frameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (!c.isDone && Due(c, frame) && !c.isDone) Step(c);
        }
        Compact();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunEndOfFramePhase()
    {
        int n = endOfFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = endOfFrame[i];
            if (c.isDone || c.kind != WaitKind.EndOfFrame || c.eofMin > world.eofPass) continue;
            endOfFrame[i] = null!;
            c.inEndOfFrame = false;
            Step(c);
        }
        int kept = 0;
        for (int i = 0; i < endOfFrame.Count; i++)
        {
            var c = endOfFrame[i];
            if (c == null) continue;
            if (c.isDone || c.kind != WaitKind.EndOfFrame)
            {
                c.inEndOfFrame = false;
                Recycle(c);
                continue;
            }
            endOfFrame[kept++] = c;
        }
        endOfFrame.RemoveRange(kept, endOfFrame.Count - kept);
        Compact();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Compact()
    {
        if (!compactPending) return;
        compactPending = false;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.isDone)
            {
                c.inRunning = false;
                Recycle(c);
                continue;
            }
            running[kept++] = c;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    public void Clear()
    {
        foreach (var c in running)
        {
            if (!c.isDone) c.owner.routineCount--;
            c.isDone = true;
            c.inRunning = false;
        }
        foreach (var c in endOfFrame)
            if (c != null) c.inEndOfFrame = false;
        foreach (var c in running) Recycle(c);
        running.Clear();
        endOfFrame.Clear();
    }
}
