namespace Wriggle.Engine.Core;

using Wriggle.Engine.Diagnostics;
using Wriggle.Engine.Physics;

/// <summary>
/// Everything that runs: the scene's objects, the clocks, routines, physics and the frame loop.
/// One frame (<see cref="Tick"/>) advances the clocks, then runs the frame phases in order
/// (<see cref="FramePhase"/>; other layers add theirs with <see cref="AddFramePhase"/>). The world's own:
/// <list type="number">
/// <item><c>Start</c> of behaviours that have not had it;</item>
/// <item>fixed physics steps as the accumulated game time allows, each: <c>FixedUpdate</c>, the physics step, contact messages;</item>
/// <item><c>Update</c>;</item>
/// <item>routines whose wait (a frame, seconds, a condition, another routine) is over;</item>
/// <item><c>LateUpdate</c>;</item>
/// <item>drawing: the view pass (<see cref="UpdateView"/>), then <see cref="Draw"/> (nothing when headless);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>queued destruction, then a queued scene load.</item>
/// </list>
/// The UI adds its pointer routing before the starts when a world gets its first UI node.
/// A step (<see cref="Step"/>) advances real time by <see cref="GameTime.StepSeconds"/> and game time by
/// that times the time scale (capped at <see cref="GameTime.maximumDeltaTime"/>); the view pass and drawing run
/// apart, once per shown frame (<see cref="UpdateView"/>, <see cref="Present"/>), and never in a headless run.
/// Frame methods are called over a snapshot of the registered behaviours: one that is switched off
/// mid-pass is skipped, one that is switched on mid-pass joins from the next pass. Kinds marked
/// <see cref="UpdatesByKindAttribute"/> are called after the rest of each pass, each kind in one loop (<see cref="KindGroup"/>).
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? current;
    public static World? Current => current;

    public readonly GameTime time = new();
    internal readonly RoutineRunner routines;
    public readonly PhysicsWorld physics;
    /// <summary>The live cameras, lights, renderers, canvases, layouts and sound components.</summary>
    public readonly ComponentRegistry registry = new();
    readonly List<GameObject> roots = new(1024);
    readonly List<Behaviour> updates = new(256);
    readonly List<Behaviour> lateUpdates = new(256);
    readonly List<Behaviour> fixedUpdates = new(64);
    readonly List<Behaviour> viewUpdates = new(16);
    readonly List<Behaviour> pendingStart = new(256);
    readonly List<Behaviour> pendingAwake = new(256);
    Behaviour[] pass = new Behaviour[256];
    /// <summary>The groups of kinds called together, in the order each kind first came live.</summary>
    readonly List<KindGroup> kindGroups = new(8);
    readonly Dictionary<BehaviourHooks, KindGroup> kindGroupOf = new(8);
    readonly List<FramePhase> phases = new(12);
    /// <summary>The phases as the running frame goes through them; a phase added mid-frame joins from the next frame.</summary>
    FramePhase[] framePhases = [];
    bool phasesChanged = true;
    readonly List<object> destroyQueue = new(64);
    readonly Dictionary<int, Action<World>> sceneBuilders = new();
    int buildDepth;
    int? pendingScene;
    double fixedAccumulator;
    /// <summary>The cap on this frame's game time, as it stood when the frame began.</summary>
    float frameMaxDelta;
    internal long eofPass;
    internal long frameCount => time.frameCount;
    public int activeSceneIndex { get; private set; } = -1;
    /// <summary>Scenes loaded so far; a host sees a new scene begin when this moves.</summary>
    public int sceneLoads { get; private set; }
    /// <summary>Called in the drawing phase of every frame; the desktop renders here.</summary>
    public Action<World>? Draw;
    /// <summary>Called between the phases of a frame; the desktop polls the window's events here, so input
    /// that comes and goes during a long frame is still seen by the next one.</summary>
    public Action? BetweenPhases;
    /// <summary>
    /// Collect the garbage once a scene is built and hold further collections off for a round's worth of
    /// allocation: loading leaves megabytes of garbage, and a round then runs to its end without a collection.
    /// For the game's own runs; tests that load scene after scene side by side leave it off.
    /// </summary>
    public bool collectAfterLoad;
    /// <summary>Number of exceptions caught in behaviours and routines.</summary>
    public int errorCount { get; internal set; }

    public World()
    {
        current = this;
        routines = new RoutineRunner(this);
        physics = new PhysicsWorld(this);
        phases.Add(new FramePhase(FramePhase.Starts, static w => w.RunStarts()));
        phases.Add(new FramePhase(FramePhase.FixedSteps, static w => w.RunFixedSteps()));
        phases.Add(new FramePhase(FramePhase.Update, static w =>
        {
            w.RunStarts();
            w.RunPass(w.updates, Lifecycle.Update);
        }));
        phases.Add(new FramePhase(FramePhase.Routines, static w => w.routines.RunFramePhase()));
        phases.Add(new FramePhase(FramePhase.LateUpdate, static w => w.RunPass(w.lateUpdates, Lifecycle.LateUpdate)));
        phases.Add(new FramePhase(FramePhase.Draw, static w =>
        {
            w.RunViewPass();
            w.RunDraw();
        }));
        phases.Add(new FramePhase(FramePhase.EndOfFrame, static w =>
        {
            w.eofPass++;
            w.routines.RunEndOfFramePhase();
        }));
        phases.Add(new FramePhase(FramePhase.Destruction, static w => w.FlushDestroy()));
        phases.Add(new FramePhase(FramePhase.SceneLoad, static w => w.RunQueuedSceneLoad()));
    }

    /// <summary>The phases of a frame, in the order they run.</summary>
    public IReadOnlyList<FramePhase> FramePhases => phases;

    public bool HasFramePhase(string name) => IndexOfPhase(name) >= 0;

    /// <summary>Adds <paramref name="phase"/> to every frame, just before the phase named <paramref name="before"/>.</summary>
    public void AddFramePhase(FramePhase phase, string before)
    {
        if (HasFramePhase(phase.name)) throw new ArgumentException($"The frame already has a phase named \"{phase.name}\".", nameof(phase));
        int at = IndexOfPhase(before);
        if (at < 0) throw new ArgumentException($"The frame has no phase named \"{before}\".", nameof(before));
        phases.Insert(at, phase);
        phasesChanged = true;
    }

    int IndexOfPhase(string name)
    {
        for (int i = 0; i < phases.Count; i++)
            if (phases[i].name == name) return i;
        return -1;
    }

    /// <summary>Makes this world the one that static helpers (<see cref="Time"/>, <see cref="Physics"/>) talk to.</summary>
    public void MakeCurrent() => current = this;

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void RegisterRoot(GameObject go) => roots.Add(go);

    /// <summary>Makes room for <paramref name="count"/> objects at the top of the scene, so that pooled objects
    /// set loose mid-round (food pieces lie about unparented) never grow the list in a frame of play.</summary>
    public void ReserveRoots(int count)
    {
        if (roots.Capacity < count) roots.Capacity = Math.Max(count, roots.Capacity * 2);
    }
    internal void UnregisterRoot(GameObject go)
    {
        // From the end: an object just made and hung under a parent is the newest root, and the scene has thousands.
        int i = roots.LastIndexOf(go);
        if (i >= 0) roots.RemoveAt(i);
    }

    /// <summary>Asks for records for <paramref name="count"/> more routines started without a handle
    /// (<see cref="Behaviour.RunCoroutine"/>) that may run at once, so they are not made mid-round. What a scene's
    /// owners ask for adds up and is made once; the next scene load starts the count again.</summary>
    public void ReserveRoutines(int count) => routines.Reserve(count);

    /// <summary>Spare records for routines started without a handle.</summary>
    public int SpareRoutineRecords => routines.SpareCount;

    /// <summary>Records for routines started without a handle made so far, spare or in use: they are kept for good.</summary>
    public int RoutineRecordsMade => routines.pooledMade;

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Runs <paramref name="build"/> with <c>Awake</c>/<c>OnEnable</c> held back until it returns,
    /// so objects can be wired up field by field first, the way a loaded scene arrives.
    /// </summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            buildDepth--;
            if (buildDepth == 0) FlushAwake();
        }
    }

    internal bool building => buildDepth > 0;

    /// <summary>Bumped whenever a component is added or removed anywhere in the world.</summary>
    internal int componentsVersion;

    internal void OnComponentAdded(Component c)
    {
        componentsVersion++;
        registry.Added(c);
        if (c is Behaviour b)
        {
            b.hooks = BehaviourHooks.For(b.GetType());
            if (buildDepth > 0) { b.awakePending = true; pendingAwake.Add(b); }
            else RefreshBehaviour(b);
        }
        else c.OnActiveChanged();
    }

    void FlushAwake()
    {
        // Awake for all, in creation order, then OnEnable, like a scene that arrives whole.
        var list = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var b in list) b.awakePending = false;
        foreach (var b in list)
            if (!b.destroyed && b.gameObject.activeInHierarchy && !b.awoken)
            {
                b.awoken = true;
                Safe(b, Lifecycle.Awake);
            }
        foreach (var b in list) RefreshBehaviour(b);
    }

    /// <summary>Brings a behaviour's registration in line with its enabled and active state.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || !b.attached) return;
        if (b.awakePending) return;
        var go = b.gameObject;
        if (go.activeInHierarchy && !b.awoken)
        {
            b.awoken = true;
            Safe(b, Lifecycle.Awake);
            if (b.destroyed) return;
        }
        bool live = b.enabled && go.activeInHierarchy && b.awoken;
        if (live && !b.enabledCalled)
        {
            b.enabledCalled = true;
            AddToPasses(b);
            if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
            Safe(b, Lifecycle.OnEnable);
        }
        else if (!live && b.enabledCalled)
        {
            b.enabledCalled = false;
            RemoveFromPasses(b);
            Safe(b, Lifecycle.OnDisable);
        }
    }

    void AddToPasses(Behaviour b)
    {
        var h = b.hooks;
        if (h.viewUpdate) viewUpdates.Add(b);
        if (h.byKind)
        {
            if (!(h.update || h.lateUpdate || h.fixedUpdate)) return;
            if (!kindGroupOf.TryGetValue(h, out var g))
            {
                g = new KindGroup(h);
                kindGroupOf.Add(h, g);
                kindGroups.Add(g);
            }
            g.Add(b);
            return;
        }
        if (h.update) updates.Add(b);
        if (h.lateUpdate) lateUpdates.Add(b);
        if (h.fixedUpdate) fixedUpdates.Add(b);
    }

    void RemoveFromPasses(Behaviour b)
    {
        var h = b.hooks;
        if (h.viewUpdate) viewUpdates.Remove(b);
        if (b.kindGroup != null) { b.kindGroup.Remove(b); return; }
        if (h.update) updates.Remove(b);
        if (h.lateUpdate) lateUpdates.Remove(b);
        if (h.fixedUpdate) fixedUpdates.Remove(b);
    }

    internal void StopRoutinesOf(GameObject go) => routines.StopAllOf(go);

    internal enum Lifecycle { Awake, OnEnable, OnDisable, Start, OnDestroy, FixedUpdate, Update, LateUpdate, ViewUpdate }

    /// <summary>Calls one lifecycle or frame method, catching and logging what it throws. A switch rather than a
    /// delegate, so pooled objects switched on and off every frame allocate nothing here.</summary>
    internal void Safe(Behaviour b, Lifecycle call)
    {
        try
        {
            switch (call)
            {
                case Lifecycle.Awake: b.Awake(); break;
                case Lifecycle.OnEnable: b.OnEnable(); break;
                case Lifecycle.OnDisable: b.OnDisable(); break;
                case Lifecycle.Start: b.Start(); break;
                case Lifecycle.OnDestroy: b.OnDestroy(); break;
                case Lifecycle.FixedUpdate: b.FixedUpdate(); break;
                case Lifecycle.Update: b.Update(); break;
                case Lifecycle.LateUpdate: b.LateUpdate(); break;
                case Lifecycle.ViewUpdate: b.ViewUpdate(); break;
            }
        }
        catch (Exception e)
        {
            errorCount++;
            Log.Exception(e, $"{b} failed");
        }
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>
    /// Runs one simulation step: <see cref="GameTime.StepSeconds"/> of real time, its game time scaled as
    /// always. Hosts run whole steps only, so the same inputs give the same round at any display rate.
    /// The drawing phase is left out: a display runs it once per shown frame (<see cref="Present"/>).
    /// </summary>
    public void Step() => Advance(GameTime.StepSeconds, draw: false);

    /// <summary>
    /// Runs the view pass (<see cref="Behaviour.ViewUpdate"/>) once per shown frame, whatever number of steps came
    /// before it; a window calls it before it sets out the poses to draw, so what it writes stays.
    /// </summary>
    public void UpdateView()
    {
        current = this;
        RunViewPass();
    }

    /// <summary>Runs the drawing phase alone, once per shown frame, whatever number of steps came before it.</summary>
    public void Present()
    {
        current = this;
        RunDraw();
    }

    void RunViewPass()
    {
        if (viewUpdates.Count > 0) RunPass(viewUpdates, Lifecycle.ViewUpdate);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds, drawing included
    /// (tests and tools that step by hand; hosts use <see cref="Step"/>).</summary>
    public void Tick(float realDeltaSeconds) => Advance(realDeltaSeconds, draw: true);

    void Advance(float realDeltaSeconds, bool draw)
    {
        current = this;
        var t = time;
        if (!(realDeltaSeconds >= 0f)) realDeltaSeconds = 0f;
        t.frameCount++;
        t.hostTime += realDeltaSeconds;
        if (t.paused) realDeltaSeconds = 0f;
        t.unscaledDeltaTime = realDeltaSeconds;
        t.unscaledTime += realDeltaSeconds;
        float scale = t.timeScale > 0f ? t.timeScale : 0f;
        float maxDelta = t.maximumDeltaTime > 0f ? t.maximumDeltaTime : 1f / 3f;
        t.frameDelta = Math.Min(realDeltaSeconds * scale, maxDelta);
        t.time += t.frameDelta;
        frameMaxDelta = maxDelta;

        if (phasesChanged)
        {
            phasesChanged = false;
            framePhases = phases.ToArray();
        }
        var run = framePhases;
        for (int i = 0; i < run.Length; i++)
        {
            if (!draw && run[i].name == FramePhase.Draw) continue;
            run[i].run(this);
            BetweenPhases?.Invoke();
        }
    }

    void RunFixedSteps()
    {
        var t = time;
        float maxDelta = frameMaxDelta;
        // Catch-up physics: as many fixed steps as this frame's game time allows, never more than
        // the capped frame needs, so a stall cannot snowball into ever longer frames.
        float step = t.fixedDeltaTime > 0.0001f ? t.fixedDeltaTime : 0.0001f;
        int maxSteps = Math.Max(1, (int)Math.Floor(maxDelta / step + 1e-6));
        fixedAccumulator += t.frameDelta;
        int steps = 0;
        while (fixedAccumulator >= step - 1e-9 && steps < maxSteps)
        {
            fixedAccumulator -= step;
            steps++;
            t.fixedTime += step;
            RunStarts();
            t.inFixedStep = true;
            try
            {
                RunPass(fixedUpdates, Lifecycle.FixedUpdate);
                physics.Step(step);
            }
            finally { t.inFixedStep = false; }
        }
        if (fixedAccumulator >= step) fixedAccumulator = 0;
    }

    void RunDraw()
    {
        if (Draw == null) return;
        try { Draw(this); }
        catch (Exception e) { errorCount++; Log.Exception(e, "Drawing failed"); }
    }

    void RunQueuedSceneLoad()
    {
        if (pendingScene is not int s) return;
        pendingScene = null;
        LoadSceneNow(s);
    }

    int Snapshot(List<Behaviour> list)
    {
        int n = list.Count;
        if (pass.Length < n) pass = new Behaviour[Math.Max(n, pass.Length * 2)];
        list.CopyTo(pass);
        return n;
    }

    void RunPass(List<Behaviour> list, Lifecycle which)
    {
        int n = Snapshot(list);
        for (int i = 0; i < n; i++)
        {
            var b = pass[i];
            if (b.isActiveAndEnabled && b.started) Safe(b, which);
        }
        // Drop the references so a destroyed object is not kept alive by the buffer.
        Array.Clear(pass, 0, n);
        for (int k = 0; k < kindGroups.Count; k++)
        {
            var g = kindGroups[k];
            bool has = which switch
            {
                Lifecycle.Update => g.hooks.update,
                Lifecycle.LateUpdate => g.hooks.lateUpdate,
                Lifecycle.FixedUpdate => g.hooks.fixedUpdate,
                _ => false,
            };
            if (!has) continue;
            int count = g.BeginPass();
            for (int i = 0; i < count; i = RunKind(g, which, i, count)) { }
        }
    }

    /// <summary>
    /// Calls a kind's members from <paramref name="from"/> on, one kind of call in one loop. Membership stands for
    /// being live, so the only checks are a gap left mid-pass and a start still to come. Gives where to go on:
    /// the end, or the member after one that threw.
    /// </summary>
    int RunKind(KindGroup g, Lifecycle which, int from, int count)
    {
        int i = from;
        try
        {
            switch (which)
            {
                case Lifecycle.Update:
                    for (; i < count; i++) { var b = g.members[i]; if (b != null && b.started) b.Update(); }
                    break;
                case Lifecycle.LateUpdate:
                    for (; i < count; i++) { var b = g.members[i]; if (b != null && b.started) b.LateUpdate(); }
                    break;
                default:
                    for (; i < count; i++) { var b = g.members[i]; if (b != null && b.started) b.FixedUpdate(); }
                    break;
            }
        }
        catch (Exception e)
        {
            errorCount++;
            Log.Exception(e, $"{g.members[i]?.ToString() ?? "A behaviour"} failed");
            return i + 1;
        }
        return count;
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        int n = pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.started || b.destroyed) continue;
            if (!b.isActiveAndEnabled) continue;
            b.started = true;
            Safe(b, Lifecycle.Start);
        }
        pendingStart.RemoveRange(0, n);
        // Behaviours disabled before their start get it when they are next enabled.
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(object target)
    {
        if (target is GameObject go) { if (go.pendingDestroy || go.destroyed) return; go.pendingDestroy = true; }
        else if (target is Transform t)
        {
            // The transform is the object itself; removing it alone would leave a broken node.
            Log.Error($"Cannot destroy the transform of {t.gameObject.name}; destroy the game object instead.");
            return;
        }
        else if (target is Component c && (c.destroyed || c.pendingDestroy)) return;
        if (target is Component qc) qc.pendingDestroy = true;
        destroyQueue.Add(target);
    }

    void FlushDestroy()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) DestroyNow(go);
                else if (o is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Removes an object and its children at once.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var children = go.transform.children.ToArray();
        foreach (var ch in children) DestroyNow(ch.gameObject);
        go.world.routines.StopAllOf(go);
        foreach (var c in go.components.ToArray())
            if (c is not Transform) DestroyComponentNow(c);
        go.destroyed = true;
        go.pendingDestroy = true;
        var p = go.transform.parent;
        if (p != null) p.children.Remove(go.transform);
        else roots.Remove(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            routines.StopAll(b);
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                RemoveFromPasses(b);
                Safe(b, Lifecycle.OnDisable);
            }
            if (b.awoken) Safe(b, Lifecycle.OnDestroy);
        }
        c.destroyed = true;
        componentsVersion++;
        registry.Removed(c);
        c.OnRemoved();
        c.gameObject.components.Remove(c);
    }

    public GameObject? FindObject(string name)
    {
        foreach (var r in roots)
        {
            var f = Find(r.transform, name);
            if (f != null) return f.gameObject;
        }
        return null;
    }

    static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.activeInHierarchy && t.gameObject.name == name) return t;
        foreach (var c in t.children)
        {
            var f = Find(c, name);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Registers the code that builds the scene with the given index.</summary>
    public void RegisterScene(int index, Action<World> builder) => sceneBuilders[index] = builder;

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        if (!sceneBuilders.ContainsKey(index)) throw new ArgumentException($"No scene with index {index} is registered.");
        pendingScene = index;
    }

    /// <summary>Discards every object that does not survive scene loads, then builds the scene.</summary>
    public void LoadSceneNow(int index)
    {
        if (!sceneBuilders.TryGetValue(index, out var builder)) throw new ArgumentException($"No scene with index {index} is registered.");
        foreach (var go in roots.ToArray())
            if (!go.dontDestroyOnLoad) DestroyNow(go);
        // What the unloaded objects queued in their OnDestroy still goes (survivors included).
        FlushDestroy();
        pendingStart.RemoveAll(static b => b.destroyed);
        physics.OnSceneUnloaded();
        routines.NewScene();
        activeSceneIndex = index;
        sceneLoads++;
        Build(() => builder(this));
        if (collectAfterLoad) CollectAndHoldOff();
    }

    /// <summary>
    /// Room the runtime keeps for allocation after a load before it may collect again. The young generation's
    /// budget after the load's collection is sized from its survivors (the whole scene survives) and came out
    /// near a megabyte, so a round collected seconds in; a round allocates a few megabytes, and a long wait in
    /// the menu eats into the rest. Past it the runtime collects as usual.
    /// </summary>
    const long HoldOffBytes = 64L << 20;

    static void CollectAndHoldOff()
    {
        // The scene that was held off for is gone: its hold ends before the next one is collected for.
        if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        // Starting the hold collects first when the room is not free, which it is not after a load.
        bool held;
        try { held = GC.TryStartNoGCRegion(HoldOffBytes); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { held = false; }
        // More than this runtime can hold off for: collect once, as usual.
        if (!held) GC.Collect();
    }
}
