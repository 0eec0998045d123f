namespace Wriggle.Game;

/// <summary>
/// Keyboard and gamepad steering of the user's snake. Both point the snake on the screen the way the drag
/// does: the camera looks along a fixed axis and the drag is absolute (the snake heads where the finger
/// points), so the arrows and WASD give eight screen directions rather than turning left and right, and
/// the left stick gives its own direction. Letting go keeps the last heading, as lifting the finger does.
/// </summary>
public static class SteerInput
{
    /// <summary>The direction on the screen (x right, y up) the keys or the stick ask for this frame: unit, or zero.</summary>
    public static Vector2 KeysAndPad()
    {
        if (Time.paused) return Vector2.Zero;
        if (DesktopSettings.SteerKeyboard)
        {
            float x = (Input.GetKey(KeyCode.Right) || Input.GetKey(KeyCode.D) ? 1 : 0) - (Input.GetKey(KeyCode.Left) || Input.GetKey(KeyCode.A) ? 1 : 0);
            float y = (Input.GetKey(KeyCode.Up) || Input.GetKey(KeyCode.W) ? 1 : 0) - (Input.GetKey(KeyCode.Down) || Input.GetKey(KeyCode.S) ? 1 : 0);
            if (x != 0 || y != 0) return Vector2.Normalize(new Vector2(x, y));
        }
        if (DesktopSettings.SteerGamepad && Input.gamepadConnected)
        {
            var s = Input.gamepadLeftStick;
            if (s.LengthSquared() > 1e-6f) return Vector2.Normalize(s);
        }
        return Vector2.Zero;
    }

    /// <summary>Whether the mouse drag steers (autoplay steers through the pointer, so it always does then).</summary>
    public static bool MouseSteers => GameEntry.Autoplay || DesktopSettings.SteerMouse;
}
