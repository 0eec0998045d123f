using System.Collections;

namespace Wriggle.Engine.Core;

using Wriggle.Engine.Physics;

/// <summary>
/// A scripted component. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active (for objects built by a scene, after the whole scene is built);</item>
/// <item><c>OnEnable</c> each time the behaviour becomes enabled and its object active in the hierarchy;</item>
/// <item><c>Start</c> once, before its first frame (at the beginning of the next frame phase);</item>
/// <item>each frame: <c>FixedUpdate</c> per physics step (followed by the step and the contact messages
/// <c>OnTriggerEnter/Stay/Exit</c>, <c>OnCollisionEnter/Stay/Exit</c>), then <c>Update</c>, then the routines, then <c>LateUpdate</c>;
/// within each of these passes behaviours are called in the order they were enabled, except that kinds marked
/// <see cref="UpdatesByKindAttribute"/> come after all the others, kind by kind (in the order each kind first came live),
/// each kind's members in the order they were enabled;</item>
/// <item>once per shown frame, before it is drawn: <c>ViewUpdate</c>, for work that only feeds drawing. A headless
/// run shows no frames and never calls it, and a window calls it once however many steps the frame ran;</item>
/// <item><c>OnDisable</c> when disabled or deactivated, <c>OnDestroy</c> when destroyed or when its scene unloads.</item>
/// </list>
/// Frame methods run only while the behaviour is enabled and its object is active in the hierarchy.
/// Routines keep running while the behaviour is disabled, and stop when its object is deactivated.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal bool awakePending;
    /// <summary>Routines of this behaviour that have not ended, so deactivation skips owners without any.</summary>
    internal int routineCount;
    internal BehaviourHooks hooks = null!;
    /// <summary>The group that calls this behaviour while it is live, when its kind is <see cref="UpdatesByKindAttribute"/>, and its place there.</summary>
    internal KindGroup? kindGroup;
    internal int kindSlot = -1;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    /// <summary>Once per shown frame, before drawing (never headless): nothing the round reads may depend on what it does.</summary>
    public virtual void ViewUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    internal override void OnEnabledChanged() => gameObject.world.RefreshBehaviour(this);
    internal override void OnActiveChanged() => gameObject.world.RefreshBehaviour(this);

    /// <summary>Starts a routine: its first step runs now, before this call returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.world.routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine with <paramref name="reuse"/> as its handle when that one's routine has ended and
    /// the scheduler has let go of it, else with a new handle: for an owner that starts the same routine
    /// again and again and is the only one that keeps (or waits for) the handle.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.world.routines.Start(this, routine, reuse);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine(IEnumerator)"/> does, but hands out no handle: for routines started
    /// by the dozen every frame (one per eaten piece, per leg step), whose record is then reused. Such a
    /// routine ends by itself, with <see cref="StopAllCoroutines"/> or when its object is deactivated.
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        gameObject.world.routines.Run(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) gameObject.world.routines.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject.world.routines.StopAll(this);

    // Short forms for scene code.
    protected static GameObject Instantiate(GameObject original, Transform? parent = null) => GameObject.Instantiate(original, parent);
    protected static T Instantiate<T>(T original, Transform? parent = null) where T : Component => GameObject.Instantiate(original, parent);
    protected static void Destroy(GameObject go) => GameObject.Destroy(go);
    protected static void Destroy(Component c) => GameObject.Destroy(c);
}

/// <summary>Which lifecycle methods a behaviour type overrides, so empty ones are never called.</summary>
internal sealed class BehaviourHooks
{
    public bool update, lateUpdate, fixedUpdate, viewUpdate, triggers, collisions, triggerStay, collisionStay;
    /// <summary>The kind is <see cref="UpdatesByKindAttribute"/>: its frame methods are called from its group, not the pass lists.</summary>
    public bool byKind;
    /// <summary>Asked for every component added, thousands of times while the pools fill: read without a lock.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public static BehaviourHooks For(Type t) => cache.GetOrAdd(t, static t => new BehaviourHooks
    {
        update = Overrides(t, "Update"),
        lateUpdate = Overrides(t, "LateUpdate"),
        fixedUpdate = Overrides(t, "FixedUpdate"),
        viewUpdate = Overrides(t, "ViewUpdate"),
        triggers = Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider)),
        collisions = Overrides(t, "OnCollisionEnter", typeof(Collision)) || Overrides(t, "OnCollisionStay", typeof(Collision)) || Overrides(t, "OnCollisionExit", typeof(Collision)),
        triggerStay = Overrides(t, "OnTriggerStay", typeof(Collider)),
        collisionStay = Overrides(t, "OnCollisionStay", typeof(Collision)),
        byKind = t.IsDefined(typeof(UpdatesByKindAttribute), inherit: false),
    });

    static bool Overrides(Type t, string method, params Type[] args)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
