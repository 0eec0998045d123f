using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Controls;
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
    static readonly List<int> chars = new(16);
    static bool mousePressed, mouseReleased;

    /// <summary>
    /// Collects what the library saw in its last poll of the window's events: key presses, typed
    /// characters and mouse button changes. Call after every poll; the host polls several times while it
    /// waits for the next frame, so a click shorter than a frame is still seen as a press and a release.
    /// </summary>
    public static void Sample()
    {
        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
            if (!pressed.Contains(k)) pressed.Add(k);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) chars.Add(c);
        if (IsMouseButtonPressed(MouseButton.Left)) mousePressed = true;
        if (IsMouseButtonReleased(MouseButton.Left)) mouseReleased = true;
    }

    /// <summary>
    /// Reads the window's shape, focus and full-screen state; call once per shown frame. What was pressed
    /// since is kept until a step takes it (<see cref="FeedStep"/>), so a frame that runs no step loses
    /// nothing and one that runs several hands each press to the first.
    /// </summary>
    /// <param name="screen">False while a replay plays: its steps see the recorded screen, not this window's.</param>
    public static void Poll(bool screen = true)
    {
        Sample();
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (!toggleSeen && (pressed.Contains(KeyboardKey.F11) || (alt && (pressed.Contains(KeyboardKey.Enter) || pressed.Contains(KeyboardKey.KpEnter)))))
        {
            ToggleBorderlessWindowed();
            toggleSeen = true;
        }

        if (!screen) return;
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        if (rw > 0 && rh > 0)
        {
            Screen.width = rw;
            Screen.height = rh;
        }
        var dpi = GetWindowScaleDPI();
        Screen.dpi = 96f * (dpi.X > 0 ? dpi.X : 1f);
        Screen.fullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        Application.isFocused = IsWindowFocused();
    }

    /// <summary>The full-screen keys toggle once per press, however many frames pass before a step takes the press.</summary>
    static bool toggleSeen;
    /// <summary>The autopilot's pointer, kept from step to step as a headless run keeps it (the real mouse plays no part).</summary>
    static Vector2 pilotPointer;
    static bool pilotDown;

    /// <summary>Hands the next simulation step the window's input since the last step; call just before each step.</summary>
    public static void FeedStep()
    {
        // The mouse comes in window coordinates, y down; the game wants render pixels, y up.
        float sx = Screen.width / (float)Math.Max(1, GetScreenWidth());
        float sy = Screen.height / (float)Math.Max(1, GetScreenHeight());
        var m = GetMousePosition();
        var pointer = new Vector2(m.X * sx, Screen.height - m.Y * sy);
        bool down = IsMouseButtonDown(MouseButton.Left);
        // The game may steer the pointer itself (autoplay).
        bool real = !GameEntry.Autoplay;
        if (!real) { pointer = pilotPointer; down = pilotDown; }
        GameEntry.BeforeFrame(ref pointer, ref down, GameTime.StepSeconds);
        if (!real) { pilotPointer = pointer; pilotDown = down; }

        // Typed characters belong to the step about to run; keys are compared with the last step.
        foreach (int c in chars)
        {
            if (c <= 0xFFFF) Input.TypeChar((char)c);
            else foreach (var ch in char.ConvertFromUtf32(c)) Input.TypeChar(ch);
        }
        if (real && mousePressed) Input.LatchPointer(true);
        if (real && mouseReleased) Input.LatchPointer(false);
        Input.BeginFrame(pointer, down);
        foreach (var (ours, theirs) in Keys) Input.SetKey(ours, IsKeyDown(theirs) || pressed.Contains(theirs));
        if (IsKeyDown(KeyboardKey.KpEnter) || pressed.Contains(KeyboardKey.KpEnter)) Input.SetKey(KeyCode.Enter, true);
        GamepadFeed.Feed(LibraryGamepad.Instance);
        pressed.Clear();
        chars.Clear();
        mousePressed = mouseReleased = false;
        toggleSeen = false;
    }

    /// <summary>Forgets what was pressed and not yet handed to a step (a replay's watcher keys are not the game's).</summary>
    public static void Drop()
    {
        pressed.Clear();
        chars.Clear();
        mousePressed = mouseReleased = false;
        toggleSeen = false;
    }
}
