using System.Numerics;
using EngineButton = Wriggle.Engine.Input.GamepadButton;

namespace Wriggle.Desktop.Controls;

/// <summary>
/// The library's gamepad calls the game uses, with the library's own axis and button numbers, behind an
/// interface so tests can stand in a pad (and load no graphics library doing it).
/// </summary>
public interface IGamepadDevice
{
    bool IsGamepadAvailable(int gamepad);
    float GetGamepadAxisMovement(int gamepad, int axis);
    bool IsGamepadButtonDown(int gamepad, int button);
}

/// <summary>The library's numbers for the pad's axes and buttons.</summary>
public static class PadCodes
{
    public const int LeftX = 0, LeftY = 1;
    public const int LeftFaceUp = 1, LeftFaceRight = 2, LeftFaceDown = 3, LeftFaceLeft = 4;
    public const int RightFaceUp = 5, RightFaceRight = 6, RightFaceDown = 7, RightFaceLeft = 8;
    public const int LeftTrigger1 = 9, RightTrigger1 = 11, MiddleLeft = 13, MiddleRight = 15;
}

/// <summary>Reads the first connected gamepad into the engine's input: left stick and the buttons the game uses.</summary>
public static class GamepadFeed
{
    /// <summary>Stick travel below this is taken as rest: worn sticks rarely centre exactly.</summary>
    public const float DeadZone = 0.25f;
    const int MaxPads = 4;

    static readonly (int theirs, EngineButton ours)[] Buttons =
    [
        (PadCodes.RightFaceDown, EngineButton.A), (PadCodes.RightFaceRight, EngineButton.B),
        (PadCodes.RightFaceLeft, EngineButton.X), (PadCodes.RightFaceUp, EngineButton.Y),
        (PadCodes.MiddleRight, EngineButton.Start), (PadCodes.MiddleLeft, EngineButton.Back),
        (PadCodes.LeftFaceUp, EngineButton.DpadUp), (PadCodes.LeftFaceDown, EngineButton.DpadDown),
        (PadCodes.LeftFaceLeft, EngineButton.DpadLeft), (PadCodes.LeftFaceRight, EngineButton.DpadRight),
        (PadCodes.LeftTrigger1, EngineButton.LeftShoulder), (PadCodes.RightTrigger1, EngineButton.RightShoulder),
    ];

    /// <summary>Feeds this frame's pad; call after <see cref="Wriggle.Engine.Input.Input.BeginFrame"/>.</summary>
    public static void Feed(IGamepadDevice device)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (device.IsGamepadAvailable(i)) pad = i;
        if (pad < 0)
        {
            Wriggle.Engine.Input.Input.SetGamepad(false, Vector2.Zero, 0);
            return;
        }
        // The library's stick y points down; the game's points up.
        var raw = new Vector2(device.GetGamepadAxisMovement(pad, PadCodes.LeftX), -device.GetGamepadAxisMovement(pad, PadCodes.LeftY));
        int held = 0;
        foreach (var (theirs, ours) in Buttons)
            if (device.IsGamepadButtonDown(pad, theirs)) held |= Wriggle.Engine.Input.Input.Bit(ours);
        Wriggle.Engine.Input.Input.SetGamepad(true, ShapeStick(raw), held);
    }

    /// <summary>Zero inside the dead zone; outside, the travel past it rescaled to 0..1 in the stick's direction.</summary>
    public static Vector2 ShapeStick(Vector2 raw)
    {
        float len = raw.Length();
        if (!(len > DeadZone)) return Vector2.Zero;
        float k = MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return raw / len * k;
    }
}
