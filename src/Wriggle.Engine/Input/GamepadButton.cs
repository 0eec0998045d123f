namespace Wriggle.Engine.Input;

/// <summary>Gamepad buttons the game reads, by their place on the pad (A is the bottom face button).</summary>
public enum GamepadButton { A, B, X, Y, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder }
