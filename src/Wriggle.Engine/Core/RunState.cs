using System.Collections;
using System.Reflection;

namespace Wriggle.Engine.Core;

/// <summary>
/// Marks a static that a run changes. A new run (<see cref="RunState.NewRun"/>) sets a field or property back
/// to <see cref="Start"/> (the type's default when none is given, a new object when it is a type) and calls a
/// marked method, which puts its class's private statics back. <see cref="Scene"/>: at every scene load too.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class RunStateAttribute : Attribute
{
    public RunStateAttribute() { }
    public RunStateAttribute(object? start) => Start = start;

    /// <summary>What a new run starts with; a type stands for a new object of it.</summary>
    public object? Start { get; }
    /// <summary>Put back at every scene load, not only at a new run.</summary>
    public bool Scene { get; set; }
}

/// <summary>Marks a manager whose object outlives scene loads (the boot scene's): a new scene keeps it, a new run does not.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KeptAcrossScenesAttribute : Attribute { }

/// <summary>
/// Everything a run keeps in statics, found once per assembly: the game's managers (a public static field or
/// property holding a component, or a static list of them, where a manager publishes itself when it wakes)
/// and every member marked <see cref="RunStateAttribute"/>. A scene load forgets the managers; a new run
/// puts every member back to its start.
/// </summary>
public static class RunState
{
    /// <summary>One static of a run: a manager, a value with its start, or a method that resets its class.</summary>
    public sealed class Member
    {
        public readonly MemberInfo info;
        /// <summary>A published component (or list of them), found by its type.</summary>
        public readonly bool manager;
        /// <summary>Put back at every scene load.</summary>
        public readonly bool scene;
        readonly RunStateAttribute? mark;

        internal Member(MemberInfo info, bool manager, RunStateAttribute? mark)
        {
            this.info = info;
            this.manager = manager;
            this.mark = mark;
            scene = manager ? !info.IsDefined(typeof(KeptAcrossScenesAttribute)) : mark!.Scene;
            if (info is MethodInfo m && m.GetParameters().Any(p => !p.HasDefaultValue))
                throw new InvalidOperationException($"{Name}: a run state method takes no arguments");
            if (info is PropertyInfo { CanWrite: false })
                throw new InvalidOperationException($"{Name}: a run state property needs a setter");
        }

        public string Name => $"{info.DeclaringType!.Name}.{info.Name}";

        /// <summary>The field's or property's type (null for a method).</summary>
        public Type? Type => info switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };

        public object? Value
        {
            get => info switch { FieldInfo f => f.GetValue(null), PropertyInfo p => p.GetValue(null), _ => null };
            set
            {
                if (info is FieldInfo f) f.SetValue(null, value);
                else ((PropertyInfo)info).SetValue(null, value);
            }
        }

        /// <summary>What a new run starts with.</summary>
        public object? Start =>
            mark?.Start is Type t && Type != typeof(Type) ? Activator.CreateInstance(t, nonPublic: true)
            : mark?.Start ?? (Type!.IsValueType ? Activator.CreateInstance(Type) : null);

        internal void Reset()
        {
            if (info is MethodInfo m) m.Invoke(null, m.GetParameters().Select(p => p.DefaultValue).ToArray());
            else if (manager && info is FieldInfo { IsInitOnly: true } list) ((IList)list.GetValue(null)!).Clear();
            else Value = manager ? null : Start;
        }
    }

    static readonly List<Member> members = [];
    static readonly HashSet<Assembly> seen = [];
    static readonly Assembly engine = typeof(RunState).Assembly;

    /// <summary>Every static of a run in the engine and each loaded assembly that uses it, ordered by name.</summary>
    public static IReadOnlyList<Member> Members
    {
        get
        {
            lock (scanning)
            {
                // Assemblies load as they are first used: one loaded since the last look is looked at once.
                foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Look(a);
                return members;
            }
        }
    }

    static readonly object scanning = new();

    static void Look(Assembly a)
    {
        if (a.IsDynamic || seen.Contains(a)) return;
        // Found in full before anything is kept: a scan that throws leaves the assembly to the next look.
        var found = Holds(a) ? Find(a).ToList() : null;
        seen.Add(a);
        if (found == null) return;
        members.AddRange(found);
        members.Sort((x, y) => string.CompareOrdinal(x.info.DeclaringType!.FullName + "." + x.info.Name, y.info.DeclaringType!.FullName + "." + y.info.Name));
    }

    /// <summary>
    /// Looks through the engine and <paramref name="assembly"/> on another core while start-up goes on:
    /// reflecting over every type of the game takes about ten milliseconds the first scene load would wait for.
    /// The list is the same whoever scans first; a scan that fails here fails again, loudly, on the game's thread.
    /// </summary>
    public static void ScanAhead(Assembly assembly) =>
        ThreadPool.UnsafeQueueUserWorkItem(static a =>
        {
            try { lock (scanning) { Look(engine); Look(a); } }
            catch (Exception) { }
        }, assembly, preferLocal: false);

    /// <summary>
    /// The engine and what is built on it. The desktop shell is left alone: its statics belong to its one
    /// window, and reading their types would load the window library into a headless run.
    /// </summary>
    static bool Holds(Assembly a)
    {
        if (a == engine) return true;
        var uses = a.GetReferencedAssemblies();
        return uses.Any(n => n.Name == engine.GetName().Name) && !uses.Any(n => n.Name == "Raylib-cs");
    }

    const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static IEnumerable<Member> Find(Assembly a)
    {
        // The engine publishes no managers: its statics that hold components (the selected button, the
        // focused field) are its UI's state, put back by that layer's own marked reset.
        bool managers = a != engine;
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            // What the compiler makes (closures, iterators, their cached delegates) can carry no mark and holds no manager.
            if (t == null || t.ContainsGenericParameters || t.Name.StartsWith('<')) continue;
            foreach (var f in t.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                var mark = f.IsDefined(typeof(RunStateAttribute), false) ? f.GetCustomAttribute<RunStateAttribute>() : null;
                if (mark != null) yield return new Member(f, false, mark);
                else if (managers && f.IsPublic && (f.IsInitOnly ? IsComponentList(f.FieldType) : IsComponent(f.FieldType))) yield return new Member(f, true, null);
            }
            foreach (var p in t.GetProperties(Statics))
            {
                var mark = p.IsDefined(typeof(RunStateAttribute), false) ? p.GetCustomAttribute<RunStateAttribute>() : null;
                if (mark != null) yield return new Member(p, false, mark);
                else if (managers && p.GetMethod is { IsPublic: true } && p.SetMethod != null && IsComponent(p.PropertyType)) yield return new Member(p, true, null);
            }
            foreach (var m in t.GetMethods(Statics))
                if (m.IsDefined(typeof(RunStateAttribute), false) && m.GetCustomAttribute<RunStateAttribute>() is { } mark) yield return new Member(m, false, mark);
        }
    }

    static bool IsComponent(Type t) => typeof(Component).IsAssignableFrom(t);

    static bool IsComponentList(Type t) =>
        typeof(IList).IsAssignableFrom(t) && t.IsGenericType && IsComponent(t.GetGenericArguments()[0]);

    /// <summary>Forgets the last scene's managers (not those kept across scenes) and puts back what a scene starts with.</summary>
    public static void NewScene()
    {
        foreach (var m in Members)
            if (m.scene) m.Reset();
    }

    /// <summary>
    /// Puts every static of a run back to its start, as a fresh process has it: managers forgotten, values
    /// set, then the marked methods called (they may read the values).
    /// </summary>
    public static void NewRun()
    {
        var all = Members;
        foreach (var m in all)
            if (m.info is not MethodInfo) m.Reset();
        foreach (var m in all)
            if (m.info is MethodInfo) m.Reset();
    }
}
