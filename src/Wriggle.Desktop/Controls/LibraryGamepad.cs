using Raylib_cs;
using GamepadButton = Raylib_cs.GamepadButton;

namespace Wriggle.Desktop.Controls;

/// <summary>The real pad, through the library.</summary>
internal sealed class LibraryGamepad : IGamepadDevice
{
    public static readonly LibraryGamepad Instance = new();

    // The numbers the game reads by must be the library's: a mismatch divides by zero and does not compile.
    const int SameNumbers = 1 / (((int)GamepadButton.RightFaceDown == PadCodes.RightFaceDown && (int)GamepadButton.MiddleRight == PadCodes.MiddleRight
        && (int)GamepadButton.MiddleLeft == PadCodes.MiddleLeft && (int)GamepadButton.LeftFaceUp == PadCodes.LeftFaceUp
        && (int)GamepadButton.LeftFaceLeft == PadCodes.LeftFaceLeft && (int)GamepadButton.RightTrigger1 == PadCodes.RightTrigger1
        && (int)GamepadAxis.LeftX == PadCodes.LeftX && (int)GamepadAxis.LeftY == PadCodes.LeftY) ? 1 : 0);

    public bool IsGamepadAvailable(int gamepad) => Raylib.IsGamepadAvailable(gamepad);
    public float GetGamepadAxisMovement(int gamepad, int axis) => Raylib.GetGamepadAxisMovement(gamepad, (GamepadAxis)axis);
    public bool IsGamepadButtonDown(int gamepad, int button) => Raylib.IsGamepadButtonDown(gamepad, (GamepadButton)button);
}
