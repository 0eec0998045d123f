/*
 * Checks HeadlessRunner, which drives a World frame by frame at a fixed time step with scripted
 * pointer input. Each test makes its own World and runner, advances it with Step, StepUntil,
 * RunSeconds or Click, then reads the static Time, Input and Screen or the runner's own frame
 * count. PointerLog records the input that a behaviour sees from inside its Update.
 */
namespace Wriggle.Tests.Engine.Hosting;

public class HeadlessRunnerTests
{
    sealed class PointerLog : Behaviour
    {
        public readonly List<string> seen = new();
        public override void Update()
        {
            if (Input.GetMouseButtonDown(0)) seen.Add($"{Time.frameCount}:down {Input.mousePosition}");
            if (Input.GetMouseButtonUp(0)) seen.Add($"{Time.frameCount}:up {Input.mousePosition}");
            if (Input.GetMouseButton(0)) seen.Add($"{Time.frameCount}:held");
        }
    }

    [Fact]
    public void Step_until_returns_the_frames_it_ran()
    {
        var run = new HeadlessRunner(new World(), 0.1f);
        // The condition is tested before any frame runs, so one that already holds costs 0 frames.
        Assert.Equal(0, run.StepUntil(() => true, 10, "at once"));
        Assert.Equal(5, run.StepUntil(() => Time.frameCount >= 5, 10, "five frames"));
        Assert.Equal(5, run.frames);
        // Continues from frame 5, so frame 15 is reached on the tenth and last allowed frame: a
        // condition met exactly at the limit must not time out.
        Assert.Equal(10, run.StepUntil(() => Time.frameCount >= 15, 10, "exactly at the limit"));
    }

    [Fact]
    public void Step_until_fails_at_the_limit_saying_what_it_waited_for()
    {
        var run = new HeadlessRunner(new World(), 0.5f);
        var e = Assert.Throws<TimeoutException>(() => run.StepUntil(() => false, 8, "the round is live"));
        Assert.Contains("8 frames", e.Message);
        // 8 frames of 0.5 s each make the 4 s of simulated time in the message.
        Assert.Contains("4 s", e.Message);
        Assert.Contains("the round is live", e.Message);
        Assert.Equal(8, run.frames);
    }

    [Fact]
    public void A_click_is_a_press_one_frame_and_a_release_the_next()
    {
        var world = new World();
        var run = new HeadlessRunner(world, 1 / 60f, 540, 960);
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        PointerLog log = null!;
        world.Build(() => log = new GameObject("log").AddComponent<PointerLog>());
        run.Step();
        run.Click(new Vector2(100, 200));
        run.Step();
        // Frame 1 logs nothing. The release frame reports up but no longer held, and the position
        // stays at the click point for both frames.
        Assert.Equal(["2:down <100, 200>", "2:held", "3:up <100, 200>"], log.seen);
    }

    [Fact]
    public void A_drag_is_scripted_frame_by_frame()
    {
        var world = new World();
        var run = new HeadlessRunner(world, 1 / 60f);
        run.BeforeFrame = r =>
        {
            // The callback sees the number of frames already finished: 0, 1 and 2 for the first
            // three steps, hence x = 20 and a delta of 10 below. The last frame with the button
            // down is the one where this count is 3.
            r.pointerDown = r.frames < 4;
            r.pointer = new Vector2(10 * r.frames, 0);
        };
        run.Step(3);
        Assert.Equal(new Vector2(20, 0), Input.mousePosition);
        Assert.Equal(new Vector2(10, 0), Input.mouseDelta);
        Assert.True(Input.GetMouseButton(0));
        run.RunSeconds(5 / 60f);
        Assert.Equal(8, run.frames);
        Assert.False(Input.GetMouseButton(0));
    }
}
