using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>
/// The screens laid out around the middle (the end screens, the top bar, the level-up and half-time
/// panels, the fail screen, the pause menu) show whole on any window shape, above the banner, their
/// parts clear of one another, after the window was resized to that shape.
/// </summary>
public class PanelLayoutTests
{
    public static TheoryData<int, int> Sizes => ScreenLayoutTests.Sizes;

    /// <summary>The arena opened at a square window and resized to the one under test, with a banner strip.</summary>
    static (TestArena f, int inset) ArenaResizedTo(int w, int h, bool videoAvailable = false)
    {
        var f = TestArena.Game(screenWidth: 700, screenHeight: 700, levelIndex: 2, cycledIndex: 1);
        f.ads.videoAvailable = videoAvailable;
        f.StartRound();
        TestRun.Screen(w, h);
        int inset = (int)(h * 0.06f);
        TestRun.BannerInset(inset);
        f.runner.Step(2);
        return (f, inset);
    }

    /// <summary>What a player sees of a screen: its painted shapes and its texts, shades that cover the whole window left out.</summary>
    static List<(RectTransform node, Rect rect)> Shown(Transform root, int w, int h)
    {
        var shown = new List<(RectTransform, Rect)>();
        foreach (var r in root.GetComponentsInChildren<RectTransform>())
        {
            if (!r.gameObject.activeInHierarchy) continue;
            bool painted = r.GetComponent<Image>() is { } img && img.color.a > 0.05f;
            bool text = r.GetComponent<Text>() is { } t && t.text.Length > 0;
            if (!painted && !text) continue;
            var s = r.ScreenRect();
            if (s.width <= 0 || (s.width >= w - 1 && s.height >= h - Screen.bottomInset - 1)) continue;
            shown.Add((r, s));
        }
        return shown;
    }

    static void AssertWhollyInWindow(Transform root, int w, int h, int inset)
    {
        var shown = Shown(root, w, h);
        Assert.NotEmpty(shown);
        foreach (var (node, s) in shown)
            Assert.True(s.x >= -1 && s.xMax <= w + 1 && s.y >= inset - 1 && s.yMax <= h + 1,
                $"{PathOf(node)} at {s} is cut off in a {w}x{h} window with a {inset}-pixel banner");
    }

    /// <summary>The named parts of a screen, each the box around what it shows, must not run into each other.</summary>
    static void AssertApart(int w, int h, params (string name, Transform? part)[] parts)
    {
        var boxes = new List<(string name, Rect box)>();
        foreach (var (name, part) in parts)
        {
            Assert.NotNull(part);
            var shown = Shown(part, w, h);
            Assert.True(shown.Count > 0, $"{name} shows nothing");
            var box = shown[0].rect;
            foreach (var (_, s) in shown) { float x = MathF.Min(box.x, s.x), y = MathF.Min(box.y, s.y); box = new Rect(x, y, MathF.Max(box.xMax, s.xMax) - x, MathF.Max(box.yMax, s.yMax) - y); }
            boxes.Add((name, box));
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].box, boxes[j].box);
                bool overlap = a.x < b.xMax - 1 && b.x < a.xMax - 1 && a.y < b.yMax - 1 && b.y < a.yMax - 1;
                Assert.False(overlap, $"{boxes[i].name} at {a} runs into {boxes[j].name} at {b} in a {w}x{h} window");
            }
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_final_board_the_big_star_the_offer_and_the_flask_show_whole_and_apart(int w, int h)
    {
        var (f, inset) = ArenaResizedTo(w, h, videoAvailable: true);
        using var _ = f;
        var gp = f.gameplay;
        f.user.Points = 50;
        gp.GameTimer = 0;
        f.runner.Step();
        Assert.True(gp.GameFinished);

        // First the final board under the caption, the flask pouring below.
        f.runner.RunSeconds(1.2f);
        var screen = gp.successScreen!.transform;
        AssertWhollyInWindow(screen, w, h, inset);
        AssertApart(w, h,
            ("the caption", gp.wellDone_GO!.transform.parent),
            ("the final board", gp.leaderboardFinishManager!.transform),
            ("the flask", LiquidFinishScript.LiquidFinish_Script!.transform));

        // Then the big star with the offer, the top bar come down with the stars.
        f.runner.StepUntil(() => gp.OfferOpen, 60 * 4, "the offer opens");
        f.runner.RunSeconds(1.5f);
        AssertWhollyInWindow(screen, w, h, inset);
        AssertWhollyInWindow(gp.HUD_Star!.parent!, w, h, inset);
        AssertApart(w, h,
            ("the caption", gp.wellDone_GO.transform.parent),
            ("the big star's count", gp.finalStar_Text!.transform),
            ("the offer", gp.starsOffer_GO!.transform),
            ("the flask", LiquidFinishScript.LiquidFinish_Script.transform));
        // The star's box is wider than the star it holds: its points may reach past the box's corners'
        // line, but the star itself stands above the offer.
        var star = ((RectTransform)gp.finalStar_GO!.transform).ScreenRect();
        var offerTop = Shown(gp.starsOffer_GO.transform, w, h).Max(p => p.rect.yMax);
        Assert.True(star.center.Y - 0.4f * star.height > offerTop, $"the big star at {star} stands in the offer (its top at {offerTop})");
        AssertApart(w, h,
            ("the caption", gp.wellDone_GO.transform.parent),
            ("the top bar", gp.HUD_Star.parent));
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_fail_screen_shows_whole(int w, int h)
    {
        var (f, inset) = ArenaResizedTo(w, h);
        using var _ = f;
        f.gameplay.GiveUp();
        f.runner.StepUntil(() => f.gameplay.failScreen!.activeInHierarchy, 60 * 3, "the fail screen shows");
        AssertWhollyInWindow(f.gameplay.failScreen!.transform, w, h, inset);
        var restart = (RectTransform)f.gameplay.fail_RestartButton!.transform;
        Assert.True(restart.ScreenRect().width > 0.2f * MathF.Min(w, h), $"TRY AGAIN at {restart.ScreenRect()} is too small to read");
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_level_up_cards_and_the_half_time_panel_show_whole(int w, int h)
    {
        var (f, inset) = ArenaResizedTo(w, h);
        using var _ = f;
        var pm = ProgressManager.Progress_Manager!;
        f.user.Experience = f.user.NextExperienceTarget;
        pm.CheckUpgrade(f.user);
        f.runner.StepUntil(() => pm.progressPanel_GO!.activeInHierarchy, 60 * 3, "the level-up panel opens");
        f.runner.Step(30);
        AssertWhollyInWindow(pm.progressPanel_GO!.transform, w, h, inset);
        pm.progressPanel_GO.SetActive(false);

        f.gameplay.timeOutPanel_GO!.SetActive(true);
        f.runner.Step(2);
        AssertWhollyInWindow(f.gameplay.timeOutPanel_GO.transform, w, h, inset);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_pause_menu_shows_whole(int w, int h)
    {
        var (f, inset) = ArenaResizedTo(w, h);
        using var _ = f;
        f.runner.PressKey(KeyCode.Escape);
        var menu = PauseMenu.Pause_Menu!;
        Assert.True(menu.isPaused);
        f.runner.Step(2);
        AssertWhollyInWindow(menu.card_RT!, w, h, inset);
    }

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
