/*
 * Tests the on-screen finger that takes the place of the mouse cursor, in a small world with a
 * camera, a cube and a canvas. The constructor wires the finger by hand and steps once, and each
 * test then advances the world with Frame, which sets the mouse and keys for a single tick. The
 * finger remembers things from frame to frame, such as the last mouse position and its distance to
 * the point it sticks to, so the order of the frames is part of each test.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.device;

public sealed class FingerMouseTests
{
    readonly World world = new();
    readonly HeadlessRunner runner;
    FingerMouse finger = null!;
    GameObject up = null!, down = null!;
    Transform cube = null!;
    Camera cam = null!;

    public FingerMouseTests()
    {
        // Sixty frames a second, which the gliding distances below are worked out from.
        runner = new HeadlessRunner(world, 1f / 60f, 540, 960);
        world.Build(() =>
        {
            cam = new GameObject("Camera").AddComponent<Camera>();
            cam.isMain = true;
            // Twenty units back from the cube at the origin, so that the cube has a place on the
            // screen to follow.
            cam.transform.position = new Vector3(0, 0, -20);
            cube = new GameObject("Cube").transform;
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            finger = canvas.AddComponent<FingerMouse>();
            var parent = (RectTransform)GameObject.CreateUI("Finger", canvas.transform).transform;
            parent.Anchor(0, 0, 90, 90);
            up = GameObject.CreateUI("Up", parent);
            down = GameObject.CreateUI("Down", parent);
            // The finger starts with its resting picture, and the two pictures are then shown in
            // turn.
            down.SetActive(false);
            finger.parent = parent;
            finger.fingerUp = up;
            finger.fingerDown = down;
            finger.mainCamera = cam;
            finger.followCube = true;
        });
        runner.Step();
    }

    Vector2 At => finger.parent!.anchoredPosition;

    /// <summary>
    /// Ticks the world directly with the given input. The mouse is set first, then the key, then
    /// the world runs, and the key is released afterwards, so it is down for this one frame. The
    /// runner's own pointer is kept in step.
    /// </summary>
    void Frame(Vector2 mouse, bool pressed = false, KeyCode key = KeyCode.None)
    {
        runner.pointer = mouse;
        runner.pointerDown = pressed;
        runner.BeforeFrame = null;
        Input.BeginFrame(mouse, pressed);
        if (key != KeyCode.None) Input.SetKey(key, true);
        world.Tick(runner.frameTime);
        if (key != KeyCode.None) Input.SetKey(key, false);
    }

    [Fact]
    public void The_system_cursor_hides_only_while_the_finger_is_on()
    {
        // Already hidden by the frame stepped in the constructor.
        Assert.False(Cursor.visible);
        finger.SetOn(false);
        Assert.True(Cursor.visible);
        Assert.False(finger.parent!.gameObject.activeSelf);
        // Set before switching the finger on, so that turning it on also locks the cursor.
        finger.moveWithoutCursor = true;
        finger.SetOn(true);
        Assert.False(Cursor.visible);
        Assert.True(Cursor.locked);
        Assert.Same(finger, FingerMouse.fingerMouse);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 1f)]
    [InlineData(60000f, 200f)]
    public void The_gliding_finger_moves_at_most_its_speed_and_lands_when_nearer(float speed, float moved)
    {
        Frame(Vector2.Zero);
        // Placed by hand after a first frame, so that the distance measured below starts from
        // exactly 0.
        finger.parent!.anchoredPosition = Vector2.Zero;
        finger.fingerSpeed = speed;
        // The target is 200 pixels away and the frame lasts 1/60 s. A speed of 60 allows 1 pixel,
        // and 60000 would allow 1000, so the finger lands on the target at 200 and does not
        // overshoot. A speed of 0 leaves it in place.
        Frame(new Vector2(200, 0));
        Assert.Equal(moved, At.X, 3);
        Assert.Equal(0f, At.Y, 3);
    }

    [Fact]
    public void With_the_cursor_locked_the_finger_moves_by_the_mouse_motion_times_the_sensitivity()
    {
        finger.moveWithoutCursor = true;
        finger.sensitivity = 2f;
        // The first frame gives the motion a starting point, and the next is measured from it.
        Frame(new Vector2(100, 100));
        var before = At;
        Frame(new Vector2(110, 95));
        // The mouse moved by (10, -5), and a sensitivity of 2 makes that (20, -10).
        Assert.Equal(before + new Vector2(20, -10), At);
    }

    public static TheoryData<string> Presses => new() { "button", "M", "tap" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_left_button_the_M_key_and_a_tap_all_show_the_pressing_finger(string how)
    {
        finger.onTapActive = how == "tap";
        Frame(new Vector2(50, 50), pressed: how == "button", key: how == "M" ? KeyCode.M : KeyCode.None);
        Assert.True(down.activeSelf);
        Assert.False(up.activeSelf);
        // The flag stays set until cleared, and would keep the pressing picture up in the next
        // frame.
        finger.onTapActive = false;
        Frame(new Vector2(50, 50));
        Assert.True(up.activeSelf);
        Assert.False(down.activeSelf);
    }

    [Fact]
    public void Stuck_to_a_point_it_follows_the_point_and_keeps_its_picture_until_let_go()
    {
        // Fast enough to cover over 16000 pixels in a frame, so that gliding does not blur the
        // positions compared here.
        finger.fingerSpeed = 1e6f;
        Frame(new Vector2(300, 500), pressed: true);
        Assert.True(down.activeSelf);
        finger.ConnectToCube(cube);
        var stuckAt = At;

        // Released while stuck: the pressing picture stays.
        Frame(new Vector2(10, 10));
        Assert.True(down.activeSelf);
        Assert.False(up.activeSelf);
        // The mouse went from (300, 500) to (10, 10) and the finger stayed, since the cube has not
        // moved.
        Assert.Equal(stuckAt, At);

        // The point moves right on screen: so does the finger, the mouse notwithstanding.
        var before = cam.WorldToScreenPoint(cube.position);
        cube.position = new Vector3(2, 0, 0);
        var after = cam.WorldToScreenPoint(cube.position);
        Frame(new Vector2(10, 10));
        // The finger keeps its distance from the point, so it has to shift by as many pixels as
        // the cube's projection did.
        Assert.Equal(stuckAt.X + (after.X - before.X), At.X, 2);

        finger.DisconnectFromCube();
        // Letting go brings the picture up to date: the button was released long ago, so the
        // resting finger appears at once, without another frame.
        Assert.True(up.activeSelf);
        Assert.False(down.activeSelf);
        // Free again, it keeps its distance from the mouse.
        var gap = At - new Vector2(10, 10);
        // The distance was measured with the mouse at (10, 10). Moving the mouse by 30 both ways
        // must carry the finger by the same amount, with no jump to the cursor.
        Frame(new Vector2(40, 40));
        Assert.Equal(new Vector2(40, 40) + gap, At);
    }

    [Fact]
    public void With_sticking_off_connecting_and_letting_go_change_nothing()
    {
        finger.followCube = false;
        Frame(new Vector2(120, 80), pressed: true);
        // Taken after a normal frame, so that either of the two calls below would show if it
        // recalculated the offset.
        var offset = finger.cursorToCubeOffset;
        finger.ConnectToCube(cube);
        Assert.False(finger.connectedToCube);
        Assert.Null(finger.connectedCube_Tr);
        Assert.Equal(offset, finger.cursorToCubeOffset);
        finger.DisconnectFromCube();
        Assert.Equal(offset, finger.cursorToCubeOffset);
        // The button is still held, and letting go of nothing must not switch the picture back.
        Assert.True(down.activeSelf);
    }
}
