namespace Wriggle.Desktop.Rendering;

/// <summary>
/// Geometry built for an element (a UI image, a text, a sprite, a label) kept between frames and built
/// again only when its key (everything that shapes it) changes. One entry per element: a text that
/// changes every frame reuses its entry. Entries of elements that were not drawn for a while
/// (destroyed, hidden, pooled away) are dropped and their storage kept for new ones.
/// </summary>
public sealed class ElementCache<TKey, TData> where TKey : IEquatable<TKey> where TData : class, new()
{
    sealed class Entry
    {
        public TKey key = default!;
        public TData data = null!;
        public long lastUsed;
    }

    readonly Dictionary<object, Entry> entries = new(64, ReferenceEqualityComparer.Instance);
    readonly Stack<Entry> spare = new();
    readonly List<object> stale = new(16);
    readonly int keepUnusedFrames;
    long frame;

    /// <param name="keepUnusedFrames">Frames an element may go undrawn before its entry is dropped.</param>
    public ElementCache(int keepUnusedFrames = 120) => this.keepUnusedFrames = Math.Max(1, keepUnusedFrames);

    /// <summary>Elements with an entry.</summary>
    public int Count => entries.Count;

    /// <summary>Times an entry was (re)built, for checks.</summary>
    public long Builds { get; private set; }

    /// <summary>
    /// The stored geometry of <paramref name="owner"/>. Returns true when the caller must build it into
    /// <paramref name="data"/> (first use, or the key changed); the old content is then stale and must be
    /// cleared by the caller.
    /// </summary>
    public bool Lookup(object owner, in TKey key, out TData data)
    {
        bool build = false;
        if (!entries.TryGetValue(owner, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry { data = new TData() };
            e.key = key;
            entries[owner] = e;
            build = true;
        }
        else if (!e.key.Equals(key))
        {
            e.key = key;
            build = true;
        }
        e.lastUsed = frame;
        if (build) Builds++;
        data = e.data;
        return build;
    }

    /// <summary>Drops the entry of an element now (it went away).</summary>
    public void Forget(object owner)
    {
        if (entries.Remove(owner, out var e)) Release(e);
    }

    /// <summary>Ends a frame: drops entries of elements not drawn within the keep window.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0) return;
        foreach (var (owner, e) in entries)
            if (frame - e.lastUsed > keepUnusedFrames) stale.Add(owner);
        for (int i = 0; i < stale.Count; i++) Forget(stale[i]);
        stale.Clear();
    }

    void Release(Entry e)
    {
        // The key may hold a string or arrays of the element: let them go with it.
        e.key = default!;
        spare.Push(e);
    }
}
