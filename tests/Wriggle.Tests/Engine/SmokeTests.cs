/*
 * Runs a World for two frames with one component that logs its callbacks, and compares the whole
 * log with the expected order after building and after each Tick.
 */
using System.Collections;

namespace Wriggle.Tests.Engine;

public class SmokeTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        public override void Awake() => log.Add("awake");
        public override void OnEnable() => log.Add("enable");
        /// <summary>
        /// StartCoroutine runs the routine up to its first yield at once, which puts r0 before the
        /// first update.
        /// </summary>
        public override void Start() { log.Add("start"); StartCoroutine(Routine()); }
        public override void Update() => log.Add("update");
        public override void LateUpdate() => log.Add("late");
        IEnumerator Routine()
        {
            log.Add("r0");
            // Resumes in the next frame, between Update and LateUpdate.
            yield return null;
            log.Add("r1");
            // Resumes in the same frame, but only after LateUpdate, so eof closes the second
            // frame.
            yield return new WaitForEndOfFrame();
            log.Add("eof");
        }
    }

    [Fact]
    public void First_frames_run_in_lifecycle_order()
    {
        var world = new World();
        Recorder r = null!;
        world.Build(() => r = new GameObject("a").AddComponent<Recorder>());
        Assert.Equal(["awake", "enable"], r.log);
        world.Tick(1 / 60f);
        Assert.Equal(["awake", "enable", "start", "r0", "update", "late"], r.log);
        world.Tick(1 / 60f);
        Assert.Equal(["awake", "enable", "start", "r0", "update", "late", "update", "r1", "late", "eof"], r.log);
    }
}
