namespace Wriggle.Engine.Core;

/// <summary>Wait this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; internal set; } = seconds;
    /// <summary>Lent by the routine runner, which takes it back when it is yielded.</summary>
    internal bool lent;
}
