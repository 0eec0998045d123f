using System.Numerics;

namespace Wriggle.Engine;

/// <summary>
/// Spare arrays for the colliders' near lists, by size (powers of two). A list that grows hands its old array
/// back, and so does a record going back to the pool: lists that come and go with pooled colliders stop
/// allocating once the round has seen its most crowded moment.
/// </summary>
internal sealed class NearArrays
{
    readonly Stack<ColliderProxy[]>?[] bySize = new Stack<ColliderProxy[]>?[32];

    public ColliderProxy[] Take(int length)
    {
        var spare = bySize[BitOperations.Log2((uint)length)];
        return spare is { Count: > 0 } ? spare.Pop() : new ColliderProxy[length];
    }

    /// <summary>Takes back an array whose entries are cleared or about to be overwritten.</summary>
    public void Give(ColliderProxy[] array)
    {
        Array.Clear(array);
        (bySize[BitOperations.Log2((uint)array.Length)] ??= new Stack<ColliderProxy[]>(8)).Push(array);
    }
}
