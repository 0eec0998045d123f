using System.Collections;

namespace Wriggle.Engine;

/// <summary>
/// A routine written as a class, so that one object serves run after run: for routines started many
/// times a frame, where an iterator method leaves a new object behind each time. The owner sets up a
/// run and calls <see cref="Begin"/>; <see cref="Step"/> advances the run to its next wait (what to wait
/// for goes in <see cref="Current"/>, as an iterator would yield it) and returns false at its end, after
/// which <see cref="Ended"/> runs once: that is where the owner takes the object back. A run that the
/// scheduler stops (or that fails) ends there, and <see cref="Ended"/> runs then; each run starts from
/// the state its owner sets before <see cref="Begin"/>, never from what a stopped run left.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    bool running, stepping;

    public object? Current { get; protected set; }

    /// <summary>Between <see cref="Begin"/> and the end of the run.</summary>
    public bool isRunning => running;

    /// <summary>Arms a new run, after the run's own state is set.</summary>
    protected void Begin()
    {
        running = true;
        Current = null;
    }

    public bool MoveNext()
    {
        if (!running) return false;
        bool more;
        stepping = true;
        try { more = Step(); }
        finally { stepping = false; }
        // Stopped by its own step: handed back only now that the step is over.
        if (!running) { Ended(); return false; }
        if (more) return true;
        End();
        return false;
    }

    /// <summary>The scheduler stopped the run, or it failed: it will not be stepped again.</summary>
    internal void Abandon()
    {
        if (!running) return;
        if (stepping)
        {
            running = false;
            Current = null;
            return;
        }
        End();
    }

    void End()
    {
        running = false;
        Current = null;
        Ended();
    }

    protected abstract bool Step();

    protected virtual void Ended() { }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
