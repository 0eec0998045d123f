using System.Numerics;
using Raylib_cs;
using Wriggle.Desktop.Controls;
using Wriggle.Game;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Feeds the window's mouse and keyboard to the engine's input, in render pixels with y up, one
/// simulation step at a time, and keeps the screen size in step with the window (high-DPI screens included).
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

    static readonly List<KeyboardKey> queued = new(16);
    static readonly List<int> chars = new(16);
    static bool mousePressed, mouseReleased;
    // Keypad Enter is read as Enter; it is latched as a key of its own, after the others.
    static readonly int KpEnterSlot = Keys.Length;
    static readonly EventLatch latch = new(Keys.Length + 1);

    /// <summary>F3 was pressed since the last frame (the host's frame-time panel).</summary>
    public static bool TogglesOverlay { get; private set; }

    /// <summary>
    /// Collects what the library saw in its last poll of the window's events: key presses and releases,
    /// typed characters, mouse button changes and the close request. Call after every poll; the library's
    /// poll forgets them at the next one, and the host polls several times a frame.
    /// </summary>
    public static void Sample()
    {
        queued.Clear();
        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
            if (!queued.Contains(k)) queued.Add(k);
        for (int i = 0; i < Keys.Length; i++)
        {
            var theirs = Keys[i].theirs;
            latch.Poll(i, IsKeyDown(theirs), queued.Contains(theirs));
        }
        latch.Poll(KpEnterSlot, IsKeyDown(KeyboardKey.KpEnter), queued.Contains(KeyboardKey.KpEnter));
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) chars.Add(c);
        if (IsMouseButtonPressed(MouseButton.Left)) mousePressed = true;
        if (IsMouseButtonReleased(MouseButton.Left)) mouseReleased = true;
        latch.PollClose(WindowShouldClose());
        // Alt may be let go before the frame reads the keys: Alt+Enter is judged at the poll that saw Enter.
        if ((queued.Contains(KeyboardKey.Enter) || queued.Contains(KeyboardKey.KpEnter))
            && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) || latch.Pressed(LeftAlt) || latch.Pressed(RightAlt)))
            altEnter = true;
    }

    static bool altEnter;

    static IEnumerable<KeyCode> PressedKeys()
    {
        for (int i = 0; i < Keys.Length; i++)
            if (latch.Pressed(i)) yield return Keys[i].ours;
    }

    static int Slot(KeyCode ours)
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Keys[i].ours == ours) return i;
        throw new ArgumentException($"{ours} is not read from the window");
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the input was last handed on or dropped, however short the press.</summary>
    public static bool Pressed(KeyCode key) => latch.Pressed(Slot(key));

    static readonly int F3 = Slot(KeyCode.F3), F11 = Slot(KeyCode.F11), LeftAlt = Slot(KeyCode.LeftAlt), RightAlt = Slot(KeyCode.RightAlt);

    /// <summary>
    /// Reads the window: its close request, the frame-time and full-screen keys, its shape, focus and
    /// full-screen state; call once per shown frame. What was pressed since the last step is kept until a
    /// step takes it (<see cref="FeedStep"/>), so a frame that runs no step loses nothing and one that
    /// runs several hands each press to the first.
    /// </summary>
    /// <param name="screen">False while a replay plays: its steps see the recorded screen, not this window's.</param>
    public static void Poll(bool screen = true)
    {
        Sample();
        if (latch.CloseRequested && !Application.isQuitRequested)
            Application.Quit("the window was closed");
        // A press stays latched until a step takes it: the window acts on it once, at the first frame that sees it.
        TogglesOverlay = !overlayActed && latch.Pressed(F3);
        overlayActed |= TogglesOverlay;
        if (!fullScreenActed && (latch.Pressed(F11) || altEnter))
        {
            fullScreenActed = true;
            // The setting is the truth the window follows (and the settings panel shows).
            DesktopSettings.Fullscreen = !DesktopSettings.Fullscreen;
            SettingsEffects.ApplyDisplay();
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

    static bool overlayActed, fullScreenActed;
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
        for (int i = 0; i < Keys.Length; i++)
        {
            var (held, fresh) = latch.Key(i);
            Input.SetKey(Keys[i].ours, held, fresh);
        }
        var (kpDown, kpFresh) = latch.Key(KpEnterSlot);
        if (kpDown) Input.SetKey(KeyCode.Enter, true, kpFresh);
        // Alt+Enter is the full-screen key, not a press of the selected button.
        if (altEnter) Input.SetKey(KeyCode.Enter, false);
        GamepadFeed.Feed(LibraryGamepad.Instance);
        if (ShellTrace.On) ShellTrace.BeforeFrame(PressedKeys());
        Drop();
    }

    /// <summary>Forgets what was pressed and not yet handed to a step (after a step took it, or while a replay plays: a watcher's keys are not the game's).</summary>
    public static void Drop()
    {
        latch.EndFrame();
        chars.Clear();
        mousePressed = mouseReleased = false;
        altEnter = overlayActed = fullScreenActed = false;
    }
}
