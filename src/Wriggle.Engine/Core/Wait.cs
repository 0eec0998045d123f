namespace Wriggle.Engine.Core;

/// <summary>
/// Waits whose time changes from run to run (a random pause, a tuning value), lent by the routine runner of the
/// current world and taken back the moment a routine yields them: <c>yield return Wait.Seconds(t)</c> makes
/// nothing once the runner has a few spare. Yield what these return at once, and only once. A wait of a fixed time
/// is simpler kept in a field.
/// </summary>
public static class Wait
{
    /// <summary>Seconds of game time (scaled by the time scale).</summary>
    public static WaitForSeconds Seconds(float seconds)
        => World.Current is { } w ? w.routines.LendSeconds(seconds) : new WaitForSeconds(seconds);

    /// <summary>Seconds of real time.</summary>
    public static WaitForSecondsRealtime RealSeconds(float seconds)
        => World.Current is { } w ? w.routines.LendRealSeconds(seconds) : new WaitForSecondsRealtime(seconds);
}
