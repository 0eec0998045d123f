using System.Numerics;

namespace Wriggle.Engine.Physics;

/// <summary>
/// Spare arrays for the colliders' near lists, by size (powers of two). A list that grows hands its old array
/// back, and so does a record going back to the pool: lists that come and go with pooled colliders stop
/// allocating once the round has seen its most crowded moment, and <see cref="Reserve"/> makes that room up front.
/// </summary>
internal sealed class NearArrays
{
    readonly Stack<ColliderProxy[]>?[] bySize = new Stack<ColliderProxy[]>?[32];
    readonly int[] made = new int[32];

    public ColliderProxy[] Take(int length)
    {
        int b = BitOperations.Log2((uint)length);
        var spare = bySize[b];
        if (spare is { Count: > 0 }) return spare.Pop();
        made[b]++;
        return new ColliderProxy[length];
    }

    /// <summary>Takes back an array whose entries are cleared or about to be overwritten.</summary>
    public void Give(ColliderProxy[] array)
    {
        Array.Clear(array);
        (bySize[BitOperations.Log2((uint)array.Length)] ??= new Stack<ColliderProxy[]>(8)).Push(array);
    }

    /// <summary>Makes arrays of <paramref name="length"/> (a power of two) until <paramref name="count"/> exist.</summary>
    public void Reserve(int length, int count)
    {
        int b = BitOperations.Log2((uint)length);
        var spare = bySize[b] ??= new Stack<ColliderProxy[]>(count);
        if (spare.Count < count) spare.EnsureCapacity(count);
        for (; made[b] < count; made[b]++) spare.Push(new ColliderProxy[length]);
    }
}
