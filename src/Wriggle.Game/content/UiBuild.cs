using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>The arena's screens and their widgets; once the managers exist, the settings toggles of the menu.</summary>
public static class UiBuild
{
    // ------------------------------------------------------------------ widget helpers

    static (Canvas canvas, CanvasScaler scaler) MakeCanvas(string name, int order, float match, bool fitWhole = false)
    {
        // A higher order draws over a lower one. The scaler sizes everything from a 1080 by 1920
        // layout, so the positions and sizes in this class are in those units and not in pixels.
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        scaler.fitWhole = fitWhole;
        return (canvas, scaler);
    }

    /// <summary>A canvas with one screen stretched over it.</summary>
    static (RectTransform screen, CanvasScaler scaler) MakeScreen(string canvasName, int order, float match, string screenName, bool fitWhole = false)
    {
        var (canvas, scaler) = MakeCanvas(canvasName, order, match, fitWhole);
        return (Node(screenName, canvas.transform).Stretch(), scaler);
    }

    /// <summary>A looping sideways drift of a UI node (hint fingers, pulsing buttons).</summary>
    static AnimationClip Swipe(string name, float length, float dx) => new(name, length, (go, t) =>
    {
        // One sine wave per length, so the loop joins without a jump. With length 1.6 and dx 150
        // the node is at x = 150 after 0.4 s, back at 0 after 0.8 s and at -150 after 1.2 s. The x
        // is overwritten rather than added to, so the node should rest at x = 0; y is kept.
        var rt = (RectTransform)go.transform;
        float s = MathF.Sin(2 * MathF.PI * t / length);
        rt.anchoredPosition = new Vector2(dx * s, rt.anchoredPosition.Y);
    }, loop: true);

    /// <summary>
    /// Scales between 0.95 and 1.05, largest at 0.3 s and smallest at 0.9 s. The 1.2 in the sine
    /// must equal the clip's length, or the loop would jump. The clip holds no state and acts on
    /// the object passed in.
    /// </summary>
    static readonly AnimationClip Pulse = new("Pulse", 1.2f, (go, t) =>
        go.transform.localScale = new Vector3(1 + 0.05f * MathF.Sin(2 * MathF.PI * t / 1.2f)), loop: true);

    /// <summary>
    /// Moves a node's y from one value to the other in 0.35 s with a smooth start and stop, leaving
    /// x alone. The clamp makes a late frame end exactly on the target. For 220 to 0, a quarter of
    /// the time gives k = 0.156 and y of about 186, and half the time gives 110.
    /// </summary>
    static AnimationClip Slide(string name, float from, float to) => new(name, 0.35f, (go, t) =>
    {
        var rt = (RectTransform)go.transform;
        float k = Maths.Clamp01(t / 0.35f);
        k = k * k * (3 - 2 * k);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, from + (to - from) * k);
    });

    // ------------------------------------------------------------------ the screens

    /// <summary>The main menu, the round's screen, the result screen, the top bar and the overlay with its popups.</summary>
    public static void Screens(ArenaContext ctx)
    {
        var gp = ctx.gameplay;

        // Main menu.
        var (menu, menuScaler) = MakeScreen("MenuCanvas", 10, 0.75f, "MainMenu");
        gp.menuCanvasScaler = menuScaler;
        ctx.menuScreen = menu;
        gp.mainMenuScreen = menu.gameObject;

        gp.mainMenu_LevelText = Label(Node("LevelCaption", menu).Anchor(0.5f, 1, 900, 150, 0.5f, 1).At(0, -210), "Level 1", 118, Color.white, true, Ink);

        var nameField = Node("NameField", menu).Anchor(0.5f, 1, 640, 116, 0.5f, 1).At(0, -390);
        Paint(nameField, Cream, ImageShape.RoundedRect, 58, catchesPointer: true).outlineColor = CardEdge;
        var input = nameField.gameObject.AddComponent<InputField>();
        input.characterLimit = 14;
        input.placeholder = "Your name";
        input.textComponent = Label(Node("Text", nameField).Stretch(24), "", 56, Ink);
        gp.mainMenu_PlayerName = input;
        input.onEndEdit.Add(name =>
        {
            var trimmed = name.Trim();
            if (trimmed.Length == 0)
            {
                input.text = gp.PlayerName;
                if (input.textComponent != null) input.textComponent.text = input.text;
                return;
            }
            gp.PlayersInGame.Find(p => !p.isBot)?.ChangeNickname(trimmed);
        });

        // Placed by its top edge: with the upgrade buttons shown it sits between them and the snake, not over the snake.
        var tap = Node("TapToStart", menu).Anchor(0.5f, 0, 780, 200, 0.5f, 1f).At(0, 650);
        var tapVisual = Node("Pill", tap).Stretch();
        var pill = Paint(tapVisual, Amber, ImageShape.RoundedRect, 100);
        pill.outlineColor = UiColour(Ui.pillOutline);
        pill.outlineWidth = 8;
        Label(Node("Caption", tapVisual).Stretch(), "TAP TO START", 78, Color.white, true, UiColour(Ui.amberEdge));
        var tapAnim = tapVisual.gameObject.AddComponent<AnimationPlayer>();
        tapAnim.AddClip(Pulse);
        tapAnim.Play("Pulse");
        var tapImage = tap.gameObject.AddComponent<Image>();
        tapImage.color = Color.clear;
        var tapButton = tap.gameObject.AddComponent<Button>();
        tapButton.AddListener(gp.StartGame);
        gp.tapToStart_RT = tap;

        // Under the upgrades, above the banner.
        var watch = Node("WatchLastRound", menu).Anchor(0.5f, 0, 520, 84, 0.5f, 0).At(0, 14);
        Paint(watch, Panel, ImageShape.RoundedRect, 42, catchesPointer: true);
        Label(Node("Caption", watch).Stretch(), "Watch last round", 42, Color.white, true);
        watch.gameObject.AddComponent<Button>().AddListener(WatchLastRound.Watch);
        menu.gameObject.AddComponent<WatchLastRound>().button = watch.gameObject;

        var upgrades = Node("UpgradeButtons", menu).Anchor(0.5f, 0, 1020, 330, 0.5f, 0).At(0, 190);
        upgrades.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 28;
        ctx.upgradeButtonsParent = upgrades;
        gp.upgradeButtonsParent_GO = upgrades.gameObject;

        gp.debug_Level_Text = Label(Node("DebugLevel", menu).Anchor(0, 0, 120, 50, 0, 0).At(24, 20), "0", 30, UiColour(Ui.debugText), false, null, TextAnchor.LowerLeft);
        // The cycled template number is for developers only.
        gp.debug_Level_Text.gameObject.SetActive(SavedKeys.DeveloperMode.Read(0) == 1);

        // Game screen.
        var (game, gameScaler) = MakeScreen("GameCanvas", 10, 0, "GameScreen");
        gp.gameCanvasScaler = gameScaler;
        ctx.gameScreen = game;
        gp.gameScreen = game.gameObject;

        var clockPanel = Node("ClockPanel", game).Anchor(0.5f, 1, 280, 120, 0.5f, 1).At(0, -36);
        Paint(clockPanel, Panel, ImageShape.RoundedRect, 60);
        var clockIcon = Icon("ClockIcon", clockPanel, 64, 28, Color.white, ImageShape.Ring).rectTransform;
        Paint(Node("ClockHand", clockIcon).Anchor(0.5f, 0.5f, 8, 24, 0.5f, 0), Color.white, ImageShape.Rect);
        gp.GameTimer_Text = Label(Node("Clock", clockPanel).Anchor(0, 0, 180, 120, 0, 0).At(96, 0), "0", 74, Color.white, true);

        var lastSeconds = Node("LastSeconds", game).Anchor(0.5f, 1, 600, 300, 0.5f, 1).At(0, -250);
        gp.lastSecondsTimer_Text = Label(lastSeconds, "10", 250, UiColour(Ui.alarm), true, Color.white);
        lastSeconds.gameObject.SetActive(false);

        var finger = Node("TutorialFinger", game).Anchor(0.5f, 0, 170, 170, 0.5f, 0).At(0, 380);
        var fingerImage = Node("Hand", finger).Stretch();
        Paint(fingerImage, UiColour(Ui.finger), ImageShape.Hand);
        var fingerAnim = fingerImage.gameObject.AddComponent<AnimationPlayer>();
        fingerAnim.AddClip(Swipe("Finger_Swipe", 1.6f, 150));
        fingerAnim.Play("Finger_Swipe");
        var hint = finger.gameObject.AddComponent<SteerHint>();
        hint.hand_GO = fingerImage.gameObject;
        hint.hint_Text = LabelNode("Hint", finger, SteerHint.MouseText, 48, Color.white, 600, 70, true, Ink);
        hint.hint_Text.rectTransform.At(0, -80);
        gp.TutorialFinger = finger.gameObject;

        // Result screen.
        // The end screens, the top bar and the panels are laid out around the middle: on any window
        // shape all of them must show, so they fit the whole reference size, whatever the resizes.
        var (result, _) = MakeScreen("ResultCanvas", 20, 0.5f, "SuccessScreen", fitWhole: true);
        Paint(result, UiColour(Ui.resultShade), ImageShape.Rect, 0, catchesPointer: true);
        ctx.successScreen = result;
        gp.successScreen = result.gameObject;
        var banner = Node("Banner", result).Anchor(0.5f, 1, 940, 240, 0.5f, 1).At(0, -170);
        Paint(banner, UiColour(Ui.banner), ImageShape.RoundedRect, 60);
        gp.wellDone_GO = LabelNode("WellDone", banner, "WELL DONE!", 118, StarYellow, 900, 180, true, Ink).gameObject;
        gp.timeOut_GO = LabelNode("TimeOut", banner, "TIME OUT", 118, UiColour(Ui.timeOut), 900, 180, true, Color.white).gameObject;
        result.gameObject.SetActive(false);

        // Top bar with the stars; it stays over every screen.
        var (hudCanvas, _) = MakeCanvas("HudCanvas", 30, 0.5f, fitWhole: true);
        // Across the whole top edge: the star counter sits in the top right corner on any window shape.
        var hud = Node("HUD", hudCanvas.transform).Anchor(0.5f, 1, 1080, 150, 0.5f, 1);
        hud.anchorMin = new Vector2(0, 1);
        hud.anchorMax = new Vector2(1, 1);
        hud.sizeDelta = new Vector2(0, 150);
        var hudAnim = hud.gameObject.AddComponent<AnimationPlayer>();
        hudAnim.AddClip(Slide("HUD_Appear", 220, 0));
        hudAnim.AddClip(Slide("HUD_Disappear", 0, 220));
        gp.HUD_Animation = hudAnim;
        var currency = Node("Currency", hud).Anchor(1, 1, 300, 104, 1, 1).At(-30, -30);
        Paint(currency, Panel, ImageShape.RoundedRect, 52);
        var star = Icon("Star", currency, 84, 12, StarYellow, ImageShape.Star);
        star.outlineColor = StarEdge;
        gp.HUD_Star = star.rectTransform;
        gp.currency_Text = Label(Node("Amount", currency).Anchor(0, 0, 190, 104, 0, 0).At(104, 0), "0", 60, Color.white, true, null, TextAnchor.MiddleLeft);

        // Panels and popups above everything.
        var (overlay, _) = MakeScreen("OverlayCanvas", 40, 0.5f, "Overlay", fitWhole: true);
        ctx.overlay = overlay;
        BuildKillPopup(gp, overlay);
        BuildHalfTimePanel(gp, overlay);
        BuildKillTutorial(gp, overlay);
    }

    /// <summary>
    /// The one-time kill tutorial: how a kill happens, a finger showing the drag across a rival's body,
    /// and a close button that shows after a moment. The round crawls beneath it, so its finger moves in
    /// real time.
    /// </summary>
    static void BuildKillTutorial(Gameplay gp, RectTransform overlay)
    {
        var (panel, card) = ModalCard(overlay, "KillTutorial", 940, 1180, "KILL A RIVAL", 480);

        // A rival's body across the card, its tail segment marked, and the finger dragging through it.
        var scene = Node("Picture", card).Anchor(0.5f, 0.5f, 820, 300).At(0, 230);
        var players = GameData.Current.palettes.players;
        var rival = GameData.ColorOf(players[Math.Min(1, players.Length - 1)].body);
        for (int i = 0; i < 5; i++)
        {
            var seg = Node("Segment_" + i, scene).Anchor(0.5f, 0.5f, i == 4 ? 112 : 92, i == 4 ? 112 : 92).At(-300 + i * 100, 12 * MathF.Sin(i * 1.3f));
            var look = Paint(seg, rival, ImageShape.Circle);
            look.outlineColor = Ink;
            look.outlineWidth = 4;
        }
        Icon("Skull", scene, 110, 660, Ink, ImageShape.Skull);
        var finger = Node("TutorFinger", scene).Anchor(0.5f, 0.5f, 150, 150).At(0, -80);
        Paint(Node("Hand", finger).Stretch(), Panel, ImageShape.Hand);
        var fingerAnim = finger.gameObject.AddComponent<AnimationPlayer>();
        fingerAnim.unscaledTime = true;
        fingerAnim.AddClip(Swipe("KillTutor_Swipe", 1.6f, 260));
        fingerAnim.Play("KillTutor_Swipe");

        string[] lines =
        [
            "Take the Attack card at a level-up:",
            "your snake grabs the segments",
            "of every rival it touches.",
            "A rival that loses its last segment",
            "outside its own zone is killed.",
        ];
        for (int i = 0; i < lines.Length; i++)
            TextNode("Line_" + i, card, lines[i], 50, Ink, 880, 66, new Vector2(0, 20 - i * 70), i != 0 && i != 3);

        var close = MakeButton(card, "KillTutorButton", "GOT IT", Amber, new Vector2(0, -460), gp.HideKillTutorial);
        gp.killTutorButton_GO = close.gameObject;
        gp.kill_Tutorial_GO = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    static void BuildKillPopup(Gameplay gp, RectTransform overlay)
    {
        var popup = Node("KillPopup", overlay).Anchor(0.5f, 1, 620, 150, 0.5f, 1).At(0, -200);
        Paint(popup, Panel, ImageShape.RoundedRect, 75);
        Icon("Skull", popup, 100, 30, Color.white, ImageShape.Skull);
        gp.victimName_Text = Label(Node("Victim", popup).Anchor(0, 0, 460, 150, 0, 0).At(140, 0), "", 60, Color.white, true, null, TextAnchor.MiddleLeft);
        var anim = popup.gameObject.AddComponent<AnimationPlayer>();
        // Grows from nothing to full size: after 0.1 s the scale is 0.4, and the clamp holds it at
        // 1 from 0.25 s on. The opposite clip ends at scale 0 with the object still active, so the
        // popup stays invisible until this one plays again.
        anim.AddClip(new AnimationClip("Skull_Animation_Appear", 0.25f, (go, t) => go.transform.localScale = new Vector3(Maths.Clamp01(t / 0.25f))));
        anim.AddClip(new AnimationClip("Skull_Animation_Disappear", 0.25f, (go, t) => go.transform.localScale = new Vector3(1 - Maths.Clamp01(t / 0.25f))));
        gp.killPopup_Animation = anim;
        // Starts inactive, so it has to be activated as well as animated to be seen.
        popup.gameObject.SetActive(false);
    }

    /// <summary>A shade over the whole screen that takes every press, with a titled card in its middle.</summary>
    static (RectTransform panel, RectTransform card) ModalCard(RectTransform overlay, string name, float width, float height, string title, float titleY)
    {
        var panel = Node(name, overlay).Stretch();
        Paint(panel, UiColour(Ui.halfTimeShade), ImageShape.Rect, 0, catchesPointer: true);
        var card = Node("Card", panel).Anchor(0.5f, 0.5f, width, height);
        Paint(card, Cream, ImageShape.RoundedRect, 60);
        LabelNode("Title", card, title, 96, Ink, width - 60, 140).rectTransform.At(0, titleY);
        return (panel, card);
    }

    static void BuildHalfTimePanel(Gameplay gp, RectTransform overlay)
    {
        var (panel, card) = ModalCard(overlay, "HalfTimePanel", 860, 620, "HALF TIME", 190);
        MakeButton(card, "Boost", "WATCH & BOOST", Amber, new Vector2(0, 10), gp.HalfTimeRV);
        MakeButton(card, "NoThanks", "NO, THANKS", UiColour(Ui.noThanks), new Vector2(0, -170), gp.HalfTimeThanks);
        gp.timeOutPanel_GO = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// The painted background catches the pointer for the button on the same node, while the
    /// caption is a child stretched over it. The action is bound here, so the caller need not keep
    /// the returned button.
    /// </summary>
    static Button MakeButton(RectTransform parent, string name, string caption, Color color, Vector2 at, Action onClick)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, 620, 140);
        rt.anchoredPosition = at;
        Paint(rt, color, ImageShape.RoundedRect, 70, catchesPointer: true);
        Label(Node("Caption", rt).Stretch(), caption, 56, Color.white, true, Ink);
        var button = rt.gameObject.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    // ------------------------------------------------------------------ settings

    /// <summary>
    /// The sound and haptics toggles in the main menu's top-left corner. Both settings start off on a
    /// fresh install, so without these a player could never hear the game.
    /// </summary>
    public static void SettingsToggles(ArenaContext ctx)
    {
        // Without a menu there is nowhere to put the toggles, so Screens must have filled this in
        // beforehand.
        if (ctx.menuScreen == null) return;
        // The managers publish themselves only when they wake, after the scene is built.
        var sound = GameObject.Find("Sound Manager")?.GetComponent<SoundManager>();
        // A missing manager just means no toggle; the other one is still built and keeps its own
        // slot.
        if (sound != null)
            sound.sound_Image_GO = Toggle(ctx.menuScreen, "SoundToggle", ImageShape.Speaker, 0, sound.SetSound_2);
        // The object name must match the scene's exactly, and unlike the sound manager's it has no
        // space.
        var haptic = GameObject.Find("HapticManager")?.GetComponent<HapticManager>();
        if (haptic != null)
            haptic.haptic_Image_GO = Toggle(ctx.menuScreen, "HapticToggle", ImageShape.Vibration, 1, haptic.SetHaptic_2);
    }

    /// <summary>
    /// A round button: a dim crossed-out icon, covered by a bright "on" face while the setting is on.
    /// Returns the "on" face, which the manager shows and hides.
    /// </summary>
    static GameObject Toggle(RectTransform menu, string name, ImageShape icon, int slot, Action onClick)
    {
        const float size = 112;
        var rt = Node(name, menu).Anchor(0, 1, size, size, 0, 1);
        // Slots run rightwards from the corner in steps of size plus gap, 112 + 24 = 136: slot 0
        // starts at x = 30 and slot 1 at x = 166.
        rt.anchoredPosition = new Vector2(30 + slot * (size + 24), -30);
        Paint(rt, Panel, ImageShape.Circle, 0, catchesPointer: true);
        Paint(Node("Icon", rt).Stretch(26), UiColour(Ui.toggleIcon), icon);
        Paint(Node("Cross", rt).Stretch(20), UiColour(Ui.toggleCross), ImageShape.Cross);

        // Added last so that it draws over the dim icon and the cross. Its opaque circle hides
        // them, which is why switching this one object is enough to change the whole look.
        var on = Node("On", rt).Stretch();
        Paint(on, Amber, ImageShape.Circle).outlineColor = UiColour(Ui.amberEdge);
        on.GetComponent<Image>()!.outlineWidth = 5;
        Paint(Node("Icon", on).Stretch(26), Color.white, icon);
        // Shows the setting as off until the manager, given this object by the caller, activates
        // it.
        on.gameObject.SetActive(false);

        // The button sits on the outer node, which stays active, so it can be pressed in both
        // states.
        rt.gameObject.AddComponent<Button>().AddListener(onClick);
        return on.gameObject;
    }
}
