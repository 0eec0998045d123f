using Wriggle.Desktop;

namespace Wriggle.Tests.Desktop;

public class LaunchOptionsTests
{
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "2.5")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--seed", "--headless")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", "")]
    [InlineData("--stats")]
    [InlineData("--window-size", "1280")]
    [InlineData("--window-size", "1280x")]
    [InlineData("--window-size", "ax720")]
    [InlineData("--window-size", "100x720")]
    [InlineData("--window-size", "-1280x720")]
    [InlineData("--window-size", "1280x720x2")]
    [InlineData("--content")]
    [InlineData("--content", "/no/such/wriggle/folder")]
    public void A_bad_value_is_refused_naming_the_flag(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(args[0], error);
    }

    [Fact]
    public void A_screenshot_needs_a_window()
    {
        Assert.Null(LaunchOptions.Parse(["--headless", "--screenshot", "a.png"], out var error));
        Assert.Contains("--screenshot", error);
    }

    [Fact]
    public void Known_flags_are_read_and_the_game_s_own_are_left_alone()
    {
        var o = LaunchOptions.Parse(["--cohort", "NoAds", "--frames", "120", "--seed", "-7", "--seconds", "2.5",
            "--data-dir", "/tmp/w", "--screenshot", "shot.png", "--verbose", "--stats", "f.csv", "--window-size", "1280X720"], out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.False(o.headless);
        Assert.Equal(120, o.frames);
        Assert.Equal(-7, o.seed);
        Assert.Equal(2.5, o.seconds);
        Assert.Equal("/tmp/w", o.dataDir);
        Assert.Equal("shot.png", o.screenshot);
        Assert.Equal("f.csv", o.stats);
        Assert.Equal((1280, 720), o.windowSize);
        Assert.Null(o.contentDir);
        var dir = Path.GetTempPath();
        Assert.Equal(dir, LaunchOptions.Parse(["--content", dir], out _)!.contentDir);
        Assert.Contains("--content DIR", LaunchOptions.Usage);
    }

    [Theory]
    // frames limit, seconds limit, frames run, simulated seconds, reached
    [InlineData(10L, null, 9L, 0.15, false)]
    [InlineData(10L, null, 10L, 0.16, true)]
    [InlineData(null, 0.5, 29L, 0.4833, false)]
    [InlineData(null, 0.5, 30L, 0.5, true)]
    [InlineData(100L, 0.5, 30L, 0.5, true)]   // whichever comes first
    [InlineData(20L, 10.0, 20L, 0.3, true)]
    [InlineData(null, null, 1000000L, 99999.0, false)]
    public void A_run_stops_at_the_first_limit_it_reaches(long? frames, double? seconds, long run, double simulated, bool reached)
    {
        var o = new LaunchOptions { frames = frames, seconds = seconds };
        Assert.Equal(reached, o.LimitReached(run, simulated));
    }
}
