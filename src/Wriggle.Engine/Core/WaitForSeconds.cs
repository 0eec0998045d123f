namespace Wriggle.Engine.Core;

/// <summary>
/// Wait this many seconds of game time (scaled by the time scale). The time is read when the wait is
/// yielded, so a routine that waits a different time each round can keep one and set it before yielding.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds = seconds;
}
