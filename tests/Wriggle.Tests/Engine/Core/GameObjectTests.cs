/*
 * Covers the life of game objects: finding components and objects in a tree, cloning with
 * references and active flags, and replacing scenes. Objects join the current world without being
 * handed it, so a test creates its World before anything else. Tree supplies the three-level chain
 * most lookups and clones work on, while the small component classes record ids, calls or
 * destruction for the assertions to read.
 */
namespace Wriggle.Tests.Engine.Core;

public class GameObjectTests
{
    sealed class Marker : Component
    {
        public string id = "";
    }

    /// <summary>
    /// Carries one field for each case a clone has to settle: plain values, references into and out
    /// of the tree, collections, a delegate, a running coroutine and fields marked as not
    /// serialized.
    /// </summary>
    sealed class Wired : Behaviour
    {
        public int number = 1;
        public string text = "a";
        public Vector3 offset;
        public Transform? inside;        // points into its own tree
        public GameObject? outside;      // points out of it
        public Wired? sibling;
        public List<Transform> parts = new();
        public int[] counts = [];
        public Dictionary<string, Transform> byName = new();
        public Action? handler;
        public Coroutine? running;
        /// <summary>
        /// A clone gets the initial value 7 here, not the original's current one.
        /// </summary>
        [NonSerialized] public int runtimeOnly = 7;
        [NonSerialized] public int awakeCalls;
        /// <summary>
        /// Changes its own instance, so calling it through a copied delegate reveals which object
        /// the delegate is bound to.
        /// </summary>
        public void Handle() => number++;
        public override void Awake() => awakeCalls++;
        public override void Update() { }
    }

    static (GameObject root, GameObject mid, GameObject leaf) Tree()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        return (root, mid, leaf);
    }

    [Fact]
    public void Component_lookups_up_and_down_the_tree()
    {
        _ = new World();
        var (root, mid, leaf) = Tree();
        root.AddComponent<Marker>().id = "root";
        leaf.AddComponent<Marker>().id = "leaf";
        var leaf2 = leaf.AddComponent<Marker>();
        leaf2.id = "leaf2";

        Assert.Equal("root", mid.GetComponentInParent<Marker>()!.id);
        Assert.Equal("leaf", leaf.GetComponentInParent<Marker>()!.id); // the object itself first
        Assert.Equal("root", root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal("leaf", mid.GetComponentInChildren<Marker>()!.id);
        // Parents come before children, and components on one object come in the order they were
        // added.
        Assert.Equal(["root", "leaf", "leaf2"], root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(2, leaf.GetComponents<Marker>().Length);
        Assert.True(leaf.TryGetComponent<Marker>(out var m0));
        Assert.Equal("leaf", m0.id);
        Assert.Null(mid.GetComponent<Marker>());
        Assert.Null(leaf.GetComponent<Wired>());
    }

    [Fact]
    public void Lookups_skip_inactive_objects_unless_asked()
    {
        _ = new World();
        var (root, mid, leaf) = Tree();
        leaf.AddComponent<Marker>();
        root.AddComponent<Marker>();
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
        // The search starts at mid, which is itself inactive, so nothing below it is found either.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.NotNull(mid.GetComponentInChildren<Marker>(includeInactive: true));
        // Going up, the call without an argument finds the leaf's own marker although mid is off.
        // Passing false skips the leaf, inactive through its parent, and reaches root.
        Assert.Same(leaf.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>());
        Assert.Same(root.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>(includeInactive: false));
        root.SetActive(true);
        mid.SetActive(true);
        Assert.Same(leaf.GetComponent<Marker>(), leaf.GetComponentInParent<Marker>(includeInactive: false));
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only()
    {
        _ = new World();
        var (_, mid, leaf) = Tree();
        Assert.Same(leaf, GameObject.Find("leaf"));
        // The leaf's own flag stays on; it drops out of the search because its parent is off.
        mid.SetActive(false);
        Assert.Null(GameObject.Find("leaf"));
        Assert.Null(GameObject.Find("nobody"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_references_inside_it()
    {
        var world = new World();
        var outsider = new GameObject("outsider");
        Wired w = null!, other = null!;
        GameObject root = null!, mid = null!, leaf = null!;
        world.Build(() =>
        {
            (root, mid, leaf) = Tree();
            root.tag = "player";
            root.layer = 9;
            root.transform.localScale = new Vector3(2, 2, 2);
            w = root.AddComponent<Wired>();
            other = leaf.AddComponent<Wired>();
            w.number = 42; w.text = "hello"; w.offset = new Vector3(1, 2, 3);
            w.inside = leaf.transform; w.outside = outsider; w.sibling = other;
            // One entry inside the tree and one outside, so a single list tests both rules: the
            // first must be remapped, the second kept.
            w.parts.Add(mid.transform); w.parts.Add(outsider.transform);
            w.counts = [1, 2, 3];
            w.byName["leaf"] = leaf.transform;
            w.handler = other.Handle;
            w.runtimeOnly = 99;
            other.enabled = false;
        });
        // The original needs a live coroutine, or the later check that the copy has none would
        // prove nothing.
        w.running = w.StartCoroutine(Forever());

        var copy = GameObject.Instantiate(root);
        var cw = copy.GetComponent<Wired>()!;
        // Two steps down, from root over mid to leaf, because Tree nests them in a chain.
        var cleaf = copy.transform.GetChild(0).GetChild(0);
        var cother = cleaf.gameObject.GetComponent<Wired>()!;

        Assert.NotSame(root, copy);
        Assert.Equal(("root", "player", 9), (copy.name, copy.tag, copy.layer));
        Assert.Equal(new Vector3(2, 2, 2), copy.transform.localScale);
        Assert.Equal((42, "hello", new Vector3(1, 2, 3)), (cw.number, cw.text, cw.offset));
        Assert.Same(cleaf, cw.inside);
        Assert.Same(outsider, cw.outside);
        Assert.Same(cother, cw.sibling);
        Assert.False(cother.enabled);
        Assert.NotSame(w.parts, cw.parts);
        // A reference into the cloned tree points to its counterpart in the copy, and one out of
        // it still points to the same object. The list itself is new.
        Assert.Equal([copy.transform.GetChild(0), outsider.transform], cw.parts);
        Assert.NotSame(w.counts, cw.counts);
        Assert.Equal([1, 2, 3], cw.counts);
        Assert.NotSame(w.byName, cw.byName);
        Assert.Same(cleaf, cw.byName["leaf"]);
        Assert.Null(cw.running);
        Assert.Equal(7, cw.runtimeOnly);
        // The call count is not carried over: the copy starts at zero and wakes once.
        Assert.Equal(1, cw.awakeCalls);

        // The handler was bound to the original leaf's component. In the copy it raises the copied
        // leaf's number from 1 to 2, and the original stays at 1.
        cw.handler!();
        Assert.Equal(2, cother.number);
        Assert.Equal(1, other.number);

        // The copy is independent of its original.
        cw.parts.Clear();
        Assert.Equal(2, w.parts.Count);
        w.counts[0] = 9;
        Assert.Equal(1, cw.counts[0]);
    }

    static System.Collections.IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void Instantiate_keeps_the_active_flags_of_the_original()
    {
        var world = new World();
        var (root, mid, leaf) = Tree();
        // The leaf is still active here, so the original wakes now, before its parents are
        // switched off.
        var w = leaf.AddComponent<Wired>();
        mid.SetActive(false);
        root.SetActive(false);
        var copy = GameObject.Instantiate(root);
        var cmid = copy.transform.GetChild(0).gameObject;
        var cleaf = cmid.transform.GetChild(0).gameObject;
        Assert.False(copy.activeSelf);
        Assert.False(cmid.activeSelf);
        Assert.True(cleaf.activeSelf);
        var cw = cleaf.GetComponent<Wired>()!;
        Assert.Equal(0, cw.awakeCalls); // wakes only once it is active
        copy.SetActive(true);
        // The leaf wakes only when both objects above it are on; switching on the root alone is
        // not enough.
        cmid.SetActive(true);
        Assert.Equal(1, cw.awakeCalls);
        Assert.Equal(1, w.awakeCalls);
        _ = world;
    }

    [Fact]
    public void Instantiate_under_a_parent_places_the_copy_in_its_space()
    {
        _ = new World();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var original = new GameObject("o");
        original.transform.position = new Vector3(1, 0, 0);
        var local = GameObject.Instantiate(original, parent);
        Assert.Same(parent, local.transform.parent);
        // Without worldPositionStays the original's (1, 0, 0) is read as local to the parent at x
        // = 10, giving 11.
        Assert.Equal(new Vector3(11, 0, 0), local.transform.position);
        var kept = GameObject.Instantiate(original, parent, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), kept.transform.position);
        var placed = GameObject.Instantiate(original, new Vector3(0, 5, 0), Quaternion.Identity, parent);
        // A position passed in is a world position even with a parent, so x stays 0 and does not
        // become 10.
        Assert.Equal(new Vector3(0, 5, 0), placed.transform.position);
        var marker = original.AddComponent<Marker>();
        marker.id = "m";
        // Cloning a component clones its object and returns the matching component of the copy.
        var copyMarker = GameObject.Instantiate(marker);
        Assert.NotSame(marker, copyMarker);
        Assert.Equal("m", copyMarker.id);
    }

    [Fact]
    public void Scene_load_at_end_of_frame_discards_all_but_the_survivors()
    {
        var world = new World();
        var built = new List<int>();
        world.RegisterScene(0, w => { built.Add(0); new GameObject("boot"); });
        world.RegisterScene(1, w => { built.Add(1); new GameObject("arena"); });
        world.LoadSceneNow(0);
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeperChild");
        keeperChild.transform.SetParent(keeper.transform);
        GameObject.DontDestroyOnLoad(keeper);
        var boot = GameObject.Find("boot")!;

        // The load is only queued here. The tick below ends the frame and swaps the scenes.
        SceneManager.LoadScene(1);
        Assert.True(boot.exists); // not before the frame ends
        world.Tick(0.01f);
        Assert.Equal([0, 1], built);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.False(boot.exists);
        Assert.True(keeper.exists);
        Assert.True(keeperChild.exists);
        // Sorted by name, descending, so the check does not depend on the order of the roots.
        Assert.Equal(["keeper", "arena"], world.RootObjects.Select(r => r.name).OrderByDescending(n => n));

        SceneManager.ReloadActiveScene();
        world.Tick(0.01f);
        Assert.Equal([0, 1, 1], built);
        // The keeper and one fresh arena: the arena built by the previous load is gone.
        Assert.Equal(2, world.RootObjects.Count);
        // An index with no registered scene is refused at the call, not when the frame ends.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(7));
    }

    sealed class Unloaded : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a world; the test clears it before use.
        /// </summary>
        public static readonly List<string> log = new();
        public GameObject? toDestroy;
        public override void OnDestroy()
        {
            log.Add(name);
            if (toDestroy != null) Destroy(toDestroy);
        }
    }

    [Fact]
    public void Unloading_runs_on_destroy_and_honours_what_it_destroys()
    {
        var world = new World();
        world.RegisterScene(0, _ => { });
        var survivor = new GameObject("survivor");
        // Protected from the load itself, so it can only disappear through the OnDestroy of the
        // scene object.
        GameObject.DontDestroyOnLoad(survivor);
        Unloaded.log.Clear();
        world.Build(() =>
        {
            var u = new GameObject("scene object").AddComponent<Unloaded>();
            u.toDestroy = survivor;
        });
        world.LoadSceneNow(0);
        Assert.Equal(["scene object"], Unloaded.log);
        // No tick follows the load, so a destruction asked for during unloading must be complete
        // when LoadSceneNow returns.
        Assert.False(survivor.exists);
        Assert.Empty(world.RootObjects);
    }
}
