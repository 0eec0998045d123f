using System.Collections;
using System.Reflection;

namespace Wriggle.Engine.Core;

/// <summary>
/// Deep copies of game objects. Every field of every component is copied; references to objects
/// and components inside the copied hierarchy are pointed at their copies, and so are handlers
/// bound to them; lists, arrays and dictionaries are copied; routine handles are cleared; anything
/// else (materials, meshes, curves) is shared unless it is <see cref="IDeepCopy"/>. Fields marked
/// <see cref="NonSerializedAttribute"/> hold run-time state and are left at their constructor values.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var world = original.world;
        GameObject result = null!;
        world.Build(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            result = CloneTree(original, map);
            if (parent != null) result.transform.SetParent(parent, worldPositionStays);
            foreach (var (src, dst) in map)
            {
                if (src is Component sc && sc is not Transform)
                    CopyFields(sc, (Component)dst, map);
            }
            foreach (var (src, dst) in map)
                if (dst is Component c) c.OnCloned();
            // Active flags last, so each clone starts in the state its original is in.
            ApplyActive(original, result);
        });
        return result;
    }

    static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, src.transform.NewOfItsKind())
        {
            tag = src.tag,
        };
        go.layer = src.layer;
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform;
        go.transform.localPosition = st.localPosition;
        go.transform.localRotation = st.localRotation;
        go.transform.localScale = st.localScale;
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            var copy = (Component)(Activator.CreateInstance(c.GetType(), true) ?? throw new InvalidOperationException($"Cannot clone {c.GetType()}"));
            go.AddExisting(copy);
            // After attaching: switching a component off notifies its object.
            copy.enabled = c.enabled;
            map[c] = copy;
        }
        foreach (var child in st.children)
        {
            var cc = CloneTree(child.gameObject, map);
            cc.transform.SetParent(go.transform, false);
        }
        return go;
    }

    static void ApplyActive(GameObject src, GameObject dst)
    {
        foreach (var (s, d) in src.transform.children.Zip(dst.transform.children))
            ApplyActive(s.gameObject, d.gameObject);
        dst.SetActive(src.activeSelf);
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
            {
                foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
            f.SetValue(dst, Map(f.GetValue(src), map));
    }

    static object? Map(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsValueType || v is string) return v;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is GameObject || v is Component) return v; // outside the copied tree: shared
        if (v is Coroutine) return null; // a copy starts with no routines running
        if (v is Delegate d) return MapDelegate(d, map);
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Map(arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var e in src) copy.Add(Map(e, map));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in src) copy[Map(e.Key, map)!] = Map(e.Value, map);
            return copy;
        }
        if (v is IDeepCopy dc) return dc.DeepCopy();
        return v;
    }

    /// <summary>A handler bound to an object of the copied tree is bound to that object's copy.</summary>
    static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var target))
            {
                parts[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts) : d;
    }
}
