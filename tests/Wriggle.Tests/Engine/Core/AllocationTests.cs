/*
 * Checks that stepping a world of 300 linked behaviours allocates no managed memory on the test's
 * thread. Busy loads the frame loop with updates, transform reads and writes, and four endless
 * coroutines; the test warms the world up and then compares the thread's allocation counter before
 * and after 150 frames.
 */
using System.Collections;

namespace Wriggle.Tests.Engine.Core;

public class AllocationTests
{
    sealed class Busy : Behaviour
    {
        /// <summary>
        /// Wait objects are made once and yielded again and again; a new one per loop would itself
        /// show up as an allocation.
        /// </summary>
        static readonly WaitForSeconds shortWait = new(0.05f);
        static readonly WaitForSecondsRealtime realWait = new(0.03f);
        WaitUntil? until;
        WaitWhile? whileWait;
        public int frames, fixedSteps, wakes;
        public Busy? other;

        public override void Start()
        {
            // The lambdas capture this behaviour, so they are built here once. Conditions waits
            // for a frame count divisible by 3, then for one divisible by 4.
            until = new WaitUntil(() => frames % 3 == 0);
            whileWait = new WaitWhile(() => frames % 4 != 0);
            StartCoroutine(EveryFrame());
            StartCoroutine(Timed());
            StartCoroutine(Conditions());
            StartCoroutine(EndOfFrames());
        }

        public override void Update() { frames++; if (other != null) transform.position = other.transform.position + Vector3.UnitX; }
        public override void LateUpdate() => transform.Rotate(new Vector3(0, 1, 0));
        public override void FixedUpdate() => fixedSteps++;

        IEnumerator EveryFrame() { while (true) { wakes++; yield return null; } }
        IEnumerator Timed() { while (true) { yield return shortWait; wakes++; yield return realWait; } }
        IEnumerator Conditions() { while (true) { yield return until; yield return whileWait; wakes++; } }
        IEnumerator EndOfFrames() { while (true) { yield return WaitForEndOfFrame.Instance; wakes++; } }
    }

    [Fact]
    public void Frames_of_a_busy_world_allocate_nothing()
    {
        var world = new World();
        var run = new HeadlessRunner(world, 1 / 60f);
        var all = new List<Busy>();
        world.Build(() =>
        {
            Busy? prev = null;
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("busy" + i);
                // Gives 30 trees: objects 0, 10, 20 and so on are roots, and the nine after each
                // hang directly under it.
                if (i % 10 != 0 && prev != null) go.transform.SetParent(prev.transform.root, false);
                var b = go.AddComponent<Busy>();
                b.other = prev;
                prev = b;
                all.Add(b);
            }
        });
        run.Step(60); // warm up: first calls, list growth, starts
        // Two windows: a one-off cost of the runtime landing in the first (a type set up, a method
        // compiled on first use) is not a per-frame allocation; the second must be clean.
        run.Step(150);
        // The counter covers this thread alone, so work done on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 60 + 150 + 150 steps make 360 updates. EveryFrame and EndOfFrames wake about once a
        // frame, some 720 times together, hence the bound of 700 below.
        Assert.All(all, b => Assert.Equal(360, b.frames));
        Assert.True(all[0].wakes > 700 && all[0].fixedSteps > 0);
    }
}
