using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game.Presentation;

/// <summary>The way home at the screen's edge, and the warning on the user's base while a rival pumps it, in a real round.</summary>
public class HomeMarkerTests
{
    static (TestArena f, HomeMarker marker) Round(int screenWidth = 540, int screenHeight = 960)
    {
        var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, screenWidth: screenWidth, screenHeight: screenHeight);
        f.StartRound();
        f.runner.StepUntil(() => CameraScript.Camera_Script is { CameraIsFlying: false }, 600, "the camera arrives");
        f.GoLive();
        return (f, f.world.FindAll<HomeMarker>(true).Single());
    }

    /// <summary>The user's snake across the arena from its base, or beside it.</summary>
    static void PutUser(TestArena f, bool farFromHome)
    {
        var home = f.user.ProgressionBase.transform.position;
        TestArena.Place(f.user, farFromHome ? new Vector3(-home.X, 0, -home.Z) : home + new Vector3(4, 0, 4));
    }

    [Theory]
    // segments carried, far from home, whether the marker shows
    [InlineData(0, true, false)]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    public void It_shows_only_while_the_base_is_off_screen_and_the_snake_carries_segments(int segments, bool far, bool shows)
    {
        var (f, marker) = Round();
        using var _ = f;
        PutUser(f, far);
        TestArena.Grow(f.user, segments);
        f.runner.Step(30);
        Assert.Equal(shows, marker.showing);
        Assert.Equal(shows, marker.marker_RT!.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void It_stands_inside_the_screen_pointing_towards_the_base(int width, int height)
    {
        var (f, marker) = Round(width, height);
        using var _ = f;
        PutUser(f, true);
        TestArena.Grow(f.user, 3);
        f.runner.Step(30);
        Assert.True(marker.showing);
        var box = marker.marker_RT!.ScreenRect();
        Assert.InRange(box.x, 0, width - box.width);
        Assert.InRange(box.y, 0, height - box.height);

        // The arrow's up runs from the screen's centre towards where the base projects.
        var cam = Camera.main!;
        var b = cam.WorldToScreenPoint(f.user.ProgressionBase.transform.position);
        var toBase = Vector2.Normalize(new Vector2(b.X, b.Y) - new Vector2(width, height) * 0.5f);
        var up = Vector2.Transform(Vector2.UnitY, marker.arrow_RT!.localRotation);
        Assert.True(Vector2.Dot(toBase, up) > 0.95f, $"arrow up {up}, base lies towards {toBase}");
    }

    [Fact]
    public void A_rival_pumping_the_base_flashes_its_bar_shows_the_warning_and_the_marker_even_with_nothing_carried()
    {
        var (f, marker) = Round();
        using var _ = f;
        var own = f.user.ProgressionBase;
        var warning = own.GetComponent<PumpWarning>()!;
        PutUser(f, true);
        f.runner.Step(5);
        Assert.False(warning.warning_Text!.gameObject.activeSelf);
        Assert.False(marker.showing);

        // The base holds points; a rival stands at its reservoir and pumps.
        own.UpdateProgressBar(1f);
        f.user.Points = 30;
        f.runner.Step(150);
        var rival = f.Bot(1);
        var spot = own.transform.position + new Vector3(-6, 0.5f, 1);
        bool seen = false, flashed = false;
        for (int i = 0; i < 300 && !seen; i++)
        {
            TestArena.Place(rival, spot);
            f.runner.Step();
            seen = warning.pumped && warning.warning_Text.gameObject.activeSelf && marker.showing && marker.caption_Text!.text == marker.pumpedCaption;
            flashed |= warning.barBack!.color != warning.restColor;
        }
        Assert.True(seen, "the pumping never showed");
        Assert.True(rival.suckedLegCount > 0);
        f.runner.Step(20);
        Assert.True(flashed, "the bar never flashed");

        // The rival leaves: once its legs let go, the warning goes.
        TestArena.Place(rival, -spot);
        f.runner.StepUntil(() => rival.suckedLegCount == 0, 600, "the rival's legs let go");
        f.runner.Step(2);
        Assert.False(warning.warning_Text.gameObject.activeSelf);
        Assert.Equal(warning.restColor, warning.barBack!.color);
        Assert.False(marker.showing);
    }
}
