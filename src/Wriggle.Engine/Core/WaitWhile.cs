/*
 * Same shape as WaitUntil, but a separate type, so the opposite sense lies in the type alone.
 */
namespace Wriggle.Engine.Core;

public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
