/*
 * Runs iterators as cooperative routines, each belonging to a Behaviour and waiting on whatever it
 * yields. Start runs a body to its first yield at once; Step then turns the yielded object into a
 * WaitKind plus the data that wait needs, stored on the Coroutine. RunFramePhase polls the running
 * list and steps routines that are due, while RunEndOfFramePhase serves end-of-frame waits from a
 * second list. When a routine ends, Finish steps or ends the routine waiting on it.
 */
using System.Collections;

namespace Wriggle.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal IEnumerator? body;
    internal Behaviour owner = null!;
    internal WaitKind kind;
    /// <summary>
    /// Read against game time for GameSeconds and against unscaled time for RealSeconds.
    /// </summary>
    internal double wakeTime;
    internal Func<bool>? condition;
    internal Coroutine? awaited;
    /// <summary>
    /// Frame of the last yield. Frame and timed waits need a later one, so a null yielded in frame
    /// 10 resumes in frame 11 at the earliest.
    /// </summary>
    internal long yieldFrame;
    internal long eofMin;
    /// <summary>
    /// The first routine to wait on this one; Finish continues or ends it directly. Later waiters
    /// find the slot taken and are polled through their own awaited field.
    /// </summary>
    internal Coroutine? parentWaiting;
    public bool isDone { get; internal set; }
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Until, While, Routine }

/// <summary>Wait this many seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Wait this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Wait until everything of this frame has been updated and drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>
    /// The type holds no state, so one instance can serve any number of waits.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>
/// Runs routines. A routine is an iterator; what it yields says how long to wait:
/// <c>null</c> one frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// a <see cref="Coroutine"/> or a nested iterator (run to its end first).
/// </summary>
internal sealed class RoutineRunner
{
    readonly World world;
    readonly List<Coroutine> running = new(256);
    readonly List<Coroutine> endOfFrame = new(64);
    bool compactPending;

    public RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Includes routines that have ended but have not yet been compacted away.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var c = new Coroutine { owner = owner, body = body };
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Log.Warning($"Routine not started: {owner} is inactive.");
            // The caller still gets a handle, already done, so a routine that yields it carries on
            // without waiting.
            c.isDone = true;
            return c;
        }
        running.Add(c);
        Step(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.isDone) return;
        Finish(c, resumeParent: false);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.isDone && c.owner == owner) Finish(c, false);
        }
    }

    public void StopAllOf(GameObject go)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.isDone && c.owner.gameObject == go) Finish(c, false);
        }
    }

    /// <summary>
    /// Ends the routine and passes the outcome up the chain of waiters: a normal end steps the
    /// parent within this call, while a stop or an exception ends the parent too, and then its own
    /// parent.
    /// </summary>
    void Finish(Coroutine c, bool resumeParent)
    {
        c.isDone = true;
        c.body = null;
        c.condition = null;
        // The entry is only flagged here, because a phase may be looping over the list by index;
        // Compact removes it afterwards.
        compactPending = true;
        var parent = c.parentWaiting;
        c.parentWaiting = null;
        if (parent != null && !parent.isDone)
        {
            if (resumeParent) Step(parent);
            else Finish(parent, false);
        }
    }

    /// <summary>Advances the routine until its next wait.</summary>
    void Step(Coroutine c)
    {
        if (c.isDone || c.body == null) return;
        bool more;
        try
        {
            more = c.body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine of {c.owner} failed");
            Finish(c, false);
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
                // At game time 2.0, a wait of 0.5 gives 2.5; the first routine phase in a later
                // frame with time at or past 2.5 resumes it.
                c.wakeTime = world.time.time + w.seconds;
                break;
            case WaitForSecondsRealtime r:
                c.kind = WaitKind.RealSeconds;
                c.wakeTime = world.time.unscaledTime + r.seconds;
                break;
            case WaitForEndOfFrame:
                c.kind = WaitKind.EndOfFrame;
                // A routine that yields this again while being resumed in pass 5 gets 6, so it
                // cannot run twice in one pass.
                c.eofMin = world.eofPass + 1;
                endOfFrame.Add(c);
                break;
            case WaitUntil u:
                c.kind = WaitKind.Until;
                c.condition = u.condition;
                break;
            case WaitWhile w2:
                c.kind = WaitKind.While;
                c.condition = w2.condition;
                break;
            case Coroutine other:
                c.kind = WaitKind.Routine;
                c.awaited = other;
                if (other.isDone) Step(c);
                else if (other.parentWaiting == null) other.parentWaiting = c;
                break;
            case IEnumerator nested:
                c.kind = WaitKind.Routine;
                var child = new Coroutine { owner = c.owner, body = nested };
                // Both links are set before the child's first step. A child that ends without
                // yielding steps this parent inside that call, and linking afterwards would
                // overwrite the parent's new wait.
                c.awaited = child;
                child.parentWaiting = c;
                running.Add(child);
                Step(child);
                break;
            default:
                // Any other yielded value waits one frame, as null does.
                c.kind = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Resumes every routine whose wait (other than end of frame) is over.</summary>
    public void RunFramePhase()
    {
        long frame = world.frameCount;
        // Routines added during the loop land past this count and are first polled in the next
        // pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.isDone) continue;
            // Conditions have no frame check, so they can be met in the frame they were yielded
            // in.
            bool due = c.kind switch
            {
                WaitKind.NextFrame => c.yieldFrame < frame,
                WaitKind.GameSeconds => c.yieldFrame < frame && world.time.time >= c.wakeTime,
                WaitKind.RealSeconds => c.yieldFrame < frame && world.time.unscaledTime >= c.wakeTime,
                WaitKind.Until => c.condition!(),
                WaitKind.While => !c.condition!(),
                WaitKind.Routine => c.awaited != null && c.awaited.isDone && c.awaited.parentWaiting != c,
                _ => false,
            };
            if (due) Step(c);
        }
        Compact();
    }

    public void RunEndOfFramePhase()
    {
        int n = endOfFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = endOfFrame[i];
            if (c.isDone || c.kind != WaitKind.EndOfFrame || c.eofMin > world.eofPass) continue;
            // The slot is emptied before the step, since the routine may append itself again;
            // leaving the old entry would list it twice.
            endOfFrame[i] = null!;
            Step(c);
        }
        endOfFrame.RemoveAll(static c => c == null || c.isDone || c.kind != WaitKind.EndOfFrame);
        Compact();
    }

    void Compact()
    {
        if (!compactPending) return;
        compactPending = false;
        running.RemoveAll(static c => c.isDone);
    }

    public void Clear()
    {
        // Marks the handles done without resuming or notifying any waiter.
        foreach (var c in running) c.isDone = true;
        running.Clear();
        endOfFrame.Clear();
    }
}
