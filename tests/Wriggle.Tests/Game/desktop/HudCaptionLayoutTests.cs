using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>
/// What a player reads during a round, at the three window sizes the game is played at: no caption of the
/// round's screen runs into another, no label in the world is drawn under one, and the live board keeps
/// its widest row whole.
/// </summary>
public class HudCaptionLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>Advance of one letter, as a share of the font size: a little wider than the bold face's average.</summary>
    const float LetterWidth = 0.62f;

    /// <summary>The box a caption's letters fill on screen: its text's width (up to its rectangle's), one line high, placed by its alignment.</summary>
    public static Rect Inked(Text t)
    {
        var rt = (RectTransform)t.transform;
        var box = rt.ScreenRect();
        var local = rt.LocalRect().rect;
        float k = local.height > 0 ? box.height / local.height : 1f;
        float width = MathF.Min(box.width, LetterWidth * t.fontSize * k * t.text.Length);
        float height = MathF.Min(box.height, t.fontSize * k);
        float h = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        float v = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 1f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0f,
            _ => 0.5f,
        };
        return new Rect(box.x + (box.width - width) * h, box.y + (box.height - height) * v, width, height);
    }

    /// <summary>Every caption shown on the round's screen and the top bar, with where its letters are.</summary>
    static List<(string name, Rect box)> HudCaptions(TestArena f)
    {
        var list = new List<(string, Rect)>();
        foreach (var root in new[] { f.gameplay.gameScreen!.transform, f.gameplay.HUD_Star!.parent!.parent! })
            foreach (var t in root.GetComponentsInChildren<Text>())
                if (t.gameObject.activeInHierarchy && t.enabled && t.text.Trim().Length > 0 && t.color.a > 0.05f)
                    list.Add((PathOf(t.transform) + " \"" + t.text + "\"", Inked(t)));
        return list;
    }

    /// <summary>The world's labels the camera draws now, with their boxes on screen.</summary>
    static List<(string name, Rect box)> WorldLabels(TestArena f)
    {
        var cam = Camera.main!;
        var list = new List<(string, Rect)>();
        if (!cam.drawLabels) return list;
        foreach (var wt in f.world.FindAll<WorldText>())
        {
            if (!wt.enabled || !wt.gameObject.activeInHierarchy || wt.text.Trim().Length == 0) continue;
            var at = cam.WorldToScreenPoint(wt.transform.position);
            if (at.Z <= 0) continue;
            float k = MathF.Abs(wt.transform.lossyScale.X);
            var box = LabelSpacing.ScreenBox(cam, wt.transform.position, k * wt.size * LetterWidth * wt.text.Length, k * wt.size);
            if (box.xMax < 0 || box.x > Screen.width || box.yMax < 0 || box.y > Screen.height) continue;
            list.Add((PathOf(wt.transform) + " \"" + wt.text + "\"", box));
        }
        return list;
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 1 && b.x < a.xMax - 1 && a.y < b.yMax - 1 && b.y < a.yMax - 1;

    static void AssertClear(TestArena f, int w, int h, string moment)
    {
        // What a shown frame draws: the view's own work runs first.
        f.world.UpdateView();
        var hud = HudCaptions(f);
        Assert.NotEmpty(hud);
        for (int i = 0; i < hud.Count; i++)
            for (int j = i + 1; j < hud.Count; j++)
                Assert.False(Overlap(hud[i].box, hud[j].box), $"{moment}, {w}x{h}: {hud[i].name} at {hud[i].box} runs into {hud[j].name} at {hud[j].box}");
        foreach (var (label, box) in WorldLabels(f))
            foreach (var (caption, cbox) in hud)
                Assert.False(Overlap(box, cbox), $"{moment}, {w}x{h}: the world's {label} at {box} is drawn under {caption} at {cbox}");
    }

    [Theory, MemberData(nameof(Sizes))]
    public void No_two_captions_of_the_round_meet_and_no_world_label_hides_under_one_over_a_whole_round(int w, int h)
    {
        // A fresh player: the hints and the drag finger show too.
        using var f = TestArena.Game(levelIndex: 10, cycledIndex: 5, roundSeconds: 40, screenWidth: w, screenHeight: h);
        f.StartRound();
        var gp = f.gameplay;
        // The widest board this game shows: four-digit points.
        for (int i = 0; i < gp.PlayersInGame.Count; i++) gp.PlayersInGame[i].Points = 9999 - i * 1111;
        for (float t = 0; t < 45f && !gp.GameFinished; t += 0.5f)
        {
            f.runner.RunSeconds(0.5f);
            if (gp.GameFinished) break;
            AssertClear(f, w, h, $"{t + 0.5f:0.0} s into the round");
        }
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_live_board_keeps_its_widest_row_whole_with_four_digit_points(int w, int h)
    {
        using var f = TestArena.Game(levelIndex: 10, cycledIndex: 5, screenWidth: w, screenHeight: h);
        f.StartRound();
        var gp = f.gameplay;
        for (int i = 0; i < gp.PlayersInGame.Count; i++) gp.PlayersInGame[i].Points = 9999 - i;
        f.runner.RunSeconds(1.5f);
        var board = gp.LeaderboardManager!.transform;
        foreach (var t in board.GetComponentsInChildren<Text>())
        {
            if (!t.gameObject.activeInHierarchy || t.text.Length == 0) continue;
            var box = Inked(t);
            var rect = ((RectTransform)t.transform).ScreenRect();
            Assert.True(box.x >= -1 && box.xMax <= w + 1, $"{PathOf(t.transform)} \"{t.text}\" at {box} runs off a {w}x{h} window");
            Assert.True(LetterWidth * t.fontSize * (rect.height / ((RectTransform)t.transform).LocalRect().rect.height) * t.text.Length <= rect.width + 1,
                $"{PathOf(t.transform)} \"{t.text}\" does not fit its {rect.width}-pixel box");
        }
    }

    public static TheoryData<int, int, int> MenuCases => new()
    {
        { 2, 540, 960 }, { 2, 1280, 720 }, { 2, 1920, 1080 }, { 5, 540, 960 }, { 5, 1920, 1080 },
    };

    [Theory, MemberData(nameof(MenuCases))]
    public void The_menu_frames_the_base_clear_of_the_name_box(int level, int w, int h)
    {
        using var f = TestArena.Game(levelIndex: level, cycledIndex: level - 1, screenWidth: w, screenHeight: h);
        f.WaitForArena();
        f.runner.Step(60);
        var cam = Camera.main!;
        var nameBox = ((RectTransform)f.gameplay.mainMenu_PlayerName!.transform).ScreenRect();
        // The base's pad: its centre and the ring round it, on the ground.
        var centre = f.user.ProgressionBase.transform.position;
        const float pad = 5f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var d in new[] { Vector3.Zero, new Vector3(pad, 0, 0), new Vector3(-pad, 0, 0), new Vector3(0, 0, pad), new Vector3(0, 0, -pad) })
        {
            var p = cam.WorldToScreenPoint(centre + d);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h, $"the base's pad at {p} is out of the {w}x{h} menu view");
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        var baseBox = new Rect(x0, y0, x1 - x0, y1 - y0);
        Assert.False(Overlap(baseBox, nameBox), $"the base at {baseBox} lies under the name box at {nameBox} in a {w}x{h} window");
        var tap = f.gameplay.tapToStart_RT!.ScreenRect();
        Assert.False(Overlap(baseBox, tap), $"the base at {baseBox} lies under TAP TO START at {tap} in a {w}x{h} window");
    }

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
