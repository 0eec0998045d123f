/*
 * Checks the factor CanvasScaler computes from a screen size, against a 1080 × 1920 reference in
 * all but the zero-size test. The first three tests build a lone scaler in a World and call
 * ScaleFactor directly. The last goes through UiHarness and checks that the factor reaches real
 * layout and hit testing.
 */
namespace Wriggle.Tests.Engine.UI;

public class CanvasScalerTests
{
    [Theory]
    // A square screen against a tall reference: width says 1, height says 0.5625, halfway is their geometric mean.
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    // Out-of-range match values are clamped.
    [InlineData(1080, 1080, 3f, 0.5625f)]
    [InlineData(1080, 1080, -1f, 1f)]
    public void Scale_follows_width_height_or_both(int w, int h, float match, float expected)
    {
        var world = new World();
        CanvasScaler s = null!;
        world.Build(() => s = GameObject.CreateUI("Canvas").AddComponent<CanvasScaler>());
        s.referenceResolution = new Vector2(1080, 1920);
        s.matchWidthOrHeight = match;
        // At 2160 × 1920 the width ratio is 2160 / 1080 = 2 and the height ratio 1920 / 1920 = 1,
        // so the match picks between them.
        Assert.Equal(expected, s.ScaleFactor(w, h), 4);
    }

    [Theory]
    // Fitting the whole reference takes the smaller of the two scales, whatever the match says.
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(2560, 600, 0.3125f)]
    [InlineData(500, 1600, 0.46296f)]
    [InlineData(1080, 1920, 1f)]
    public void Fitting_the_whole_reference_scales_by_the_shorter_side(int w, int h, float expected)
    {
        var world = new World();
        CanvasScaler s = null!;
        world.Build(() => s = GameObject.CreateUI("Canvas").AddComponent<CanvasScaler>());
        s.referenceResolution = new Vector2(1080, 1920);
        s.fitWhole = true;
        // One expected value for three matches shows the match has no effect. At 500 × 1600 the
        // ratios are 0.46296 and 0.8333, and the smaller wins.
        foreach (var match in new[] { 0f, 0.5f, 1f })
        {
            s.matchWidthOrHeight = match;
            Assert.Equal(expected, s.ScaleFactor(w, h), 4);
        }
    }

    [Fact]
    public void A_screen_of_no_size_scales_by_one()
    {
        var world = new World();
        CanvasScaler s = null!;
        world.Build(() => s = GameObject.CreateUI("Canvas").AddComponent<CanvasScaler>());
        // Each axis is zero in turn, since either one alone must give the fallback of 1.
        Assert.Equal(1f, s.ScaleFactor(0, 960));
        Assert.Equal(1f, s.ScaleFactor(540, 0));
    }

    [Fact]
    public void The_same_layout_lands_on_the_same_share_of_any_screen_of_its_shape()
    {
        // A button anchored at the bottom centre of a 1080 × 1920 layout sits 20 % up, whatever the pixels.
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1440, 2560) })
        {
            var ui = new UiHarness(w, h);
            var canvas = ui.AddCanvas("Scaled", 1, new Vector2(1080, 1920), 0.5f);
            Image img = null!;
            ui.world.Build(() => img = UiHarness.Box(canvas, "Button", 0.5f, 0f, 400, 100, new Vector2(0, 384), 0.5f, 0f).image);
            var r = img.rectTransform.ScreenRect();
            // The offset of 384 is 0.2 of 1920. At 540 × 960 the scale is 0.5, so y is 192 and the
            // width 200.
            Assert.Equal(0.2f * h, r.y, 2);
            Assert.Equal(400f / 1080f * w, r.width, 2);
            // Hit testing must use the same scaled rectangle as the layout.
            Assert.Same(img, EventSystem.Raycast(ui.world, r.center));
        }
    }
}
