/*
 * Builds the banner and the three cards up front, inactive, then fills and shows whichever one is
 * asked for. DesktopAdsStandIn calls Build first and the Open methods after it; these store the
 * callback or owner, write the texts and activate a panel. Update advances the timers, refreshes
 * the labels and ends a video that has run its length. The closing methods take the callback out
 * of its field, hide the panel and then call it, so a callback may ask for another screen. A
 * non-null callback field marks an advert as running, and both adverts share shownSeconds, which
 * relies on one being open at a time.
 */
namespace Wriggle.Desktop;

/// <summary>
/// The stand-in's screens on a canvas of their own, above every game canvas and kept across scene loads:
/// the banner strip, the interstitial card, the full-screen rewarded video and the consent panel. The
/// full-screen backdrops catch the pointer, so nothing behind an open card reaches the game. Timers run
/// in real time.
/// </summary>
public sealed class AdsOverlay : Behaviour
{
    public const int SortingOrder = 1000;

    /// <summary>
    /// The Build methods below assign these references. Update reads the banner and the consent
    /// panel without a null check, so the component has to come from Build rather than from a bare
    /// AddComponent.
    /// </summary>
    public GameObject banner = null!;
    public GameObject interstitialPanel = null!;
    public Button interstitialClose = null!;
    public Text interstitialCloseLabel = null!;
    public Text interstitialNote = null!;
    public GameObject rewardedPanel = null!;
    public Button closeRewardedButton = null!;
    public Text rewardedCountdown = null!;
    public Image rewardedBar = null!;
    public Text rewardedStatus = null!;
    public GameObject consentPanel = null!;
    public Button analyticsToggle = null!;
    public Button personalisedToggle = null!;
    public Button consentDone = null!;
    public Text consentTitle = null!, consentNote = null!;
    /// <summary>
    /// Has a meaning only while the consent panel is active; OpenConsentScreen checks that first,
    /// because the value stays behind after closing.
    /// </summary>
    [NonSerialized] bool consentPrivacy;

    /// <summary>
    /// These captions are also what OpenConsentScreen returns, so rewording one changes its answer
    /// as well as the screen.
    /// </summary>
    public const string PrivacyTitle = "Privacy", AdConsentTitle = "Ad consent";
    const string PrivacyNote = "Rounds and places are counted on this computer only.";
    const string AdConsentNote = "Off: the same ads for everyone. Saved on this computer.";

    /// <summary>Which consent screen is open: "Privacy", "Ad consent", or null.</summary>
    public string? OpenConsentScreen => consentPanel.activeSelf ? (consentPrivacy ? PrivacyTitle : AdConsentTitle) : null;

    /// <summary>
    /// Non-null from OpenInterstitial until CloseInterstitial, which clears it before the call so
    /// that it cannot run twice.
    /// </summary>
    [NonSerialized] Action? interstitialDone;
    /// <summary>
    /// Seconds until the interstitial may be closed; zero or less means it may be closed now.
    /// </summary>
    [NonSerialized] float closeIn;
    /// <summary>
    /// The whole second last written to a countdown label, so the text is rebuilt only when the
    /// number changes. Both adverts use it, and -1 means nothing has been written yet.
    /// </summary>
    [NonSerialized] int shownSeconds = -1;
    [NonSerialized] Action<bool>? rewardedDone;
    /// <summary>
    /// The video counts up from zero towards watchLength, while closeIn counts down.
    /// </summary>
    [NonSerialized] float watched, watchLength;
    /// <summary>
    /// Where the toggles read and write the choices; null while the consent panel is closed.
    /// </summary>
    [NonSerialized] DesktopAdsStandIn? consentOwner;

    static readonly Color Ink = new(0.14f, 0.15f, 0.19f);
    static readonly Color Muted = new(0.45f, 0.47f, 0.53f);
    static readonly Color Paper = new(0.97f, 0.97f, 0.96f);
    static readonly Color Shade = new(0.03f, 0.04f, 0.07f, 0.82f);
    static readonly Color Green = new(0.27f, 0.72f, 0.44f);
    static readonly Color Grey = new(0.8f, 0.82f, 0.86f);
    static readonly Color Blue = new(0.24f, 0.49f, 0.9f);
    static readonly Color OffGrey = new(0.6f, 0.62f, 0.67f);

    /// <summary>
    /// Judged by the pending callbacks and not by the panels, and the consent panel does not count.
    /// It is already false when a callback runs, so that callback can start the next advert.
    /// </summary>
    public bool ShowingAd => interstitialDone != null || rewardedDone != null;

    /// <summary>A rewarded video is running; it ends by itself (watched) or by Close (not watched).</summary>
    public bool PlayingRewardedVideo => rewardedDone != null;

    /// <summary>Whether one of the cards (advert or consent) covers the game.</summary>
    public bool Blocking => interstitialPanel.activeSelf || rewardedPanel.activeSelf || consentPanel.activeSelf;

    /// <summary>
    /// The button that moves a covering card on without a reward (Close once it can be pressed, Done on
    /// the consent panel), or null while there is none to press yet.
    /// </summary>
    public Button? DismissButton =>
        interstitialPanel.activeSelf ? (interstitialClose.interactable ? interstitialClose : null)
        : rewardedPanel.activeSelf ? closeRewardedButton
        : consentPanel.activeSelf ? consentDone
        : null;

    /// <summary>Height of the banner strip in canvas units.</summary>
    public const float BannerHeight = 92f;

    /// <summary>
    /// Converts the strip's height to window pixels, rounded up so the game never overlaps a partly
    /// covered row: at a scale of 0.54, 92 units are 49.68 pixels and 50 are reserved. Without a
    /// canvas the scale counts as 1.
    /// </summary>
    int BannerPixels()
    {
        var c = GetComponent<Canvas>();
        return (int)MathF.Ceiling(BannerHeight * (c?.scaleFactor ?? 1f));
    }

    /// <summary>
    /// The inset is a global that Update sets while it runs. Once this component is disabled nobody
    /// here would lower it again, and the game would keep an empty strip at the bottom.
    /// </summary>
    public override void OnDisable() => Screen.bottomInset = 0;

    /// <summary>The tallest and widest card, in canvas units: a readable scale may grow the overlay only while they fit.</summary>
    const float TallestCard = 1100f, WidestCard = 1000f, SmallestCaption = 26f;

    /// <summary>
    /// For a wide window the lowest scale is 14 / 26, about 0.538, unless the tallest or widest
    /// card would no longer fit. At 1280 x 720 the card limits are 0.655 and 1.28, so 0.538 holds;
    /// at 1280 x 500 the height limit of 0.455 wins.
    /// </summary>
    public override void Update()
    {
        // Short, wide windows grow the overlay rather than shrinking the banner's words below reading size
        // (upright ones fit it by width, which leaves them readable).
        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.minScale = Screen.width <= Screen.height ? 0f
                : MathF.Min(14f / SmallestCaption, MathF.Min(Screen.height / TallestCard, Screen.width / WidestCard));
        // The consent screen is the topmost dialog while it is open: Esc closes it and nothing under it.
        if (consentPanel.activeSelf && Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            CloseConsent();
        }
        // The game lays its view and screens out above the banner while it shows.
        Screen.bottomInset = banner.activeInHierarchy ? BannerPixels() : 0;
        float dt = Time.unscaledDeltaTime;
        // The frame that takes closeIn to zero or below still refreshes the label, and that
        // refresh is what enables the button. Later frames skip the block.
        if (interstitialDone != null && closeIn > 0f)
        {
            closeIn -= dt;
            UpdateCloseLabel();
        }
        if (rewardedDone != null)
        {
            watched += dt;
            UpdateRewardedCountdown();
            // The countdown is refreshed first, so it reads 0 before the card goes. FinishRewarded
            // clears rewardedDone, which keeps the next frame from paying again.
            if (watched >= watchLength) FinishRewarded(true);
        }
    }

    // ------------------------------------------------------------------ interstitial

    internal void OpenInterstitial(Action done, float closeDelay, bool personalised)
    {
        // Call this only while ShowingAd is false, as DesktopAdsStandIn does; storing over a
        // pending callback would leave that one unanswered.
        interstitialDone = done;
        closeIn = closeDelay;
        // Forgets the number of the previous advert. If that ended on 1 and this delay were one
        // second, the label would otherwise not be written and would still say "Close".
        shownSeconds = -1;
        interstitialNote.text = personalised ? "Personalised" : "Not personalised";
        UpdateCloseLabel();
        interstitialPanel.SetActive(true);
        // Later siblings draw over earlier ones, so the card opened last lies on top whatever
        // order they were built in.
        interstitialPanel.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Rounds up, so a delay of 2.5 starts as "Close in 3", turns to 2 after half a second and
    /// never shows 0. A delay of zero or less makes the button pressable at once.
    /// </summary>
    void UpdateCloseLabel()
    {
        if (closeIn > 0f)
        {
            int s = (int)MathF.Ceiling(closeIn);
            interstitialClose.interactable = false;
            if (s != shownSeconds) { shownSeconds = s; interstitialCloseLabel.text = $"Close in {s}"; }
        }
        else
        {
            interstitialClose.interactable = true;
            interstitialCloseLabel.text = "Close";
        }
    }

    void CloseInterstitial()
    {
        // Holds the delay even if the call does not come from an enabled button; AbandonPending
        // has to zero closeIn to get past it.
        if (closeIn > 0f) return;
        // The field is emptied before the callback runs. If the callback opens another
        // interstitial, clearing afterwards would wipe the new one's callback.
        var done = interstitialDone;
        interstitialDone = null;
        interstitialPanel.SetActive(false);
        Run(done);
    }

    // ------------------------------------------------------------------ rewarded

    /// <summary>The video starts at once; it pays out only when its countdown runs out.</summary>
    internal void OpenRewarded(Action<bool> done, float length)
    {
        rewardedDone = done;
        watched = 0f;
        // The floor keeps the division in UpdateRewardedCountdown from being 0 / 0 when a length
        // of zero is given; such a video lasts a tenth of a second.
        watchLength = Math.Max(0.1f, length);
        shownSeconds = -1;
        // Writes the bar and texts before the panel is shown, so it does not open with the end
        // state of the previous video.
        UpdateRewardedCountdown();
        rewardedPanel.SetActive(true);
        rewardedPanel.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Moves the bar on each call but writes the texts only when the whole second changes. With
    /// 14.2 of 15 seconds watched the bar is at about 0.947 and the 0.8 left rounds up to "Reward
    /// in 1 second".
    /// </summary>
    void UpdateRewardedCountdown()
    {
        rewardedBar.fillAmount = Maths.Clamp01(watched / watchLength);
        // A long frame can overshoot the end: 16.5 of 15 seconds would round to -1 without the
        // floor at zero.
        int left = (int)MathF.Ceiling(Math.Max(0f, watchLength - watched));
        if (left == shownSeconds) return;
        shownSeconds = left;
        rewardedCountdown.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rewardedStatus.text = left == 1 ? "Reward in 1 second" : $"Reward in {left} seconds";
    }

    /// <summary>
    /// Shared end of a video: Update passes true when the time has run out, while the Close button
    /// and AbandonPending pass false. A call with nothing pending just hides the panel.
    /// </summary>
    void FinishRewarded(bool result)
    {
        var done = rewardedDone;
        rewardedDone = null;
        rewardedPanel.SetActive(false);
        if (done != null)
        {
            try { done(result); }
            catch (Exception e) { Log.Exception(e, "Rewarded video callback failed"); }
        }
    }

    // ------------------------------------------------------------------ consent

    /// <param name="privacy">The privacy screen (analytics); else the advertising consent screen (personalised ads).</param>
    internal void OpenConsent(DesktopAdsStandIn owner, bool privacy)
    {
        // Must be set before RefreshToggles below, which returns without painting when there is no
        // owner.
        consentOwner = owner;
        consentPrivacy = privacy;
        consentTitle.text = privacy ? PrivacyTitle : AdConsentTitle;
        consentNote.text = privacy ? PrivacyNote : AdConsentNote;
        // The toggle's parent is the row made by ToggleRow, so this hides the caption together
        // with the button.
        analyticsToggle.transform.parent!.gameObject.SetActive(privacy);
        personalisedToggle.transform.parent!.gameObject.SetActive(!privacy);
        RefreshToggles();
        consentPanel.SetActive(true);
        consentPanel.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Each press goes straight to the owner's saved setting; there is no draft to confirm or
    /// cancel, and leaving by Esc keeps the change just as Done does.
    /// </summary>
    void Toggle(bool analytics)
    {
        if (consentOwner == null) return;
        if (analytics) consentOwner.AnalyticsAllowed = !consentOwner.AnalyticsAllowed;
        else consentOwner.PersonalisedAdsAllowed = !consentOwner.PersonalisedAdsAllowed;
        RefreshToggles();
    }

    /// <summary>
    /// Reads the choices back from the owner instead of remembering them here, and paints both
    /// rows, the hidden one too.
    /// </summary>
    void RefreshToggles()
    {
        if (consentOwner == null) return;
        Paint(analyticsToggle, consentOwner.AnalyticsAllowed);
        Paint(personalisedToggle, consentOwner.PersonalisedAdsAllowed);
    }

    static void Paint(Button toggle, bool on)
    {
        toggle.GetComponent<Image>()!.color = on ? Green : OffGrey;
        // The argument true includes inactive objects. OpenConsent paints before it activates the
        // panel, so the caption would not be found without it.
        toggle.GetComponentInChildren<Text>(true)!.text = on ? "On" : "Off";
    }

    void CloseConsent()
    {
        consentPanel.SetActive(false);
        // The report re-reads the choice, so when analytics have just been turned off this event
        // already stays out of the file.
        consentOwner?.ConsentSaved();
        consentOwner = null;
    }

    /// <summary>Answers whatever is still open, as closed without a reward.</summary>
    internal void AbandonPending()
    {
        // CloseInterstitial refuses while the delay is running, so the delay is ended first.
        closeIn = 0f;
        if (interstitialDone != null) CloseInterstitial();
        if (rewardedDone != null) FinishRewarded(false);
    }

    /// <summary>
    /// Logs a failing callback instead of passing the exception on, so it cannot stop Update, or
    /// keep AbandonPending from answering the video as well.
    /// </summary>
    static void Run(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Advert callback failed"); }
    }

    // ------------------------------------------------------------------ building

    internal static AdsOverlay Build(World world)
    {
        _ = world;
        var root = GameObject.CreateUI("Ads Overlay");
        ((RectTransform)root.transform).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // The banner sits in the strip the game's canvases leave free.
        canvas.respectsBottomInset = false;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.fitWhole = true; // the video's card and its Close button show whole on any window shape
        var o = root.AddComponent<AdsOverlay>();
        GameObject.DontDestroyOnLoad(root);

        // Built first, so the banner lies beneath all the cards.
        BuildBanner(o, root.transform);
        BuildInterstitial(o, root.transform);
        BuildRewarded(o, root.transform);
        BuildConsent(o, root.transform);
        return o;
    }

    static void BuildBanner(AdsOverlay o, Transform root)
    {
        var bar = Node("Ad Banner", root);
        var rt = (RectTransform)bar.transform;
        // Anchored to both bottom corners with a width delta of 0, the strip is as wide as the
        // canvas at any window shape.
        rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(1, 0); rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = new Vector2(0, BannerHeight);
        // A banner has nothing to press here: let drags through to the game.
        Img(bar, new Color(0.11f, 0.12f, 0.15f, 0.9f), ImageShape.Rect).raycastTarget = false;
        var tag = Node("Tag", bar.transform);
        // Sized so its caption keeps 14 px on a narrow window, where the banner is drawn at about half size.
        ((RectTransform)tag.transform).Anchor(0f, 0.5f, 76, 46, 0f, 0.5f).anchoredPosition = new Vector2(24, 0);
        var tagImage = Img(tag, new Color(0.3f, 0.32f, 0.37f), ImageShape.RoundedRect);
        tagImage.cornerRadius = 8; tagImage.raycastTarget = false;
        Label(tag, "AD", 31f, new Color(0.8f, 0.82f, 0.86f), bold: true);
        Label(bar, "Your banner here", 32, new Color(0.68f, 0.7f, 0.75f));
        // Stays off until DesktopAdsStandIn turns it on; a rebuilt overlay gets the state the game
        // last asked for.
        bar.SetActive(false);
        o.banner = bar;
    }

    /// <summary>
    /// Makes the parts the three cards share and returns the panel, to show and hide, and the card,
    /// to put content on. The panel comes back inactive, so content is added unseen.
    /// </summary>
    static (GameObject panel, GameObject card) Card(string name, Transform root, float width, float height, string title)
    {
        var panel = Node(name, root);
        ((RectTransform)panel.transform).Stretch();
        Img(panel, Shade, ImageShape.Rect); // catches the pointer
        var card = Node("Card", panel.transform);
        ((RectTransform)card.transform).Anchor(0.5f, 0.5f, width, height);
        var c = Img(card, Paper, ImageShape.RoundedRect);
        c.cornerRadius = 40;
        var t = Node("Title", card.transform);
        ((RectTransform)t.transform).Anchor(0.5f, 1f, width - 80, 90, 0.5f, 1f).anchoredPosition = new Vector2(0, -48);
        Label(t, title, 58, Ink, bold: true);
        panel.SetActive(false);
        return (panel, card);
    }

    static void BuildInterstitial(AdsOverlay o, Transform root)
    {
        var (panel, card) = Card("Interstitial", root, 820, 1040, "Advertisement");
        var box = Node("Placeholder", card.transform);
        ((RectTransform)box.transform).Anchor(0.5f, 0.5f, 700, 520).anchoredPosition = new Vector2(0, 30);
        Img(box, new Color(0.88f, 0.9f, 0.93f), ImageShape.RoundedRect).cornerRadius = 24;
        var line = Node("Text", box.transform);
        ((RectTransform)line.transform).Anchor(0.5f, 0.5f, 640, 70).anchoredPosition = new Vector2(0, 20);
        Label(line, "Your ad here", 50, Muted);
        var note = Node("Note", box.transform);
        ((RectTransform)note.transform).Anchor(0.5f, 0.5f, 640, 40).anchoredPosition = new Vector2(0, -50);
        // Only a starting text; OpenInterstitial replaces it each time according to the saved
        // choice.
        o.interstitialNote = Label(note, "Not personalised", 28, Muted);

        var (button, label) = MakeButton("Close", card.transform, 380, 110, new Vector2(0, 80), Ink, Color.white);
        o.interstitialClose = button;
        o.interstitialCloseLabel = label;
        button.AddListener(o.CloseInterstitial);
        o.interstitialPanel = panel;
    }

    static void BuildRewarded(AdsOverlay o, Transform root)
    {
        // A video fills the screen: a dark frame, the running countdown, and Close to give up early.
        var (panel, card) = Card("Rewarded Video", root, 940, 1000, "Rewarded video");
        var screen = Node("Video", card.transform);
        ((RectTransform)screen.transform).Anchor(0.5f, 0.5f, 840, 500).anchoredPosition = new Vector2(0, 90);
        Img(screen, new Color(0.1f, 0.11f, 0.14f), ImageShape.RoundedRect).cornerRadius = 28;
        var play = Node("Play", screen.transform);
        ((RectTransform)play.transform).Anchor(0.5f, 0.5f, 160, 160).anchoredPosition = new Vector2(-230, 0);
        Img(play, new Color(1f, 1f, 1f, 0.16f), ImageShape.Play).raycastTarget = false;
        var count = Node("Countdown", screen.transform);
        ((RectTransform)count.transform).Anchor(0.5f, 0.5f, 360, 260).anchoredPosition = new Vector2(120, -10);
        o.rewardedCountdown = Label(count, "", 200, Color.white, bold: true);
        var caption = Node("Caption", screen.transform);
        ((RectTransform)caption.transform).Anchor(0.5f, 1f, 760, 60, 0.5f, 1f).anchoredPosition = new Vector2(0, -40);
        Label(caption, "Your video here", 40, new Color(0.62f, 0.64f, 0.7f));

        var track = Node("Progress", card.transform);
        ((RectTransform)track.transform).Anchor(0.5f, 0f, 760, 32, 0.5f, 0f).anchoredPosition = new Vector2(0, 250);
        Img(track, new Color(0.86f, 0.88f, 0.91f), ImageShape.RoundedRect).cornerRadius = 16;
        var fill = Node("Fill", track.transform);
        ((RectTransform)fill.transform).Stretch();
        var bar = Img(fill, Green, ImageShape.RoundedRect);
        // Starts empty and grows sideways as UpdateRewardedCountdown raises fillAmount from 0 to
        // 1.
        bar.cornerRadius = 16; bar.fillAmount = 0f; bar.fillMethod = FillMethod.Horizontal; bar.raycastTarget = false;
        o.rewardedBar = bar;
        var status = Node("Status", card.transform);
        ((RectTransform)status.transform).Anchor(0.5f, 0f, 760, 50, 0.5f, 0f).anchoredPosition = new Vector2(0, 180);
        o.rewardedStatus = Label(status, "", 36, Muted);

        // Unlike the interstitial's button this one can be pressed from the first moment, and
        // pressing it gives up the reward.
        o.closeRewardedButton = MakeButton("Close", card.transform, 360, 110, new Vector2(0, 50), Grey, Ink).button;
        o.closeRewardedButton.AddListener(() => o.FinishRewarded(false));
        o.rewardedPanel = panel;
    }

    static void BuildConsent(AdsOverlay o, Transform root)
    {
        var (panel, card) = Card("Consent", root, 820, 760, PrivacyTitle);
        // Has to come before the rows and the note: at this point the title is the card's only
        // Text, so the search cannot pick another. It must include inactive objects, since Card
        // leaves the panel off.
        o.consentTitle = card.GetComponentInChildren<Text>(true)!;
        // Each screen shows its own row (the other is hidden) and a line on what it is about.
        o.analyticsToggle = ToggleRow(card.transform, "Analytics", -200, () => o.Toggle(true));
        // Rows are 100 high and 130 apart, which leaves a gap of 30. Each keeps its place although
        // OpenConsent shows just one of them.
        o.personalisedToggle = ToggleRow(card.transform, "Personalised ads", -330, () => o.Toggle(false));
        var note = Node("Note", card.transform);
        ((RectTransform)note.transform).Anchor(0.5f, 1f, 720, 40, 0.5f, 1f).anchoredPosition = new Vector2(0, -465);
        o.consentNote = Label(note, PrivacyNote, 28, Muted);
        var (done, _) = MakeButton("Done", card.transform, 320, 110, new Vector2(0, 80), Blue, Color.white);
        done.AddListener(o.CloseConsent);
        o.consentDone = done;
        o.consentPanel = panel;
    }

    /// <summary>
    /// OpenConsent and Paint depend on this layout: the button sits directly under the row, carries
    /// an Image and has a Text below it.
    /// </summary>
    static Button ToggleRow(Transform card, string text, float y, Action onToggle)
    {
        var row = Node(text, card);
        ((RectTransform)row.transform).Anchor(0.5f, 1f, 700, 100, 0.5f, 1f).anchoredPosition = new Vector2(0, y);
        var label = Node("Label", row.transform);
        ((RectTransform)label.transform).Anchor(0f, 0.5f, 460, 80, 0f, 0.5f);
        Label(label, text, 44, Ink).alignment = TextAnchor.MiddleLeft;
        var go = Node("Toggle", row.transform);
        ((RectTransform)go.transform).Anchor(1f, 0.5f, 190, 84, 1f, 0.5f);
        Img(go, Grey, ImageShape.RoundedRect).cornerRadius = 42;
        var button = go.AddComponent<Button>();
        // Caption and grey fill are provisional; RefreshToggles sets the real state before the
        // panel is shown.
        Label(go, "Off", 38, Color.white, bold: true);
        button.AddListener(onToggle);
        return button;
    }

    static (Button button, Text label) MakeButton(string text, Transform parent, float w, float h, Vector2 fromBottom, Color fill, Color ink)
    {
        var go = Node(text + " Button", parent);
        ((RectTransform)go.transform).Anchor(0.5f, 0f, w, h, 0.5f, 0f).anchoredPosition = fromBottom;
        // Half the height as radius gives fully round ends, 55 for a button 110 high.
        Img(go, fill, ImageShape.RoundedRect).cornerRadius = h / 2f;
        var button = go.AddComponent<Button>();
        var label = Label(go, text, 42, ink, bold: true);
        return (button, label);
    }

    static GameObject Node(string name, Transform parent) => GameObject.CreateUI(name, parent);

    static Image Img(GameObject go, Color color, ImageShape shape)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        return image;
    }

    /// <summary>
    /// Puts the text on a stretched child of its own, so it can lie over an Image on the parent. It
    /// is centred unless the caller changes the returned Text, as ToggleRow does.
    /// </summary>
    static Text Label(GameObject parent, string text, float size, Color color, bool bold = false)
    {
        var go = GameObject.CreateUI("Label", parent.transform);
        ((RectTransform)go.transform).Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }
}
