namespace Wriggle.Engine.Core;

/// <summary>
/// The common shape of a short routine: do something, wait, do the rest. Runs are kept on their owner's
/// spare list and taken from it again, so a routine started per piece or per cut allocates nothing
/// once warm. Owners keep their two steps as cached delegates, so taking a run allocates nothing either.
/// Lifecycle: <see cref="Next"/> (a spare or a new run) → <see cref="Run"/> → first step, whose answer
/// is waited for → last step → back on the spare list (also when stopped part-way).
/// </summary>
public sealed class WaitThen<T> : SpareRoutine<WaitThen<T>> where T : class
{
    readonly Func<T, object?> first;
    readonly Action<T> last;
    T? arg;
    bool waited;

    WaitThen(Func<T, object?> first, Action<T> last, Stack<WaitThen<T>> spares) : base(spares)
    {
        this.first = first;
        this.last = last;
    }

    /// <summary>
    /// A spare run from <paramref name="spares"/>, or a new one made of <paramref name="first"/> (does the first
    /// part and returns what to wait for) and <paramref name="last"/>. One spare list holds one kind of run.
    /// </summary>
    public static WaitThen<T> Next(Stack<WaitThen<T>> spares, Func<T, object?> first, Action<T> last) =>
        spares.Count > 0 ? spares.Pop() : new WaitThen<T>(first, last, spares);

    /// <summary>Puts runs on <paramref name="spares"/> until it holds <paramref name="count"/>: for owners that know how
    /// many runs can be under way at once, so the first busy moment of a round makes none.</summary>
    public static void Reserve(Stack<WaitThen<T>> spares, Func<T, object?> first, Action<T> last, int count)
    {
        while (spares.Count < count) spares.Push(new WaitThen<T>(first, last, spares));
    }

    public ReusableRoutine Run(T value)
    {
        arg = value;
        waited = false;
        return Begin();
    }

    protected override bool Step()
    {
        if (!waited)
        {
            waited = true;
            Current = first(arg!);
            return true;
        }
        last(arg!);
        return false;
    }

    protected override void Forget() => arg = null;
}
