using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// The settings panel's rows: each shows its value and changes it on a click, saving and applying it
/// at once. Reached from anywhere through <see cref="Settings_Panel"/> (the main menu's gear, the pause menu).
/// </summary>
public class SettingsPanel : Behaviour
{
    public static SettingsPanel? Settings_Panel;

    /// <summary>One row: its value caption, whether it reads as "on", and what a click does.</summary>
    public sealed class Row
    {
        public string name = "";
        public Text? value_Text;
        public Image? value_Image;
        public Func<string> read = () => "";
        public Func<bool> isOn = () => true;
        public Action change = () => { };
    }

    public readonly List<Row> rows = new();
    public CanvasScaler? scaler;
    /// <summary>The card behind the rows; it grows when the developer section shows.</summary>
    public RectTransform? card_RT;
    public float cardHeight = 1500, developerHeight = 330;
    public Text? levelCheat_Text;
    public Color onColor = Color.white, offColor = Color.white;

    /// <summary>Raised when the panel closes (the pause menu comes back).</summary>
    [field: RunState] public static event Action? Closed;

    public override void Awake() => Settings_Panel = this;

    public override void OnDestroy()
    {
        if (Settings_Panel == this) Settings_Panel = null;
    }

    public static bool IsOpen => Settings_Panel != null && Settings_Panel.exists && Settings_Panel.gameObject.activeInHierarchy;

    /// <summary>Opens the panel (what the gear does).</summary>
    public static void Open() => Gameplay.instance?.ShowSettings();

    /// <summary>Closes the panel (what its close button does).</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        Gameplay.instance?.HideSettings();
        Closed?.Invoke();
    }

    public override void Update()
    {
        // The card is a 1080 × 1920 design: fit it by the side that would otherwise clip it.
        if (scaler != null) scaler.matchWidthOrHeight = Screen.height * 1080f < Screen.width * 1920f ? 1f : 0f;
    }

    // After every Update, so the pause menu below sees the panel still open and leaves this Esc alone,
    // and a dialog opened over the panel (the consent screens) has taken its Esc already.
    public override void LateUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            Close();
        }
        // F11 and Alt+Enter change the setting while the panel is open.
        if (shownFullScreen != DesktopSettings.Fullscreen) Refresh();
    }

    bool shownFullScreen;

    public Row? Find(string name) => rows.Find(r => r.name == name);

    /// <summary>Shows every value as it stands now.</summary>
    public void Refresh()
    {
        shownFullScreen = DesktopSettings.Fullscreen;
        foreach (var r in rows)
        {
            if (r.value_Text != null) r.value_Text.text = r.read();
            if (r.value_Image != null) r.value_Image.color = r.isOn() ? onColor : offColor;
        }
        bool dev = Gameplay.instance?.developerPanel?.activeSelf == true;
        if (card_RT != null) card_RT.sizeDelta = new Vector2(card_RT.sizeDelta.X, cardHeight + (dev ? developerHeight : 0));
        if (levelCheat_Text != null && Gameplay.instance != null) levelCheat_Text.text = Gameplay.instance.LevelCheatCaption;
    }

    public void Click(Row row)
    {
        row.change();
        Refresh();
    }

    // ------------------------------------------------------------------ the values

    public static string OnOff(bool on) => on ? "ON" : "OFF";

    public const string NoSoundDevice = "NO DEVICE";

    public static string FrameCapCaption(int cap) => cap switch
    {
        Display.VSync => "VSYNC",
        Display.Unlimited => "UNLIMITED",
        _ => cap.ToString(CultureInfo.InvariantCulture) + " FPS",
    };

    public static string QualityCaption(int choice) => choice switch
    {
        DesktopSettings.QualityAutomatic => "AUTO · " + LevelName(DesktopSettings.EffectiveQuality),
        _ => LevelName(choice),
    };

    static string LevelName(int level) => level switch { QualitySettings.Low => "LOW", QualitySettings.Medium => "MEDIUM", _ => "HIGH" };

    /// <summary>The next value after <paramref name="current"/> in <paramref name="values"/>, wrapping round.</summary>
    public static int Next(int[] values, int current)
    {
        int i = Array.IndexOf(values, current);
        return values[(i + 1) % values.Length];
    }

    public static readonly int[] QualityChoices = [DesktopSettings.QualityAutomatic, QualitySettings.Low, QualitySettings.Medium, QualitySettings.High];

    /// <summary>The rows every panel has, in order.</summary>
    public void AddStandardRows(Func<string, Row> add)
    {
        var sound = add("Sound");
        // Without a device there is nothing to hear, whatever the saved wish.
        sound.read = () => Application.hasSoundDevice ? OnOff(SoundOn) : NoSoundDevice;
        sound.isOn = () => SoundOn && Application.hasSoundDevice;
        sound.change = () => SoundManager.Sound_Manager?.SetSound(!SoundOn);

        var haptics = add("Haptics");
        haptics.read = () => OnOff(HapticsOn);
        haptics.isOn = () => HapticsOn;
        haptics.change = () => HapticManager.Haptic_Manager?.SetHaptic(!HapticsOn);

        var full = add("Full screen");
        // The saved wish is what the row shows: the window follows it from the next frame on.
        full.read = () => OnOff(DesktopSettings.Fullscreen);
        full.isOn = () => DesktopSettings.Fullscreen;
        full.change = () =>
        {
            DesktopSettings.Fullscreen = !DesktopSettings.Fullscreen;
            SettingsEffects.ApplyDisplay();
        };

        var cap = add("Frame rate");
        cap.read = () => FrameCapCaption(DesktopSettings.FrameCap);
        cap.change = () =>
        {
            DesktopSettings.FrameCap = Next(DesktopSettings.FrameCaps, DesktopSettings.FrameCap);
            SettingsEffects.ApplyDisplay();
        };

        var quality = add("Graphics");
        quality.read = () => QualityCaption(DesktopSettings.Quality);
        quality.change = () =>
        {
            DesktopSettings.Quality = Next(QualityChoices, DesktopSettings.Quality);
            DesktopSettings.ApplyQuality();
        };

        Flag(add("Steer with mouse"), () => DesktopSettings.SteerMouse, v => DesktopSettings.SteerMouse = v);
        Flag(add("Steer with keys"), () => DesktopSettings.SteerKeyboard, v => DesktopSettings.SteerKeyboard = v);
        Flag(add("Steer with pad"), () => DesktopSettings.SteerGamepad, v => DesktopSettings.SteerGamepad = v);
        Flag(add("Pause when away"), () => DesktopSettings.PauseOnFocusLoss, v => DesktopSettings.PauseOnFocusLoss = v);
        Flag(add("Colour patterns"), () => DesktopSettings.ColourBlind, v =>
        {
            DesktopSettings.ColourBlind = v;
            SettingsEffects.ApplyColourPatterns();
        });
        Flag(add("Finger pointer"), () => FingerMouse.IsOn, v =>
        {
            DesktopSettings.FingerPointer = v;
            FingerMouse.fingerMouse?.SetOn(v || FingerMouse.ForcedByFlag);
        });
    }

    static void Flag(Row row, Func<bool> get, Action<bool> set)
    {
        row.read = () => OnOff(get());
        row.isOn = get;
        row.change = () => set(!get());
    }

    static bool SoundOn => SoundManager.Sound_Manager?.enableSound ?? SavedKeys.SoundEnabled.Read(0) == 1;
    static bool HapticsOn => HapticManager.Haptic_Manager?.enableHaptic ?? SavedKeys.HapticEnabled.Read(0) == 1;
}
