namespace Wriggle.Engine.Core;

/// <summary>
/// Marks a kind of behaviour whose frame methods (<c>Update</c>, <c>LateUpdate</c>, <c>FixedUpdate</c>) change only
/// its own object and what is drawn, and read nothing that another behaviour's frame method changes in the same pass:
/// the engine then calls every live one of the kind together, in one loop, after the pass's other behaviours.
/// Hundreds of segments, feet and animations then cost one loop each, not a dispatch and a check apiece.
/// Applies to the marked class alone, not to kinds derived from it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UpdatesByKindAttribute : Attribute;

/// <summary>
/// The live behaviours of one kind marked <see cref="UpdatesByKindAttribute"/>, in the order they came live.
/// One switched off leaves a gap that the next pass closes, so a pass under way is never reordered: one switched
/// off mid-pass is skipped, one switched on mid-pass joins from the next pass.
/// </summary>
internal sealed class KindGroup
{
    public readonly BehaviourHooks hooks;
    /// <summary>Read afresh at every member: a member switched on mid-pass may move the members to a larger array.
    /// Room for a crowded arena's segments from the start, so chains growing mid-round do not grow it.</summary>
    internal Behaviour?[] members = new Behaviour?[1024];
    internal int count;
    int gaps;

    public KindGroup(BehaviourHooks hooks) => this.hooks = hooks;

    public void Add(Behaviour b)
    {
        if (count == members.Length) Array.Resize(ref members, members.Length * 2);
        b.kindGroup = this;
        b.kindSlot = count;
        members[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        members[b.kindSlot] = null;
        b.kindGroup = null;
        b.kindSlot = -1;
        gaps++;
    }

    /// <summary>Closes the gaps, keeping the order, and gives the number of members the pass calls.</summary>
    public int BeginPass()
    {
        if (gaps > 0)
        {
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                var b = members[i];
                if (b == null) continue;
                b.kindSlot = n;
                members[n++] = b;
            }
            Array.Clear(members, n, count - n);
            count = n;
            gaps = 0;
        }
        return count;
    }
}
