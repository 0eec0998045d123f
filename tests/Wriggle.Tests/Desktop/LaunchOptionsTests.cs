/*
 * Checks how a command line becomes settings, without starting a process or opening a window.
 * Parse returns the options and a null error, or null and a one-line message, and the refusal
 * tests look at both halves. The rest covers the help text against the list of flags, and the rule
 * that ends a run at its frame or time limit.
 */
using Wriggle.Desktop;

namespace Wriggle.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// Some rows would pass a plain number parse: NaN and Infinity are valid doubles in .NET, and
    /// 100x720 is well formed but refused for its size. 99999999999 is beyond the int maximum of
    /// 2,147,483,647.
    /// </summary>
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
    [InlineData("--crowd", "60")]
    [InlineData("--crowd", "60,")]
    [InlineData("--crowd", "0,3000")]
    [InlineData("--crowd", "60,-5")]
    [InlineData("--crowd", "60,3000,1")]
    [InlineData("--content")]
    [InlineData("--content", "/no/such/wriggle/folder")]
    public void A_bad_value_is_refused_naming_the_flag(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        // The flag comes first in each row, so args[0] is the name the message has to contain.
        Assert.Contains(args[0], error);
    }

    [Fact]
    public void A_screenshot_needs_a_window()
    {
        // Both flags are good by themselves, and only the pair is refused.
        Assert.Null(LaunchOptions.Parse(["--headless", "--screenshot", "a.png"], out var error));
        Assert.Contains("--screenshot", error);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--round-seconds", "0")]
    [InlineData("--round-seconds", "abc")]
    [InlineData("--round-seconds", "1e9")]
    [InlineData("--cohort", "--frames", "10")]   // the next flag is not the cohort's name
    [InlineData("--cohort")]
    [InlineData("--headless", "extra")]
    [InlineData("-x")]
    public void Unknown_flags_and_game_flags_without_a_good_value_are_refused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The message is meant to be shown as a single console line, so it may not contain a line
        // break.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Known_flags_are_read_the_desktop_s_and_the_game_s()
    {
        // Three easily broken cases are mixed in: -7 is a value although it starts with a dash, -h
        // does not stop the flags after it from being read, and the size takes a capital X.
        var o = LaunchOptions.Parse(["--cohort", "NoAds", "--frames", "120", "--seed", "-7", "--seconds", "2.5",
            "--data-dir", "/tmp/w", "--screenshot", "shot.png", "--autoplay", "--round-seconds", "30", "-h", "--stats", "f.csv", "--window-size", "1280X720"], out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.False(o.headless);
        Assert.Equal(120, o.frames);
        Assert.Equal(-7, o.seed);
        Assert.Equal(2.5, o.seconds);
        Assert.Equal("/tmp/w", o.dataDir);
        Assert.Equal("shot.png", o.screenshot);
        Assert.Equal("NoAds", o.cohort);
        Assert.True(o.autoplay);
        Assert.Equal(30f, o.roundSeconds);
        Assert.True(o.help);
        Assert.Equal("f.csv", o.stats);
        Assert.Equal((1280, 720), o.windowSize);
        Assert.Null(o.contentDir);
        // --content wants a folder that exists, so the temp folder serves.
        var dir = Path.GetTempPath();
        Assert.Equal(dir, LaunchOptions.Parse(["--content", dir], out _)!.contentDir);
        Assert.Contains("--content DIR", LaunchOptions.Usage);
    }

    [Fact]
    public void Help_lists_every_flag_that_is_accepted()
    {
        foreach (var flag in LaunchOptions.Flags)
        {
            // The two leading spaces match an entry in the list, not a mention of the flag inside
            // another text.
            Assert.Contains("  " + flag.name, LaunchOptions.Usage);
            // "5" suits plain number flags and free text. A new flag that needs another kind of
            // value must get its own case here, or this test fails for it.
            var value = flag.name switch { "--cohort" => "NoAds", "--shot-at" => "chest", "--stats" => Path.Combine(Path.GetTempPath(), "wriggle-help-frames.csv"), "--content" => Path.GetTempPath(), "--window-size" => "640x480", "--crowd" => "60,3000", _ => "5" };
            // A null flag.value marks a switch, which is passed alone.
            var args = flag.value == null ? new[] { flag.name } : new[] { flag.name, value };
            Assert.True(LaunchOptions.Parse(args, out var error) != null, $"{flag.name}: {error}");
        }
    }

    /// <summary>
    /// Limits are inclusive: 29 frames are 29 / 60 = 0.4833 seconds and go on, while 30 frames are
    /// exactly 0.5 and stop. In the row with 100 frames and 0.5 seconds, time ends the run at frame
    /// 30. In the next row the 20 frames do, long before 10 seconds.
    /// </summary>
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
        // A null limit does not count, so with both null no number of frames or seconds ends the
        // run.
        var o = new LaunchOptions { frames = frames, seconds = seconds };
        Assert.Equal(reached, o.LimitReached(run, simulated));
    }
}
