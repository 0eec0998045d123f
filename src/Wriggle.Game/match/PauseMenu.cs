namespace Wriggle.Game;

/// <summary>
/// The pause menu: Esc, P or the gamepad's Start open and close it, and losing the window's focus opens it
/// when <see cref="DesktopSettings.PauseOnFocusLoss"/> is on. While it is open the world's clocks stand
/// (game time, real-time waits, physics, sound). Resume closes it; Settings opens the settings panel
/// (hidden where the scene has none); Give up runs the round's lose sequence (shown only while a round is
/// live); Quit goes back to the main menu from a round and quits the game from the main menu.
/// </summary>
public class PauseMenu : Behaviour
{
    public static PauseMenu? Pause_Menu;

    public GameObject? panel_GO;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? giveUpButton;
    public Button? quitButton;
    public Text? quitCaption;
    public RectTransform? card_RT;
    public RectTransform? buttons_RT;

    public const float ButtonHeight = 150f, ButtonSpacing = 36f, TitleSpace = 250f, CardPadding = 70f;

    public const string QuitToMenuText = "QUIT TO MENU";
    public const string QuitGameText = "QUIT GAME";

    [NonSerialized] public bool isPaused;
    [NonSerialized] bool wasFocused = true;

    public override void Awake()
    {
        Pause_Menu = this;
        panel_GO?.SetActive(false);
    }

    public override void OnDestroy()
    {
        // A menu taken away while open must not leave the world standing still.
        if (isPaused && World.Current != null) Time.paused = false;
        if (Pause_Menu == this) Pause_Menu = null;
    }

    /// <summary>True while a round is being played (from the tap to start until the end of the round).</summary>
    static bool InRound => Gameplay.instance != null && Gameplay.instance.exists && (Gameplay.instance.isGameLive || Gameplay.instance.GameFinished || RoundStarted);

    /// <summary>The match controller has a settings panel to open.</summary>
    static bool HasSettings => Gameplay.instance is { } gp && gp.exists && gp.settingsCanvas is { } panel && panel.exists;

    static bool RoundStarted => Gameplay.instance.mainMenuScreen != null && !Gameplay.instance.mainMenuScreen.activeSelf;

    public override void Update()
    {
        // The hints follow the device the player uses; this menu is there on every screen of a round.
        SteerHint.Follow();
        // P is a letter while a name is typed; Esc and Start always work.
        bool typing = EventSystem.focusedField != null;
        bool toggle = Input.GetKeyDown(KeyCode.Escape) || (!typing && Input.GetKeyDown(KeyCode.P)) || Input.GetGamepadButtonDown(GamepadButton.Start);
        // Over the pause menu, the settings panel takes Esc for itself (it closes back to the menu).
        if (toggle && SettingsPanel.IsOpen) toggle = false;
        // Nor does it open under an advert or a consent screen: Esc belongs to the topmost dialog.
        if (toggle && Ads.Sdk is IAdScreens { Blocking: true }) toggle = false;
        if (toggle)
        {
            if (isPaused) Resume();
            else Pause(showSelection: true);
        }

        bool focused = Application.isFocused;
        if (wasFocused && !focused && !isPaused && DesktopSettings.PauseOnFocusLoss && !GameEntry.Autoplay) Pause();
        wasFocused = focused;

        // In a round the arrows steer; they move between buttons only inside a panel.
        var gp = Gameplay.instance;
        Navigation.onlyInPanels = gp != null && gp.exists && gp.isGameLive && !isPaused;
    }

    public void Pause() => Pause(false);

    /// <param name="showSelection">Opened by a key or the pad: show which button Enter or A presses.</param>
    public void Pause(bool showSelection)
    {
        if (isPaused) return;
        isPaused = true;
        Time.paused = true;
        bool inRound = InRound;
        settingsButton?.gameObject.SetActive(HasSettings);
        giveUpButton?.gameObject.SetActive(inRound && Gameplay.instance.isGameLive);
        if (quitCaption != null) quitCaption.text = inRound ? QuitToMenuText : QuitGameText;
        FitCard();
        panel_GO?.SetActive(true);
        Navigation.Select(resumeButton, showSelection);
    }

    /// <summary>The card grows with the buttons it shows, so no gap is left where a hidden one would be.</summary>
    void FitCard()
    {
        int shown = 0;
        foreach (var b in new[] { resumeButton, settingsButton, giveUpButton, quitButton })
            if (b != null && b.gameObject.activeSelf) shown++;
        float column = shown * ButtonHeight + Math.Max(0, shown - 1) * ButtonSpacing;
        if (buttons_RT != null) buttons_RT.sizeDelta = new Vector2(buttons_RT.sizeDelta.X, column);
        if (card_RT != null) card_RT.sizeDelta = new Vector2(card_RT.sizeDelta.X, TitleSpace + column + CardPadding);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.paused = false;
        panel_GO?.SetActive(false);
        Navigation.Select(null);
    }

    public void Settings() => SettingsPanel.Open();

    public void GiveUpRound()
    {
        Resume();
        Gameplay.instance?.GiveUp();
    }

    /// <summary>From a round back to the main menu (the round is dropped, as when it is lost); from the menu, out of the game.</summary>
    public void Quit()
    {
        bool inRound = InRound;
        Resume();
        if (inRound)
        {
            GameEntry.BeforeLeaving();
            Prefs.Save();
            SceneManager.ReloadActiveScene();
        }
        else
        {
            GameEntry.BeforeLeaving();
            Application.Quit();
        }
    }
}
