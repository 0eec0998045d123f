/*
 * Builds the pause menu's tree of UI nodes on a canvas of its own and returns the PauseMenu
 * component wired to it. Build works from the outside in, canvas, shade, card and then button
 * column, because each node needs its parent first. MakeButton supplies the four buttons, whose
 * clicks call methods of that same PauseMenu, so the component is added before them. Colours are
 * read once, from the desktop tuning current at build time.
 */
using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>The pause menu: a shade over the game and a card with Resume, Settings, Give up and Quit.</summary>
public static class PauseBuild
{
    /// <summary>Above the game's screens and the HUD, below the panels and popups (so the settings panel opens over it).</summary>
    public const int SortingOrder = 35;

    public static PauseMenu Build(ArenaContext ctx)
    {
        _ = ctx;
        var c = DesktopPlayTuning.Current.colours;
        // The selection colour is static, so it holds for whatever reads Navigation, not for this
        // menu alone.
        Navigation.selectionColor = GameData.ColorOf(c.selection);

        var go = GameObject.CreateUI("PauseCanvas");
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.fitWhole = true; // the card shows whole on every shape, a very tall window included
        var menu = go.AddComponent<PauseMenu>();
        var panel = Node("PausePanel", go.transform).Stretch();
        Paint(panel, GameData.ColorOf(c.shade), ImageShape.Rect, 0, catchesPointer: true);
        var card = Node("Card", panel).Anchor(0.5f, 0.5f, 760, 1060);
        menu.card_RT = card;
        Paint(card, GameData.ColorOf(c.card), ImageShape.RoundedRect, 60).outlineColor = GameData.ColorOf(c.cardEdge);
        card.GetComponent<Image>()!.outlineWidth = 6;
        Label(Node("Title", card).Anchor(0.5f, 1, 700, 150, 0.5f, 1).At(0, -50), "PAUSED", 110, GameData.ColorOf(c.title));

        // Four buttons of 150 and three gaps of 36 take 708 of the column's 760 units; a fifth
        // would need 894, so column and card would have to grow with it.
        var column = Node("Buttons", card).Anchor(0.5f, 0, 620, 760, 0.5f, 0).At(0, PauseMenu.CardPadding);
        menu.buttons_RT = column;
        column.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 36;
        menu.resumeButton = MakeButton(column, "Resume", "RESUME", GameData.ColorOf(c.resume), c, menu.Resume, out _);
        menu.settingsButton = MakeButton(column, "Settings", "SETTINGS", GameData.ColorOf(c.settings), c, menu.Settings, out _);
        menu.giveUpButton = MakeButton(column, "GiveUp", "GIVE UP", GameData.ColorOf(c.giveUp), c, menu.GiveUpRound, out _);
        // The quit caption is the one label kept, which lets the menu reach its text after the
        // build.
        menu.quitButton = MakeButton(column, "Quit", PauseMenu.QuitToMenuText, GameData.ColorOf(c.quit), c, menu.Quit, out var quitCaption);
        menu.quitCaption = quitCaption;
        menu.panel_GO = panel.gameObject;
        return menu;
    }

    /// <summary>
    /// The corner radius of 75 is half the height of 150, which rounds the ends into half circles;
    /// change the two together. The painted root catches the pointer and carries the Button, with
    /// the caption stretched over it.
    /// </summary>
    static Button MakeButton(RectTransform parent, string name, string caption, Color color, DesktopColours c, Action onClick, out Text label)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, 620, 150);
        Paint(rt, color, ImageShape.RoundedRect, 75, catchesPointer: true);
        label = Label(Node("Caption", rt).Stretch(), caption, 60, GameData.ColorOf(c.caption), true, GameData.ColorOf(c.captionEdge));
        var button = rt.gameObject.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }
}
