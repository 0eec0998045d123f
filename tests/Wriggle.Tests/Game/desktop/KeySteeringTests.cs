/*
 * Steers the user's snake with held keys, a fake gamepad and a dragged pointer, and reads the
 * outcome from velocityTo, where X is right and Z is up on the screen. A heading stays after its
 * input ends, and the tests build on that: they set one heading, try another device, and see
 * whether the heading changed. The last two tests leave the arena out and check the stick's
 * shaping and the pad's mapping directly.
 */
using Wriggle.Desktop.Controls;
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>Arrows, WASD and the gamepad stick steer the user's snake the way a drag does.</summary>
public class KeySteeringTests
{
    /// <summary>
    /// Each row gives the held keys and the expected unit direction. Diagonals use 0.7071, one over
    /// the square root of two, so their length stays 1; in the last row left and right cancel and
    /// only up remains.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> Directions => new()
    {
        { [KeyCode.Up], 0, 1 },
        { [KeyCode.Down], 0, -1 },
        { [KeyCode.Right], 1, 0 },
        { [KeyCode.A], -1, 0 },
        { [KeyCode.W, KeyCode.D], 0.7071f, 0.7071f },
        { [KeyCode.Down, KeyCode.Left], -0.7071f, -0.7071f },
        { [KeyCode.Left, KeyCode.Right, KeyCode.Up], 0, 1 },
    };

    [Theory, MemberData(nameof(Directions))]
    public void Keys_point_the_snake_on_the_screen_at_full_speed_and_it_keeps_going(KeyCode[] keys, float x, float z)
    {
        using var f = TestArena.Game();
        f.StartRound();
        foreach (var k in keys) f.runner.keysHeld.Add(k);
        f.runner.Step(10);
        var user = f.user;
        var v = user.velocityTo;
        Assert.Equal(user.OverallSpeed, v.Length(), 3);
        Assert.Equal(x, v.X / v.Length(), 3);
        Assert.Equal(z, v.Z / v.Length(), 3);
        Assert.Equal(0, v.Y);

        // Let go: the heading stays, as after lifting the finger.
        f.runner.keysHeld.Clear();
        var before = user.transform.position;
        f.runner.Step(20);
        // Both vectors are normalised, so this compares the direction alone and not the speed.
        Assert.Equal(Vector3.Normalize(v), Vector3.Normalize(user.velocityTo));
        var moved = user.transform.position - before;
        Assert.True(Vector3.Dot(moved, v) > 0, $"moved {moved} heading {v}");
    }

    [Fact]
    public void The_stick_steers_by_its_direction_past_its_dead_zone()
    {
        using var f = TestArena.Game();
        var pad = new FakePad();
        // The hook reads the same pad object whenever it runs, so changing the pad's fields later
        // is enough to move the stick.
        f.runner.FeedDevices = _ => GamepadFeed.Feed(pad);
        f.StartRound();
        f.runner.keysHeld.Add(KeyCode.Up);
        f.runner.Step(3);
        f.runner.keysHeld.Clear();

        // Rest: nothing changes.
        pad.x = 0.15f; pad.y = 0.1f;
        f.runner.Step(5);
        Assert.True(f.user.velocityTo.Z > 0.99f * f.user.OverallSpeed);
        // Pushed left and down (the library's y points down), at part travel: full speed that way.
        pad.x = -0.4f; pad.y = 0.4f;
        f.runner.Step(5);
        var v = f.user.velocityTo;
        // The push is only about 0.57 long, yet the speed is full: the stick gives the direction,
        // not the pace.
        Assert.Equal(f.user.OverallSpeed, v.Length(), 3);
        Assert.Equal(-0.7071f, v.X / v.Length(), 3);
        Assert.Equal(-0.7071f, v.Z / v.Length(), 3);
    }

    [Fact]
    public void Each_way_of_steering_can_be_switched_off()
    {
        using var f = TestArena.Game();
        var pad = new FakePad();
        f.runner.FeedDevices = _ => GamepadFeed.Feed(pad);
        f.StartRound();
        f.runner.keysHeld.Add(KeyCode.Up);
        f.runner.Step(3);
        f.runner.keysHeld.Clear();

        // The snake is already heading up, so a push to the right that gets through would show as
        // a drop in Z.
        DesktopSettings.SteerKeyboard = false;
        f.runner.keysHeld.Add(KeyCode.Right);
        f.runner.Step(5);
        f.runner.keysHeld.Clear();
        Assert.True(f.user.velocityTo.Z > 0.99f * f.user.OverallSpeed);

        DesktopSettings.SteerGamepad = false;
        pad.x = 1;
        f.runner.Step(5);
        // The stick goes back to rest so that it plays no part in the pointer check that follows.
        pad.x = 0;
        Assert.True(f.user.velocityTo.Z > 0.99f * f.user.OverallSpeed);

        DesktopSettings.SteerMouse = false;
        var from = new Vector2(270, 300);
        // A drag of 200 pixels to the right: press, move while held, then release, each taken in
        // by its own steps.
        f.runner.pointer = from; f.runner.pointerDown = true; f.runner.Step();
        f.runner.pointer = from + new Vector2(200, 0); f.runner.Step(5);
        f.runner.pointerDown = false; f.runner.Step();
        Assert.True(f.user.velocityTo.Z > 0.99f * f.user.OverallSpeed);

        // Turning one way back on shows that the snake can still be steered, so the unchanged
        // headings above came from the switches.
        DesktopSettings.SteerKeyboard = true;
        f.runner.keysHeld.Add(KeyCode.Right);
        f.runner.Step(3);
        Assert.True(f.user.velocityTo.X > 0.99f * f.user.OverallSpeed);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_begins_a_drag_and_starts_the_round()
    {
        using var f = TestArena.Game();
        // Waits for the arena without starting the round, because the tap itself has to start it.
        f.WaitForArena();
        var tap = f.gameplay.tapToStart_RT!.ScreenRect().center;
        f.runner.Tap(tap);
        f.runner.Step(2);
        Assert.True(f.gameplay.isGameLive);

        var at = new Vector2(100, 200);
        f.runner.Tap(at);
        Assert.Equal(at, f.user.startClickPos);
    }

    /// <summary>
    /// The third row fits a dead zone of 0.25 with the rest of the travel stretched over 0 to 1:
    /// (0.625 - 0.25) / 0.75 = 0.5. The last row has length 5 and is cut to length 1 with its
    /// direction kept, giving 0.6 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.625f, 0f, -0.5f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    public void The_stick_is_shaped_by_its_dead_zone(float x, float y, float ex, float ey)
    {
        var s = GamepadFeed.ShapeStick(new Vector2(x, y));
        Assert.Equal(ex, s.X, 3);
        Assert.Equal(ey, s.Y, 3);
    }

    [Fact]
    public void A_pad_is_read_in_the_games_terms_and_a_missing_one_reads_as_rest()
    {
        // Input is static and no arena is made here, so earlier state is cleared by hand. Each
        // frame is begun before the pad is fed into it.
        Input.Reset();
        var pad = new FakePad { x = 1, y = -1 };
        pad.held.Add(PadCodes.RightFaceDown);
        pad.held.Add(PadCodes.MiddleRight);
        Input.BeginFrame(Vector2.Zero, false);
        GamepadFeed.Feed(pad);
        Assert.True(Input.gamepadConnected);
        // The pad's y of -1 comes out positive, because the feed turns the axis to point up.
        Assert.True(Input.gamepadLeftStick.Y > 0);
        Assert.True(Input.GetGamepadButtonDown(Wriggle.Engine.Input.GamepadButton.A));
        Assert.True(Input.GetGamepadButton(Wriggle.Engine.Input.GamepadButton.Start));
        Assert.False(Input.GetGamepadButton(Wriggle.Engine.Input.GamepadButton.B));

        // The stick and the held buttons keep their values on the fake, so the zero readings below
        // come from the lost connection alone.
        pad.connected = false;
        Input.BeginFrame(Vector2.Zero, false);
        GamepadFeed.Feed(pad);
        Assert.False(Input.gamepadConnected);
        Assert.Equal(Vector2.Zero, Input.gamepadLeftStick);
        Assert.False(Input.GetGamepadButton(Wriggle.Engine.Input.GamepadButton.A));
    }
}
