/*
 * Carries the condition that holds a routine back while true.
 */
namespace Wriggle.Engine;

public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
