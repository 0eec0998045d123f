namespace Wriggle.Engine.Core;

/// <summary>The order in which a walk over the scene meets components: roots in order, depth first, components in order.</summary>
public static class SceneOrder
{
    [ThreadStatic] static List<Transform>? pathA, pathB;

    public static int Compare(Component x, Component y)
    {
        if (ReferenceEquals(x, y)) return 0;
        var tx = x.transform;
        var ty = y.transform;
        if (tx == ty)
        {
            var comps = x.gameObject.components;
            return comps.IndexOf(x).CompareTo(comps.IndexOf(y));
        }
        var a = Path(tx, pathA ??= new List<Transform>(16));
        var b = Path(ty, pathB ??= new List<Transform>(16));
        // Paths run from the root down; the first place they part decides.
        int i = 0;
        while (i < a.Count && i < b.Count && a[i] == b[i]) i++;
        if (i == a.Count) return -1; // x's object is an ancestor of y's: met first
        if (i == b.Count) return 1;
        var siblings = i == 0 ? null : a[i - 1].children;
        int ia, ib;
        if (siblings != null) { ia = siblings.IndexOf(a[i]); ib = siblings.IndexOf(b[i]); }
        else
        {
            var roots = x.gameObject.World.RootObjects;
            ia = IndexOf(roots, a[0].gameObject);
            ib = IndexOf(roots, b[0].gameObject);
        }
        return ia.CompareTo(ib);
    }

    [ThreadStatic] static List<int>? keyScratch;

    /// <summary>
    /// Appends where <paramref name="c"/> comes in hierarchy order, as numbers: its object's place among its
    /// siblings at each level from the root down (one up), a 0, then its place among the object's components.
    /// Keys compared by <see cref="CompareKeys"/> give the order <see cref="Compare"/> gives, at the cost of one
    /// path per component instead of one per comparison.
    /// </summary>
    public static void AppendKey(Component c, List<int> into)
    {
        var up = keyScratch ??= new List<int>(16);
        up.Clear();
        var t = c.transform;
        for (; t.parent != null; t = t.parent) up.Add(t.parent.children.IndexOf(t) + 1);
        up.Add(IndexOf(c.gameObject.World.RootObjects, t.gameObject) + 1);
        for (int i = up.Count - 1; i >= 0; i--) into.Add(up[i]);
        into.Add(0);
        into.Add(c.gameObject.components.IndexOf(c));
    }

    /// <summary>Orders two keys of <see cref="AppendKey"/>.</summary>
    public static int CompareKeys(ReadOnlySpan<int> a, ReadOnlySpan<int> b) => a.SequenceCompareTo(b);

    static int IndexOf(IReadOnlyList<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == go) return i;
        return -1;
    }

    static List<Transform> Path(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var p = t; p != null; p = p.parent) into.Add(p);
        into.Reverse();
        return into;
    }
}
