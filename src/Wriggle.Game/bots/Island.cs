namespace Wriggle.Game;

/// <summary>
/// A part of the arena with its looped bot paths. Each path is a parent node whose active descendants,
/// in depth-first order, are the path's points. The paths are taken three at a time: one group per bot.
/// </summary>
public sealed class Island : Behaviour
{
    /// <summary>The islands of the scene, in the order they came alive (the first wins a distance tie).</summary>
    public static readonly List<Island> all = new();

    public List<Transform> pathParents = new();
    public List<List<Transform>> paths = new();
    /// <summary>Bridges of the island; no navigation rule reads them.</summary>
    public List<Behaviour> bridges = new();
    /// <summary>Places the path points from the level's bases; asked before a bot first rides.</summary>
    [NonSerialized] public BotPathLayout? layout;

    public override void Awake()
    {
        foreach (var parent in pathParents)
        {
            var path = new List<Transform>();
            Collect(parent, path);
            paths.Add(path);
        }
    }

    static void Collect(Transform node, List<Transform> into)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            into.Add(child);
            Collect(child, into);
        }
    }

    public override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    public override void OnDisable() => all.Remove(this);

    public override void OnDestroy() => all.Remove(this);

    /// <summary>Number of whole groups of three paths.</summary>
    public int groupCount => paths.Count / 3;

    /// <summary>
    /// The path group of the bot with this player id: (id − 1) taken modulo the number of groups, so that
    /// every id lands on a group that exists.
    /// </summary>
    public int GroupOf(int playerId)
    {
        int n = groupCount;
        if (n == 0) return -1;
        int g = (playerId - 1) % n;
        return g < 0 ? g + n : g;
    }
}
