/*
 * Measures the screens at several window sizes and compares the rectangles. Layout and Walk turn
 * the shown UI into a map from node path to screen rectangle, and AssertSameLayout compares the
 * map of a resized run with that of a run started at the final size. The other tests check single
 * rules directly: HUD parts stay above the banner, the start control stays clear of the snake and
 * the upgrade buttons, and the level-up panel hides and restores what it covers. Rectangles are in
 * pixels with y growing upwards, so a banner inset is a lower limit on y.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>The screens follow the window: a resized window is laid out as a fresh start at that size, every HUD part on screen and above the banner.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Width and height: a portrait and two landscape windows, then two extremes, one more than
    /// four times as wide as high and one more than three times as high as wide.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 600 }, { 500, 1600 },
    };

    /// <summary>Screen rectangles of every shown UI node, by path, skipping what animates (its phase differs between runs).</summary>
    static Dictionary<string, Rect> Layout(World world)
    {
        var canvases = new List<Canvas>();
        EventSystem.CollectRootCanvases(world, canvases);
        var into = new Dictionary<string, Rect>();
        foreach (var c in canvases) Walk(c.transform, c.gameObject.name, into);
        return into;
    }

    static void Walk(Transform t, string path, Dictionary<string, Rect> into)
    {
        // Returning here drops the whole branch: the children of a hidden or animated node are not
        // visited either.
        if (!t.gameObject.activeSelf || t.gameObject.GetComponent<AnimationPlayer>() != null) return;
        // A node without a RectTransform gets no entry, but its children are still walked.
        if (t is RectTransform rt) into[path] = rt.ScreenRect();
        var kids = t.Children;
        // The sibling index keeps namesakes apart: two children called Star under Panel become
        // Panel/Star#0 and Panel/Star#1. Hidden siblings are counted too, so an index does not
        // depend on what is shown.
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], path + "/" + kids[i].gameObject.name + "#" + i, into);
    }

    static void AssertSameLayout(Dictionary<string, Rect> expected, Dictionary<string, Rect> actual)
    {
        // Comparing the paths first catches a node shown in only one of the runs, and makes the
        // lookup below sure to find its entry.
        Assert.Equal(expected.Keys.OrderBy(k => k), actual.Keys.OrderBy(k => k));
        foreach (var (path, e) in expected)
        {
            var a = actual[path];
            // Position and size may each differ by less than a pixel, which allows for rounding.
            Assert.True(MathF.Abs(e.x - a.x) < 1 && MathF.Abs(e.y - a.y) < 1 && MathF.Abs(e.width - a.width) < 1 && MathF.Abs(e.height - a.height) < 1,
                $"{path}: fresh {e}, resized {a}");
        }
    }

    [Theory, MemberData(nameof(Sizes))]
    public void A_resize_mid_round_lays_the_screens_out_as_a_fresh_start_at_that_size(int w, int h)
    {
        // Both runs take snapshots at the same age: 30 frames in the menu against 15 and 15 around
        // the resize, then two seconds of play against one and one. Otherwise a difference in
        // timing could pass for one in layout.
        Dictionary<string, Rect> fresh, resized, menuFresh, menuResized;
        using (var f = TestArena.Game(screenWidth: w, screenHeight: h))
        {
            f.WaitForArena();
            f.runner.Step(30);
            menuFresh = Layout(f.world);
            f.gameplay.StartGame();
            f.runner.RunSeconds(2);
            fresh = Layout(f.world);
        }
        // The square start matches none of the tested sizes, so the menu goes through a real
        // resize in each case.
        using (var f = TestArena.Game(screenWidth: 700, screenHeight: 700))
        {
            f.WaitForArena();
            f.runner.Step(15);
            TestRun.Screen(w, h);
            f.runner.Step(15);
            menuResized = Layout(f.world);
            f.gameplay.StartGame();
            // Passing through another size makes the window change during the round as well. In
            // the 540 by 960 case it already has its final size here.
            TestRun.Screen(540, 960);
            f.runner.RunSeconds(1);
            TestRun.Screen(w, h);
            f.runner.RunSeconds(1);
            resized = Layout(f.world);
        }
        AssertSameLayout(menuFresh, menuResized);
        AssertSameLayout(fresh, resized);
    }

    static readonly string[] HudParts = ["ClockPanel", "HUD", "Hint", "TutorialFinger"];

    [Theory, MemberData(nameof(Sizes))]
    public void The_round_screen_fits_the_window_above_the_banner(int w, int h)
    {
        using var f = TestArena.Game(screenWidth: w, screenHeight: h);
        f.StartRound();
        // Six percent of the height, cut to whole pixels: 57 for a window 960 high.
        int inset = (int)(h * 0.06f);
        TestRun.BannerInset(inset);
        f.runner.RunSeconds(1.5f);

        var canvases = new List<Canvas>();
        EventSystem.CollectRootCanvases(f.world, canvases);
        var shown = new List<RectTransform>();
        foreach (var c in canvases)
        {
            // Canvases whose names begin with Ads are not held to the rule.
            if (c.gameObject.name.StartsWith("Ads", StringComparison.Ordinal)) continue;
            var all = c.GetComponentsInChildren<RectTransform>();
            // Keeps the images a player can see: active, not nearly transparent, and not a canvas
            // itself. Images as wide as the window are left out, so a full-width backdrop may
            // reach under the banner. The "is var s" part always matches and only names the
            // rectangle for the two width tests.
            shown.AddRange(all.Where(r => r.gameObject.activeInHierarchy && r.GetComponent<Image>() is { } img && img.color.a > 0.05f && r.GetComponent<Canvas>() == null
                && r.ScreenRect() is var s && s.width < w - 1 && s.width > 0));
        }
        // Without this, a filter that let nothing through would make the loop below pass
        // unnoticed.
        Assert.NotEmpty(shown);
        foreach (var r in shown)
        {
            var s = r.ScreenRect();
            if (s.y >= h || s.yMax <= 0) continue; // slid out of the window (the menu's top bar in a round)
            // A pixel of slack at both ends: with a height of 960 and an inset of 57, a part may
            // span 56 to 961.
            Assert.True(s.y >= inset - 1 && s.yMax <= h + 1, $"{Path(r)} at {s} in a {w}x{h} window with a {inset}-pixel banner");
            // Tabs may run off a side edge by design (the live board), but a good part of each stays in view.
            float visible = MathF.Min(s.xMax, w) - MathF.Max(s.x, 0);
            // The visible width is the overlap with the window. A tab from 500 to 600 in a window
            // 540 wide shows 40 of its 100 pixels and passes, while one starting at 520 shows 20
            // and fails.
            Assert.True(visible >= 0.25f * s.width, $"{Path(r)} at {s} in a {w}x{h} window");
        }
        // The view is laid out above the banner too: the user's head is drawn above it.
        var head = Camera.main!.WorldToScreenPoint(f.user.transform.position);
        Assert.True(head.Y > inset && head.Y < h, $"head at {head} with a {inset}-pixel banner");
    }

    public static TheoryData<int, int, int> MenuCases => new()
    {
        { 1, 540, 960 }, { 5, 540, 960 }, { 5, 1280, 720 }, { 5, 1920, 1080 }, { 5, 500, 1600 }, { 5, 2560, 600 },
    };

    [Theory, MemberData(nameof(MenuCases))]
    public void The_start_control_keeps_clear_of_the_snake_and_the_upgrade_buttons(int level, int w, int h)
    {
        // The cycled index is passed as one less than the level, so level 5 goes with index 4.
        using var f = TestArena.Game(levelIndex: level, cycledIndex: level - 1, screenWidth: w, screenHeight: h);
        f.WaitForArena();
        f.runner.Step(60);
        var tap = f.gameplay.tapToStart_RT!.ScreenRect();
        var head = Camera.main!.WorldToScreenPoint(f.user.headRoot.transform.position);
        // The head with room for its eyes and a little more.
        float r = 0.05f * MathF.Min(w, h);
        // The head is taken as a square reaching r to each side, 27 pixels in a 540 by 960 window.
        // Two rectangles overlap only if they do so on both axes, so one failed comparison is
        // enough to keep them apart.
        Assert.False(head.Y + r > tap.y && head.Y - r < tap.yMax && head.X + r > tap.x && head.X - r < tap.xMax,
            $"the snake's head at {head} is under TAP TO START at {tap}");
        // With their parent hidden, the upgrade buttons cover nothing and are not checked.
        if (f.gameplay.upgradeButtonsParent_GO!.activeSelf)
            foreach (var b in f.gameplay.upgradeButtonsParent_GO.GetComponentsInChildren<UpgradeButtonScript>())
            {
                var u = ((RectTransform)b.transform).ScreenRect();
                // The comparisons are strict, so edges that just touch do not count as an overlap.
                Assert.False(u.yMax > tap.y && u.y < tap.yMax && u.xMax > tap.x && u.x < tap.xMax, $"an upgrade button at {u} runs into TAP TO START at {tap}");
                Assert.True(u.x >= -1 && u.xMax <= w + 1 && u.y >= -1, $"an upgrade button at {u} is cut off in a {w}x{h} window");
            }
        Assert.True(tap.x >= -1 && tap.xMax <= w + 1, $"TAP TO START at {tap} is cut off in a {w}x{h} window");
    }

    [Fact]
    public void The_level_up_panel_hides_the_live_board_and_clock_it_would_cover_and_gives_them_back_as_they_were()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var pm = ProgressManager.Progress_Manager!;
        var board = f.world.FindObject("Leaderboard")!;
        // The parent of the text is the whole clock panel, and that is what gets hidden.
        var clock = f.gameplay.GameTimer_Text!.transform.parent!.gameObject;
        Assert.True(board.activeInHierarchy);
        Assert.True(clock.activeInHierarchy);
        pm.progressPanel_GO!.SetActive(true);
        // The board and the clock are checked a frame after the panel changes, which gives the
        // game its turn to react.
        f.runner.Step();
        Assert.False(board.activeSelf);
        Assert.False(clock.activeSelf);
        pm.progressPanel_GO.SetActive(false);
        f.runner.Step();
        Assert.True(board.activeSelf);
        Assert.True(clock.activeSelf);

        // Put away meanwhile for the last seconds, the clock stays away.
        pm.progressPanel_GO.SetActive(true);
        f.runner.Step();
        // Set while the panel is up, so that two reasons to hide the clock overlap. Closing the
        // panel lifts just one of them.
        f.gameplay.GameTimer = 5;
        f.runner.Step();
        pm.progressPanel_GO.SetActive(false);
        f.runner.Step(2);
        Assert.False(clock.activeSelf);
        Assert.True(f.gameplay.lastSecondsTimer_Text!.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds the names from the root down, such as Canvas/Panel/Button, for the failure messages.
    /// </summary>
    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
