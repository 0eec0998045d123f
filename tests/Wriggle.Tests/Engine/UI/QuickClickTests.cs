/*
 * Pointer changes that fall between frames are recorded with Input.LatchPointer, and the next
 * Input.BeginFrame turns them into pressed, released and held. The table test drives Input
 * directly, while the others go through UiHarness.Tap, which latches a press and a release and
 * then runs one frame. Latching therefore has to come before BeginFrame.
 */
namespace Wriggle.Tests.Engine.UI;

/// <summary>Presses and releases that begin and end between two frames still reach every control.</summary>
public class QuickClickTests
{
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// The first four columns are fed in and the last three are expected. The first and fourth rows
    /// both report a press and a release, and only the held column tells them apart.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool, bool> Transitions => new()
    {
        // held before, latched press, latched release, held now → pressed, released, held
        { false, true, true, false, true, true, false },   // a whole click inside one frame
        { false, true, false, true, true, false, true },   // an ordinary press
        { true, false, true, false, false, true, false },  // an ordinary release
        { true, true, true, true, true, true, true },      // let go and pressed again before the frame
        { false, false, false, false, false, false, false },
        { true, false, false, true, false, false, true },
    };

    [Theory, MemberData(nameof(Transitions))]
    public void Latched_changes_show_as_presses_and_releases(bool before, bool press, bool release, bool now, bool pressed, bool released, bool held)
    {
        // Input is static, so state left by an earlier test has to be cleared first.
        Input.Reset();
        Input.BeginFrame(Centre, before);
        if (press) Input.LatchPointer(true);
        // The release is latched last even in the row that ends held: the state passed to
        // BeginFrame decides what is held, not the order of the latches.
        if (release) Input.LatchPointer(false);
        Input.BeginFrame(Centre, now);
        Assert.Equal((pressed, released, held), (Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0)));

        // The latch is spent on one frame.
        Input.BeginFrame(Centre, now);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_click_inside_one_frame_presses_a_button_once()
    {
        var ui = new UiHarness();
        var button = ui.AddButton(ui.canvas, "Button", 0.5f, 0.5f, 300, 120);
        int clicks = 0;
        button.AddListener(() => clicks++);

        ui.Tap(Centre);
        Assert.Equal(1, clicks);
        // Idle frames show that the finished click is not delivered again.
        ui.Frame(Centre, false);
        ui.Frame(Centre, false);
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);
        // Off the button it is nobody's click.
        ui.Tap(new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Let_go_and_pressed_again_within_a_frame_clicks_and_starts_a_new_press()
    {
        var ui = new UiHarness();
        var button = ui.AddButton(ui.canvas, "Button", 0.5f, 0.5f, 300, 120);
        int clicks = 0;
        button.AddListener(() => clicks++);

        ui.Frame(Centre, true);
        // The latched release completes the press from the frame before, giving the first click,
        // and the latched press begins another that is still held after the frame.
        ui.Tap(Centre, heldAfter: true);
        Assert.Equal(1, clicks);
        Assert.True(button.isPressed);
        ui.Frame(Centre, false);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_click_inside_one_frame_focuses_a_field_and_moves_a_slider()
    {
        var ui = new UiHarness();
        InputField field = null!;
        Slider slider = null!;
        ui.world.Build(() =>
        {
            var (frt, _) = UiHarness.Box(ui.canvas, "Field", 0.5f, 0.5f, 600, 100, new Vector2(0, 300));
            field = frt.gameObject.AddComponent<InputField>();
            field.textComponent = GameObject.CreateUI("Text", frt).AddComponent<Text>();
            var (srt, _) = UiHarness.Box(ui.canvas, "Slider", 0.5f, 0.5f, 800, 60, new Vector2(0, -300));
            slider = srt.gameObject.AddComponent<Slider>();
        });

        ui.Tap(new Vector2(540, 960 + 300));
        Assert.True(field.isFocused);
        // The pointer has moved off the field, so the text arrives by focus and not by position.
        ui.Frame(Centre, false, "ok");
        Assert.Equal("ok", field.text);

        // Three quarters along the slider's width.
        ui.Tap(new Vector2(540 + 200, 960 - 300));
        // The slider is 800 wide and centred on 540, so it starts at 140: (740 - 140) / 800 =
        // 0.75.
        Assert.Equal(0.75f, slider.value, 3);
    }
}
