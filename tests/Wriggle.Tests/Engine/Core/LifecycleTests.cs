/*
 * Pins down when a World calls each lifecycle method on its behaviours, and in what order. A test
 * first creates its world with NewWorld, because new GameObject names no world, and then adds
 * probes through Make. All probes of a test write into one shared journal, so the list shows the
 * order across objects as well as within one. The test advances time with Tick and compares the
 * journal with the exact calls expected, clearing it in between so that setup calls such as Awake
 * don't count.
 */
namespace Wriggle.Tests.Engine.Core;

public class LifecycleTests
{
    static Probe Make(World world, string label, List<string> journal, Transform? parent = null) => Make<Probe>(world, label, journal, parent);

    /// <summary>
    /// Label and journal are set inside the Build, after AddComponent but before Awake is due.
    /// Outside a Build, Awake would already have run and written under the default label into the
    /// probe's own private list.
    /// </summary>
    static T Make<T>(World world, string label, List<string> journal, Transform? parent = null) where T : Probe, new()
    {
        T p = null!;
        world.Build(() =>
        {
            var go = new GameObject(label);
            if (parent != null) go.transform.SetParent(parent, false);
            p = go.AddComponent<T>();
            p.label = label;
            p.journal = journal;
        });
        return p;
    }

    /// <summary>A world whose physics step is too long to come up in these short runs.</summary>
    static World NewWorld()
    {
        var w = new World();
        // The lifecycle tests run at most three frames of 0.01 s, 0.03 s in all, so "fixed" stays
        // out of their journals. Tests that want fixed steps set their own value afterwards.
        w.time.fixedDeltaTime = 1f;
        return w;
    }

    /// <summary>
    /// The list is static because AddComponent wakes the behaviour before the caller gets an
    /// instance to hand a journal to. It outlives a test, so the test clears it before use.
    /// </summary>
    sealed class EagerProbe : Behaviour
    {
        public static readonly List<string> seen = new();
        public override void Awake() => seen.Add("awake");
        public override void OnEnable() => seen.Add("enable");
    }

    [Fact]
    public void Build_holds_back_awake_and_enable_until_the_whole_scene_is_wired()
    {
        var world = NewWorld();
        var journal = new List<string>();
        Probe a = null!, b = null!;
        world.Build(() =>
        {
            // Each Make opens a Build of its own inside this one. The inner one ending wakes
            // nothing, as the empty journal below shows; only the outer one does.
            a = Make(world, "a", journal);
            b = Make(world, "b", journal);
            // Wiring after AddComponent must be visible in Awake, the way a loaded scene arrives.
            a.onAwake = p => journal.Add("a saw b:" + (b.label == "b"));
            Assert.Empty(journal);
        });
        // Every Awake comes before the first OnEnable, rather than the two running as a pair for
        // each object.
        Assert.Equal(["a:awake", "a saw b:True", "b:awake", "a:enable", "b:enable"], journal);
    }

    [Fact]
    public void Outside_a_build_a_behaviour_wakes_at_once()
    {
        _ = NewWorld();
        EagerProbe.seen.Clear();
        var go = new GameObject("a");
        go.AddComponent<EagerProbe>();
        Assert.Equal(["awake", "enable"], EagerProbe.seen);
    }

    [Fact]
    public void One_frame_runs_start_fixed_update_late_in_that_order()
    {
        var world = NewWorld();
        var journal = new List<string>();
        // With the step equal to the frame time, each Tick makes exactly one fixed step, so
        // "fixed" appears once per frame.
        world.time.fixedDeltaTime = 1 / 60f;
        world.Build(() => Make(world, "a", journal));
        journal.Clear();
        world.Tick(1 / 60f);
        Assert.Equal(["a:start", "a:fixed", "a:update", "a:late"], journal);
        journal.Clear();
        world.Tick(1 / 60f);
        // Start is missing here because it belongs to a behaviour's first frame only.
        Assert.Equal(["a:fixed", "a:update", "a:late"], journal);
    }

    [Fact]
    public void A_frame_phase_runs_before_the_phase_it_was_added_before_from_the_next_frame_on()
    {
        var world = NewWorld();
        var journal = new List<string>();
        world.time.fixedDeltaTime = 1 / 60f;
        var a = Make(world, "a", journal);
        journal.Clear();
        // Added in the middle of a frame, by a behaviour's update.
        a.onUpdate = p =>
        {
            // Update runs in every frame and a second phase of the same name is refused with an
            // exception, so the phase is added only once.
            if (!world.HasFramePhase("extra"))
                world.AddFramePhase(new FramePhase("extra", _ => journal.Add("extra")), FramePhase.LateUpdate);
        };
        world.Tick(1 / 60f);
        // LateUpdate was still to come when the phase was added before it, yet "extra" is absent:
        // the frame under way keeps the phases it began with.
        Assert.Equal(["a:start", "a:fixed", "a:update", "a:late"], journal);
        journal.Clear();
        world.Tick(1 / 60f);
        Assert.Equal(["a:fixed", "a:update", "extra", "a:late"], journal);
    }

    /// <summary>
    /// The first case has a new name but nothing to go before; the second names a real phase to go
    /// before but reuses a name already taken.
    /// </summary>
    [Theory]
    [InlineData("extra", "no such phase")]
    [InlineData(FramePhase.Update, FramePhase.LateUpdate)]
    public void A_frame_phase_needs_a_new_name_and_a_phase_to_go_before(string name, string before)
    {
        var world = NewWorld();
        // The names are copied before the call, so the last check proves that a refused phase
        // leaves the list and its order as they were.
        var phases = world.FramePhases.Select(p => p.name).ToArray();
        Assert.ThrowsAny<ArgumentException>(() => world.AddFramePhase(new FramePhase(name, _ => { }), before));
        Assert.Equal(phases, world.FramePhases.Select(p => p.name).ToArray());
    }

    [Fact]
    public void An_object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var spawner = Make(world, "s", journal);
        spawner.onUpdate = p =>
        {
            // frameCount is already 1 during the first Tick, so just one child is created.
            if (world.time.frameCount == 1) Make(world, "child", journal);
        };
        journal.Clear();
        world.Tick(0.01f);
        // The child wakes and is enabled on the spot, in the middle of the spawner's update, but
        // gets no start, update or late in this frame.
        Assert.Equal(["s:start", "s:update", "child:awake", "child:enable", "s:late"], journal);
        journal.Clear();
        world.Tick(0.01f);
        // The child's Start comes before the update of the older spawner, since pending starts run
        // ahead of the whole update pass.
        Assert.Equal(["child:start", "s:update", "child:update", "s:late", "child:late"], journal);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Frame_methods_run_only_while_enabled_and_active_in_hierarchy(bool enabled, bool parentActive)
    {
        var world = NewWorld();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var p = Make(world, "a", journal, parent.transform);
        world.Tick(0.01f);
        p.enabled = enabled;
        parent.SetActive(parentActive);
        journal.Clear();
        world.Tick(0.01f);
        Assert.DoesNotContain("a:update", journal);
        Assert.DoesNotContain("a:late", journal);

        // Both switches are turned back on whichever was off, to show that a pause of either kind
        // ends and updates come back.
        p.enabled = true;
        parent.SetActive(true);
        journal.Clear();
        world.Tick(0.01f);
        Assert.Contains("a:update", journal);
    }

    [Fact]
    public void Enable_and_disable_calls_follow_the_hierarchy()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var p = Make(world, "a", journal, parent.transform);
        journal.Clear();
        parent.SetActive(false);
        p.gameObject.SetActive(false); // already inactive through the parent: nothing more
        parent.SetActive(true);        // still inactive by its own flag
        // Calls follow the combined state, own flag and parent's together, not each SetActive. It
        // goes from on to off once here; the next two calls leave it off, so one "disable" is all
        // there is.
        Assert.Equal(["a:disable"], journal);
        p.gameObject.SetActive(true);
        Assert.Equal(["a:disable", "a:enable"], journal);
    }

    [Fact]
    public void Awake_waits_for_the_object_to_become_active()
    {
        var world = NewWorld();
        var journal = new List<string>();
        Probe p = null!;
        world.Build(() =>
        {
            p = Make(world, "a", journal);
            // The object is switched off before the Build ends, so it is inactive when Awake would
            // have been due.
            p.gameObject.SetActive(false);
        });
        world.Tick(0.01f);
        Assert.Empty(journal);
        p.gameObject.SetActive(true);
        // SetActive itself runs Awake and OnEnable, before it returns; Start still waits for the
        // next frame.
        Assert.Equal(["a:awake", "a:enable"], journal);
        world.Tick(0.01f);
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update", "a:late"], journal);
    }

    [Fact]
    public void Start_is_held_for_a_behaviour_disabled_before_its_first_frame()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var p = Make(world, "a", journal);
        p.enabled = false;
        world.Tick(0.01f);
        Assert.DoesNotContain("a:start", journal);
        p.enabled = true;
        world.Tick(0.01f);
        // The second frame is there to catch a repeated Start: Assert.Single fails on two entries
        // just as it does on none.
        world.Tick(0.01f);
        Assert.Single(journal, "a:start");
    }

    [Fact]
    public void Switching_a_behaviour_off_during_the_pass_does_not_skip_the_next_one()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var a = Make(world, "a", journal);
        var b = Make(world, "b", journal);
        var c = Make(world, "c", journal);
        world.Tick(0.01f);
        // The probe leaves the pass during its own call. A loop that removed it from the list and
        // moved on by index would step over b.
        a.onUpdate = self => self.enabled = false;
        b.onUpdate = _ => c.gameObject.SetActive(false);
        journal.Clear();
        world.Tick(0.01f);
        // Each disable is written at once, inside the update that caused it. The object c is
        // switched off before its turn and gets no update, which leaves b alone for the late pass.
        Assert.Equal(["a:update", "a:disable", "b:update", "c:disable", "b:late"], journal);
    }

    [Fact]
    public void A_failing_behaviour_is_counted_and_the_others_still_run()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var a = Make(world, "a", journal);
        Make(world, "b", journal);
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        var logged = new List<string>();
        void Listen(Log.Entry e) => logged.Add(e.Message);
        // The event is static, so the listener must come off even when Tick throws, or it would go
        // on collecting messages from other tests.
        Log.MessageLogged += Listen;
        try { world.Tick(0.01f); }
        finally { Log.MessageLogged -= Listen; }
        Assert.Contains("b:update", journal);
        // A throw in Update doesn't switch the behaviour off; it still gets its LateUpdate in the
        // same frame.
        Assert.Contains("a:late", journal);
        Assert.Equal(1, world.errorCount);
        Assert.Contains(logged, m => m.Contains("boom"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var a = Make(world, "a", journal);
        var child = Make(world, "child", journal, a.transform);
        world.Tick(0.01f);
        a.onUpdate = self => GameObject.Destroy(self.gameObject);
        journal.Clear();
        world.Tick(0.01f);
        // Both objects finish the frame in which Destroy was called. The teardown then goes from
        // child to parent, with disable before destroy on each.
        Assert.Equal(["a:update", "child:update", "a:late", "child:late", "child:disable", "child:destroy", "a:disable", "a:destroy"], journal);
        Assert.False(a.exists);
        Assert.False(child.exists);
        Assert.Empty(world.RootObjects);
        journal.Clear();
        world.Tick(0.01f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var a = Make(world, "a", journal);
        world.Tick(0.01f);
        GameObject.Destroy(a);
        // The component stops existing as soon as Destroy is called, but GetComponent still finds
        // it and it still gets its update and late calls until the frame ends.
        Assert.False(a.exists);
        Assert.Same(a, a.gameObject.GetComponent<Probe>());
        journal.Clear();
        world.Tick(0.01f);
        Assert.Null(a.gameObject.GetComponent<Probe>());
        Assert.True(a.gameObject.exists);
        Assert.Equal(["a:update", "a:late", "a:disable", "a:destroy"], journal);
        journal.Clear();
        world.Tick(0.01f);
        Assert.Empty(journal);
    }

    [Fact]
    public void The_transform_cannot_be_destroyed_on_its_own()
    {
        var world = NewWorld();
        var go = new GameObject("a");
        // The request is ignored without an exception: after a full frame both the object and its
        // transform are still there.
        GameObject.Destroy(go.transform);
        world.Tick(0.01f);
        Assert.True(go.exists);
        Assert.Same(go.transform, go.GetComponent<Transform>());
    }

    /// <summary>
    /// Two marked kinds are needed to see the order between groups as well as within one. Members
    /// of a marked kind are called together, after the unmarked behaviours.
    /// </summary>
    [UpdatesByKind] sealed class KindProbe : Probe;
    [UpdatesByKind] sealed class OtherKindProbe : Probe;

    [Fact]
    public void Kinds_called_by_kind_come_after_the_others_kind_by_kind_each_in_the_order_enabled()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var k1 = Make<KindProbe>(world, "k1", journal);
        Make(world, "p1", journal);
        Make<OtherKindProbe>(world, "o1", journal);
        Make<KindProbe>(world, "k2", journal);
        Make(world, "p2", journal);
        world.Tick(0.01f);
        // Switched off and on again, a member goes to the back of its kind.
        k1.enabled = false;
        k1.enabled = true;
        journal.Clear();
        world.Tick(0.01f);
        // The order of creation was k1, p1, o1, k2, p2. The plain probes go first, then the
        // KindProbe group, then o1. KindProbe stays ahead although k1 rejoined after o1 was
        // enabled, so rejoining moves a member within its kind and not the kind itself.
        Assert.Equal(["p1:update", "p2:update", "k2:update", "k1:update", "o1:update",
            "p1:late", "p2:late", "k2:late", "k1:late", "o1:late"], journal);
    }

    [Fact]
    public void A_kind_switched_off_mid_pass_is_skipped_one_switched_on_joins_next_pass_and_one_that_throws_stops_no_other()
    {
        var world = NewWorld();
        var journal = new List<string>();
        var a = Make<KindProbe>(world, "a", journal);
        var b = Make<KindProbe>(world, "b", journal);
        var c = Make<KindProbe>(world, "c", journal);
        var d = Make<KindProbe>(world, "d", journal);
        world.Tick(0.01f);
        d.enabled = false;
        // This runs first in the pass: b is switched off before its turn, and d is switched on
        // while the pass is already going.
        a.onUpdate = _ => { b.gameObject.SetActive(false); d.enabled = true; };
        c.onUpdate = _ => throw new InvalidOperationException("boom");
        journal.Clear();
        world.Tick(0.01f);
        Assert.Equal(["b:disable", "d:enable"], journal.Where(e => !e.EndsWith(":update") && !e.EndsWith(":late")));
        // The update of c is listed because Probe writes its note before calling the hook that
        // throws. The late pass is a separate one, so d, too late for update, is already in it.
        Assert.Equal(["a:update", "c:update", "a:late", "c:late", "d:late"], journal.Where(e => e.EndsWith(":update") || e.EndsWith(":late")));
        Assert.Equal(1, world.errorCount);

        a.onUpdate = null;
        b.gameObject.SetActive(true);
        journal.Clear();
        world.Tick(0.01f);
        // Here b comes last, as it was enabled again after d. The hook on c still throws, which
        // brings the error count to 2.
        Assert.Equal(["a:update", "c:update", "d:update", "b:update"], journal.Where(e => e.EndsWith(":update")));
        Assert.Equal(2, world.errorCount);
    }
}
