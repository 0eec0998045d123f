/*
 * Builds the settings panel, the gear that opens it and the finger pointer, and connects them to
 * Gameplay. The panel is laid out from the top down: rows are stacked first, their count places
 * the consent buttons, and these fix the card's height, from which the developer section hangs.
 * Clicks lead either to Gameplay's methods or, for a row, to SettingsPanel.Click with that row.
 * Panel and pointer each get a canvas of their own, with sorting orders 60 and 100, so the pointer
 * is drawn over the panel.
 */
using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>
/// The settings panel behind the main menu's gear (the desktop's settings, the consent buttons, the hidden
/// developer unlock and the developer section), the menu's own small components, and the finger pointer.
/// </summary>
public static class SettingsBuild
{
    /// <summary>
    /// Looked up at each use, so a build takes its colours from the game data loaded at that
    /// moment.
    /// </summary>
    static SettingsColours C => GameData.Current.palettes.settings;
    static Color Of(string hex) => GameData.ColorOf(hex);
    static Color Off => Of(C.off);
    static Color Choice => Of(C.choice);
    static Color Dim => Of(C.shade);
    static Color RowLine => Of(C.rowLine);

    /// <summary>
    /// Card layout in canvas units. The title starts 24 below the card's top and is 120 high,
    /// ending at 144, so rows starting at 150 just clear it.
    /// </summary>
    const float CardWidth = 1000, RowPitch = 96, RowTop = 150;

    /// <summary>
    /// The gear and the menu script need a menu screen and are left out when there is none; panel
    /// and pointer are built regardless. The gear can be wired to ShowSettings before the panel
    /// exists, because the method runs only on a press.
    /// </summary>
    public static void Build(ArenaContext ctx)
    {
        var gp = ctx.gameplay;
        if (ctx.menuScreen != null)
        {
            BuildGear(ctx.menuScreen, gp);
            ctx.menuScreen.gameObject.AddComponent<MainMenuScript>();
        }
        BuildPanel(gp);
        BuildFinger();
        if (GameEntry.OpenSettingsAtStart) gp.StartCoroutine(OpenWhenReady(gp));
    }

    /// <summary>
    /// Waits one frame so that the scene's building is over before the panel opens. The flag is
    /// cleared on the way, so a later build does not open the panel again.
    /// </summary>
    static System.Collections.IEnumerator OpenWhenReady(Gameplay gp)
    {
        yield return null;
        GameEntry.OpenSettingsAtStart = false;
        gp.ShowSettings();
    }

    /// <summary>A round gear button next to the sound and haptics toggles.</summary>
    static void BuildGear(RectTransform menu, Gameplay gp)
    {
        const float size = 112;
        // Third place in a row of 112-wide buttons with gaps of 24 and a margin of 30: the places
        // start at 30, 166 and 302. Changing the size here alone would break the line with its
        // neighbours.
        var rt = Node("SettingsButton", menu).Anchor(0, 1, size, size, 0, 1).At(30 + 2 * (size + 24), -30);
        Paint(rt, Panel, ImageShape.Circle, 0, catchesPointer: true);
        Paint(Node("Icon", rt).Stretch(20), Color.white, ImageShape.Gear);
        rt.gameObject.AddComponent<Button>().AddListener(gp.ShowSettings);
    }

    static void BuildPanel(Gameplay gp)
    {
        var canvasGo = GameObject.CreateUI("SettingsCanvas");
        canvasGo.AddComponent<Canvas>().sortingOrder = 60;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        var panel = canvasGo.AddComponent<SettingsPanel>();
        panel.scaler = scaler;
        panel.onColor = Amber;
        panel.offColor = Off;

        // A full-screen shade that swallows clicks meant for the menu below.
        var root = Node("Settings", canvasGo.transform).Stretch();
        Paint(root, Dim, ImageShape.Rect, 0, catchesPointer: true);
        // The canvas starts closed, and Gameplay is given it as the handle to the panel.
        canvasGo.SetActive(false);
        gp.settingsCanvas = canvasGo;

        // This height is provisional; the final one is set below, once the rows are counted.
        var card = Node("Card", root).Anchor(0.5f, 0.5f, CardWidth, panel.cardHeight);
        Paint(card, Cream, ImageShape.RoundedRect, 56).outlineColor = CardEdge;
        card.GetComponent<Image>()!.outlineWidth = 5;
        panel.card_RT = card;

        var title = Node("Title", card).Anchor(0.5f, 1, 560, 120, 0.5f, 1).At(0, -24);
        Label(title, "SETTINGS", 84, Ink);
        // The hidden developer unlock: the title itself, pressed again and again.
        Paint(title, Color.clear, ImageShape.Rect, 0, catchesPointer: true);
        // Each press on the title goes straight to Gameplay; no count of presses is kept here.
        title.gameObject.AddComponent<Button>().AddListener(gp.AddStarsCheat);

        var close = Node("Close", card).Anchor(1, 1, 96, 96, 1, 1).At(-28, -28);
        Paint(close, Of(C.close), ImageShape.Circle, 0, catchesPointer: true);
        Paint(Node("Cross", close).Stretch(24), Color.white, ImageShape.Cross);
        close.gameObject.AddComponent<Button>().AddListener(SettingsPanel.Close);

        // Each row the panel asks for takes the next index, so afterwards the index equals the
        // number of rows, which the layout below depends on.
        int index = 0;
        panel.AddStandardRows(name => AddRow(panel, card, name, index++));

        // The centre line of the consent buttons, 75 below the last row; being 100 high, they
        // leave a gap of 25. With six rows: -150 - 576 - 75 = -801.
        float consentY = -RowTop - index * RowPitch - 75;
        // At 440 wide and 235 to either side of the middle, the two buttons leave 30 between them
        // and end 45 short of the card's edges.
        ConsentButton(card, "PrivacyButton", "PRIVACY", new Vector2(-235, consentY), gp.ShowGDPR);
        ConsentButton(card, "ConsentButton", "AD CONSENT", new Vector2(235, consentY), gp.OpenBrindleCohortMenu);
        // Down from the centre line come half a button, 50, and a bottom margin of 40: with six
        // rows 801 + 90 = 891. The card node was sized earlier, so it has to be resized as well.
        panel.cardHeight = -consentY + 50 + 40;
        card.sizeDelta = new Vector2(CardWidth, panel.cardHeight);

        // The section starts 10 above the card's lower edge, so the two overlap slightly with no
        // gap between them, still 30 below the consent buttons.
        BuildDeveloperPanel(gp, panel, card, -panel.cardHeight + 10);
    }

    /// <summary>
    /// Places one row by its index and registers it with the panel; the third row, index 2, starts
    /// at -150 - 192 = -342. The first gets no dividing line, as nothing stands above it. The
    /// value's caption starts empty.
    /// </summary>
    static SettingsPanel.Row AddRow(SettingsPanel panel, RectTransform card, string name, int index)
    {
        var row = new SettingsPanel.Row { name = name };
        var rt = Node("Row_" + name, card).Anchor(0.5f, 1, CardWidth - 80, RowPitch, 0.5f, 1).At(0, -RowTop - index * RowPitch);
        if (index > 0) Paint(Node("Line", rt).Anchor(0.5f, 1, CardWidth - 120, 3, 0.5f, 0.5f), RowLine, ImageShape.Rect, 0);
        Label(Node("Label", rt).Anchor(0, 0.5f, 560, RowPitch, 0, 0.5f).At(20, 0), name, 50, Ink, true, null, TextAnchor.MiddleLeft);

        var pill = Node("Value", rt).Anchor(1, 0.5f, 330, 78, 1, 0.5f).At(-10, 0);
        var image = Paint(pill, Choice, ImageShape.RoundedRect, 39, catchesPointer: true);
        row.value_Text = Label(Node("Caption", pill).Stretch(8), "", 44, Color.white, true, Ink);
        // The listener captures this row, so one click method serves all of them.
        pill.gameObject.AddComponent<Button>().AddListener(() => panel.Click(row));
        panel.rows.Add(row);
        // On/off rows take their colour from the value; choices stay blue.
        if (name is not ("Frame rate" or "Graphics")) row.value_Image = image;
        return row;
    }

    /// <summary>
    /// Here the position is the button's centre, measured from the middle of the card's top edge,
    /// so y is negative.
    /// </summary>
    static void ConsentButton(RectTransform card, string name, string caption, Vector2 at, Action onClick)
    {
        var rt = Node(name, card).Anchor(0.5f, 1, 440, 100, 0.5f, 0.5f).At(at.X, at.Y);
        Paint(rt, Of(C.consent), ImageShape.RoundedRect, 50, catchesPointer: true);
        Label(Node("Caption", rt).Stretch(), caption, 44, Color.white, true, Ink);
        rt.gameObject.AddComponent<Button>().AddListener(onClick);
    }

    /// <summary>The developer section: cohort, level cheats, the developer keys and the vessel preview.</summary>
    static void BuildDeveloperPanel(Gameplay gp, SettingsPanel panel, RectTransform card, float top)
    {
        // Hangs below the card but is its child, so it moves with the card. The height comes from
        // the panel, less 20.
        var dev = Node("DeveloperPanel", card).Anchor(0.5f, 1, CardWidth - 60, panel.developerHeight - 20, 0.5f, 1).At(0, top);
        Paint(dev, Of(C.developer), ImageShape.RoundedRect, 36);
        gp.developerPanel = dev.gameObject;

        Label(Node("Title", dev).Anchor(0, 1, 400, 60, 0, 1).At(30, -14), "DEVELOPER", 40, StarYellow, true, null, TextAnchor.MiddleLeft);
        // Three rows above the level buttons: the title with the cohort, then the level texts; the
        // buttons stand below them, clear of the texts whatever the level's length.
        Label(Node("CohortCaption", dev).Anchor(0, 1, 140, 60, 0, 1).At(300, -14), "Cohort", 40, Color.white, false, null, TextAnchor.MiddleLeft);
        gp.abTest_Name = Label(Node("CohortName", dev).Anchor(0, 1, 220, 60, 0, 1).At(440, -14), "Control", 40, Amber, true, null, TextAnchor.MiddleLeft);

        var levelText = Node("LevelText", dev).Anchor(0, 1, 210, 60, 0, 1).At(30, -80);
        // The label sits on the same node as the LevelText component, which receives it as its
        // text.
        levelText.gameObject.AddComponent<LevelText>().text = Label(levelText, "LEVEL 1", 36, Color.white, false, null, TextAnchor.MiddleLeft);
        panel.levelCheat_Text = Label(Node("LevelCheat", dev).Anchor(0, 1, 420, 60, 0, 1).At(240, -80), "", 34, Of(C.developerText), false, null, TextAnchor.MiddleLeft);

        // Each button is 210 wide, so the first ends at 240 and the second, at 260, leaves a gap
        // of 20.
        CheatButton(dev, "PreviousLevel", "< LEVEL", 30, gp.PreviousLevel_Cheat);
        CheatButton(dev, "NextLevel", "LEVEL >", 260, gp.NextLevel_Cheat);
        Label(Node("Keys", dev).Anchor(0, 0, 640, 50, 0, 0).At(30, 12), "Keys: K food · X attack · J path · hold L", 30, Of(C.keysText), false, null, TextAnchor.MiddleLeft);

        BuildVessel(dev);
        dev.gameObject.SetActive(false);
    }

    /// <summary>
    /// Placed from the section's lower left corner: at 70 up, the button clears the line of keys,
    /// which ends at 62.
    /// </summary>
    static void CheatButton(RectTransform dev, string name, string caption, float x, Action onClick)
    {
        var rt = Node(name, dev).Anchor(0, 0, 210, 76, 0, 0).At(x, 70);
        Paint(rt, Amber, ImageShape.RoundedRect, 38, catchesPointer: true);
        Label(Node("Caption", rt).Stretch(), caption, 38, Color.white, true, Ink);
        rt.gameObject.AddComponent<Button>().AddListener(onClick);
    }

    /// <summary>A glass that fills with slices of liquid while L is held, and stacks a segment per two fills.</summary>
    static void BuildVessel(RectTransform dev)
    {
        const int slices = 24;
        var glass = Node("Vessel", dev).Anchor(1, 0.5f, 150, 250, 1, 0.5f).At(-40, 0);
        Paint(glass, Of(C.vesselGlass), ImageShape.RoundedRect, 24).outlineColor = Of(C.vesselEdge);
        glass.GetComponent<Image>()!.outlineWidth = 4;
        var liquid = Node("Liquid", glass).Stretch(10);
        for (int i = 0; i < slices; i++)
        {
            // The liquid area is 250 less 10 at either end, 230 high, so slices step by 230 / 24,
            // about 9.58. Each is one unit taller than its step and overlaps the next, which hides
            // seams. The float literal matters: whole-number division would give steps of 9 and
            // fill only 216.
            var slice = Node("Slice_" + i, liquid).Anchor(0.5f, 0, 126, 230f / slices + 1, 0.5f, 0).At(0, i * 230f / slices);
            Paint(slice, Of(C.liquid), ImageShape.Rect, 0);
            slice.gameObject.SetActive(false);
        }
        var blobs = Node("Blobs", dev).Anchor(1, 0.5f, 40, 250, 1, 0.5f).At(-200, 0);
        // Six segments at a pitch of 40 end at 5 × 40 + 36 = 236, inside the holder's 250; more
        // would need a smaller pitch or a taller holder.
        for (int i = 0; i < 6; i++)
        {
            var blob = Node("Blob_" + i, blobs).Anchor(0.5f, 0, 36, 36, 0.5f, 0).At(0, i * 40);
            Paint(blob, StarYellow, ImageShape.Circle, 0);
            blob.gameObject.SetActive(false);
        }
        // The script is given only the two parents, so slices and segments are reached as their
        // children, created from the bottom up.
        var vessel = glass.gameObject.AddComponent<VesselScript>();
        vessel.liquidPartsParent = liquid;
        vessel.blobPartsParent = blobs;
    }

    /// <summary>The finger pointer on a canvas of its own in screen pixels, above everything.</summary>
    static void BuildFinger()
    {
        var canvasGo = GameObject.CreateUI("FingerCanvas");
        canvasGo.AddComponent<Canvas>().sortingOrder = 100;
        var finger = canvasGo.AddComponent<FingerMouse>();

        // The pivot is the finger's tip, so the tip sits on the mouse.
        var parent = Node("Finger", canvasGo.transform).Anchor(0, 0, 90, 90, 0.48f, 0.95f);
        var up = Node("FingerUp", parent).Stretch();
        // The shadow is created before the hand so that it is drawn behind it, shifted 4 right and
        // 4 down.
        Paint(Node("Shadow", up).Stretch().At(4, -4), Of(C.fingerShadow), ImageShape.Hand);
        Paint(Node("Hand", up).Stretch(), Of(C.fingerSkin), ImageShape.Hand);
        var down = Node("FingerDown", parent).Stretch();
        // Anchored at the same 0.48 and 0.95 as the pivot above, so the ring stays around the
        // fingertip; move both together.
        Paint(Node("Ripple", down).Anchor(0.48f, 0.95f, 70, 70), Of(C.ripple), ImageShape.Ring).ringWidth = 6;
        var pressed = Node("Hand", down).Stretch();
        pressed.localScale = new Vector3(0.88f, 0.82f, 1);
        Paint(pressed, Of(C.fingerPressed), ImageShape.Hand);
        down.gameObject.SetActive(false);

        finger.parent = parent;
        finger.fingerUp = up.gameObject;
        finger.fingerDown = down.gameObject;
        finger.followCube = true;
        parent.gameObject.SetActive(false);
        // Either the player's setting or the command flag switches the pointer on. The hand itself
        // starts hidden in both cases.
        finger.enabled = DesktopSettings.FingerPointer || FingerMouse.ForcedByFlag;
    }
}
