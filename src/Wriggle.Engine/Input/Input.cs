namespace Wriggle.Engine;

public enum KeyCode
{
    None, Space, Enter, Escape, Backspace, Tab, Delete, Left, Right, Up, Down, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// Pointer and keyboard state of the current frame. The desktop feeds it from the window; headless
/// runs and tests feed it synthetic input through the same calls.
/// Pointer positions are screen pixels with y pointing up.
/// </summary>
public static class Input
{
    static bool down, prevDown;
    static Vector2 pos, prevPos;
    static readonly HashSet<KeyCode> keys = new(), prevKeys = new();
    static readonly List<char> typed = new();
    static readonly List<char> typedFrame = new();

    /// <summary>Begins a frame: what was held last frame becomes the reference for presses and releases.</summary>
    public static void BeginFrame(Vector2 pointer, bool pointerDown)
    {
        prevDown = down; prevPos = pos;
        down = pointerDown; pos = pointer;
        prevKeys.Clear();
        foreach (var k in keys) prevKeys.Add(k);
        typedFrame.Clear();
        typedFrame.AddRange(typed);
        typed.Clear();
    }

    public static void SetKey(KeyCode k, bool isDown)
    {
        if (isDown) keys.Add(k); else keys.Remove(k);
    }

    public static void TypeChar(char c) => typed.Add(c);

    public static void Reset()
    {
        down = prevDown = false; pos = prevPos = Vector2.Zero;
        keys.Clear(); prevKeys.Clear(); typed.Clear(); typedFrame.Clear();
    }

    public static Vector2 mousePosition => pos;
    public static Vector2 mouseDelta => pos - prevPos;
    public static bool GetMouseButton(int button) => button == 0 && down;
    public static bool GetMouseButtonDown(int button) => button == 0 && down && !prevDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !down && prevDown;
    public static bool GetKey(KeyCode k) => keys.Contains(k);
    public static bool GetKeyDown(KeyCode k) => keys.Contains(k) && !prevKeys.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !keys.Contains(k) && prevKeys.Contains(k);
    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> inputString => typedFrame;
}
