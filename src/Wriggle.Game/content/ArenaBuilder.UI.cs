/*
 * Builds the canvases, screens, popups and buttons of a match and hands their changing parts to
 * the Gameplay controller and the ArenaContext. BuildScreens drives the work: it needs
 * ctx.gameplay to be set, makes the menu, game, result, HUD and overlay canvases in turn, and ends
 * with the kill popup and the half-time panel. The helpers above it return the node or component
 * they made, so a caller can go on to set outlines and offsets. Button presses go straight to
 * methods of Gameplay.
 */
using Wriggle.Engine;

namespace Wriggle.Game;

public static partial class ArenaBuilder
{
    static readonly Color Ink = Color.FromHex("#2B2D42");
    static readonly Color PanelDark = Color.FromHex("#1E2235C8");
    static readonly Color Cream = Color.FromHex("#FFF8E8");
    static readonly Color Amber = Color.FromHex("#FFB020");
    static readonly Color StarYellow = Color.FromHex("#FFD23F");
    static readonly Color Alarm = Color.FromHex("#FF4D4D");

    // ------------------------------------------------------------------ widget helpers

    static RectTransform Node(string name, Transform parent) => (RectTransform)GameObject.CreateUI(name, parent).transform;

    /// <summary>
    /// Offsets and sizes in this class are in units of the 1080 by 1920 reference page set here, so
    /// changing it moves and resizes the whole interface. A higher order lies on top: the result at
    /// 20 covers the menu and game at 10, the star bar at 30 stays over those, and the panels at 40
    /// cover that.
    /// </summary>
    static (Canvas canvas, CanvasScaler scaler) MakeCanvas(string name, int order, float match)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        return (canvas, scaler);
    }

    /// <summary>
    /// Pointer catching is off unless asked for, so icons and backgrounds let a tap through to what
    /// lies behind. A radius of half the height gives a pill, as with the name field: 116 high,
    /// radius 58.
    /// </summary>
    static Image Fill(RectTransform rt, Color color, ImageShape shape = ImageShape.RoundedRect, float radius = 28, bool catchesPointer = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = radius;
        image.raycastTarget = catchesPointer;
        return image;
    }

    static Text Label(RectTransform rt, string text, float size, Color color, bool bold = true, Color? outline = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        t.alignment = align;
        t.outlineColor = outline ?? Color.clear;
        return t;
    }

    /// <summary>
    /// Sets the size but no anchors, so the node keeps the ones it was created with; a caller that
    /// wants another edge has to set them afterwards, as the next-round line does.
    /// </summary>
    static Text LabelNode(string name, Transform parent, string text, float size, Color color, float width, float height, bool bold = true, Color? outline = null)
    {
        var rt = Node(name, parent);
        rt.sizeDelta = new Vector2(width, height);
        return Label(rt, text, size, color, bold, outline);
    }

    /// <summary>A looping sideways drift of a UI node (hint fingers, pulsing buttons).</summary>
    static AnimationClip Swipe(string name, float length, float dx) => new(name, length, (go, t) =>
    {
        var rt = (RectTransform)go.transform;
        // One full sine wave per clip length, so the loop ends at the offset it starts from and
        // does not jump. With length 1.6 and dx 150 the node is at 150 after 0.4 seconds, at 0
        // after 0.8 and at -150 after 1.2. Its y is read back and kept.
        float s = MathF.Sin(2 * MathF.PI * t / length);
        rt.anchoredPosition = new Vector2(dx * s, rt.anchoredPosition.Y);
    }, loop: true);

    /// <summary>
    /// Scale swings between 0.95 and 1.05, with the peak at 0.3 seconds. The 1.2 in the formula has
    /// to equal the clip length, or the size would jump at each loop.
    /// </summary>
    static readonly AnimationClip Pulse = new("Pulse", 1.2f, (go, t) =>
        go.transform.localScale = new Vector3(1 + 0.05f * MathF.Sin(2 * MathF.PI * t / 1.2f)), loop: true);

    /// <summary>
    /// Moves a node's y once, without looping, and leaves its x alone. The 0.35 in the formula must
    /// match the clip length, or the slide would stop short or finish early.
    /// </summary>
    static AnimationClip Slide(string name, float from, float to) => new(name, 0.35f, (go, t) =>
    {
        var rt = (RectTransform)go.transform;
        float k = Maths.Clamp01(t / 0.35f);
        // Smoothstep eases both ends: a quarter of the way through, k goes from 0.25 to 0.156, so
        // a slide from 220 to 0 has reached about 186. The clamp before it makes a late frame land
        // exactly on the target.
        k = k * k * (3 - 2 * k);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, from + (to - from) * k);
    });

    // ------------------------------------------------------------------ the screens

    static void BuildScreens(ArenaContext ctx)
    {
        var gp = ctx.gameplay;

        // Main menu.
        var (menuCanvas, menuScaler) = MakeCanvas("MenuCanvas", 10, 0.75f);
        gp.menuCanvasScaler = menuScaler;
        var menu = Node("MainMenu", menuCanvas.transform).Stretch();
        ctx.menuScreen = menu;
        gp.mainMenuScreen = menu.gameObject;

        var levelCaption = Node("LevelCaption", menu).Anchor(0.5f, 1, 900, 150, 0.5f, 1);
        levelCaption.anchoredPosition = new Vector2(0, -210);
        gp.mainMenu_LevelText = Label(levelCaption, "Level 1", 118, Color.white, true, Ink);

        var nameField = Node("NameField", menu).Anchor(0.5f, 1, 640, 116, 0.5f, 1);
        nameField.anchoredPosition = new Vector2(0, -390);
        Fill(nameField, Cream, ImageShape.RoundedRect, 58, catchesPointer: true).outlineColor = Color.FromHex("#D9CBA6");
        var input = nameField.gameObject.AddComponent<InputField>();
        input.characterLimit = 14;
        input.placeholder = "Your name";
        var nameText = Node("Text", nameField).Stretch(24);
        input.textComponent = Label(nameText, "", 56, Ink);
        gp.mainMenu_PlayerName = input;
        input.onEndEdit.Add(name =>
        {
            var trimmed = name.Trim();
            if (trimmed.Length == 0)
            {
                // A blank or all-space entry is refused: the field and its visible text both go
                // back to the current name, and no nickname is changed.
                input.text = gp.PlayerName;
                if (input.textComponent != null) input.textComponent.text = input.text;
                return;
            }
            // The user's snake is looked up when editing ends, because the players join
            // PlayersInGame after the screens are built. With no human player in the list nothing
            // happens.
            gp.PlayersInGame.Find(p => !p.isBot)?.ChangeNickname(trimmed);
        });

        var tap = Node("TapToStart", menu).Anchor(0.5f, 0, 780, 200, 0.5f, 0.5f);
        tap.anchoredPosition = new Vector2(0, 650);
        // The pulse runs on this child, so the button node around it keeps a steady size for taps
        // while the pill grows and shrinks.
        var tapVisual = Node("Pill", tap).Stretch();
        Fill(tapVisual, Amber, ImageShape.RoundedRect, 100).outlineColor = Color.FromHex("#FFFFFF");
        tapVisual.GetComponent<Image>()!.outlineWidth = 8;
        var tapText = Node("Caption", tapVisual).Stretch();
        Label(tapText, "TAP TO START", 78, Color.white, true, Color.FromHex("#B86E00"));
        var tapAnim = tapVisual.gameObject.AddComponent<AnimationPlayer>();
        tapAnim.AddClip(Pulse);
        tapAnim.Play("Pulse");
        var tapImage = tap.gameObject.AddComponent<Image>();
        tapImage.color = Color.clear;
        var tapButton = tap.gameObject.AddComponent<Button>();
        tapButton.AddListener(gp.StartGame);
        gp.tapToStart_RT = tap;

        var upgrades = Node("UpgradeButtons", menu).Anchor(0.5f, 0, 1020, 330, 0.5f, 0);
        upgrades.anchoredPosition = new Vector2(0, 190);
        upgrades.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 28;
        ctx.upgradeButtonsParent = upgrades;
        gp.upgradeButtonsParent_GO = upgrades.gameObject;

        var debug = Node("DebugLevel", menu).Anchor(0, 0, 120, 50, 0, 0);
        debug.anchoredPosition = new Vector2(24, 20);
        gp.debug_Level_Text = Label(debug, "0", 30, Color.FromHex("#FFFFFF80"), false, null, TextAnchor.LowerLeft);

        // Game screen.
        var (gameCanvas, gameScaler) = MakeCanvas("GameCanvas", 10, 0);
        gp.gameCanvasScaler = gameScaler;
        var game = Node("GameScreen", gameCanvas.transform).Stretch();
        ctx.gameScreen = game;
        gp.gameScreen = game.gameObject;

        var clockPanel = Node("ClockPanel", game).Anchor(0.5f, 1, 280, 120, 0.5f, 1);
        clockPanel.anchoredPosition = new Vector2(0, -36);
        Fill(clockPanel, PanelDark, ImageShape.RoundedRect, 60);
        var clockIcon = Node("ClockIcon", clockPanel).Anchor(0, 0.5f, 64, 64, 0, 0.5f);
        clockIcon.anchoredPosition = new Vector2(28, 0);
        Fill(clockIcon, Color.white, ImageShape.Ring);
        var clockHand = Node("ClockHand", clockIcon).Anchor(0.5f, 0.5f, 8, 24, 0.5f, 0);
        Fill(clockHand, Color.white, ImageShape.Rect);
        var clockText = Node("Clock", clockPanel).Anchor(0, 0, 180, 120, 0, 0);
        clockText.anchoredPosition = new Vector2(96, 0);
        gp.GameTimer_Text = Label(clockText, "0", 74, Color.white, true);

        var lastSeconds = Node("LastSeconds", game).Anchor(0.5f, 1, 600, 300, 0.5f, 1);
        lastSeconds.anchoredPosition = new Vector2(0, -250);
        gp.lastSecondsTimer_Text = Label(lastSeconds, "10", 250, Alarm, true, Color.white);
        lastSeconds.gameObject.SetActive(false);

        var finger = Node("TutorialFinger", game).Anchor(0.5f, 0, 170, 170, 0.5f, 0);
        finger.anchoredPosition = new Vector2(0, 380);
        // Swipe overwrites the x of the node it plays on, so it runs on this child; the outer node
        // keeps its place and the hint below it stands still.
        var fingerImage = Node("Hand", finger).Stretch();
        Fill(fingerImage, Color.FromHex("#FFFFFFE0"), ImageShape.Hand);
        var fingerAnim = fingerImage.gameObject.AddComponent<AnimationPlayer>();
        fingerAnim.AddClip(Swipe("Finger_Swipe", 1.6f, 150));
        fingerAnim.Play("Finger_Swipe");
        var hint = LabelNode("Hint", finger, "Drag to steer", 48, Color.white, 600, 70, true, Ink);
        hint.rectTransform.anchoredPosition = new Vector2(0, -80);
        gp.TutorialFinger = finger.gameObject;

        // Result screen.
        var (resultCanvas, _) = MakeCanvas("ResultCanvas", 20, 0.5f);
        var result = Node("SuccessScreen", resultCanvas.transform).Stretch();
        // Covers the whole canvas and catches the pointer, so taps do not reach the menu or game
        // screen while the result is up.
        Fill(result, Color.FromHex("#10131F80"), ImageShape.Rect, 0, catchesPointer: true);
        ctx.successScreen = result;
        gp.successScreen = result.gameObject;
        var banner = Node("Banner", result).Anchor(0.5f, 1, 940, 240, 0.5f, 1);
        banner.anchoredPosition = new Vector2(0, -170);
        Fill(banner, Color.FromHex("#FFFFFFF2"), ImageShape.RoundedRect, 60);
        var wellDone = LabelNode("WellDone", banner, "WELL DONE!", 118, StarYellow, 900, 180, true, Ink);
        gp.wellDone_GO = wellDone.gameObject;
        var timeOut = LabelNode("TimeOut", banner, "TIME OUT", 118, Color.FromHex("#5B6B8C"), 900, 180, true, Color.white);
        gp.timeOut_GO = timeOut.gameObject;
        var next = LabelNode("NextRound", result, "Next round is on its way", 46, Color.white, 900, 70, false, Ink);
        next.rectTransform.anchorMin = next.rectTransform.anchorMax = new Vector2(0.5f, 0);
        next.rectTransform.anchoredPosition = new Vector2(0, 120);
        result.gameObject.SetActive(false);

        // Top bar with the stars; it stays over every screen.
        var (hudCanvas, _) = MakeCanvas("HudCanvas", 30, 0.5f);
        var hud = Node("HUD", hudCanvas.transform).Anchor(0.5f, 1, 1080, 150, 0.5f, 1);
        var hudAnim = hud.gameObject.AddComponent<AnimationPlayer>();
        // The bar is 150 high and hangs from the top edge, so 220 units up takes it clear of the
        // screen, and 0 is its resting place.
        hudAnim.AddClip(Slide("HUD_Appear", 220, 0));
        hudAnim.AddClip(Slide("HUD_Disappear", 0, 220));
        gp.HUD_Animation = hudAnim;
        var currency = Node("Currency", hud).Anchor(1, 1, 300, 104, 1, 1);
        currency.anchoredPosition = new Vector2(-30, -30);
        Fill(currency, PanelDark, ImageShape.RoundedRect, 52);
        var star = Node("Star", currency).Anchor(0, 0.5f, 84, 84, 0, 0.5f);
        star.anchoredPosition = new Vector2(12, 0);
        Fill(star, StarYellow, ImageShape.Star).outlineColor = Color.FromHex("#C98A00");
        gp.HUD_Star = star;
        var currencyText = Node("Amount", currency).Anchor(0, 0, 190, 104, 0, 0);
        currencyText.anchoredPosition = new Vector2(104, 0);
        gp.currency_Text = Label(currencyText, "0", 60, Color.white, true, null, TextAnchor.MiddleLeft);

        // Panels and popups above everything.
        var (overlayCanvas, _) = MakeCanvas("OverlayCanvas", 40, 0.5f);
        var overlay = Node("Overlay", overlayCanvas.transform).Stretch();
        ctx.overlay = overlay;
        BuildKillPopup(gp, overlay);
        BuildHalfTimePanel(gp, overlay);
    }

    static void BuildKillPopup(Gameplay gp, RectTransform overlay)
    {
        var popup = Node("KillPopup", overlay).Anchor(0.5f, 1, 620, 150, 0.5f, 1);
        popup.anchoredPosition = new Vector2(0, -200);
        Fill(popup, PanelDark, ImageShape.RoundedRect, 75);
        var skull = Node("Skull", popup).Anchor(0, 0.5f, 100, 100, 0, 0.5f);
        skull.anchoredPosition = new Vector2(30, 0);
        Fill(skull, Color.white, ImageShape.Skull);
        var name = Node("Victim", popup).Anchor(0, 0, 460, 150, 0, 0);
        name.anchoredPosition = new Vector2(140, 0);
        gp.victimName_Text = Label(name, "", 60, Color.white, true, null, TextAnchor.MiddleLeft);
        var anim = popup.gameObject.AddComponent<AnimationPlayer>();
        // Grows from nothing to full size in a quarter of a second, at 0.4 after 0.1 seconds; the
        // clip below runs the same ramp backwards. The clamp stops a late frame from overshooting.
        anim.AddClip(new AnimationClip("Skull_Animation_Appear", 0.25f, (go, t) => go.transform.localScale = new Vector3(Maths.Clamp01(t / 0.25f))));
        anim.AddClip(new AnimationClip("Skull_Animation_Disappear", 0.25f, (go, t) => go.transform.localScale = new Vector3(1 - Maths.Clamp01(t / 0.25f))));
        gp.killPopup_Animation = anim;
        popup.gameObject.SetActive(false);
    }

    static void BuildHalfTimePanel(Gameplay gp, RectTransform overlay)
    {
        var panel = Node("HalfTimePanel", overlay).Stretch();
        // The dim backdrop catches the pointer, so while the panel is up the player has to answer
        // with one of its two buttons.
        Fill(panel, Color.FromHex("#10131FB0"), ImageShape.Rect, 0, catchesPointer: true);
        var card = Node("Card", panel).Anchor(0.5f, 0.5f, 860, 620);
        Fill(card, Cream, ImageShape.RoundedRect, 60);
        var title = LabelNode("Title", card, "HALF TIME", 96, Ink, 800, 140);
        title.rectTransform.anchoredPosition = new Vector2(0, 190);
        // Offsets are from the card's centre. The buttons are 140 high, so this one spans 80 to
        // -60 and the next -100 to -240, within the card's lower edge at -310.
        MakeButton(card, "Boost", "WATCH & BOOST", Amber, new Vector2(0, 10), gp.HalfTimeRV);
        MakeButton(card, "NoThanks", "NO, THANKS", Color.FromHex("#8FA3B8"), new Vector2(0, -170), gp.HalfTimeThanks);
        gp.timeOutPanel_GO = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// The background image and the button share one node, and the image catches the pointer so
    /// that taps reach the button; the caption is a child stretched over it.
    /// </summary>
    static Button MakeButton(RectTransform parent, string name, string caption, Color color, Vector2 at, Action onClick)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, 620, 140);
        rt.anchoredPosition = at;
        Fill(rt, color, ImageShape.RoundedRect, 70, catchesPointer: true);
        var text = Node("Caption", rt).Stretch();
        Label(text, caption, 56, Color.white, true, Ink);
        var button = rt.gameObject.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }
}
