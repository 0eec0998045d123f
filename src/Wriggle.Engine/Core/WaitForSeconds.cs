namespace Wriggle.Engine.Core;

/// <summary>
/// Wait this many seconds of game time (scaled by the time scale). The time is read when the wait is
/// yielded, so a routine that waits a different time each round can keep one and set it before yielding;
/// a time that changes from run to run is simplest as <see cref="Wait.Seconds"/>.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds = seconds;
    /// <summary>Lent by the routine runner, which takes it back when it is yielded.</summary>
    internal bool lent;
}
