using Wriggle.Engine.Core;

namespace Wriggle.Engine.Input;

/// <summary>
/// Pointer and keyboard state of the current frame. The desktop feeds it from the window; headless
/// runs and tests feed it synthetic input through the same calls.
/// Pointer positions are screen pixels with y pointing up.
/// </summary>
public static class Input
{
    static bool down, prevDown, pressedNow, releasedNow;
    static bool latchedPress, latchedRelease;
    static int pad, prevPad;
    static Vector2 stick;
    static bool padConnected;
    static Vector2 pos, prevPos;
    static readonly HashSet<KeyCode> keys = new(), prevKeys = new(), freshKeys = new(), usedKeys = new();
    static readonly List<char> typed = new();
    static readonly List<char> typedFrame = new();

    /// <summary>Begins a frame: what was held last frame becomes the reference for presses and releases.</summary>
    /// <remarks>A press or release reported through <see cref="LatchPointer"/> since the last frame counts
    /// even when the button is back where it was, so a click shorter than a frame is seen whole.</remarks>
    public static void BeginFrame(Vector2 pointer, bool pointerDown)
    {
        prevDown = down; prevPos = pos;
        down = pointerDown; pos = pointer;
        pressedNow = (down && !prevDown) || latchedPress;
        releasedNow = (!down && prevDown) || latchedRelease;
        latchedPress = latchedRelease = false;
        prevPad = pad;
        prevKeys.Clear();
        foreach (var k in keys) prevKeys.Add(k);
        freshKeys.Clear();
        usedKeys.Clear();
        typedFrame.Clear();
        typedFrame.AddRange(typed);
        typed.Clear();
    }

    public static void SetKey(KeyCode k, bool isDown)
    {
        if (isDown) keys.Add(k); else keys.Remove(k);
    }

    /// <summary>The key for the frame just begun, with a press seen between frames that a comparison with the
    /// last frame cannot see (held then, let go and pressed again since): it counts as pressed this frame.</summary>
    public static void SetKey(KeyCode k, bool isDown, bool freshPress)
    {
        SetKey(k, isDown);
        if (isDown && freshPress) freshKeys.Add(k);
    }

    public static void TypeChar(char c) => typed.Add(c);

    /// <summary>Reports a change of the primary pointer button seen between frames; the next frame sees it
    /// as a press or release even if the button went back before the frame began.</summary>
    public static void LatchPointer(bool isDown)
    {
        if (isDown) latchedPress = true;
        else latchedRelease = true;
    }

    /// <summary>The gamepad for the frame about to begin: its left stick (x right, y up, each −1..1) and held buttons.</summary>
    public static void SetGamepad(bool connected, Vector2 leftStick, int heldButtons)
    {
        padConnected = connected;
        stick = connected ? leftStick : Vector2.Zero;
        pad = connected ? heldButtons : 0;
    }

    /// <summary>Bit of a button in the held-buttons mask of <see cref="SetGamepad"/>.</summary>
    public static int Bit(GamepadButton b) => 1 << (int)b;

    [RunState] public static void Reset()
    {
        down = prevDown = pressedNow = releasedNow = latchedPress = latchedRelease = false;
        pad = prevPad = 0; stick = Vector2.Zero; padConnected = false;
        pos = prevPos = Vector2.Zero;
        keys.Clear(); prevKeys.Clear(); freshKeys.Clear(); usedKeys.Clear(); typed.Clear(); typedFrame.Clear();
    }

    /// <summary>Copies what the coming step will see (pointer, presses, keys, typed text, pad) into <paramref name="into"/>.</summary>
    public static void CaptureStep(StepInput into)
    {
        into.pointer = pos;
        into.pointerDown = down;
        into.pointerPressed = pressedNow;
        into.pointerReleased = releasedNow;
        ulong bits = 0, fresh = 0;
        foreach (var k in keys) bits |= StepInput.KeyBit(k);
        foreach (var k in freshKeys) fresh |= StepInput.KeyBit(k);
        into.keys = bits;
        into.freshKeys = fresh;
        into.typed.Clear();
        into.typed.AddRange(typedFrame);
        into.padConnected = padConnected;
        into.stick = stick;
        into.padButtons = pad;
    }

    /// <summary>Makes the coming step see exactly <paramref name="step"/>, as recorded; what was current becomes the previous step's.</summary>
    public static void ApplyStep(StepInput step)
    {
        prevDown = down; prevPos = pos; prevPad = pad;
        prevKeys.Clear();
        foreach (var k in keys) prevKeys.Add(k);
        pos = step.pointer;
        down = step.pointerDown;
        pressedNow = step.pointerPressed;
        releasedNow = step.pointerReleased;
        latchedPress = latchedRelease = false;
        keys.Clear();
        freshKeys.Clear();
        usedKeys.Clear();
        for (int i = 0; i < StepInput.KeyCount; i++)
        {
            if ((step.keys & (1UL << i)) != 0) keys.Add((KeyCode)i);
            if ((step.freshKeys & (1UL << i)) != 0) freshKeys.Add((KeyCode)i);
        }
        typed.Clear();
        typedFrame.Clear();
        typedFrame.AddRange(step.typed);
        padConnected = step.padConnected;
        stick = step.stick;
        pad = step.padButtons;
    }

    public static Vector2 mousePosition => pos;
    public static Vector2 mouseDelta => pos - prevPos;
    public static bool GetMouseButton(int button) => button == 0 && down;
    public static bool GetMouseButtonDown(int button) => button == 0 && pressedNow;
    public static bool GetMouseButtonUp(int button) => button == 0 && releasedNow;
    public static bool GetKey(KeyCode k) => keys.Contains(k);
    public static bool GetKeyDown(KeyCode k) => keys.Contains(k) && (!prevKeys.Contains(k) || freshKeys.Contains(k)) && !usedKeys.Contains(k);

    /// <summary>Takes this frame's press of a key for the caller: later readers this frame see no press (Esc closes one dialog, the topmost).</summary>
    public static void UseKey(KeyCode k) => usedKeys.Add(k);
    public static bool GetKeyUp(KeyCode k) => !keys.Contains(k) && prevKeys.Contains(k);
    public static bool gamepadConnected => padConnected;
    /// <summary>The gamepad's left stick, x right and y up, each −1..1 (zero without a pad).</summary>
    public static Vector2 gamepadLeftStick => stick;
    public static bool GetGamepadButton(GamepadButton b) => (pad & Bit(b)) != 0;
    public static bool GetGamepadButtonDown(GamepadButton b) => (pad & Bit(b)) != 0 && (prevPad & Bit(b)) == 0;
    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> inputString => typedFrame;
}
