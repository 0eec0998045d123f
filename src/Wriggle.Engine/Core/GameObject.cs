using System.Diagnostics.CodeAnalysis;

namespace Wriggle.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an active flag and a list of components,
/// the first of which is always its <see cref="Transform"/>.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal readonly List<Component> components = new(4);
    internal World world;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal bool dontDestroyOnLoad;

    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>An object whose transform is <paramref name="transform"/>, a new one of a kind of its own (a UI node's).</summary>
    internal GameObject(string name, Transform transform)
    {
        this.name = name;
        world = World.Current ?? throw new InvalidOperationException("No world is running: create a World first.");
        this.transform = transform;
        transform.Attach(this);
        components.Add(transform);
        world.RegisterRoot(this);
        _activeInHierarchy = true;
    }

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool exists => !destroyed && !pendingDestroy;
    /// <summary>Removed from the scene (queued destruction that has not happened yet does not count).</summary>
    public bool isDestroyed => destroyed;
    /// <summary>The components in the order they were added; the transform first.</summary>
    public IReadOnlyList<Component> Components => components;
    public World World => world;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool now = _activeSelf && !destroyed && (parent == null || parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        if (!now) world.StopRoutinesOf(this);
        for (int i = 0; i < components.Count; i++) world.registry.ActiveChanged(components[i], now);
        for (int i = 0; i < components.Count; i++) components[i].OnActiveChanged();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}"));
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A game object has exactly one transform.");
        c.Attach(this);
        components.Add(c);
        world.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class
    {
        result = GetComponent<T>();
        return result != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>The first <typeparamref name="T"/> on this object or up its parents, active or not.</summary>
    public T? GetComponentInParent<T>() where T : class => GetComponentInParent<T>(true);

    /// <summary>The first <typeparamref name="T"/> on this object or up its parents; with
    /// <paramref name="includeInactive"/> false, objects that are inactive in the hierarchy are skipped.</summary>
    public T? GetComponentInParent<T>(bool includeInactive) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(list);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Deep clone of <paramref name="original"/> with its children and components.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Cloner.Clone(original, parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Cloner.Clone(original.gameObject, parent, false);
        int index = original.gameObject.components.IndexOf(original);
        return (T)clone.components[index];
    }

    /// <summary>Removes the object at the end of the frame (its children with it).</summary>
    public static void Destroy(GameObject go) => go.world.QueueDestroy(go);

    /// <summary>Removes a single component at the end of the frame.</summary>
    public static void Destroy(Component c) => c.gameObject.world.QueueDestroy(c);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        go.transform.SetParent(null, true);
        go.dontDestroyOnLoad = true;
    }

    public static GameObject? Find(string name) => World.Current?.FindObject(name);

    public override string ToString() => name;
}
