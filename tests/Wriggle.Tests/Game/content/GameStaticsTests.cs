using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

public class GameStaticsTests
{
    // The desktop shell's statics are its one window's, and looking at their types loads the window library.
    static readonly Assembly[] RunAssemblies = [typeof(World).Assembly, typeof(Gameplay).Assembly];

    static RunState.Member Find(string name) => RunState.Members.Single(m => m.Name == name);

    [Fact]
    public void Scans_started_ahead_while_the_game_thread_looks_list_each_static_once_in_order()
    {
        for (int i = 0; i < 8; i++) RunState.ScanAhead(typeof(Gameplay).Assembly);
        var names = RunState.Members.Select(m => m.info.DeclaringType!.FullName + "." + m.info.Name).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Contains("Wriggle.Game.Gameplay.instance", names);
    }

    [Theory]
    [InlineData("Gameplay.instance", false)]
    [InlineData("Player.MainPlayer", false)]
    [InlineData("PoolManager.Pool_Manager", false)]
    [InlineData("SoundManager.Sound_Manager", false)]
    [InlineData("CameraScript.Camera_Script", false)]
    [InlineData("ProgressManager.Progress_Manager", false)]
    [InlineData("InfluenceScript.Influence_Script", false)]
    [InlineData("LeaderboardManager.Leaderboard_Manager", false)]
    [InlineData("HapticManager.Haptic_Manager", false)]
    [InlineData("Follower.follower", false)]
    [InlineData("NavGrid.instance", false)]
    [InlineData("Island.all", false)]
    // Published through a property with a private setter.
    [InlineData("JsonController.Instance", false)]
    // The boot scene's objects live for the whole run.
    [InlineData("ABTests.ABManager", true)]
    [InlineData("EntryPoint_Manager.EntryPointManager", true)]
    public void A_scene_load_forgets_the_last_scenes_managers_and_a_new_run_forgets_all(string name, bool keptAcrossScenes)
    {
        var member = Find(name);
        Assert.True(member.manager);
        new World();
        void Publish()
        {
            var type = member.Type!.IsGenericType ? member.Type.GetGenericArguments()[0] : member.Type;
            var component = new GameObject(name).AddComponent(type);
            if (member.Value is IList list) list.Add(component);
            else member.Value = component;
        }
        bool Held() => member.Value is IList list ? list.Count > 0 : member.Value != null;

        Publish();
        TestRun.Walls(50);
        GameStatics.Reset();
        Assert.Equal(keptAcrossScenes, Held());
        Assert.Equal(float.PositiveInfinity, ArenaField.halfSize);

        Publish();
        GameStatics.Reset(newRun: true);
        Assert.False(Held());
    }

    public static TheoryData<string, object?> Changed => new()
    {
        { "Screen.bottomInset", 90 },
        { "Screen.width", 1280 },
        { "Application.isFocused", false },
        { "NativePlugin.JavaBridge", (Func<string, IJavaClass>)(_ => throw new InvalidOperationException()) },
        { "Ads.Sdk", new RecordingAds() },
        { "GameData.ContentFolder", "/elsewhere" },
        { "Level.RoundSeeds", (Func<int>)(() => 5) },
        { "Prefs.MemoryOnly", true },
    };

    [Theory]
    [MemberData(nameof(Changed))]
    public void A_new_run_puts_an_engine_or_game_static_back_as_a_fresh_process_has_it_and_a_scene_load_keeps_it(string name, object? changed)
    {
        var member = Find(name);
        var start = member.Value;
        member.Value = changed;
        GameStatics.Reset();
        Assert.Equal(changed, member.Value);

        GameStatics.Reset(newRun: true);
        if (start is null or ValueType or string) Assert.Equal(start, member.Value);
        else Assert.IsType(start.GetType(), member.Value);
    }

    /// <summary>
    /// The starts written on the marks against the values a fresh process gives the same statics: the game's
    /// assemblies loaded again on their own, so every static is as its declaration makes it.
    /// </summary>
    [Fact]
    public void Every_marked_start_is_what_a_fresh_process_holds()
    {
        var fresh = FreshProcess(out var loaded);
        try
        {
            var faults = new List<string>();
            foreach (var m in RunState.Members.Where(m => !m.manager && m.Type != null))
            {
                var type = loaded[m.info.DeclaringType!.Assembly.GetName().Name!].GetType(m.info.DeclaringType.FullName!, throwOnError: true)!;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
                object? initial = m.info is FieldInfo ? type.GetField(m.info.Name, all)!.GetValue(null) : type.GetProperty(m.info.Name, all)!.GetValue(null);
                var start = m.Start;
                // The fresh load has enums of its own: those compare by name and value.
                bool same = start is Enum && initial is Enum
                    ? start.GetType().FullName == initial.GetType().FullName && Convert.ToInt64(start) == Convert.ToInt64(initial)
                    : start is null or ValueType or string ? Equals(start, initial) : initial?.GetType().FullName == start.GetType().FullName;
                if (!same) faults.Add($"{m.Name}: starts as {initial ?? "null"}, marked {start ?? "null"}");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { fresh.Unload(); }
    }

    static AssemblyLoadContext FreshProcess(out Dictionary<string, Assembly> loaded)
    {
        var fresh = new AssemblyLoadContext("fresh run", isCollectible: true);
        var assemblies = RunAssemblies.ToDictionary(a => a.GetName().Name!, a => fresh.LoadFromAssemblyPath(a.Location));
        fresh.Resolving += (_, name) => assemblies.GetValueOrDefault(name.Name!);
        loaded = assemblies;
        return fresh;
    }

    /// <summary>A value of a plain static's type that differs from <paramref name="v"/>, or null for a type it cannot make.</summary>
    static bool TryChange(Type t, object? v, out object? changed)
    {
        var plain = Nullable.GetUnderlyingType(t) ?? t;
        changed = null;
        if (v == null && plain != t) v = Activator.CreateInstance(plain);
        if (plain == typeof(bool)) changed = !(bool)v!;
        else if (plain == typeof(string)) changed = v + "~";
        else if (plain == typeof(float)) changed = float.IsFinite((float)v!) ? (float)v! + 1f : 1f;
        else if (plain == typeof(double)) changed = double.IsFinite((double)v!) ? (double)v! + 1 : 1.0;
        else if (plain.IsEnum) changed = Enum.ToObject(plain, Convert.ToInt64(v) + 1);
        else if (plain.IsPrimitive && plain != typeof(char) && plain != typeof(IntPtr) && plain != typeof(UIntPtr))
            changed = Convert.ChangeType(Convert.ToDecimal(v) == 0 ? 1 : Convert.ToDecimal(v) - 1, plain);
        else if (plain == typeof(Vector2)) changed = (Vector2)v! + Vector2.One;
        else if (plain == typeof(Vector3)) changed = (Vector3)v! + Vector3.One;
        return changed != null;
    }

    static string Shown(object? v) => v == null ? "null" : v.GetType().IsEnum ? Convert.ToInt64(v).ToString() : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;

    /// <summary>
    /// Every plain static (a number, flag, text or point, public or private) is changed, a new run starts, and
    /// each must be back at what a fresh process holds: a mark with a wrong start, or a class's reset that
    /// forgets one of its statics, shows here.
    /// </summary>
    [Fact]
    public void A_new_run_gives_every_plain_static_back_what_a_fresh_process_holds()
    {
        var planted = new List<(FieldInfo field, string name)>();
        foreach (var type in RunAssemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                var name = $"{type.Name}.{(f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name)}";
                if (KeptByTheProcess.Contains(name) || !TryChange(f.FieldType, f.GetValue(null), out var changed)) continue;
                f.SetValue(null, changed);
                planted.Add((f, name));
            }
        }
        RunState.NewRun();

        var fresh = FreshProcess(out var loaded);
        try
        {
            var faults = new List<string>();
            foreach (var (f, name) in planted)
            {
                var type = loaded[f.DeclaringType!.Assembly.GetName().Name!].GetType(f.DeclaringType.FullName!, throwOnError: true)!;
                var start = type.GetField(f.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
                if (Shown(start) != Shown(f.GetValue(null))) faults.Add($"{name}: {Shown(f.GetValue(null))} after a new run, {Shown(start)} in a fresh process");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { fresh.Unload(); }
    }

    /// <summary>
    /// Statics a run may leave changed that a new run rightly keeps: what the process holds once (the data
    /// folder and its lock, the log's sinks, whether the file system can flush a folder or be asked a file's kind, the saves failed
    /// over the process, numbers that only count up so caches notice a change, the component kinds each layer
    /// registers once) and what is built once from code or shipped data. Anything else a run can change is run state.
    /// </summary>
    static readonly HashSet<string> KeptByTheProcess =
    [
        "DataFolder.overridden", "DataFolder.resolved", "DataFolder.version", "DataFolder.heldLock",
        "Prefs.storeVersion", "Prefs.failedBefore", "KeyValueStore.syncUnavailable", "FileKind.statxMissing",
        "Log.sinks", "Log.MessageLogged", "LogConsole.attached", "LogFile.attached", "LogFile.openStream",
        "Layers.matrixVersion", "RunState.members", "ComponentRegistry.kinds",
        "GameData.current", "GameData.colours", "TextResources.sources", "DataShape.members", "RecordReader.shapes", "RecordReader.handled", "Cloner.fieldCache", "Cloner.copiers",
        "BehaviourHooks.cache", "BlockFont.cache", "BlockFont.glyphs",
        "FoodMeshes.cache", "SceneryBuild.meshes",
    ];

    [Fact]
    public void Every_static_a_run_can_change_is_reset_by_a_new_run()
    {
        var covered = new HashSet<string>();
        var resetTypes = new HashSet<Type>();
        foreach (var m in RunState.Members)
        {
            covered.Add(m.Name);
            if (m.info is MethodInfo) resetTypes.Add(m.info.DeclaringType!);
        }
        var faults = new List<string>();
        foreach (var type in RunAssemblies.SelectMany(a => a.GetTypes()))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || resetTypes.Contains(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                // A readonly field changes only through what it holds: lists and tables do, the rest do not.
                if (f.IsInitOnly && !(typeof(ICollection).IsAssignableFrom(f.FieldType) && !f.FieldType.IsArray)) continue;
                // An auto property's field goes by the property's name; a lazily built mesh or material is shipped content.
                var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                if (f.FieldType == typeof(Mesh) || f.FieldType == typeof(Material)) continue;
                var full = $"{type.Name}.{name}";
                if (!covered.Contains(full) && !KeptByTheProcess.Contains(full)) faults.Add(full);
            }
        }
        Assert.True(faults.Count == 0, "not reset by a new run (mark it [RunState] or give its class a [RunState] reset):\n" + string.Join("\n", faults.Order()));
    }
}
