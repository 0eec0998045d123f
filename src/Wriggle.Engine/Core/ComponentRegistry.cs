using System.Runtime.CompilerServices;

namespace Wriggle.Engine.Core;

/// <summary>
/// Every live component of the kinds the frame looks up each frame, kept as components come and go, so
/// those lookups cost what there is of the kind, not a walk over the whole scene. The layer that owns a
/// kind registers it (<see cref="Keep{T}"/>) and has the kind's class report it (<see cref="Component.keptKind"/>);
/// the core names none of them. Components on active objects are also kept in a list of their own,
/// updated as objects switch on and off: pooled food and segments lying switched off would otherwise be
/// looked at by every lookup.
/// </summary>
public sealed class ComponentRegistry
{
    static readonly Lock gate = new();
    // Kinds are disjoint, so a component sits in at most one list and keeps its index there.
    // Replaced whole when a kind is added: readers never see a half-written array.
    static (Type type, int capacity)[] kinds = [];

    List<Component>?[] lists = [];
    List<Component>?[] active = [];

    internal ComponentRegistry() { }

    /// <summary>
    /// Keeps the components of kind <typeparamref name="T"/> (and of its subclasses) in every world from now
    /// on, with room for <paramref name="capacity"/> of them before a list grows. Returns the kind's slot,
    /// which the kind's class hands back from <see cref="Component.keptKind"/>. Kinds may not overlap.
    /// </summary>
    public static int Keep<T>(int capacity) where T : Component
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        // A kept base class registers as it is set up: set the bases up first, so an overlap is seen.
        SetUp(typeof(T).BaseType);
        lock (gate)
        {
            var t = typeof(T);
            foreach (var (k, _) in kinds)
                if (k.IsAssignableFrom(t) || t.IsAssignableFrom(k))
                    throw new InvalidOperationException($"{t.Name} overlaps {k.Name}, which the registry keeps already.");
            kinds = [.. kinds, (t, capacity)];
            return kinds.Length - 1;
        }
    }

    static void SetUp(Type? t)
    {
        for (var b = t; b != null && b != typeof(Component); b = b.BaseType)
            RuntimeHelpers.RunClassConstructor(b.TypeHandle);
    }

    static int SlotOf(Type t)
    {
        // A kind registers itself as its class is first set up: run those set-ups before looking.
        SetUp(t);
        var known = kinds;
        for (int i = 0; i < known.Length; i++)
            if (known[i].type.IsAssignableFrom(t)) return i;
        return -1;
    }

    static class Slot<T>
    {
        public static readonly int Index = SlotOf(typeof(T));
    }

    (List<Component> all, List<Component> live) ListsOf(int kind)
    {
        var known = kinds;
        if (kind >= lists.Length)
        {
            Array.Resize(ref lists, known.Length);
            Array.Resize(ref active, known.Length);
        }
        if (lists[kind] == null)
        {
            int room = known[kind].capacity;
            lists[kind] = new List<Component>(room);
            active[kind] = new List<Component>(room);
        }
        return (lists[kind]!, active[kind]!);
    }

    internal void Added(Component c)
    {
        int k = c.keptKind;
        if (k < 0) return;
        var (all, _) = ListsOf(k);
        c.registryKind = k;
        c.registryIndex = all.Count;
        all.Add(c);
        if (c.gameObject.activeInHierarchy) AddActive(c);
    }

    internal void Removed(Component c)
    {
        if (c.registryIndex < 0) return;
        if (c.registryActiveIndex >= 0) RemoveActive(c);
        var list = lists[c.registryKind]!;
        int at = c.registryIndex;
        var last = list[^1];
        list[at] = last;
        last.registryIndex = at;
        list.RemoveAt(list.Count - 1);
        c.registryIndex = -1;
    }

    /// <summary>The component's object switched on or off in the hierarchy.</summary>
    internal void ActiveChanged(Component c, bool activeInHierarchy)
    {
        if (c.registryIndex < 0) return;
        if (activeInHierarchy && c.registryActiveIndex < 0) AddActive(c);
        else if (!activeInHierarchy && c.registryActiveIndex >= 0) RemoveActive(c);
    }

    void AddActive(Component c)
    {
        var list = active[c.registryKind]!;
        c.registryActiveIndex = list.Count;
        list.Add(c);
    }

    void RemoveActive(Component c)
    {
        var list = active[c.registryKind]!;
        int at = c.registryActiveIndex;
        var last = list[^1];
        list[at] = last;
        last.registryActiveIndex = at;
        list.RemoveAt(list.Count - 1);
        c.registryActiveIndex = -1;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the live components of kind T on active objects (or all
    /// objects), in no particular order. T must be a kept kind or one of its subclasses.
    /// </summary>
    public void Collect<T>(List<T> into, bool includeInactive = false) where T : Component
    {
        into.Clear();
        int k = Slot<T>.Index;
        if (k < 0) throw new InvalidOperationException($"{typeof(T).Name} is not kept in the registry.");
        if (k >= lists.Length) return;
        var list = includeInactive ? lists[k] : active[k];
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c is not T t) continue;
            into.Add(t);
        }
    }

    /// <summary>As <see cref="Collect{T}"/>, in hierarchy order (the order of a walk over the scene).</summary>
    public void CollectOrdered<T>(List<T> into, bool includeInactive = false) where T : Component
    {
        Collect(into, includeInactive);
        if (into.Count > 1) into.Sort(HierarchyOrder<T>.Compare);
    }

    static class HierarchyOrder<T> where T : Component
    {
        // Cached: sorting with a comparer object makes a new delegate on every call.
        public static readonly Comparison<T> Compare = static (x, y) => SceneOrder.Compare(x, y);
    }
}
