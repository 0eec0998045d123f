/*
 * Couples a pair with a kind byte that takes Enter, Stay or Exit.
 */
namespace Wriggle.Engine.Physics;

internal struct ContactEvent
{
    public const byte Enter = 0, Stay = 1, Exit = 2;
    public Pair pair;
    public int gen;
    public byte kind;
}
