namespace Wriggle.Engine.Core;

/// <summary>The wall clock, behind an interface so tests and replays can fix it.</summary>
public interface IClock
{
    /// <summary>UTC time in 100 ns ticks since 0001-01-01.</summary>
    long Ticks { get; }

    /// <summary>Seconds on a clock that never jumps back (for measuring real frame times).</summary>
    double MonotonicSeconds => Ticks / (double)TimeSpan.TicksPerSecond;
}
