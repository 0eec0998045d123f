using System.Collections;

namespace Wriggle.Tests.Engine.Core;

public class RoutineTests
{
    // Frames of 1/8 s keep every sum of times exact in binary.
    const float Frame = 0.125f;

    public sealed class Host : Behaviour
    {
        public readonly List<string> journal = new();
        public Func<Host, IEnumerator>? onStart;
        public Action<Host>? onUpdate, onLateUpdate;
        public override void Start() { if (onStart != null) StartCoroutine(onStart(this)); }
        public override void Update() { journal.Add($"{Time.frameCount}:update"); onUpdate?.Invoke(this); }
        public override void LateUpdate() { journal.Add($"{Time.frameCount}:late"); onLateUpdate?.Invoke(this); }
        public void Mark(string what) => journal.Add($"{Time.frameCount}:{what}");
    }

    static Host NewHost(World world, Func<Host, IEnumerator>? onStart = null)
    {
        world.time.fixedDeltaTime = 1f;
        Host h = null!;
        world.Build(() =>
        {
            h = new GameObject("host").AddComponent<Host>();
            h.onStart = onStart;
        });
        return h;
    }

    static IEnumerator WaitThen(Host h, object? wait)
    {
        h.Mark("begin");
        yield return wait;
        h.Mark("resumed");
    }

    static IEnumerator Frames(Host h, int n)
    {
        for (int i = 0; i < n; i++) yield return null;
        h.Mark("inner done");
    }

    public static TheoryData<string, float, Func<Host, object?>, int> Waits => new()
    {
        // what is yielded (started in Start of frame 1), time scale, the wait, frame of the resume
        { "one frame", 1f, _ => null, 2 },
        { "game seconds", 1f, _ => new WaitForSeconds(0.25f), 3 },
        { "game seconds at half speed", 0.5f, _ => new WaitForSeconds(0.25f), 5 },
        { "real seconds at half speed", 0.5f, _ => new WaitForSecondsRealtime(0.25f), 3 },
        { "zero seconds", 1f, _ => new WaitForSeconds(0f), 2 },
        { "end of frame", 1f, _ => WaitForEndOfFrame.Instance, 1 },
        { "until", 1f, _ => new WaitUntil(() => Time.frameCount >= 3), 3 },
        { "while", 1f, _ => new WaitWhile(() => Time.frameCount < 4), 4 },
        { "another routine", 1f, h => h.StartCoroutine(Frames(h, 2)), 3 },
        { "nested iterator", 1f, h => Frames(h, 2), 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_frame(string what, float timeScale, Func<Host, object?> wait, int frame)
    {
        var world = new World();
        world.time.timeScale = timeScale;
        var h = NewHost(world, self => WaitThen(self, wait(self)));
        for (int i = 0; i < 6; i++) world.Tick(Frame);
        Assert.True(h.journal.Contains($"{frame}:resumed"), $"{what}: {string.Join(", ", h.journal)}");
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update()
    {
        var world = new World();
        var h = NewHost(world, self => WaitThen(self, WaitForEndOfFrame.Instance));
        world.Tick(Frame);
        Assert.Equal(["1:begin", "1:update", "1:late", "1:resumed"], h.journal);
    }

    [Fact]
    public void Routine_phase_comes_between_update_and_late_update()
    {
        var world = new World();
        var h = NewHost(world, self => WaitThen(self, null));
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(["1:begin", "1:update", "1:late", "2:update", "2:resumed", "2:late"], h.journal);
    }

    [Fact]
    public void The_first_step_runs_before_start_coroutine_returns()
    {
        var world = new World();
        var h = NewHost(world);
        var c = h.StartCoroutine(WaitThen(h, null));
        Assert.Equal(["0:begin"], h.journal);
        Assert.False(c.isDone);
        world.Tick(Frame);
        Assert.True(c.isDone);
    }

    [Fact]
    public void A_routine_that_never_waits_is_done_at_once()
    {
        var world = new World();
        var h = NewHost(world);
        static IEnumerator Instant(Host h) { h.Mark("ran"); yield break; }
        var c = h.StartCoroutine(Instant(h));
        Assert.True(c.isDone);
        Assert.Equal(["0:ran"], h.journal);
    }

    [Fact]
    public void With_time_stopped_game_waits_hold_and_real_waits_run()
    {
        var world = new World();
        world.time.timeScale = 0f;
        var h = NewHost(world);
        h.StartCoroutine(WaitThen(h, new WaitForSeconds(0.1f)));
        h.StartCoroutine(WaitThen(h, new WaitForSecondsRealtime(0.1f)));
        for (int i = 0; i < 10; i++) world.Tick(Frame);
        Assert.Single(h.journal, e => e.EndsWith(":resumed"));
        Assert.Equal(0f, Time.time);
    }

    [Fact]
    public void One_cached_wait_serves_many_routines_each_on_its_own_clock()
    {
        var world = new World();
        var h = NewHost(world);
        var wait = new WaitForSeconds(0.25f);
        static IEnumerator Loop(Host h, WaitForSeconds w, string name)
        {
            while (true) { yield return w; h.Mark(name); }
        }
        h.StartCoroutine(Loop(h, wait, "a"));
        world.Tick(Frame);
        h.StartCoroutine(Loop(h, wait, "b"));
        for (int i = 0; i < 5; i++) world.Tick(Frame);
        var marks = h.journal.Where(e => e.EndsWith(":a") || e.EndsWith(":b")).ToList();
        Assert.Equal(["2:a", "3:b", "4:a", "5:b", "6:a"], marks);
    }

    [Fact]
    public void Stop_coroutine_and_stop_all()
    {
        var world = new World();
        var h = NewHost(world);
        static IEnumerator Ticker(Host h, string name)
        {
            while (true) { h.Mark(name); yield return null; }
        }
        var a = h.StartCoroutine(Ticker(h, "a"));
        h.StartCoroutine(Ticker(h, "b"));
        h.StartCoroutine(Ticker(h, "c"));
        world.Tick(Frame);
        h.StopCoroutine(a);
        world.Tick(Frame);
        Assert.DoesNotContain("2:a", h.journal);
        Assert.Contains("2:b", h.journal);
        h.StopAllCoroutines();
        world.Tick(Frame);
        Assert.DoesNotContain(h.journal, e => e.StartsWith("3:") && !e.EndsWith("update") && !e.EndsWith("late"));
        h.StopCoroutine(null); // stopping nothing is allowed
    }

    [Fact]
    public void Stopping_a_routine_stops_the_iterator_it_is_running()
    {
        var world = new World();
        var h = NewHost(world);
        static IEnumerator Inner(Host h)
        {
            yield return null;
            h.Mark("inner 1");
            yield return null;
            h.Mark("inner 2");
        }
        static IEnumerator Outer(Host h)
        {
            yield return Inner(h);
            h.Mark("outer after");
        }
        var c = h.StartCoroutine(Outer(h));
        world.Tick(Frame);
        h.StopCoroutine(c);
        for (int i = 0; i < 4; i++) world.Tick(Frame);
        Assert.Contains("1:inner 1", h.journal);
        Assert.DoesNotContain(h.journal, e => e.EndsWith("inner 2") || e.EndsWith("outer after"));
    }

    [Fact]
    public void A_failing_nested_iterator_ends_its_routine_and_is_counted()
    {
        var world = new World();
        var h = NewHost(world);
        static IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("inner failed");
        }
        static IEnumerator Outer(Host h)
        {
            yield return Inner();
            h.Mark("outer after");
        }
        var c = h.StartCoroutine(Outer(h));
        for (int i = 0; i < 3; i++) world.Tick(Frame);
        Assert.True(c.isDone);
        Assert.DoesNotContain(h.journal, e => e.EndsWith("outer after"));
        Assert.Equal(1, world.errorCount);
    }

    [Fact]
    public void Waiting_for_a_routine_that_is_stopped_resumes_every_waiter()
    {
        var world = new World();
        var h = NewHost(world);
        static IEnumerator Forever() { while (true) yield return null; }
        var target = h.StartCoroutine(Forever());
        h.StartCoroutine(WaitThen(h, target));
        h.StartCoroutine(WaitThen(h, target));
        world.Tick(Frame);
        h.StopCoroutine(target);
        world.Tick(Frame);
        Assert.Equal(2, h.journal.Count(e => e == "2:resumed"));
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var world = new World();
        var parent = new GameObject("parent");
        var h = NewHost(world);
        h.transform.SetParent(parent.transform, false);
        static IEnumerator Ticker(Host h, string name)
        {
            while (true) { yield return null; h.Mark(name); }
        }
        var c = h.StartCoroutine(Ticker(h, "tick"));
        h.enabled = false;
        world.Tick(Frame);
        Assert.Contains("1:tick", h.journal);
        Assert.False(c.isDone);

        parent.SetActive(false);
        Assert.True(c.isDone);
        parent.SetActive(true);
        h.enabled = true;
        world.Tick(Frame);
        Assert.DoesNotContain("2:tick", h.journal);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var world = new World();
        var h = NewHost(world);
        h.gameObject.SetActive(false);
        var c = h.StartCoroutine(WaitThen(h, null));
        Assert.True(c.isDone);
        Assert.Empty(h.journal);
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_every_frame_runs_once_per_frame()
    {
        var world = new World();
        var h = NewHost(world);
        static IEnumerator EveryEnd(Host h)
        {
            while (true) { yield return WaitForEndOfFrame.Instance; h.Mark("end"); }
        }
        h.StartCoroutine(EveryEnd(h));
        for (int i = 0; i < 3; i++) world.Tick(Frame);
        Assert.Equal(["1:end", "2:end", "3:end"], h.journal.Where(e => e.EndsWith(":end")));
    }

    [Fact]
    public void A_routine_may_stop_itself_and_its_owner_may_be_destroyed_mid_wait()
    {
        var world = new World();
        var h = NewHost(world);
        Coroutine? self = null;
        IEnumerator StopsItself()
        {
            yield return null;
            h.StopCoroutine(self);
            h.Mark("after stop"); // the current step finishes; nothing after the next yield runs
            yield return null;
            h.Mark("never");
        }
        self = h.StartCoroutine(StopsItself());
        var waiting = h.StartCoroutine(WaitThen(h, new WaitForSeconds(10f)));
        world.Tick(Frame);
        GameObject.Destroy(h.gameObject);
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.True(self.isDone);
        Assert.True(waiting.isDone);
        Assert.DoesNotContain(h.journal, e => e.EndsWith("never"));
    }

    static IEnumerator Ticker(Host h, string name)
    {
        while (true) { h.Mark(name); yield return null; }
    }

    static IEnumerator EveryEnd(Host h, string name)
    {
        while (true) { yield return WaitForEndOfFrame.Instance; h.Mark(name); }
    }

    static string[] Marks(Host h, params string[] names) =>
        h.journal.Where(e => names.Any(n => e.EndsWith(":" + n))).ToArray();

    [Fact]
    public void A_routine_run_without_a_handle_steps_at_once_and_stops_with_its_owner()
    {
        var world = new World();
        var h = NewHost(world);
        h.RunCoroutine(Ticker(h, "t"));
        Assert.Equal(["0:t"], h.journal);
        world.Tick(Frame);
        world.Tick(Frame);
        h.StopAllCoroutines();
        world.Tick(Frame);
        h.RunCoroutine(Ticker(h, "u"));
        h.gameObject.SetActive(false);
        h.gameObject.SetActive(true);
        world.Tick(Frame);
        Assert.Equal(["0:t", "1:t", "2:t", "3:u"], Marks(h, "t", "u"));

        h.gameObject.SetActive(false);
        h.RunCoroutine(Ticker(h, "never"));
        Assert.Empty(Marks(h, "never"));
    }

    public static TheoryData<string, Action<Host>?, Action<Host>?> Stops => new()
    {
        // how the routine waiting for the end of frame 2 is stopped: in Update, or in LateUpdate (after the routine phase)
        { "in update", h => { if (Time.frameCount == 2) h.StopAllCoroutines(); }, null },
        { "in late update", null, h => { if (Time.frameCount == 2) h.StopAllCoroutines(); } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Records_freed_while_waiting_for_the_end_of_the_frame_serve_new_routines_one_each(string when, Action<Host>? onUpdate, Action<Host>? onLateUpdate)
    {
        var world = new World();
        var h = NewHost(world);
        h.onUpdate = onUpdate;
        h.onLateUpdate = onLateUpdate;
        h.RunCoroutine(EveryEnd(h, "end"));
        // Nested iterators take pooled records too.
        static IEnumerator Nesting(Host h) { while (true) yield return EveryEnd(h, "nested"); }
        h.RunCoroutine(Nesting(h));
        world.Tick(Frame);
        world.Tick(Frame);
        h.onUpdate = h.onLateUpdate = null;
        // More new routines than records were freed: a record handed out twice would lose one of them.
        string[] tickers = ["p", "q", "r", "s"], enders = ["x", "y"];
        foreach (var t in tickers) h.RunCoroutine(Ticker(h, t));
        foreach (var e in enders) h.RunCoroutine(EveryEnd(h, e));
        for (int i = 0; i < 3; i++) world.Tick(Frame);

        var expected = new List<string> { "1:end", "1:nested" };
        expected.AddRange(tickers.Select(t => "2:" + t));
        for (int f = 3; f <= 5; f++)
        {
            expected.AddRange(tickers.Select(t => $"{f}:{t}"));
            expected.AddRange(enders.Select(e => $"{f}:{e}"));
        }
        var marks = Marks(h, [.. tickers, .. enders, "end", "nested"]);
        Assert.True(expected.SequenceEqual(marks), $"{when}: {string.Join(", ", marks)}");
    }

    [Fact]
    public void A_cached_wait_set_to_a_new_time_before_each_yield_waits_that_time()
    {
        var world = new World();
        var h = NewHost(world);
        var wait = new WaitForSeconds(0f);
        IEnumerator Waits()
        {
            foreach (var seconds in new[] { 0.25f, 0.5f, 0.125f })
            {
                wait.seconds = seconds;
                yield return wait;
                h.Mark("after " + seconds);
            }
        }
        h.StartCoroutine(Waits());
        for (int i = 0; i < 8; i++) world.Tick(Frame);
        Assert.Equal(["2:after 0.25", "6:after 0.5", "7:after 0.125"], Marks(h, "after 0.25", "after 0.5", "after 0.125"));
    }

    [Fact]
    public void A_wait_then_run_does_its_first_part_waits_does_the_rest_and_goes_back_to_its_spares_even_when_stopped()
    {
        var world = new World();
        var h = NewHost(world);
        var spares = new Stack<WaitThen<string>>();
        var wait = new WaitForSeconds(0f);
        Func<string, object?> first = name => { h.Mark("start " + name); wait.seconds = 2 * Frame; return wait; };
        Action<string> last = name => h.Mark("end " + name);

        var a = WaitThen<string>.Next(spares, first, last).Run("a");
        h.RunCoroutine(a);
        for (int i = 0; i < 4; i++) world.Tick(Frame);
        Assert.Same(a, Assert.Single(spares));

        // The spare is taken again; stopped during its wait, it skips the rest and is handed back.
        var b = WaitThen<string>.Next(spares, first, last).Run("b");
        Assert.Same(a, b);
        Assert.Empty(spares);
        h.RunCoroutine(b);
        world.Tick(Frame);
        h.StopAllCoroutines();
        Assert.Same(b, Assert.Single(spares));
        for (int i = 0; i < 3; i++) world.Tick(Frame);

        Assert.Equal(["0:start a", "2:end a", "4:start b"], h.journal.Where(e => e.Contains(' ')).ToArray());
    }

    /// <summary>Marks each frame of a run of <see cref="frames"/> frames, then goes back to its owner's spare list.</summary>
    sealed class Countdown(Host host, Stack<Countdown> spare) : ReusableRoutine
    {
        string name = "";
        int left;

        public Countdown Run(string runName, int frames)
        {
            name = runName;
            left = frames;
            Begin();
            return this;
        }

        protected override bool Step()
        {
            if (left == 0) return false;
            host.Mark($"{name} {left--}");
            return true;
        }

        protected override void Ended() => spare.Push(this);
    }

    [Fact]
    public void A_reusable_routine_starts_each_run_afresh_and_is_handed_back_only_when_it_ends()
    {
        var world = new World();
        var h = NewHost(world);
        var spare = new Stack<Countdown>();
        var routine = new Countdown(h, spare);

        var first = h.StartCoroutine(routine.Run("a", 2));
        Assert.True(routine.isRunning);
        for (int i = 0; i < 3; i++) world.Tick(Frame);
        Assert.True(first.isDone);
        Assert.Same(routine, Assert.Single(spare));
        Assert.False(routine.MoveNext());

        // The next run from the spare list, with its own length.
        h.RunCoroutine(spare.Pop().Run("b", 3));
        for (int i = 0; i < 4; i++) world.Tick(Frame);
        Assert.Same(routine, Assert.Single(spare));

        // Stopped halfway: handed back at once, and the next run starts from its own state.
        h.RunCoroutine(spare.Pop().Run("c", 5));
        world.Tick(Frame);
        h.StopAllCoroutines();
        Assert.Same(routine, Assert.Single(spare));
        Assert.False(routine.isRunning);
        for (int i = 0; i < 2; i++) world.Tick(Frame);
        h.RunCoroutine(spare.Pop().Run("d", 2));
        for (int i = 0; i < 3; i++) world.Tick(Frame);
        Assert.Same(routine, Assert.Single(spare));
        Assert.Equal(["0:a 2", "1:a 1", "3:b 3", "4:b 2", "5:b 1", "7:c 5", "8:c 4", "10:d 2", "11:d 1"], h.journal.Where(e => e.Contains(' ')).ToArray());
    }

    /// <summary>Stops every routine of its owner in its second step, then goes on with that step.</summary>
    sealed class StopsItsOwner(Host host, Stack<StopsItsOwner> spare) : ReusableRoutine
    {
        int steps;

        public StopsItsOwner Run()
        {
            steps = 0;
            Begin();
            return this;
        }

        protected override bool Step()
        {
            if (++steps == 2)
            {
                host.StopAllCoroutines();
                // Still inside the step: the object must not be out for another run yet.
                Assert.Empty(spare);
                host.Mark("after stop");
            }
            return true;
        }

        protected override void Ended() => spare.Push(this);
    }

    [Fact]
    public void A_reusable_routine_that_stops_itself_is_handed_back_once_its_step_is_over()
    {
        var world = new World();
        var h = NewHost(world);
        var spare = new Stack<StopsItsOwner>();
        h.RunCoroutine(new StopsItsOwner(h, spare).Run());
        world.Tick(Frame);
        var routine = Assert.Single(spare);
        Assert.False(routine.isRunning);
        world.Tick(Frame);
        Assert.Single(spare);
        Assert.Equal(["1:after stop"], Marks(h, "after stop"));
    }

    /// <summary>Marks its start and each of its frames; holds its name only while a run is under way.</summary>
    sealed class Marker(Host host, Stack<Marker> spares) : SpareRoutine<Marker>(spares)
    {
        public string? name;
        int left;

        public ReusableRoutine Run(string runName, int frames)
        {
            name = runName;
            left = frames;
            return Begin();
        }

        protected override void Started() => host.Mark($"started {name}");

        protected override bool Step()
        {
            if (left == 0) return false;
            host.Mark($"{name} {left--}");
            return true;
        }

        protected override void Forget() => name = null;
    }

    [Fact]
    public void A_spare_routine_starts_once_per_run_and_goes_back_to_its_list_holding_nothing()
    {
        var world = new World();
        var h = NewHost(world);
        var spares = new Stack<Marker>();
        var marker = new Marker(h, spares);

        h.RunCoroutine(marker.Run("a", 2));
        for (int i = 0; i < 3; i++) world.Tick(Frame);
        Assert.Same(marker, Assert.Single(spares));
        Assert.Null(marker.name);

        // Stopped part-way: back on the list at once, and the next run has a start of its own.
        h.RunCoroutine(spares.Pop().Run("b", 5));
        world.Tick(Frame);
        h.StopAllCoroutines();
        Assert.Same(marker, Assert.Single(spares));
        Assert.Null(marker.name);
        h.RunCoroutine(spares.Pop().Run("c", 1));
        for (int i = 0; i < 2; i++) world.Tick(Frame);

        Assert.Equal(["0:started a", "0:a 2", "1:a 1", "3:started b", "3:b 5", "4:b 4", "4:started c", "4:c 1"],
            h.journal.Where(e => e.Contains(' ')).ToArray());
    }

    [Fact]
    public void A_handle_handed_back_serves_the_next_run_only_once_its_own_run_is_over()
    {
        var world = new World();
        var h = NewHost(world);
        var first = h.StartCoroutine(Frames(h, 2));

        // Still running: the new run gets a handle of its own and the first one goes on.
        var second = h.StartCoroutine(Frames(h, 1), first);
        Assert.NotSame(first, second);
        world.Tick(Frame);
        Assert.False(first.isDone);
        Assert.True(second.isDone);
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.True(first.isDone);

        // Over and let go of: the same handle, running again.
        var third = h.StartCoroutine(Frames(h, 1), first);
        Assert.Same(first, third);
        Assert.False(third.isDone);
        world.Tick(Frame);
        Assert.True(third.isDone);
        Assert.Equal(3, h.journal.Count(e => e.EndsWith(":inner done")));

        // Ended in this very step, so the scheduler still lists it: a new handle.
        static IEnumerator Instant() { yield break; }
        Coroutine? fourth = null, fifth = null;
        IEnumerator Restarts()
        {
            yield return null;
            fourth = h.StartCoroutine(Instant(), third);
            fifth = h.StartCoroutine(Instant(), fourth);
        }
        h.StartCoroutine(Restarts());
        world.Tick(Frame);
        Assert.Same(third, fourth);
        Assert.NotSame(fourth, fifth);
        Assert.True(fourth!.isDone && fifth!.isDone);
    }
}
