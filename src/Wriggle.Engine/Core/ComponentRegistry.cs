namespace Wriggle.Engine.Core;

using Wriggle.Engine.Audio;
using Wriggle.Engine.Presentation;
using Wriggle.Engine.UI;

/// <summary>
/// Every live component of a few kinds the frame looks up each frame (cameras, lights, renderers,
/// canvases, layouts, sound sources and listeners), kept as components come and go, so those lookups
/// cost what there is of the kind, not a walk over the whole scene. Components on active objects are
/// also kept in a list of their own, updated as objects switch on and off: pooled food and segments
/// lying switched off would otherwise be looked at by every lookup.
/// </summary>
public sealed class ComponentRegistry
{
    // The kinds are disjoint, so a component sits in at most one list and keeps its index there.
    static readonly Type[] Kinds =
    [
        typeof(Camera), typeof(Light), typeof(Renderer), typeof(Canvas),
        typeof(LayoutGroup), typeof(AudioSource), typeof(AudioListener),
    ];

    readonly List<Component>[] lists;
    readonly List<Component>[] active;

    internal ComponentRegistry()
    {
        lists = new List<Component>[Kinds.Length];
        active = new List<Component>[Kinds.Length];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<Component>(i == 2 ? 1024 : 16);
            active[i] = new List<Component>(i == 2 ? 1024 : 16);
        }
    }

    static int KindOf(Type t)
    {
        for (int i = 0; i < Kinds.Length; i++)
            if (Kinds[i].IsAssignableFrom(t)) return i;
        return -1;
    }

    static class Slot<T>
    {
        public static readonly int Index = KindOf(typeof(T));
    }

    internal void Added(Component c)
    {
        int k = KindOf(c.GetType());
        if (k < 0) return;
        c.registryKind = k;
        c.registryIndex = lists[k].Count;
        lists[k].Add(c);
        if (c.gameObject.activeInHierarchy) AddActive(c);
    }

    internal void Removed(Component c)
    {
        if (c.registryIndex < 0) return;
        if (c.registryActiveIndex >= 0) RemoveActive(c);
        var list = lists[c.registryKind];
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
        var list = active[c.registryKind];
        c.registryActiveIndex = list.Count;
        list.Add(c);
    }

    void RemoveActive(Component c)
    {
        var list = active[c.registryKind];
        int at = c.registryActiveIndex;
        var last = list[^1];
        list[at] = last;
        last.registryActiveIndex = at;
        list.RemoveAt(list.Count - 1);
        c.registryActiveIndex = -1;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the live components of kind T on active objects (or all
    /// objects), in no particular order. T must be one of the kinds kept here.
    /// </summary>
    public void Collect<T>(List<T> into, bool includeInactive = false) where T : Component
    {
        into.Clear();
        int k = Slot<T>.Index;
        if (k < 0) throw new InvalidOperationException($"{typeof(T).Name} is not kept in the registry.");
        var list = includeInactive ? lists[k] : active[k];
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
