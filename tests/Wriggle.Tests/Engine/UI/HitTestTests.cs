/*
 * Checks which graphic EventSystem.Raycast returns for a screen point, or null where there is
 * none. Each test builds boxes inside world.Build and then casts at points whose position is
 * worked out by hand, in screen pixels with y growing upwards. No frame is run in between, so the
 * answer has to come from the transforms and flags as they stand. Later tests layer scale,
 * rotation, stretching and overlap onto the same pattern.
 */
namespace Wriggle.Tests.Engine.UI;

public class HitTestTests
{
    /// <summary>
    /// A weighted geometric mean of the width and height ratios, since the mixing is done on
    /// logarithms. For 720 × 1600 it gives 0.667 at match 0, 0.833 at match 1 and about 0.745 at
    /// 0.5; for 1920 × 1080 at 0.5 the two ratios cancel out to 1.
    /// </summary>
    static float Scale(int w, int h, float match) =>
        MathF.Pow(2f, MathF.Log2(w / 1080f) * (1 - match) + MathF.Log2(h / 1920f) * match);

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 1600, 0f)]
    [InlineData(720, 1600, 1f)]
    [InlineData(720, 1600, 0.5f)]
    [InlineData(1920, 1080, 0.5f)]
    public void A_scaled_corner_box_is_hit_exactly_where_it_lies(int w, int h, float match)
    {
        var ui = new UiHarness(w, h);
        var canvas = ui.AddCanvas("Scaled", 1, new Vector2(1080, 1920), match);
        Image img = null!;
        ui.world.Build(() =>
        {
            var (rt, image) = UiHarness.Box(canvas, "Corner", 1f, 0f, 200, 100, new Vector2(-50, 30), 1f, 0f);
            rt.localScale = new Vector3(1.5f, 1.5f, 1f);
            img = image;
        });

        // By hand: pivot at the bottom-right anchor moved by (-50, 30), the box grown 1.5× about it.
        float k = Scale(w, h, match);
        float cw = w / k;
        // The box is 300 × 150 canvas units after scaling, and k turns units into pixels. At 720 ×
        // 1600 with match 0, cw is 1080, so x runs from 486.7 to 686.7 and y from 20 to 120.
        float left = (cw - 50 - 300) * k, right = (cw - 50) * k, bottom = 30 * k, top = 180 * k;
        // A margin in pixels, not canvas units, so points near an edge are clear of rounding at
        // any scale.
        const float e = 2f;

        Vector2[] inside = [new(left + e, bottom + e), new(right - e, bottom + e), new(right - e, top - e), new(left + e, top - e)];
        Vector2[] outside = [new(left - e, (bottom + top) / 2), new(right + e, (bottom + top) / 2), new((left + right) / 2, bottom - e), new((left + right) / 2, top + e)];
        foreach (var p in inside) Assert.Same(img, EventSystem.Raycast(ui.world, p));
        foreach (var p in outside) Assert.Null(EventSystem.Raycast(ui.world, p));
    }

    [Fact]
    public void A_parent_scale_moves_and_grows_its_children()
    {
        var ui = new UiHarness(1080, 1920);
        Image parent = null!, child = null!;
        ui.world.Build(() =>
        {
            var (prt, pimg) = UiHarness.Box(ui.canvas, "Parent", 0.5f, 0.5f, 400, 400);
            prt.localScale = new Vector3(2, 2, 1);
            parent = pimg;
            child = UiHarness.Box(prt, "Child", 1f, 1f, 100, 50, default, 1f, 1f).image;
        });
        // Unscaled the child would cover x 640..740, y 1110..1160; doubled about the parent's centre (540, 960):
        Assert.Same(child, EventSystem.Raycast(ui.world, new Vector2(540 + 300, 960 + 350)));
        // (690, 1135) is the centre of the unscaled child. Doubled, the child begins at x 740 and
        // y 1260, so only the parent is left here.
        Assert.Same(parent, EventSystem.Raycast(ui.world, new Vector2(540 + 150, 960 + 175)));
        // The doubled parent ends at x 940, and 950 lies just past it.
        Assert.Null(EventSystem.Raycast(ui.world, new Vector2(540 + 410, 960 + 350)));
    }

    [Fact]
    public void A_turned_box_is_hit_along_its_turned_shape()
    {
        var ui = new UiHarness(1080, 1920);
        Image bar = null!;
        ui.world.Build(() =>
        {
            var (rt, img) = UiHarness.Box(ui.canvas, "Bar", 0.5f, 0.5f, 400, 40);
            rt.localRotation = Maths.Euler(0, 0, 90);
            bar = img;
        });
        Assert.Same(bar, EventSystem.Raycast(ui.world, new Vector2(540, 960 + 150)));
        // Unturned, the bar would span x 340..740 and be hit at 690; turned, it spans only
        // 520..560.
        Assert.Null(EventSystem.Raycast(ui.world, new Vector2(540 + 150, 960)));
    }

    [Fact]
    public void A_canvas_covers_the_whole_screen_whatever_its_own_rectangle()
    {
        var ui = new UiHarness(800, 600);
        Image full = null!;
        // The canvas keeps its default 100 × 100 rectangle; its stretched child must still fill the screen.
        ui.world.Build(() =>
        {
            var go = GameObject.CreateUI("Full", ui.canvas);
            ((RectTransform)go.transform).Stretch();
            full = go.AddComponent<Image>();
        });
        Assert.Same(full, EventSystem.Raycast(ui.world, new Vector2(2, 2)));
        // Together with the point above this spans nearly the whole 800 × 600 screen, which a
        // child stretched over 100 × 100 could not cover.
        Assert.Same(full, EventSystem.Raycast(ui.world, new Vector2(798, 598)));
    }

    [Fact]
    public void The_topmost_graphic_wins_by_canvas_order_then_hierarchy()
    {
        var ui = new UiHarness(1080, 1920);
        Image lower = null!, upper = null!, overlay = null!, hidden = null!, ghost = null!;
        var top = ui.AddCanvas("Top", 5);
        // Made last but sorted lowest, so creation order alone cannot explain the results below.
        var bottom = ui.AddCanvas("Bottom", -1);
        ui.world.Build(() =>
        {
            lower = UiHarness.Box(ui.canvas, "Lower", 0.5f, 0.5f, 300, 300).image;
            upper = UiHarness.Box(ui.canvas, "Upper", 0.5f, 0.5f, 300, 300, new Vector2(200, 0)).image;
            overlay = UiHarness.Box(top, "Overlay", 0.5f, 0.5f, 100, 100, new Vector2(-60, 0)).image;
            hidden = UiHarness.Box(top, "Hidden", 0.5f, 0.5f, 100, 100, new Vector2(100, 0)).image;
            ghost = UiHarness.Box(top, "Ghost", 0.5f, 0.5f, 100, 100, new Vector2(200, 0)).image;
            UiHarness.Box(bottom, "Under", 0.5f, 0.5f, 1000, 1000);
        });
        hidden.gameObject.SetActive(false);
        ghost.raycastTarget = false;

        Assert.Same(upper, EventSystem.Raycast(ui.world, new Vector2(540 + 100, 960)));   // later sibling on top; the inactive one is skipped
        // x 410 is left of the overlay, which starts at 430, so the default canvas wins over the
        // big box on the bottom one.
        Assert.Same(lower, EventSystem.Raycast(ui.world, new Vector2(540 - 130, 960)));
        Assert.Same(overlay, EventSystem.Raycast(ui.world, new Vector2(540 - 60, 960)));  // higher sorting order
        Assert.Same(upper, EventSystem.Raycast(ui.world, new Vector2(540 + 200, 960)));   // a see-through one passes the pointer
    }
}
