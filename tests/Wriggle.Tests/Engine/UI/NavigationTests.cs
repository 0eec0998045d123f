/*
 * Drives button selection one frame at a time and reads the outcome from the static
 * Navigation.selected and from a list of clicked names. Grid builds the shared layout and spends
 * the first frame; the tests then send keys through UiHarness.Frame, or pad state through a local
 * helper. A key given to one Frame call is let go by the next, so an empty frame between two
 * presses keeps them apart. The last two tests add a covering panel and a text field, which change
 * who receives the keys.
 */
using Wriggle.Tests.Game;
namespace Wriggle.Tests.Engine.UI;

/// <summary>Moving between buttons with keys and the pad, and pressing the selected one.</summary>
public class NavigationTests
{
    /// <summary>
    /// A corner point outside every button, so the pointer takes no part in the result.
    /// </summary>
    static readonly Vector2 Nowhere = new(5, 5);

    /// <summary>Three buttons in a row at the top (left, middle, right) and a big one below the middle.</summary>
    static (UiHarness ui, Button[] buttons, List<string> clicks) Grid()
    {
        var ui = new UiHarness();
        var clicks = new List<string>();
        var names = new[] { "Left", "Middle", "Right", "Big" };
        var places = new[] { new Vector2(-350, 400), new Vector2(0, 400), new Vector2(350, 400), new Vector2(0, -200) };
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            // The fourth button has by far the largest area, 175,000 against 37,500 square units,
            // which makes it the one the first key selects.
            var size = i == 3 ? new Vector2(700, 250) : new Vector2(250, 150);
            buttons[i] = ui.AddButton(ui.canvas, names[i], 0.5f, 0.5f, size.X, size.Y, places[i]);
            // The listener needs its own copy: a for loop shares one i among its lambdas, and by
            // the time of a click it would be 4, past the end of names.
            string n = names[i];
            buttons[i].AddListener(() => clicks.Add(n));
        }
        ui.Frame(Nowhere, false); // the world's first frame starts the UI afresh
        return (ui, buttons, clicks);
    }

    /// <summary>
    /// Each list starts from Big. Up picks Middle, straight above, over Left and Right at the same
    /// height; Down finds nothing lower and stays; Tab goes round from the last button to the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Up }, "Middle")]
    [InlineData(new[] { KeyCode.Up, KeyCode.Left }, "Left")]
    [InlineData(new[] { KeyCode.Up, KeyCode.Right, KeyCode.Right }, "Right")]
    [InlineData(new[] { KeyCode.Up, KeyCode.Right, KeyCode.Down }, "Big")]
    [InlineData(new[] { KeyCode.Down }, "Big")]
    [InlineData(new[] { KeyCode.Tab }, "Left")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab }, "Middle")]
    public void Keys_move_the_selection_from_the_biggest_button(KeyCode[] keys, string expected)
    {
        var (ui, buttons, clicks) = Grid();
        // The first key only shows the selection on the biggest button.
        ui.Frame(Nowhere, false, "", KeyCode.Down);
        Assert.Same(buttons[3], Navigation.selected);
        Assert.True(Navigation.showSelection);
        foreach (var k in keys)
        {
            ui.Frame(Nowhere, false, "", k);
            // Lets the key up, so that a repeat such as Right, Right arrives as two presses.
            ui.Frame(Nowhere, false);
        }
        Assert.Equal(expected, Navigation.selected!.gameObject.name);
        Assert.Empty(clicks);

        ui.Frame(Nowhere, false, "", KeyCode.Enter);
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void The_pad_moves_with_its_cross_and_stick_and_presses_with_A()
    {
        var (ui, _, clicks) = Grid();
        // The pad's counterpart of UiHarness.Frame. The mask is rebuilt from zero on each call, so
        // a button left out of one call counts as released in that frame.
        void PadFrame(Vector2 stick, params GamepadButton[] held)
        {
            int mask = 0;
            foreach (var b in held) mask |= Input.Bit(b);
            Input.BeginFrame(Nowhere, false);
            Input.SetGamepad(true, stick, mask);
            ui.world.Tick(1f / 60f);
        }
        PadFrame(Vector2.Zero, GamepadButton.DpadUp); // shows the selection
        PadFrame(Vector2.Zero);
        PadFrame(Vector2.Zero, GamepadButton.DpadUp);
        Assert.Equal("Middle", Navigation.selected!.gameObject.name);
        // The stick moves once per push.
        PadFrame(new Vector2(0.9f, 0));
        PadFrame(new Vector2(0.9f, 0));
        Assert.Equal("Right", Navigation.selected!.gameObject.name);
        PadFrame(Vector2.Zero);
        // The centred frame before this ends the first push, so this is a new one. With 0.1
        // upwards against 0.9 sideways it still counts as left, from Right back to Middle.
        PadFrame(new Vector2(-0.9f, 0.1f));
        Assert.Equal("Middle", Navigation.selected!.gameObject.name);
        PadFrame(Vector2.Zero, GamepadButton.A);
        Assert.Equal(["Middle"], clicks);
        // Held A is one press.
        PadFrame(Vector2.Zero, GamepadButton.A);
        Assert.Equal(["Middle"], clicks);
    }

    [Fact]
    public void A_covering_panel_keeps_the_selection_on_its_own_buttons()
    {
        var (ui, buttons, clicks) = Grid();
        var top = ui.AddCanvas("Panel", sortingOrder: 5);
        Button ok = null!;
        ui.world.Build(() =>
        {
            // The shade is made before the Ok button, so Ok is the later sibling and lies on top
            // of it.
            var (shade, _) = UiHarness.Box(top, "Shade", 0.5f, 0.5f, 0, 0);
            shade.Stretch();
            var (rt, _) = UiHarness.Box(top, "Ok", 0.5f, 0.5f, 200, 100);
            ok = rt.gameObject.AddComponent<Button>();
        });
        ok.AddListener(() => clicks.Add("Ok"));
        // Starts on a button that the panel now covers; the next key has to bring the selection to
        // Ok instead of moving up to Middle.
        Navigation.Select(buttons[3]);

        ui.Frame(Nowhere, false, "", KeyCode.Up);
        Assert.Same(ok, Navigation.selected);
        ui.Frame(Nowhere, false);
        // Middle lies above on the covered canvas, but Ok is the panel's only button, so the
        // selection has nowhere to go.
        ui.Frame(Nowhere, false, "", KeyCode.Up);
        Assert.Same(ok, Navigation.selected);
        ui.Frame(Nowhere, false);
        ui.Frame(Nowhere, false, "", KeyCode.Enter);
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void Keys_go_to_a_focused_field_and_only_panels_take_them_when_told()
    {
        var (ui, buttons, clicks) = Grid();
        InputField field = null!;
        ui.world.Build(() =>
        {
            var (rt, _) = UiHarness.Box(ui.canvas, "Field", 0.5f, 0.5f, 600, 100, new Vector2(0, 800));
            field = rt.gameObject.AddComponent<InputField>();
            field.textComponent = GameObject.CreateUI("Text", rt).AddComponent<Text>();
        });
        var fieldAt = new Vector2(540, 960 + 800);
        Navigation.Select(buttons[1]);
        ui.Click(fieldAt);
        Assert.True(field.isFocused);
        // With Middle selected, Left would move to the Left button if the focused field did not
        // take the key.
        ui.Frame(fieldAt, false, "x", KeyCode.Left);
        ui.Frame(fieldAt, false, "", KeyCode.Enter); // ends the edit, presses nothing
        Assert.False(field.isFocused);
        Assert.Same(buttons[1], Navigation.selected);
        Assert.Empty(clicks);

        // No panel is open here, so from now on neither Left nor Enter may act on the grid.
        TestRun.NavigationInPanelsOnly(true);
        ui.Frame(Nowhere, false);
        ui.Frame(Nowhere, false, "", KeyCode.Left);
        ui.Frame(Nowhere, false);
        ui.Frame(Nowhere, false, "", KeyCode.Enter);
        Assert.Same(buttons[1], Navigation.selected);
        Assert.Empty(clicks);
    }
}
