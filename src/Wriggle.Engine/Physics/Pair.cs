namespace Wriggle.Engine.Physics;

/// <summary>Two colliders that overlap (trigger pair) or touch (collision pair).</summary>
internal sealed class Pair
{
    public ColliderProxy a = null!, b = null!;
    public int regA, regB;
    public bool trigger;
    /// <summary>The step it began in: no stay message in that one.</summary>
    public int enteredStep;
    /// <summary>Place among the pairs that someone takes stay messages for, or −1.</summary>
    public int stayIndex = -1;
    public bool alive;
    /// <summary>Bumped each time the record is reused from the pool.</summary>
    public int gen;
    public int index;
    public int checkedStep;
    /// <summary>Contact point, and normal pointing from b towards a.</summary>
    public Vector3 point, normal;
    // Reused for every collision message of this pair, one per side.
    public readonly Collision forA = new(), forB = new();
}
