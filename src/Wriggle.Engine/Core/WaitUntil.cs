/*
 * Carries the condition a routine waits on to become true.
 */
namespace Wriggle.Engine;

public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
