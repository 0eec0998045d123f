using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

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
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>Per component type, a method that copies its fields the way <see cref="Map"/> says, made once:
    /// filling the pools clones thousands of objects, and copying through reflection boxed every value field.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Copier> copiers = new();
    delegate void Copier(Component src, Component dst, Dictionary<object, object> map);
    /// <summary>The original-to-copy maps, kept for the next clone (a clone may start inside another's wake-up).</summary>
    [ThreadStatic] static Stack<Dictionary<object, object>>? spareMaps;

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var world = original.world;
        GameObject result = null!;
        world.Build(() =>
        {
            var maps = spareMaps ??= new Stack<Dictionary<object, object>>();
            var map = maps.Count > 0 ? maps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            try
            {
                // A copy of an object that is switched off stays off while it is put together, so its colliders
                // and renderers are not registered only to be dropped again (filling the pools made thousands).
                result = CloneTree(original, map, off: !original.activeSelf);
                if (parent != null) result.transform.SetParent(parent, worldPositionStays);
                foreach (var (src, dst) in map)
                {
                    if (src is Component sc && sc is not Transform)
                        CopierFor(sc.GetType())(sc, (Component)dst, map);
                }
                foreach (var (src, dst) in map)
                    if (dst is Component c) c.OnCloned();
                // Active flags last, so each clone starts in the state its original is in.
                ApplyActive(original, result);
            }
            finally
            {
                map.Clear();
                maps.Push(map);
            }
        });
        return result;
    }

    /// <param name="off">The copy is put together switched off: its root first, then each part hung under its
    /// parent before it gets its components.</param>
    /// <param name="under">The parent an off copy's part is hung under at once.</param>
    static GameObject CloneTree(GameObject src, Dictionary<object, object> map, bool off, Transform? under = null)
    {
        var go = new GameObject(src.name, src.transform.NewOfItsKind())
        {
            tag = src.tag,
        };
        if (under != null) go.transform.SetParent(under, false);
        else if (off) go.SetActive(false);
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
            if (off) CloneTree(child.gameObject, map, off: true, under: go.transform);
            else CloneTree(child.gameObject, map, off: false).transform.SetParent(go.transform, false);
        }
        return go;
    }

    static void ApplyActive(GameObject src, GameObject dst)
    {
        var from = src.transform.children;
        var to = dst.transform.children;
        for (int i = 0; i < from.Count && i < to.Count; i++)
            ApplyActive(from[i].gameObject, to[i].gameObject);
        dst.SetActive(src.activeSelf);
    }

    static FieldInfo[] Fields(Type t) => fieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
        {
            foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                list.Add(fi);
            }
        }
        return list.ToArray();
    });

    static Copier CopierFor(Type t) => copiers.GetOrAdd(t, MakeCopier);

    /// <summary>
    /// Writes, for type <paramref name="t"/>, what copying every field through <see cref="Map"/> does:
    /// value-type and text fields are copied as they are (<see cref="Map"/> returns those unchanged),
    /// every other field goes through <see cref="Map"/>.
    /// </summary>
    static Copier MakeCopier(Type t)
    {
        var method = new DynamicMethod("Copy" + t.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var mapValue = typeof(Cloner).GetMethod(nameof(Map), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var f in Fields(t))
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, mapValue);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Copier>();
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
