namespace Wriggle.Engine.UI;

using Wriggle.Engine.Core;
using Wriggle.Engine.Diagnostics;
using Wriggle.Engine.Input;
using Wriggle.Engine.Maths;
using Wriggle.Engine.Presentation;

/// <summary>
/// Routes the pointer to the UI at the start of every frame: presses and clicks on buttons,
/// focus of text fields, slider drags. Game code asks <see cref="IsPointerOverUI"/> so that a
/// press on a control does not also steer the snake.
/// </summary>
public static class EventSystem
{
    /// <summary>
    /// True while the current press began over a UI control that catches the pointer (its release frame included);
    /// never in a world that routes no pointer, whatever an earlier world left.
    /// </summary>
    public static bool IsPointerOverUI
    {
        get => pointerOverUI && owner != null && owner == World.Current;
        private set => pointerOverUI = value;
    }

    static bool pointerOverUI;

    /// <summary>The text field being edited, if any.</summary>
    public static InputField? focusedField { get; private set; }

    static World? owner;
    static Button? pressedButton;
    static Slider? dragSlider;
    static InputField? pressedField;
    static readonly List<Canvas> canvasScratch = new(16);
    static readonly List<Canvas> rootCanvases = new(16);
    static readonly List<Graphic> graphicScratch = new(256);
    static readonly List<LayoutGroup> layoutScratch = new(16);

    public const string PointerPhase = "ui pointer";
    static readonly Action<World> process = Process;

    /// <summary>Has <paramref name="world"/> route the pointer in every frame from now on, before any behaviour starts or updates.</summary>
    internal static void JoinWorld(World world)
    {
        if (!world.HasFramePhase(PointerPhase)) world.AddFramePhase(new FramePhase(PointerPhase, process), FramePhase.Starts);
    }

    /// <summary>Runs once per frame, after input was read and before any behaviour updates.</summary>
    internal static void Process(World world)
    {
        if (owner != world) Reset(world);
        ArrangeLayouts(world);

        var pos = Input.mousePosition;
        bool held = Input.GetMouseButton(0);
        bool released = Input.GetMouseButtonUp(0);
        if (!held && !released) IsPointerOverUI = false;

        bool pressed = Input.GetMouseButtonDown(0);
        // Both in one frame: a button held now was let go first (release, press); else it is a whole click.
        if (pressed && released && held)
        {
            OnRelease(world, pos);
            OnPress(world, pos);
        }
        else
        {
            if (pressed) OnPress(world, pos);
            if (held) OnHold(world, pos);
            if (released) OnRelease(world, pos);
        }
        bool editing = focusedField != null;
        EditFocusedField(world);
        Navigation.Process(world, editing);
    }

    /// <summary>Forgets presses and focus, as at the start of a new world.</summary>
    [RunState] public static void Reset(World? world = null)
    {
        owner = world;
        if (pressedButton != null) pressedButton.pressed = false;
        if (focusedField != null) focusedField.focused = false;
        pressedButton = null;
        dragSlider = null;
        pressedField = null;
        focusedField = null;
        IsPointerOverUI = false;
        Navigation.Reset();
    }

    /// <summary>Places the children of every active layout group.</summary>
    public static void ArrangeLayouts(World world)
    {
        world.registry.CollectOrdered(layoutScratch);
        for (int i = 0; i < layoutScratch.Count; i++)
            if (layoutScratch[i].enabled) layoutScratch[i].Arrange();
        layoutScratch.Clear();
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the active, enabled canvases that have no canvas above them,
    /// in drawing order: by <see cref="Canvas.sortingOrder"/>, hierarchy order among equals.
    /// </summary>
    public static void CollectRootCanvases(World world, List<Canvas> into)
    {
        world.registry.CollectOrdered(canvasScratch);
        into.Clear();
        for (int i = 0; i < canvasScratch.Count; i++)
        {
            var c = canvasScratch[i];
            if (!c.enabled) continue;
            var up = c.transform.parent;
            if (up != null && up.gameObject.GetComponentInParent<Canvas>() != null) continue;
            // Insertion keeps equal sorting orders in hierarchy order.
            int at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > c.sortingOrder) at--;
            into.Insert(at, c);
        }
        canvasScratch.Clear();
    }

    /// <summary>The topmost graphic that catches the pointer at a screen pixel (y up), or null.</summary>
    public static Graphic? Raycast(World world, Vector2 screenPoint)
    {
        CollectRootCanvases(world, rootCanvases);
        Graphic? hit = null;
        for (int c = rootCanvases.Count - 1; c >= 0 && hit == null; c--)
        {
            graphicScratch.Clear();
            SceneWalk.CollectUnder(rootCanvases[c].transform, graphicScratch);
            // Later in the walk is drawn later, so on top.
            for (int i = graphicScratch.Count - 1; i >= 0; i--)
            {
                var g = graphicScratch[i];
                if (!g.raycastTarget || !g.enabled || g.transform is not RectTransform rt) continue;
                if (UiGeometry.ContainsScreenPoint(rt, screenPoint)) { hit = g; break; }
            }
        }
        graphicScratch.Clear();
        rootCanvases.Clear();
        return hit;
    }

    static void OnPress(World world, Vector2 pos)
    {
        var hit = Raycast(world, pos);
        IsPointerOverUI = hit != null;
        var field = hit?.GetComponentInParent<InputField>();
        if (focusedField != null && field != focusedField) EndEdit(world, focusedField);
        if (hit == null) return;

        var button = hit.GetComponentInParent<Button>();
        if (button != null && button.interactable && button.isActiveAndEnabled)
        {
            pressedButton = button;
            button.pressed = true;
        }
        var slider = hit.GetComponentInParent<Slider>();
        if (slider != null && slider.interactable && slider.isActiveAndEnabled)
        {
            dragSlider = slider;
            DragSlider(slider, pos);
        }
        pressedField = field;
    }

    static void OnHold(World world, Vector2 pos)
    {
        if (dragSlider != null)
        {
            if (dragSlider.interactable && dragSlider.isActiveAndEnabled) DragSlider(dragSlider, pos);
            else dragSlider = null;
        }
        if (pressedButton != null)
        {
            // Shown pressed only while the pointer is still on it; sliding off and back is allowed.
            var over = Raycast(world, pos)?.GetComponentInParent<Button>();
            pressedButton.pressed = over == pressedButton;
        }
    }

    static void OnRelease(World world, Vector2 pos)
    {
        var hit = Raycast(world, pos);
        var button = pressedButton;
        var field = pressedField;
        if (button != null) button.pressed = false;
        pressedButton = null;
        dragSlider = null;
        pressedField = null;

        if (button != null && hit != null && hit.GetComponentInParent<Button>() == button
            && button.interactable && button.isActiveAndEnabled)
        {
            try { button.Click(); }
            catch (Exception e) { world.errorCount++; Log.Exception(e, $"{button} click failed"); }
        }
        if (field != null && hit != null && hit.GetComponentInParent<InputField>() == field && field.isActiveAndEnabled)
        {
            if (focusedField != field)
            {
                focusedField = field;
                field.focused = true;
            }
        }
    }

    static void DragSlider(Slider slider, Vector2 pos)
    {
        if (slider.transform is not RectTransform rt || !UiGeometry.ScreenToRect(rt, pos, out var local)) return;
        var r = rt.LocalRect().rect;
        if (r.width <= 0f) return;
        float t = Maths.Clamp01((local.X - r.x) / r.width);
        slider.value = slider.minValue + (slider.maxValue - slider.minValue) * t;
    }

    static void EditFocusedField(World world)
    {
        var f = focusedField;
        if (f == null) return;
        if (!f.exists || !f.isActiveAndEnabled) { EndEdit(world, f); return; }

        var typed = Input.inputString;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            if (char.IsControl(ch)) continue;
            if (f.characterLimit > 0 && f.text.Length >= f.characterLimit) break;
            f.text += ch;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && f.text.Length > 0)
        {
            int cut = f.text.Length >= 2 && char.IsLowSurrogate(f.text[^1]) ? 2 : 1;
            f.text = f.text[..^cut];
        }
        if (f.textComponent != null && f.textComponent.text != f.text) f.textComponent.text = f.text;
        if (Input.GetKeyDown(KeyCode.Enter)) EndEdit(world, f);
    }

    static void EndEdit(World world, InputField f)
    {
        f.focused = false;
        if (focusedField == f) focusedField = null;
        if (f.textComponent != null && f.textComponent.text != f.text) f.textComponent.text = f.text;
        for (int i = 0; i < f.onEndEdit.Count; i++)
        {
            try { f.onEndEdit[i](f.text); }
            catch (Exception e) { world.errorCount++; Log.Exception(e, $"{f} end of editing failed"); }
        }
    }
}
