namespace Wriggle.Engine.Core;

/// <summary>
/// A reusable routine that waits on its owner's spare list between runs, for routines of which several
/// runs can be under way at once (one per piece, per leg, per cut).
/// Lifecycle: taken from the spare list (or made when it is empty) → the run's own <c>Run</c> sets its state
/// and calls <see cref="ReusableRoutine.Begin"/> → steps as any <see cref="ReusableRoutine"/> → at its end,
/// or when stopped, <see cref="Forget"/> lets go of what the run held and the routine is pushed back on the list.
/// </summary>
public abstract class SpareRoutine<TSelf> : ReusableRoutine where TSelf : SpareRoutine<TSelf>
{
    readonly Stack<TSelf> spares;

    protected SpareRoutine(Stack<TSelf> spares) => this.spares = spares;

    /// <summary>Drops the references the run held, so a spare keeps nothing alive.</summary>
    protected virtual void Forget() { }

    protected sealed override void Ended()
    {
        Forget();
        spares.Push((TSelf)this);
    }
}
