using System.Numerics;
using Raylib_cs;
using Wriggle.Engine;
using Wriggle.Game;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Feeds the window's mouse and keyboard to the engine's input, in render pixels with y up, and keeps
/// the screen size in step with the window (high-DPI screens included).
/// </summary>
internal static class WindowInput
{
    static readonly (KeyCode ours, KeyboardKey theirs)[] Keys = BuildKeys();

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
        };
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    static readonly List<KeyboardKey> pressed = new(16);

    /// <summary>Reads this frame's window state into the engine; call before the frame runs.</summary>
    public static void Feed()
    {
        // Presses come from the library's queue, so a tap shorter than a frame still counts.
        pressed.Clear();
        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed()) pressed.Add(k);
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (pressed.Contains(KeyboardKey.F11) || (alt && (pressed.Contains(KeyboardKey.Enter) || pressed.Contains(KeyboardKey.KpEnter))))
            ToggleBorderlessWindowed();

        int rw = GetRenderWidth(), rh = GetRenderHeight();
        if (rw > 0 && rh > 0)
        {
            Screen.width = rw;
            Screen.height = rh;
        }
        var dpi = GetWindowScaleDPI();
        Screen.dpi = 96f * (dpi.X > 0 ? dpi.X : 1f);
        Screen.fullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

        // The mouse comes in window coordinates, y down; the game wants render pixels, y up.
        float sx = Screen.width / (float)Math.Max(1, GetScreenWidth());
        float sy = Screen.height / (float)Math.Max(1, GetScreenHeight());
        var m = GetMousePosition();
        var pointer = new Vector2(m.X * sx, Screen.height - m.Y * sy);
        bool down = IsMouseButtonDown(MouseButton.Left);
        // The game may steer the pointer itself (autoplay).
        GameEntry.BeforeFrame(ref pointer, ref down, GetFrameTime());

        // Typed characters belong to the frame about to start; keys are compared with the last frame.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c <= 0xFFFF) Input.TypeChar((char)c);
            else foreach (var ch in char.ConvertFromUtf32(c)) Input.TypeChar(ch);
        }
        Input.BeginFrame(pointer, down);
        foreach (var (ours, theirs) in Keys) Input.SetKey(ours, IsKeyDown(theirs) || pressed.Contains(theirs));
        if (IsKeyDown(KeyboardKey.KpEnter) || pressed.Contains(KeyboardKey.KpEnter)) Input.SetKey(KeyCode.Enter, true);
    }
}
