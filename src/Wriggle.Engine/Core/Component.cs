using System.Diagnostics.CodeAnalysis;

namespace Wriggle.Engine.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components (colliders, renderers) have an
/// enabled flag; behaviours add the update lifecycle.
/// Lifecycle of a plain component: attached and told its object's active state → told of each change of its
/// enabled flag, its object's active state and its object's layer → told once when it is removed (destroyed,
/// or its scene unloads). A clone is told it was cloned once all its fields are copied.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform transform => gameObject.transform;
    internal bool attached => _gameObject != null;

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>False once the component or its object has been destroyed or queued for destruction.</summary>
    public bool exists => _gameObject != null && !destroyed && !pendingDestroy && _gameObject.exists;
    internal bool destroyed;
    internal bool pendingDestroy;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject != null && _gameObject.activeInHierarchy && !destroyed;

    internal void Attach(GameObject go) => _gameObject = go;
    /// <summary>Place in the world's <see cref="ComponentRegistry"/>, or −1.</summary>
    internal int registryIndex = -1;
    // The registry's kind of this component, and its place among that kind's components on active objects.
    internal int registryKind = -1, registryActiveIndex = -1;
    /// <summary>The registry slot of this component's kind (<see cref="ComponentRegistry.Keep{T}"/>), or −1 for kinds no one looks up.</summary>
    internal virtual int keptKind => -1;

    internal virtual void OnEnabledChanged() { }
    internal virtual void OnActiveChanged() { }
    internal virtual void OnLayerChanged() { }
    internal virtual void OnRemoved() { }
    /// <summary>Called on a clone after all its fields were copied and remapped.</summary>
    internal virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class { result = gameObject.GetComponent<T>(); return result != null; }
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInParent<T>(bool includeInactive) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
