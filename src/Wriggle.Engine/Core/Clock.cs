/*
 * Sends time reads through one replaceable clock, so assigning Current redirects all the
 * properties here together.
 */
namespace Wriggle.Engine.Core;

public static class Clock
{
    sealed class SystemClock : IClock
    {
#pragma warning disable RS0030 // the one place that reads the wall clock
        public long Ticks => DateTime.UtcNow.Ticks;
        /// <summary>
        /// Counts from an arbitrary start and ignores changes to the system time, so only
        /// differences between readings mean anything.
        /// </summary>
        public double MonotonicSeconds => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
    }

    [RunState(typeof(SystemClock))] public static IClock Current = new SystemClock();
    public static long Ticks => Current.Ticks;
    public static double MonotonicSeconds => Current.MonotonicSeconds;
    /// <summary>The current moment in UTC.</summary>
    public static DateTime UtcNow => new(Current.Ticks, DateTimeKind.Utc);
}
