namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;
using Wriggle.Engine.Diagnostics;
using Wriggle.Engine.Input;
using Wriggle.Engine.Maths;
using Wriggle.Engine.Presentation;

/// <summary>
/// Moving between buttons with the arrow keys, Tab and the gamepad's pad or stick, and pressing the
/// selected one with Enter or the gamepad's A. When a screen-covering panel that catches the pointer is
/// open, only the buttons drawn above it can be selected, as only they can be clicked.
/// </summary>
public static class Navigation
{
    /// <summary>The button keys and pad act on, if any.</summary>
    public static Button? selected { get; private set; }
    /// <summary>Whether the selection is shown: after a key or pad move, not after a mouse press.</summary>
    public static bool showSelection { get; private set; }
    /// <summary>While true, keys move the selection only inside a covering panel (the arrows steer in a round).</summary>
    public static bool onlyInPanels;
    /// <summary>Colour of the ring drawn around the selected button.</summary>
    public static Color selectionColor = Color.white;

    const float StickThreshold = 0.6f;
    static Vector2 lastStickDir;
    static readonly List<Canvas> canvases = new(16);
    static readonly List<Graphic> graphics = new(256);
    static readonly List<Button> candidates = new(32);

    /// <summary>Selects a button (null clears); <paramref name="show"/> draws the selection at once.</summary>
    public static void Select(Button? button, bool show = false)
    {
        selected = button;
        if (show) showSelection = button != null;
    }

    [RunState] public static void Reset()
    {
        selected = null;
        showSelection = false;
        onlyInPanels = false;
        lastStickDir = Vector2.Zero;
    }

    /// <summary>Runs once per frame after the pointer was routed.</summary>
    /// <param name="editing">A text field had the keys this frame (its Enter ended the edit and presses nothing).</param>
    internal static void Process(World world, bool editing)
    {
        if (Input.GetMouseButtonDown(0)) showSelection = false;
        var move = MoveAsked(out bool tab, out bool back);
        bool submit = Input.GetKeyDown(KeyCode.Enter) || Input.GetGamepadButtonDown(GamepadButton.A);
        if (editing || EventSystem.focusedField != null) return; // typing: Enter ends the edit, arrows are the field's
        if (move == Vector2.Zero && !tab && !submit) return;

        bool inPanel = Collect(world);
        if (onlyInPanels && !inPanel) { candidates.Clear(); return; }
        if (selected != null && !candidates.Contains(selected)) selected = null;
        if (candidates.Count == 0) { candidates.Clear(); return; }

        if (selected == null)
        {
            // The first key only shows where the selection starts.
            selected = Default();
            showSelection = true;
        }
        else if (submit)
        {
            showSelection = true;
            var b = selected;
            try { b.Click(); }
            catch (Exception e) { world.errorCount++; Log.Exception(e, $"{b} click failed"); }
        }
        else if (tab)
        {
            int i = candidates.IndexOf(selected);
            selected = candidates[(i + (back ? candidates.Count - 1 : 1)) % candidates.Count];
            showSelection = true;
        }
        else
        {
            selected = Nearest(selected, move) ?? selected;
            showSelection = true;
        }
        candidates.Clear();
    }

    static Vector2 MoveAsked(out bool tab, out bool back)
    {
        tab = Input.GetKeyDown(KeyCode.Tab);
        back = tab && (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
        Vector2 d = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.Up) || Input.GetGamepadButtonDown(GamepadButton.DpadUp)) d = new Vector2(0, 1);
        else if (Input.GetKeyDown(KeyCode.Down) || Input.GetGamepadButtonDown(GamepadButton.DpadDown)) d = new Vector2(0, -1);
        else if (Input.GetKeyDown(KeyCode.Left) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) d = new Vector2(-1, 0);
        else if (Input.GetKeyDown(KeyCode.Right) || Input.GetGamepadButtonDown(GamepadButton.DpadRight)) d = new Vector2(1, 0);

        // A stick pushed past the threshold moves once, then again only after it came back.
        var s = Input.gamepadLeftStick;
        var stickDir = Vector2.Zero;
        if (s.Length() > StickThreshold)
            stickDir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
        if (d == Vector2.Zero && stickDir != Vector2.Zero && stickDir != lastStickDir) d = stickDir;
        lastStickDir = stickDir;
        return d;
    }

    /// <summary>Fills the candidates in drawing order; true when a covering panel limits them.</summary>
    static bool Collect(World world)
    {
        candidates.Clear();
        EventSystem.CollectRootCanvases(world, canvases);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        bool inPanel = false;
        for (int c = 0; c < canvases.Count; c++)
        {
            graphics.Clear();
            SceneWalk.CollectUnder(canvases[c].transform, graphics);
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.raycastTarget || !g.enabled || g.transform is not RectTransform rt) continue;
                var button = g.GetComponentInParent<Button>();
                if (button == null && Covers(rt.ScreenRect(), screen))
                {
                    // Everything drawn before a covering panel is out of reach.
                    candidates.Clear();
                    inPanel = true;
                    continue;
                }
                if (button != null && button.interactable && button.isActiveAndEnabled && !candidates.Contains(button)
                    && button.transform is RectTransform brt && brt.ScreenRect().width > 1f)
                    candidates.Add(button);
            }
        }
        graphics.Clear();
        canvases.Clear();
        return inPanel;
    }

    static bool Covers(Rect r, Rect screen) =>
        r.x <= screen.x + 1 && r.y <= screen.y + Screen.usableInset + 1 && r.xMax >= screen.xMax - 1 && r.yMax >= screen.yMax - 1;

    static Vector2 Centre(Button b) => ((RectTransform)b.transform).ScreenRect().center;

    /// <summary>The biggest button, the first of equals: the one a screen is mostly about.</summary>
    static Button Default()
    {
        Button best = candidates[0];
        float area = -1;
        foreach (var b in candidates)
        {
            var r = ((RectTransform)b.transform).ScreenRect();
            if (r.width * r.height > area + 0.5f) { area = r.width * r.height; best = b; }
        }
        return best;
    }

    /// <summary>The closest button lying in the direction, sideways distance counting double.</summary>
    static Button? Nearest(Button from, Vector2 dir)
    {
        var o = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var d = Centre(b) - o;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
