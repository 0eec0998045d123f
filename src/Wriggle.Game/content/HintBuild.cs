using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>The first-round hints: a rounded strip low on the game screen, below the steering hint.</summary>
public static class HintBuild
{
    public static HintGuide Build(ArenaContext ctx)
    {
        var d = DesktopPlayTuning.Current;
        var c = d.colours;
        var go = new GameObject("Hints");
        var guide = go.AddComponent<HintGuide>();
        guide.tuning = d.hints;

        // Low on the screen, below the steering hint, at a share of the height (140 of the portrait 1920):
        // the view ahead of the snake (a bridge, a base) stays clear, and on a short window it stays below
        // the snake, which the camera keeps in the middle.
        var strip = Node("Hint", ctx.gameScreen).Anchor(0.5f, 140f / 1920f, 1000, 120, 0.5f, 0);
        Paint(strip, GameData.ColorOf(c.hintPanel), ImageShape.RoundedRect, 65);
        Icon("Star", strip, 64, 30, GameData.ColorOf(c.hintAccent), ImageShape.Star);
        guide.hint_Text = Label(Node("Text", strip).Stretch().At(40, 0), "", 42, GameData.ColorOf(c.hintText), true);
        ((RectTransform)guide.hint_Text.transform).sizeDelta = new Vector2(-140, 0);
        guide.hint_GO = strip.gameObject;
        strip.gameObject.SetActive(false);
        return guide;
    }
}
