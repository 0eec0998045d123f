namespace Wriggle.Engine.Core;

/// <summary>Wait this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}
