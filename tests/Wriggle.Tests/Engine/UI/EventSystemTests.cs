/*
 * Drives the UI with scripted pointer, text and key input, one frame at a time, and checks what
 * buttons, input fields, sliders and layout rows do with it. Small factories build a UiHarness
 * with its controls and a list that records callbacks; tests then call Frame for single steps or
 * Click for a whole press and release. The pointer and focus state is read from static members of
 * EventSystem, so the order of frames matters: a press, drag or held key carries over into the
 * next one.
 */
namespace Wriggle.Tests.Engine.UI;

public class EventSystemTests
{
    /// <summary>Records, in its own frame, whether the pointer counted as over the UI.</summary>
    sealed class OverUiProbe : Behaviour
    {
        /// <summary>
        /// Gets one entry per updated frame, so an index is a frame number counted from when the
        /// probe was built. Build it before the first frame a test wants to look at.
        /// </summary>
        public readonly List<bool> seen = new();
        public override void Update() => seen.Add(EventSystem.IsPointerOverUI);
    }

    /// <summary>
    /// Where a control anchored at half the width and height lies, in screen pixels.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// A point that none of the controls built here cover.
    /// </summary>
    static readonly Vector2 Empty = new(100, 100);

    /// <summary>
    /// Both buttons share an anchor, with B 400 above A. They are 150 high, so they never overlap,
    /// and adding 400 to y moves a point from A to B.
    /// </summary>
    static (UiHarness ui, Button a, Button b, List<string> clicks) TwoButtons()
    {
        var ui = new UiHarness();
        var a = ui.AddButton(ui.canvas, "A", 0.5f, 0.5f, 300, 150);
        var b = ui.AddButton(ui.canvas, "B", 0.5f, 0.5f, 300, 150, new Vector2(0, 400));
        var clicks = new List<string>();
        a.AddListener(() => clicks.Add("A"));
        b.AddListener(() => clicks.Add("B"));
        return (ui, a, b, clicks);
    }

    /// <summary>
    /// The place of the press decides, and the answer holds until the release: frame 3 still counts
    /// although the pointer is off the button, while frame 6 does not although it is on it.
    /// </summary>
    [Fact]
    public void A_press_on_a_control_counts_as_over_the_UI_until_its_release()
    {
        var ui = new UiHarness();
        ui.AddButton(ui.canvas, "A", 0.5f, 0.5f, 300, 150);
        OverUiProbe probe = null!;
        ui.world.Build(() => probe = new GameObject("Probe").AddComponent<OverUiProbe>());

        ui.Frame(Centre, true);              // press on the button
        ui.Frame(Empty, true);               // dragged away: still the same press
        ui.Frame(Empty, false);              // the release frame
        ui.Frame(Empty, false);
        ui.Frame(Empty, true);               // a press on nothing
        ui.Frame(Centre, true);              // dragged over the button: still not a UI press
        ui.Frame(Centre, false);

        // The first frame also runs Start; updates begin with it.
        Assert.Equal([true, true, true, false, false, false, false], probe.seen);
    }

    [Fact]
    public void A_world_routes_the_pointer_once_it_has_UI_and_a_world_without_UI_never_counts_a_press_as_over_it()
    {
        var ui = new UiHarness();
        ui.AddButton(ui.canvas, "A", 0.5f, 0.5f, 300, 150);
        var names = ui.world.FramePhases.Select(p => p.name).ToList();
        // Pointer routing runs directly before the Starts phase, so scripts starting or updating
        // in a frame already see that frame's pointer state.
        Assert.Equal(names.IndexOf(FramePhase.Starts) - 1, names.IndexOf(EventSystem.PointerPhase));
        ui.Frame(Centre, true);
        Assert.True(EventSystem.IsPointerOverUI);

        // Another world, with no UI node, while the press is still held.
        var plain = new World();
        Assert.DoesNotContain(plain.FramePhases, p => p.name == EventSystem.PointerPhase);
        OverUiProbe probe = null!;
        plain.Build(() => probe = new GameObject("Probe").AddComponent<OverUiProbe>());
        // Ticks the plain world while the first world's press is still down. The flag is static,
        // so this shows that the held press does not leak into a world without UI.
        plain.Tick(1 / 60f);
        Assert.Equal([false], probe.seen);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var (ui, a, _, clicks) = TwoButtons();

        ui.Click(Centre);
        Assert.Equal(["A"], clicks);

        // The release must land on the button that took the press, so neither A nor B fires.
        ui.Click(Centre, Centre + new Vector2(0, 400)); // pressed on A, released on B
        ui.Click(Centre, Empty);                        // pressed on A, released on nothing
        Assert.Equal(["A"], clicks);

        // Sliding off and back before the release still clicks; the button looks pressed only while under the pointer.
        ui.Frame(Centre, true);
        Assert.True(a.isPressed);
        ui.Frame(Empty, true);
        Assert.False(a.isPressed);
        ui.Frame(Centre, true);
        Assert.True(a.isPressed);
        ui.Frame(Centre, false);
        Assert.False(a.isPressed);
        // Only the last press adds an entry; the two broken clicks before it left none.
        Assert.Equal(["A", "A"], clicks);
    }

    [Fact]
    public void Disabled_buttons_block_the_pointer_but_do_not_click_and_hidden_ones_are_not_there()
    {
        var (ui, a, b, clicks) = TwoButtons();
        OverUiProbe probe = null!;
        ui.world.Build(() => probe = new GameObject("Probe").AddComponent<OverUiProbe>());
        // Two ways to take a button out of use: A stays in place and is hit but does nothing,
        // while B's inactive object is not hit at all.
        a.interactable = false;
        b.gameObject.SetActive(false);

        ui.Frame(Centre, true);
        Assert.False(a.isPressed);
        ui.Frame(Centre, false);
        // The two Frame calls above took probe indexes 0 and 1, so index 2 is the first frame of
        // this click.
        ui.Click(Centre + new Vector2(0, 400));

        Assert.Empty(clicks);
        Assert.True(probe.seen[0]);    // the disabled button still caught the press
        Assert.False(probe.seen[2]);   // the hidden one did not

        // A button that becomes disabled while held does not fire on release.
        a.interactable = true;
        // The button is enabled at the press and disabled before the release, so this covers the
        // check made at release time.
        ui.Frame(Centre, true);
        a.interactable = false;
        ui.Frame(Centre, false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_counted_and_the_frame_goes_on()
    {
        var (ui, a, _, clicks) = TwoButtons();
        // Goes in front of the recording listener, so the exception comes from the first handler
        // called.
        a.onClick.Insert(0, () => throw new InvalidOperationException("boom"));
        OverUiProbe probe = null!;
        ui.world.Build(() => probe = new GameObject("Probe").AddComponent<OverUiProbe>());

        ui.Click(Centre);

        // The exception is counted by the world and does not come out of Click, which would fail
        // the test here. The three probe entries below match the three frames a click takes.
        Assert.Equal(1, ui.world.errorCount);
        Assert.Equal(3, probe.seen.Count); // every frame still updated
    }

    /// <summary>
    /// Builds a focusable field of 600 × 100 at the centre, wired to the Text that shows its
    /// content. The returned list gets the final text each time an edit ends, so its length also
    /// counts the endings.
    /// </summary>
    static (UiHarness ui, InputField field, Text text, List<string> ended) Field(int limit)
    {
        var ui = new UiHarness();
        InputField field = null!;
        Text text = null!;
        ui.world.Build(() =>
        {
            var (rt, _) = UiHarness.Box(ui.canvas, "Field", 0.5f, 0.5f, 600, 100);
            field = rt.gameObject.AddComponent<InputField>();
            field.characterLimit = limit;
            text = GameObject.CreateUI("Text", rt).AddComponent<Text>();
            field.textComponent = text;
        });
        var ended = new List<string>();
        field.onEndEdit.Add(ended.Add);
        return (ui, field, text, ended);
    }

    [Fact]
    public void A_field_takes_typing_only_while_focused_up_to_its_limit()
    {
        var (ui, field, text, ended) = Field(5);

        // Nothing has focus yet, so the text is lost and not kept for later.
        ui.Frame(Empty, false, "ignored");
        Assert.Equal("", field.text);

        ui.Click(Centre);
        Assert.True(field.isFocused);
        Assert.Same(field, EventSystem.focusedField);
        // The tab goes, leaving "Abc"; of "def" only "de" then fits within five characters.
        ui.Frame(Empty, false, "Ab\tc");      // control characters are dropped
        ui.Frame(Empty, false, "def");        // the limit stops at five
        Assert.Equal("Abcde", field.text);
        Assert.Equal("Abcde", text.text);

        ui.Frame(Empty, false, "", KeyCode.Backspace);
        ui.Frame(Empty, false, "", KeyCode.Backspace); // held, not pressed again: no second delete
        Assert.Equal("Abcd", field.text);
        // A frame without the key, so that the next Backspace counts as a new press.
        ui.Frame(Empty, false);
        ui.Frame(Empty, false, "", KeyCode.Backspace);
        Assert.Equal("Abc", text.text);
        Assert.Empty(ended);

        // Enter drops the focus and reports the text once; typing after that no longer reaches the
        // field.
        ui.Frame(Empty, false, "", KeyCode.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(["Abc"], ended);
        ui.Frame(Empty, false, "zz");
        Assert.Equal("Abc", field.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_once_and_a_limit_of_zero_is_no_limit()
    {
        var (ui, field, _, ended) = Field(0);
        ui.Click(Centre);
        ui.Frame(Empty, false, "a very long name indeed");
        Assert.Equal("a very long name indeed", field.text);

        // A press on the focused field is not a press elsewhere, so no end of edit is reported.
        ui.Click(Centre); // clicking the field again keeps editing
        Assert.True(field.isFocused);
        Assert.Empty(ended);

        // The click spans several frames, yet the edit must end just once.
        ui.Click(Empty);
        Assert.False(field.isFocused);
        Assert.Null(EventSystem.focusedField);
        Assert.Equal(["a very long name indeed"], ended);
    }

    [Fact]
    public void Hiding_the_field_while_editing_ends_the_edit()
    {
        var (ui, field, _, ended) = Field(10);
        ui.Click(Centre);
        ui.Frame(Empty, false, "Bo");
        field.gameObject.SetActive(false);
        // The end of the edit is checked after a frame has run with the field hidden. The "b"
        // typed in that frame must not get into the reported text.
        ui.Frame(Empty, false, "b");
        Assert.Equal(["Bo"], ended);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// The range 10 to 20 is spread over 800 pixels, so 80 pixels make one unit.
    /// </summary>
    static (UiHarness ui, Slider slider) MakeSlider()
    {
        var ui = new UiHarness();
        Slider slider = null!;
        ui.world.Build(() =>
        {
            var (rt, _) = UiHarness.Box(ui.canvas, "Slider", 0.5f, 0.5f, 800, 60);
            slider = rt.gameObject.AddComponent<Slider>();
            slider.minValue = 10f;
            slider.maxValue = 20f;
            var fill = GameObject.CreateUI("Fill", rt).AddComponent<Image>();
            // Keeps the fill from being what the pointer hits, as it lies inside the slider.
            fill.raycastTarget = false;
            slider.fillImage = fill;
        });
        return (ui, slider);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_within_its_range()
    {
        var (ui, slider) = MakeSlider();
        var changes = new List<float>();
        slider.onValueChanged.Add(changes.Add);
        // Left edge of the slider: it is 800 wide and centred on x = 540, so it runs from 140 to
        // 940.
        float left = 540 - 400;

        // 200 / 800 = 0.25, and 10 + 0.25 × 10 = 12.5. The fill shows the fraction, not the value.
        ui.Frame(new Vector2(left + 200, 960), true);   // a quarter along
        Assert.Equal(12.5f, slider.value, 3);
        Assert.Equal(0.25f, slider.fillImage!.fillAmount, 3);
        // 600 / 800 gives 17.5. The y of 1500 is far outside the 60-high slider, so the drag
        // depends on the press and not on hovering.
        ui.Frame(new Vector2(left + 600, 1500), true);  // the drag may leave the slider
        Assert.Equal(17.5f, slider.value, 3);
        ui.Frame(new Vector2(2000, 960), true);         // and clamps at the end
        Assert.Equal(20f, slider.value, 3);
        ui.Frame(new Vector2(2000, 960), false);
        // With the button down this position would give the minimum of 10.
        ui.Frame(new Vector2(left, 960), false);        // no press: no change
        Assert.Equal(20f, slider.value, 3);
        // Three entries for five frames: the release and the hover after it report nothing.
        // Rounding removes float noise before the exact comparison.
        Assert.Equal([12.5f, 17.5f, 20f], changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_slider_that_is_not_interactable_keeps_its_value()
    {
        var (ui, slider) = MakeSlider();
        slider.value = 15f;
        slider.interactable = false;
        // 80 pixels along would make the value 11 if the slider took the press.
        ui.Frame(new Vector2(540 - 400 + 80, 960), true);
        ui.Frame(new Vector2(540 - 400 + 80, 960), false);
        Assert.Equal(15f, slider.value);
    }

    [Fact]
    public void A_layout_row_is_arranged_before_the_pointer_is_tested()
    {
        var ui = new UiHarness();
        RectTransform row = null!;
        var hits = new List<string>();
        ui.world.Build(() =>
        {
            row = ((RectTransform)GameObject.CreateUI("Row", ui.canvas).transform).Anchor(0.5f, 0.5f, 1000, 100);
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20f;
            // The 500-wide "Off" is there to be hidden: if it still took up room, the others would
            // end up elsewhere.
            foreach (var (name, w) in new[] { ("One", 100f), ("Off", 500f), ("Two", 200f), ("Three", 100f) })
            {
                var b = UiHarness.Box(row, name, 0f, 0f, w, 80).rt.gameObject.AddComponent<Button>();
                b.AddListener(() => hits.Add(name));
            }
        });
        // Hidden before any frame has run, so the first click also relies on the row being
        // arranged within its own frame.
        row.Find("Off")!.gameObject.SetActive(false);

        // Active children: 100 + 20 + 200 + 20 + 100 = 440 wide, centred: One at -220..-120, Two at -100..100, Three at 120..220.
        ui.Click(Centre + new Vector2(-170, 0));
        // 90 lies just inside the right edge of Two at 100, so this also checks its width.
        ui.Click(Centre + new Vector2(90, 0));
        ui.Click(Centre + new Vector2(200, 30));
        ui.Click(Centre + new Vector2(-110, 0)); // the gap
        Assert.Equal(["One", "Two", "Three"], hits);
    }

    [Fact]
    public void Routing_the_pointer_allocates_nothing_once_running()
    {
        var (ui, _, _, _) = TwoButtons();
        ui.world.Build(() =>
        {
            // Gives the world a layout group as well, so the measured frames run with one present.
            var row = ((RectTransform)GameObject.CreateUI("Row", ui.canvas).transform).Anchor(0.5f, 0.2f, 600, 80);
            row.gameObject.AddComponent<HorizontalLayoutGroup>();
            for (int i = 0; i < 5; i++) UiHarness.Box(row, "Icon", 0, 0, 80, 80);
        });
        void Frames()
        {
            // Press a button, drag off it, release elsewhere, hover back over it.
            for (int i = 0; i < 30; i++)
            {
                // The pointer moves 20 pixels a step and leaves the 300-wide button at step 8 (160
                // > 150). The release comes at step 20, 400 pixels out, and steps 25 to 29 are
                // back at the centre.
                Input.BeginFrame(Centre + new Vector2(i < 25 ? i * 20 : 0, 0), i < 20);
                // Feeds the input and routes it directly, without a world tick, so the rest of the
                // frame does not count towards the measurement.
                EventSystem.Process(ui.world);
            }
        }
        // A first run lets one-time costs such as JIT compilation and growing buffers happen
        // before the measurement.
        Frames();
        // Counts this thread alone, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
