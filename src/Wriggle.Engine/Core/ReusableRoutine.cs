using System.Collections;

namespace Wriggle.Engine.Core;

/// <summary>
/// A routine written as a class, so that one object serves run after run: for routines started many
/// times a frame, where an iterator method leaves a new object behind each time.
/// Lifecycle of a run: the owner sets the run's state and calls <see cref="Begin"/> (which hands back the
/// routine to start or yield) → first step: <see cref="Started"/> once, then <see cref="Step"/> → each later
/// step: <see cref="Step"/>, which advances the run to its next wait (what to wait for goes in
/// <see cref="Current"/>, as an iterator would yield it) and returns false at its end → <see cref="Ended"/>
/// once: that is where the owner takes the object back. A run that the scheduler stops (or that fails)
/// ends there, and <see cref="Ended"/> runs then; each run starts from the state its owner sets before
/// <see cref="Begin"/>, never from what a stopped run left.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    bool running, stepping, started;

    public object? Current { get; protected set; }

    /// <summary>Between <see cref="Begin"/> and the end of the run.</summary>
    public bool isRunning => running;

    /// <summary>Arms a new run, after the run's own state is set; returns the routine, to be started or yielded.</summary>
    protected ReusableRoutine Begin()
    {
        running = true;
        started = false;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (!running) return false;
        bool more;
        stepping = true;
        try
        {
            if (!started)
            {
                started = true;
                Started();
            }
            more = Step();
        }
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

    /// <summary>What the run does once, at its first step, before that step's <see cref="Step"/>.</summary>
    protected virtual void Started() { }

    protected abstract bool Step();

    protected virtual void Ended() { }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
