namespace Wriggle.Engine.Presentation;

using Wriggle.Engine.Core;

/// <summary>
/// Collects components from the whole scene into a list the caller keeps, so drawing and input
/// routing can visit the scene every frame without allocating.
/// </summary>
public static class SceneWalk
{
    /// <summary>Clears <paramref name="into"/> and fills it with the components of type T on active objects (or all objects), in hierarchy order.</summary>
    public static void Collect<T>(World world, List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectUnder(roots[i].transform, into, includeInactive);
    }

    /// <summary>Appends the components of type T on <paramref name="t"/> and its active (or all) descendants, depth first.</summary>
    public static void CollectUnder<T>(Transform t, List<T> into, bool includeInactive = false) where T : class
    {
        var go = t.gameObject;
        if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) return;
        go.GetComponents(into);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) CollectUnder(children[i], into, includeInactive);
    }

    /// <summary>The first enabled component of type T on an active object, or null.</summary>
    public static T? FindFirst<T>(World world) where T : Component
    {
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindUnder<T>(roots[i].transform);
            if (f != null) return f;
        }
        return null;
    }

    static T? FindUnder<T>(Transform t) where T : Component
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.destroyed) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T c && c.enabled && !c.destroyed) return c;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindUnder<T>(children[i]);
            if (f != null) return f;
        }
        return null;
    }
}
