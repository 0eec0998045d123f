namespace Wriggle.Engine;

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
