/*
 * Carries a wait condition as a delegate, which is only stored here, not called.
 */
namespace Wriggle.Engine.Core;

public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
