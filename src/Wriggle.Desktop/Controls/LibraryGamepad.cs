using Raylib_cs;

namespace Wriggle.Desktop.Controls;

/// <summary>The real pad, through the library.</summary>
internal sealed class LibraryGamepad : IGamepadDevice
{
    public static readonly LibraryGamepad Instance = new();

    LibraryGamepad()
    {
        // The numbers the game reads by must be the library's.
        if ((int)GamepadButton.RightFaceDown != PadCodes.RightFaceDown || (int)GamepadButton.MiddleRight != PadCodes.MiddleRight
            || (int)GamepadButton.LeftFaceUp != PadCodes.LeftFaceUp || (int)GamepadButton.RightTrigger1 != PadCodes.RightTrigger1
            || (int)GamepadAxis.LeftY != PadCodes.LeftY)
            Wriggle.Engine.Log.Error("The gamepad's button numbers differ from the library's; the pad may be read wrong.");
    }
    public bool IsGamepadAvailable(int gamepad) => Raylib.IsGamepadAvailable(gamepad);
    public float GetGamepadAxisMovement(int gamepad, int axis) => Raylib.GetGamepadAxisMovement(gamepad, (GamepadAxis)axis);
    public bool IsGamepadButtonDown(int gamepad, int button) => Raylib.IsGamepadButtonDown(gamepad, (GamepadButton)button);
}
