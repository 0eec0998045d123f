using System.Collections;

namespace Wriggle.Engine.Core;

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal IEnumerator? body;
    internal Behaviour owner = null!;
    internal WaitKind kind;
    internal double wakeTime;
    internal Func<bool>? condition;
    internal Coroutine? awaited;
    internal long yieldFrame;
    internal long eofMin;
    /// <summary>The routine waiting on this one by handle, or the routine running this nested iterator.</summary>
    internal Coroutine? parentWaiting;
    /// <summary>Set when this routine runs an iterator yielded by another routine.</summary>
    internal Coroutine? nestedIn;
    /// <summary>A record no one was handed (a nested iterator, a routine run without a handle): reused once it is off both lists.</summary>
    internal bool pooled;
    internal bool inRunning, inEndOfFrame;
    /// <summary>Inside its iterator's MoveNext; a stop then leaves the disposing to the end of the step.</summary>
    internal bool stepping, disposeAfterStep;
    public bool isDone { get; internal set; }
}
