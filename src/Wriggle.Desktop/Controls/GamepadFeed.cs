using System.Numerics;
using Raylib_cs;
using Wriggle.Engine;
using EngineButton = Wriggle.Engine.GamepadButton;
using PadButton = Raylib_cs.GamepadButton;

namespace Wriggle.Desktop.Controls;

/// <summary>The library's gamepad calls the game uses, behind an interface so tests can stand in a pad.</summary>
public interface IGamepadDevice
{
    bool IsGamepadAvailable(int gamepad);
    float GetGamepadAxisMovement(int gamepad, GamepadAxis axis);
    bool IsGamepadButtonDown(int gamepad, PadButton button);
}

/// <summary>Reads the first connected gamepad into the engine's input: left stick and the buttons the game uses.</summary>
public static class GamepadFeed
{
    /// <summary>Stick travel below this is taken as rest: worn sticks rarely centre exactly.</summary>
    public const float DeadZone = 0.25f;
    const int MaxPads = 4;

    static readonly (PadButton theirs, EngineButton ours)[] Buttons =
    [
        (PadButton.RightFaceDown, EngineButton.A), (PadButton.RightFaceRight, EngineButton.B),
        (PadButton.RightFaceLeft, EngineButton.X), (PadButton.RightFaceUp, EngineButton.Y),
        (PadButton.MiddleRight, EngineButton.Start), (PadButton.MiddleLeft, EngineButton.Back),
        (PadButton.LeftFaceUp, EngineButton.DpadUp), (PadButton.LeftFaceDown, EngineButton.DpadDown),
        (PadButton.LeftFaceLeft, EngineButton.DpadLeft), (PadButton.LeftFaceRight, EngineButton.DpadRight),
        (PadButton.LeftTrigger1, EngineButton.LeftShoulder), (PadButton.RightTrigger1, EngineButton.RightShoulder),
    ];

    /// <summary>Feeds this frame's pad; call after <see cref="Wriggle.Engine.Input.BeginFrame"/>.</summary>
    public static void Feed(IGamepadDevice device)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (device.IsGamepadAvailable(i)) pad = i;
        if (pad < 0)
        {
            Wriggle.Engine.Input.SetGamepad(false, Vector2.Zero, 0);
            return;
        }
        // The library's stick y points down; the game's points up.
        var raw = new Vector2(device.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -device.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        int held = 0;
        foreach (var (theirs, ours) in Buttons)
            if (device.IsGamepadButtonDown(pad, theirs)) held |= Wriggle.Engine.Input.Bit(ours);
        Wriggle.Engine.Input.SetGamepad(true, ShapeStick(raw), held);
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

/// <summary>The real pad, through the library.</summary>
internal sealed class LibraryGamepad : IGamepadDevice
{
    public static readonly LibraryGamepad Instance = new();
    public bool IsGamepadAvailable(int gamepad) => Raylib.IsGamepadAvailable(gamepad);
    public float GetGamepadAxisMovement(int gamepad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(gamepad, axis);
    public bool IsGamepadButtonDown(int gamepad, PadButton button) => Raylib.IsGamepadButtonDown(gamepad, button);
}
