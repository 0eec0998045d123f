/*
 * Runs small scenes through PhysicsFixture and checks which contact messages arrive, in what
 * order, and at what cost in memory. The routing tests build colliders, step the world and compare
 * the lines drained with Take, so leftover lines from an earlier step would fail the next
 * comparison. Where the question is bookkeeping, they read the world's pair, collider and error
 * counts instead. The allocation test leaves the logging probes out, because their strings would
 * allocate, and uses behaviours that merely count.
 */
namespace Wriggle.Tests.Engine.Physics;

public class ContactRoutingTests
{
    [Fact]
    public void A_head_driven_by_its_velocity_enters_and_leaves_a_base_trigger()
    {
        var f = new PhysicsFixture();
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        f.Sphere("base", new Vector3(5, 0, 0), 2f, trigger: true);
        var seen = new List<(int step, string line)>();
        for (int s = 0; s < 60; s++)
        {
            // Set again before every step, so the speed is 10 whatever the last step did to it.
            rb.velocity = new Vector3(10, 0, 0);
            f.Step();
            foreach (var l in f.Take()) if (!l.Contains("stay")) seen.Add((s, l));
        }
        // The head's front reaches x = 3 after 0.25 s, its back leaves x = 7 after 0.75 s.
        Assert.Equal(["head enter base", "base enter head", "head exit base", "base exit head"], seen.Select(x => x.line));
        // At 0.2 units a step, the centre must pass 5 - 2 - 0.5 = 2.5 to touch. That takes 12.5
        // steps, so s = 12 is expected, with one step of slack either way.
        Assert.InRange(seen[0].step, 11, 13);
        // The centre is clear past 5 + 2 + 0.5 = 7.5, after 37.5 steps, so s = 37 give or take
        // one.
        Assert.InRange(seen[2].step, 36, 38);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var f = new PhysicsFixture();
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        // The catcher now has two listeners, its Probe and this one. Both probe lines must still
        // arrive, and the single exception must be counted and logged once.
        catcher.gameObject.AddComponent<Throws>();
        f.Sphere("piece", Vector3.Zero, 0.3f, trigger: true);
        var errors = new List<string>();
        void Listen(Log.Entry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        // The event is static and outlives this test, so the finally block must unhook the
        // listener even when the step throws.
        Log.MessageLogged += Listen;
        try { f.Step(); }
        finally { Log.MessageLogged -= Listen; }
        Assert.Equal(["catcher enter piece", "piece enter catcher"], f.Take());
        Assert.Equal(1, f.world.errorCount);
        Assert.Single(errors);
    }

    sealed class Throws : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Disabled_behaviours_still_hear_contacts()
    {
        var f = new PhysicsFixture();
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        catcher.GetComponent<Probe>()!.enabled = false;
        f.Sphere("piece", Vector3.Zero, 0.3f, trigger: true);
        f.Step();
        Assert.Equal(["catcher enter piece", "piece enter catcher"], f.Take());
    }

    [Fact]
    public void A_scene_load_drops_every_overlap_and_survivors_meet_the_new_scene_afresh()
    {
        var f = new PhysicsFixture();
        var w = f.world;
        SphereCollider keeper = null!;
        w.RegisterScene(1, _ => f.Sphere("old piece", Vector3.Zero, 0.3f, trigger: true));
        w.RegisterScene(2, _ => f.Sphere("new piece", new Vector3(0.5f, 0, 0), 0.3f, trigger: true));
        w.LoadSceneNow(1);
        // Made after scene 1 has loaded, then marked to survive, so loading scene 2 destroys the
        // old piece but not the keeper.
        keeper = f.Sphere("keeper", Vector3.Zero, 2f, trigger: true);
        GameObject.DontDestroyOnLoad(keeper.gameObject);
        f.Step();
        Assert.Equal(["old piece enter keeper", "keeper enter old piece"], f.Take());

        w.LoadSceneNow(2);
        // Checked before any step: the load itself must empty the pair table, not the next step.
        Assert.Equal(0, w.physics.pairCount);
        f.Step(2);
        // The first step gives the enters and the second the stays. As the list is exact, it also
        // shows that the keeper hears no exit for the old piece.
        Assert.Equal(["keeper enter new piece", "new piece enter keeper", "keeper stay new piece", "new piece stay keeper"], f.Take());
    }

    [Fact]
    public void Pooled_pieces_switched_off_and_on_many_times_do_not_pile_up()
    {
        var f = new PhysicsFixture();
        f.Sphere("catcher", Vector3.Zero, 2f, trigger: true, probe: false);
        var pieces = new List<SphereCollider>();
        for (int i = 0; i < 20; i++) pieces.Add(f.Sphere($"p{i}", new Vector3(i * 0.02f, 0, 0), 0.3f, trigger: true, probe: false));
        for (int round = 0; round < 50; round++)
        {
            // Even rounds switch the pieces off and odd rounds on, so round 49 leaves them on for
            // the counts below.
            foreach (var p in pieces) p.gameObject.SetActive(round % 2 == 1);
            f.Step();
        }
        // Pieces overlap the catcher and each other: 20 + 20·19/2 pairs, each counted once.
        f.Step();
        // 20 pieces and the catcher. A collider registered again on each switch-on would push this
        // above 21.
        Assert.Equal(21, f.world.physics.colliderCount);
        Assert.Equal(20 + 190, f.world.physics.pairCount);
    }
}

public class PhysicsAllocationTests
{
    sealed class Sweep : Behaviour
    {
        public float phase;
        public int heard;
        /// <summary>
        /// Circles at radius 15, inside the field of pieces that reaches 20 each way, so the sensor
        /// keeps gaining and losing overlaps.
        /// </summary>
        public override void Update() => transform.position = new Vector3(MathF.Cos(Time.time + phase) * 15, 0, MathF.Sin(Time.time + phase) * 15);
        public override void OnTriggerEnter(Collider other) => heard++;
        public override void OnTriggerStay(Collider other) => heard++;
        public override void OnTriggerExit(Collider other) => heard++;
    }

    sealed class Drive : Behaviour
    {
        public Rigidbody rb = null!;
        public int touches;
        /// <summary>
        /// Turning at one radian a second with speed 30 would trace a circle of radius 30. The
        /// walls' inner faces are 43 apart, so the head is driven against them.
        /// </summary>
        public override void Update() => rb.velocity = new Vector3(MathF.Sin(Time.time), 0, MathF.Cos(Time.time)) * 30;
        public override void OnCollisionStay(Collision c) => touches++;
    }

    [Fact]
    public void Steps_with_moving_triggers_bodies_walls_and_ray_casts_allocate_nothing()
    {
        var f = new PhysicsFixture();
        // A fixed seed gives the same layout and the same jumps on every run.
        Rand.InitState(3);
        var pieces = new List<Transform>();
        for (int i = 0; i < 300; i++)
            pieces.Add(f.Sphere("piece", new Vector3(Rand.Range(-20f, 20f), 0, Rand.Range(-20f, 20f)), 0.3f, trigger: true, probe: false).transform);
        var sweeps = new List<Sweep>();
        for (int i = 0; i < 5; i++)
        {
            var s = f.Sphere("sense", Vector3.Zero, 3f, trigger: true, probe: false).gameObject.AddComponent<Sweep>();
            s.phase = i;
            sweeps.Add(s);
        }
        f.Box("wall", new Vector3(0, 0, 22), new Vector3(50, 4, 1), probe: false);
        f.Box("wall", new Vector3(0, 0, -22), new Vector3(50, 4, 1), probe: false);
        var drive = f.Head("head", Vector3.Zero, 0.5f, probe: false).gameObject.AddComponent<Drive>();
        drive.rb = drive.GetComponent<Rigidbody>()!;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // One piece jumps per frame, so a 300-frame window moves each of the 300 pieces
                // once.
                pieces[i % pieces.Count].position = new Vector3(Rand.Range(-20f, 20f), 0, Rand.Range(-20f, 20f));
                f.world.physics.Raycast(new Vector3(0, 5, 0), new Vector3(0.3f, -1, 0.1f), out _, 20f);
                f.Step();
            }
        }
        // Warm-up outside the measurement, so that buffers can grow and code can be compiled
        // first.
        Frames(300);
        // A per-frame allocation shows in every window. A full test run can make the runtime trim
        // shared array pools between two windows (seen once in CI: one window of 4 KB), after which
        // a single window rents afresh, so the steady state is any of three windows in a row.
        var windows = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(300);
            // The counter is read before Add runs, and the next window starts after it, so growth
            // of this list is not measured.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Stopping at the first clean window makes the last entry zero exactly when some
            // window was clean.
            if (windows[^1] == 0) break;
        }

        Assert.True(sweeps.Sum(s => s.heard) > 0 && drive.touches > 0, "the scene must actually produce messages");
        Assert.True(windows[^1] == 0, "bytes allocated in each 300-frame window: " + string.Join(", ", windows));
    }
}
