/*
 * Checks in which frame coroutines step, resume and stop, and how their handles, waits and pooled
 * records are reused. A test creates a World, gets a Host from NewHost, and starts iterators
 * either from the host's Start through onStart or directly between frames. It then advances in
 * ticks of Frame seconds and reads the host's journal, where each entry begins with the frame
 * number. Frame 0 means before the first Tick. The host's own update and late entries show where
 * in the frame a routine ran.
 */
using System.Collections;

namespace Wriggle.Tests.Engine.Core;

public class RoutineTests
{
    // Frames of 1/8 s keep every sum of times exact in binary.
    const float Frame = 0.125f;

    /// <summary>
    /// Public because the public theory data and test methods name it in their signatures. Update
    /// and LateUpdate write their entry before calling the hook, so whatever a hook does shows up
    /// after it.
    /// </summary>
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

    /// <summary>
    /// With onStart the routine begins in Start of frame 1. Without it the test starts routines
    /// itself, and those begun before the first Tick take their first step in frame 0.
    /// </summary>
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

    /// <summary>
    /// The wait is yielded as it is, so null stands for one frame. Each of the two marks is written
    /// at most once, which makes "resumed" a reliable sign of the frame.
    /// </summary>
    static IEnumerator WaitThen(Host h, object? wait)
    {
        h.Mark("begin");
        yield return wait;
        h.Mark("resumed");
    }

    /// <summary>
    /// Finishes n frames after it was started: with n = 2 and a start in frame 1, the nulls end in
    /// frames 2 and 3 and the mark is "3:inner done". With n = 0 it finishes in its first step.
    /// </summary>
    static IEnumerator Frames(Host h, int n)
    {
        for (int i = 0; i < n; i++) yield return null;
        h.Mark("inner done");
    }

    /// <summary>
    /// The waits are factories because they are made only once the routine begins, and some need
    /// the host to start or build another iterator. A wait of 0.25 s is two frames of 0.125 s, so
    /// frame 1 leads to frame 3. At half speed the game clock gains 0.0625 s per frame and needs
    /// four, giving frame 5, while real seconds ignore the scale. Zero seconds still costs one
    /// frame.
    /// </summary>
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
        // Six frames go past the latest expected resume, which is in frame 5.
        for (int i = 0; i < 6; i++) world.Tick(Frame);
        // Assert.True is used for its message, which names the case and prints the whole journal
        // when a wait resumes in the wrong frame.
        Assert.True(h.journal.Contains($"{frame}:resumed"), $"{what}: {string.Join(", ", h.journal)}");
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update()
    {
        var world = new World();
        var h = NewHost(world, self => WaitThen(self, WaitForEndOfFrame.Instance));
        world.Tick(Frame);
        // The wait is yielded in Start and met in the same frame, once LateUpdate is over.
        Assert.Equal(["1:begin", "1:update", "1:late", "1:resumed"], h.journal);
    }

    [Fact]
    public void Routine_phase_comes_between_update_and_late_update()
    {
        var world = new World();
        var h = NewHost(world, self => WaitThen(self, null));
        world.Tick(Frame);
        world.Tick(Frame);
        // The routine phase of frame 1 comes after the Start that yielded, but it doesn't resume
        // the routine: a null yielded within a frame waits for the next one.
        Assert.Equal(["1:begin", "1:update", "1:late", "2:update", "2:resumed", "2:late"], h.journal);
    }

    [Fact]
    public void The_first_step_runs_before_start_coroutine_returns()
    {
        var world = new World();
        var h = NewHost(world);
        var c = h.StartCoroutine(WaitThen(h, null));
        // StartCoroutine itself runs the iterator up to its first yield, so the mark carries frame
        // 0, before any Tick.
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
        // The yield break makes this an iterator that never yields, so its first step is also its
        // last and the handle comes back already done.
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
        // Ten frames are 1.25 s of real time, far beyond 0.1 s, while the game clock stays at 0.
        // So exactly one of the two routines resumes, the one on real time.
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
        // Started at time 0, "a" is due every 0.25 s, in frames 2, 4 and 6. Started after frame 1,
        // "b" is due in frames 3 and 5. The shared object gives only the length of the wait; were
        // the due time kept in it, the two routines would upset each other.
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
        // Stopped between frames, so "a" has its mark for frame 1 and none for frame 2, while the
        // others go on.
        h.StopCoroutine(a);
        world.Tick(Frame);
        Assert.DoesNotContain("2:a", h.journal);
        Assert.Contains("2:b", h.journal);
        h.StopAllCoroutines();
        world.Tick(Frame);
        // The host's own "3:update" and "3:late" are filtered out, so anything left would be a
        // routine that survived.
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
        // The inner iterator takes its first step right here in frame 0, which is why "inner 1"
        // falls in frame 1.
        var c = h.StartCoroutine(Outer(h));
        world.Tick(Frame);
        h.StopCoroutine(c);
        for (int i = 0; i < 4; i++) world.Tick(Frame);
        Assert.Contains("1:inner 1", h.journal);
        // Neither level may go on: the inner iterator must not keep running alone, and its end by
        // stopping must not resume the outer one.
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
        // The exception doesn't escape from Tick, and it counts once although it ended two nested
        // iterators.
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
        // The waiters resume in the frame after the stop and not inside StopCoroutine, where the
        // mark would have read "1:resumed".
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
        // Switched off before its first frame, the host gets no Update, yet its routine keeps
        // ticking: routines depend on the object being active, not on the behaviour being enabled.
        h.enabled = false;
        world.Tick(Frame);
        Assert.Contains("1:tick", h.journal);
        Assert.False(c.isDone);

        parent.SetActive(false);
        // Switching off the parent is enough, and the routine is done as soon as SetActive
        // returns, without waiting for a frame.
        Assert.True(c.isDone);
        parent.SetActive(true);
        h.enabled = true;
        world.Tick(Frame);
        // Becoming active again doesn't bring a stopped routine back; it would have to be started
        // anew.
        Assert.DoesNotContain("2:tick", h.journal);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var world = new World();
        var h = NewHost(world);
        h.gameObject.SetActive(false);
        // The call neither throws nor returns null: the handle comes back already done, and the
        // iterator isn't stepped at all, so "begin" is missing.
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
            // The loop yields the same wait again while the end of the frame is being handled.
            // That must count for the next frame, or the loop would never leave this one.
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
            // The first yield matters: the variable is assigned only after StartCoroutine returns,
            // and that call already runs the first step. By frame 1 the handle is there.
            h.StopCoroutine(self);
            h.Mark("after stop"); // the current step finishes; nothing after the next yield runs
            yield return null;
            h.Mark("never");
        }
        self = h.StartCoroutine(StopsItself());
        // Ten seconds can't pass in three frames of 0.125 s, so only the destruction of its owner
        // can end this routine.
        var waiting = h.StartCoroutine(WaitThen(h, new WaitForSeconds(10f)));
        world.Tick(Frame);
        GameObject.Destroy(h.gameObject);
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.True(self.isDone);
        Assert.True(waiting.isDone);
        Assert.DoesNotContain(h.journal, e => e.EndsWith("never"));
    }

    /// <summary>
    /// Marks before it yields, so the first mark falls in the frame in which it was started.
    /// </summary>
    static IEnumerator Ticker(Host h, string name)
    {
        while (true) { h.Mark(name); yield return null; }
    }

    /// <summary>
    /// Marks after the wait, so when started between frames its first mark comes at the end of the
    /// next one.
    /// </summary>
    static IEnumerator EveryEnd(Host h, string name)
    {
        while (true) { yield return WaitForEndOfFrame.Instance; h.Mark(name); }
    }

    /// <summary>
    /// Keeps the order of the journal. The colon makes the whole name match, so a longer mark that
    /// merely ends in the same letters is left out.
    /// </summary>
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
        // The routine "t" is stopped after frame 2. The routine "u" takes its first step in frame
        // 3 and is stopped by the deactivation, so although the object is active again, frame 4
        // adds nothing.
        Assert.Equal(["0:t", "1:t", "2:t", "3:u"], Marks(h, "t", "u"));

        h.gameObject.SetActive(false);
        // On an inactive object not even the first step is taken.
        h.RunCoroutine(Ticker(h, "never"));
        Assert.Empty(Marks(h, "never"));
    }

    /// <summary>
    /// Each row fills one of the two hooks and leaves the other null. Both stop the routines before
    /// the end of frame 2, so frame 1 is the only one whose end they see.
    /// </summary>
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
        // The nested iterator never finishes, so the outer loop asks for just one, and a routine
        // is stopped here while its inner iterator is the one waiting.
        h.RunCoroutine(Nesting(h));
        world.Tick(Frame);
        world.Tick(Frame);
        h.onUpdate = h.onLateUpdate = null;
        // More new routines than records were freed: a record handed out twice would lose one of them.
        string[] tickers = ["p", "q", "r", "s"], enders = ["x", "y"];
        foreach (var t in tickers) h.RunCoroutine(Ticker(h, t));
        foreach (var e in enders) h.RunCoroutine(EveryEnd(h, e));
        for (int i = 0; i < 3; i++) world.Tick(Frame);

        // Frame 2 has no "end" or "nested", as the stop came first. The tickers mark at once on
        // being started, still in frame 2, while the enders first mark at the end of frame 3.
        // Within a frame the tickers come first, because the routine phase runs before the end of
        // the frame.
        var expected = new List<string> { "1:end", "1:nested" };
        expected.AddRange(tickers.Select(t => "2:" + t));
        for (int f = 3; f <= 5; f++)
        {
            expected.AddRange(tickers.Select(t => $"{f}:{t}"));
            expected.AddRange(enders.Select(e => $"{f}:{e}"));
        }
        // The old names are asked for as well, so a stopped routine that came back to life would
        // break the comparison.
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
                // The object is given its new time only after its previous wait is over, and the
                // time is taken up when it is yielded.
                wait.seconds = seconds;
                yield return wait;
                h.Mark("after " + seconds);
            }
        }
        h.StartCoroutine(Waits());
        for (int i = 0; i < 8; i++) world.Tick(Frame);
        // From time 0, 0.25 s is two frames, then 0.5 s is four more, to frame 6, and 0.125 s is
        // one more, to frame 7.
        Assert.Equal(["2:after 0.25", "6:after 0.5", "7:after 0.125"], Marks(h, "after 0.25", "after 0.5", "after 0.125"));
    }

    [Fact]
    public void Lent_waits_wait_their_own_times_and_are_lent_again_once_yielded()
    {
        var world = new World();
        var h = NewHost(world);
        var lent = new List<object>();
        IEnumerator Waits(string name, float[] times, bool real)
        {
            foreach (var t in times)
            {
                object w = real ? Wait.RealSeconds(t) : Wait.Seconds(t);
                // Kept only to count how many different objects were handed out.
                lent.Add(w);
                yield return w;
                h.Mark($"{name} after {t}");
            }
        }
        // Two routines interleave their lent waits; the game clock runs at half speed, so real waits come first.
        world.time.timeScale = 0.5f;
        h.StartCoroutine(Waits("a", [0.25f, 0.5f], real: false));
        h.StartCoroutine(Waits("b", [0.125f, 0.375f], real: true));
        for (int i = 0; i < 14; i++) world.Tick(Frame);
        // At half speed the game clock gains 0.0625 s per frame, so "a" needs 4 frames and then 8
        // more, to frame 12. Real time gains 0.125 s, so "b" needs 1 frame and then 3 more. In
        // frame 4 both are due, and "a" goes first.
        Assert.Equal(["1:b after 0.125", "4:a after 0.25", "4:b after 0.375", "12:a after 0.5"],
            h.journal.Where(e => e.Contains("after")).ToArray());
        // Each kind is handed back at its yield, so one object of each served both of its waits.
        Assert.Equal(2, lent.Distinct().Count());
    }

    [Theory]
    [InlineData("stopped by handle")]
    [InlineData("stopped with its owner's others")]
    [InlineData("its object deactivated")]
    [InlineData("stopped by its own step")]
    [InlineData("its nested iterator stopped with it")]
    public void A_routine_cut_short_runs_its_finally_blocks_once_and_goes_no_further(string how)
    {
        var world = new World();
        var h = NewHost(world);
        IEnumerator Holds(string name, bool stopsItself)
        {
            // A suspended iterator runs its finally block only when it is disposed, so "gave back"
            // in the journal proves that the stop disposes it and doesn't just drop it.
            try
            {
                h.Mark($"{name} took");
                yield return null;
                if (stopsItself)
                {
                    h.StopAllCoroutines();
                    // Still inside its step: what the step goes on to do happens before the finally block.
                    h.Mark($"{name} after its stop");
                }
                yield return null;
                yield return null;
                h.Mark($"{name} ran to its end");
            }
            finally { h.Mark($"{name} gave back"); }
        }
        IEnumerator Outer()
        {
            // Both levels hold something, which shows the order of release: the inner iterator
            // gives back before the outer one.
            try { yield return Holds("inner", false); }
            finally { h.Mark("outer gave back"); }
        }
        var c = how == "its nested iterator stopped with it" ? h.StartCoroutine(Outer()) : h.StartCoroutine(Holds("r", how == "stopped by its own step"));
        world.Tick(Frame);
        world.Tick(Frame);
        // After two frames the routine waits at its last yield, still inside the try. The case
        // that stops itself is absent because that happened in frame 1.
        switch (how)
        {
            case "stopped by handle": h.StopCoroutine(c); break;
            case "stopped with its owner's others":
            case "its nested iterator stopped with it": h.StopAllCoroutines(); break;
            case "its object deactivated": h.gameObject.SetActive(false); break;
        }
        // Left alone, the routine would reach "ran to its end" in frame 3. The extra frames would
        // also show a finally block that ran twice.
        for (int i = 0; i < 4; i++) world.Tick(Frame);
        Assert.True(c.isDone);
        // Drops the host's own entries and cuts off the frame number, so "0:r took" becomes "r
        // took".
        var marks = h.journal.Where(e => !e.EndsWith(":update") && !e.EndsWith(":late")).Select(e => e[(e.IndexOf(':') + 1)..]).ToArray();
        string[] expected = how switch
        {
            "stopped by its own step" => ["r took", "r after its stop", "r gave back"],
            "its nested iterator stopped with it" => ["inner took", "inner gave back", "outer gave back"],
            _ => ["r took", "r gave back"],
        };
        Assert.Equal(expected, marks);
        Assert.Equal(0, world.errorCount);
    }

    [Fact]
    public void Reserving_records_each_round_tops_them_up_to_what_the_scene_asks_for()
    {
        var world = new World();
        // An empty scene is enough: loading it is what begins a new round of reservations.
        world.RegisterScene(0, _ => { });
        for (int round = 0; round < 5; round++)
        {
            world.LoadSceneNow(0);
            // Two owners ask, as a pool and a bot do at the start of every round.
            world.ReserveRoutines(40);
            world.ReserveRoutines(8);
            // Requests within a round add up, 40 + 8 = 48, but don't pile up over the rounds;
            // otherwise the second round would already show 96.
            Assert.Equal(48, world.SpareRoutineRecords);
        }
        // Records in use come back as their routines end: the spares never drop below what was asked for.
        var h = NewHost(world);
        for (int i = 0; i < 10; i++) h.RunCoroutine(Frames(h, 1));
        // Each routine has taken its first step and now waits for a frame, so ten records are in
        // use and 48 - 10 = 38 are spare.
        Assert.Equal(38, world.SpareRoutineRecords);
        world.Tick(Frame);
        world.Tick(Frame);
        Assert.Equal(48, world.SpareRoutineRecords);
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
        // The first run ends in frame 2. This further frame passes before its handle is offered
        // again, so that the scheduler no longer lists it.
        world.Tick(Frame);
        Assert.True(first.isDone);

        // Over and let go of: the same handle, running again.
        var third = h.StartCoroutine(Frames(h, 1), first);
        Assert.Same(first, third);
        Assert.False(third.isDone);
        world.Tick(Frame);
        Assert.True(third.isDone);
        // One mark for each of the three runs, so neither the refused handle nor the reused one
        // lost a run.
        Assert.Equal(3, h.journal.Count(e => e.EndsWith(":inner done")));

        // Ended in this very step, so the scheduler still lists it: a new handle.
        static IEnumerator Instant() { yield break; }
        Coroutine? fourth = null, fifth = null;
        IEnumerator Restarts()
        {
            yield return null;
            // The run behind this handle ended in the frame before, so it is taken again. The new
            // run ends inside the call, and the handle offered on the next line is therefore over
            // but still listed.
            fourth = h.StartCoroutine(Instant(), third);
            fifth = h.StartCoroutine(Instant(), fourth);
        }
        // The iterator yields first, so both restarts happen in the routine phase of the next Tick
        // and within a single step.
        h.StartCoroutine(Restarts());
        world.Tick(Frame);
        Assert.Same(third, fourth);
        Assert.NotSame(fourth, fifth);
        Assert.True(fourth!.isDone && fifth!.isDone);
    }
}
