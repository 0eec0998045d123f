/*
 * These tests drive the settings panel as a user would: they find its nodes by name in the scene,
 * click the centre of their screen rectangles and read back captions, saved values and engine
 * settings. OpenPanel starts an arena and opens the panel through the gear, and the small helpers
 * look nodes up afresh on each call, so they also work after the scene reloads. Further tests
 * cover the hidden developer mode, the fit of the card in different windows, and the Escape key
 * when the panel lies over the pause menu.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.match;

public class SettingsPanelTests
{
    /// <summary>
    /// Gives the point to click for a node, and names the path in the error if the scene lacks it.
    /// </summary>
    static Vector2 Centre(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException(path + " is not in the scene");
        return ((RectTransform)go.transform).ScreenRect().center;
    }

    static RectTransform Node(string name) => (RectTransform)GameObject.Find(name)!.transform;

    /// <summary>
    /// Rows are found by their label, so a row called Sound needs a node named Row_Sound with a
    /// child named Value, which holds the clickable pill and its caption.
    /// </summary>
    static RectTransform Pill(string row) => (RectTransform)Node("Row_" + row).Find("Value")!;

    static string Caption(string row) => Pill(row).Find("Caption")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Waits for the arena before clicking, since the gear is part of the built scene. The caller
    /// owns the returned arena and disposes it.
    /// </summary>
    static TestArena OpenPanel(string? cohort = null, int width = 540, int height = 960)
    {
        var f = TestArena.Game(cohort: cohort, screenWidth: width, screenHeight: height);
        f.WaitForArena();
        f.runner.Click(Centre("SettingsButton"));
        Assert.True(SettingsPanel.IsOpen);
        return f;
    }

    [Fact]
    public void The_gear_opens_the_panel_without_the_developer_section_and_the_close_button_shuts_it()
    {
        using var f = OpenPanel(cohort: "NoAds");
        var gp = f.gameplay;
        Assert.True(gp.settingsCanvas!.activeSelf);
        Assert.False(gp.developerPanel!.activeSelf);
        Assert.False(gp.abTest_Name!.gameObject.activeInHierarchy);
        // The cohort name is not even written to the hidden text before developer mode is on.
        Assert.NotEqual("NoAds", gp.abTest_Name.text);

        int closed = 0;
        void OnClosed() => closed++;
        SettingsPanel.Closed += OnClosed;
        try
        {
            f.runner.Click(Node("Close").ScreenRect().center);
        }
        finally { SettingsPanel.Closed -= OnClosed; }
        Assert.False(SettingsPanel.IsOpen);
        Assert.Equal(1, closed);
        // Closing the panel before the round has begun must not start it.
        Assert.False(gp.isGameLive);
    }

    [Fact]
    public void Presses_on_the_hidden_title_unlock_developer_mode_and_every_press_from_then_on_adds_100_stars()
    {
        // The cohort has extra words on purpose: the developer section is expected to show just
        // NoAds.
        using var f = OpenPanel(cohort: "NoAds from the store");
        var gp = f.gameplay;
        var title = Node("Title").ScreenRect().center;
        // The number of presses is read from the controller, so the test follows a changed
        // setting. With a counter of 3, the loop makes two presses that must do nothing, and the
        // third one unlocks.
        int presses = gp.developerModeCounter;
        for (int i = 1; i < presses; i++)
        {
            f.runner.Click(title);
            Assert.Equal(0, Prefs.GetInt("DeveloperMode", 0));
            Assert.Equal(0, gp.CurrencyAmount);
            Assert.False(gp.developerPanel!.activeSelf);
        }

        // The unlocking press already pays its 100 stars, so two more presses below bring the
        // total to 300.
        f.runner.Click(title);
        Assert.Equal(1, Prefs.GetInt("DeveloperMode", 0));
        Assert.Equal(100, gp.CurrencyAmount);
        Assert.Equal("100", gp.currency_Text!.text);
        Assert.True(gp.developerPanel!.activeInHierarchy);
        Assert.Equal("NoAds", gp.abTest_Name!.text);

        // The card grew by the developer section; the title moved with it.
        title = Node("Title").ScreenRect().center;
        f.runner.Click(title);
        f.runner.Click(title);
        Assert.Equal(300, gp.CurrencyAmount);
        // The counter stops at 0 and does not run below it with further presses.
        Assert.Equal(0, gp.developerModeCounter);
    }

    [Fact]
    public void With_developer_mode_saved_the_first_press_already_adds_stars_and_the_level_cheats_reload_the_scene()
    {
        using var f = TestArena.Game(levelIndex: 1, cycledIndex: 0);
        Prefs.SetInt("DeveloperMode", 1);
        f.WaitForArena();
        var gp = f.gameplay;
        // With the mode already on, a press pays at once and leaves the counter alone.
        int counter = gp.developerModeCounter;
        gp.ShowSettings();
        f.runner.Step();
        f.runner.Click(Node("Title").ScreenRect().center);
        Assert.Equal(100, gp.CurrencyAmount);
        Assert.Equal(counter, gp.developerModeCounter);
        Assert.Equal("Control", gp.abTest_Name!.text);

        f.runner.Click(Node("NextLevel").ScreenRect().center);
        f.runner.StepUntil(() => Gameplay.instance != null && Gameplay.instance != gp && Gameplay.instance.ProgressionBases.Count > 0, 120, "the scene reloads");
        Assert.Equal((2, 1), (Gameplay.instance.LevelIndex, Gameplay.instance.CycledLevelIndex));
    }

    /// <summary>
    /// Each entry holds a row label, the key it saves under, and the caption after a single click
    /// from the default. Changing a default or the order of a row's choices changes the third
    /// value.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "Sound", SavedKeys.SoundEnabled.key, "ON" },
        { "Haptics", SavedKeys.HapticEnabled.key, "ON" },
        { "Full screen", SavedKeys.Fullscreen.key, "ON" },
        { "Frame rate", SavedKeys.FrameCap.key, "30 FPS" },
        { "Graphics", SavedKeys.Quality.key, "LOW" },
        { "Steer with mouse", SavedKeys.SteerMouse.key, "OFF" },
        { "Steer with keys", SavedKeys.SteerKeyboard.key, "OFF" },
        { "Steer with pad", SavedKeys.SteerGamepad.key, "OFF" },
        { "Pause when away", SavedKeys.PauseOnFocusLoss.key, "OFF" },
        { "Colour patterns", SavedKeys.ColourBlind.key, "ON" },
        { "Finger pointer", SavedKeys.FingerPointer.key, "ON" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_click_on_a_row_saves_it_at_once_and_the_next_scene_shows_it_again(string row, string key, string after)
    {
        using var f = OpenPanel();
        f.runner.Click(Pill(row).ScreenRect().center);
        Assert.Equal(after, Caption(row));
        // Saved to disk, not only held in memory.
        Prefs.Reload();
        Assert.True(Prefs.HasKey(key), key + " is saved");

        // The old controller is kept to tell when the reload has replaced it. The caption is then
        // looked up in the new scene, which can know the choice only through the saved value.
        var before = f.gameplay;
        f.gameplay.RestartLevel();
        f.runner.StepUntil(() => Gameplay.instance != null && Gameplay.instance != before && Gameplay.instance.ProgressionBases.Count > 0, 120, "the scene reloads");
        Gameplay.instance.ShowSettings();
        Assert.Equal(after, Caption(row));
    }

    [Fact]
    public void The_display_and_drawing_rows_take_effect_without_a_restart()
    {
        using var f = OpenPanel();
        f.runner.Click(Pill("Full screen").ScreenRect().center);
        Assert.True(Display.fullScreen);

        // Each click moves one choice on, so the list must follow the order of the row, starting
        // with the choice after the default.
        int[] caps = [30, 60, 120, Display.Unlimited, Display.VSync];
        foreach (var cap in caps)
        {
            f.runner.Click(Pill("Frame rate").ScreenRect().center);
            Assert.Equal(cap, Display.frameCap);
        }

        int[] levels = [QualitySettings.Low, QualitySettings.Medium, QualitySettings.High];
        foreach (var level in levels)
        {
            f.runner.Click(Pill("Graphics").ScreenRect().center);
            Assert.Equal(level, QualitySettings.GetQualityLevel());
        }
        // Back to automatic: the device level (the default 2 with no plugin) decides again.
        QualitySettings.SetQualityLevel(QualitySettings.Low);
        // High was the last level chosen by hand, so without forcing Low first, the High expected
        // below could simply be left over from that click.
        f.runner.Click(Pill("Graphics").ScreenRect().center);
        Assert.Equal("AUTO · HIGH", Caption("Graphics"));
        Assert.Equal(QualitySettings.High, QualitySettings.GetQualityLevel());

        f.runner.Click(Pill("Colour patterns").ScreenRect().center);
        Assert.True(ColourPatterns.enabled);
        f.runner.Click(Pill("Finger pointer").ScreenRect().center);
        Assert.True(FingerMouse.IsOn);
        // The drawn finger takes the place of the system cursor, so the two switch in opposite
        // directions.
        Assert.False(Cursor.visible);
        f.runner.Click(Pill("Finger pointer").ScreenRect().center);
        Assert.False(FingerMouse.IsOn);
        Assert.True(Cursor.visible);
    }

    [Theory]
    [InlineData(540, 960, 20)]
    [InlineData(1920, 1080, 22)]
    [InlineData(1280, 720, 15)]
    [InlineData(600, 960, 20)]
    [InlineData(540, 1600, 20)]
    public void The_whole_card_fits_the_window_and_its_captions_stay_readable(int width, int height, float smallestPixels)
    {
        using var f = OpenPanel(width: width, height: height);
        // Developer mode adds its section and makes the card taller, so the fit is tested at its
        // largest. The panel is shown again to take up the change.
        Prefs.SetInt("DeveloperMode", 1);
        f.gameplay.ShowSettings();
        f.runner.Step();
        var card = Node("Card").ScreenRect();
        Assert.InRange(card.x, 0, width);
        Assert.InRange(card.xMax, 0, width);
        Assert.InRange(card.y, 0, height);
        Assert.InRange(card.yMax, 0, height);
        var caption = Pill("Graphics").Find("Caption")!.GetComponent<Text>()!;
        // Font sizes are in canvas units. Multiplied by the canvas scale they give screen pixels,
        // so size 20 at a scale of 1.5 is 30 pixels tall.
        float pixels = caption.fontSize * Node("Card").canvas!.scaleFactor;
        Assert.True(pixels >= smallestPixels, $"captions are {pixels:0.#} px tall");
    }

    [Fact]
    public void The_developer_keys_work_only_in_developer_mode()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        // Sends a press and then a release, each in its own tick, so that the next call counts as
        // a new press.
        void PressK()
        {
            foreach (var down in new[] { true, false })
            {
                Input.BeginFrame(Vector2.Zero, false);
                Input.SetKey(KeyCode.K, down);
                f.world.Tick(1f / 60f);
            }
        }
        // Away from home, where the score would be unloaded at once.
        user.transform.position = user.ProgressionBase!.transform.position + new Vector3(0, 0, 60);
        int before = user.score;
        PressK();
        Assert.Equal(before, user.score);
        // The mode is switched on in the middle of the round, so the key has to check the saved
        // setting when it is pressed and not just at the start.
        Prefs.SetInt("DeveloperMode", 1);
        PressK();
        Assert.True(user.score > before, "K feeds the snake in developer mode");
    }
}

/// <summary>
/// The pause menu and the panel both answer to Escape, and one press may close only the upper of
/// the two.
/// </summary>
public class SettingsOverPauseTests
{
    [Fact]
    public void The_pause_menu_opens_the_panel_and_Esc_closes_only_the_panel()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var pause = f.world.FindAll<PauseMenu>(true)[0];
        void Esc()
        {
            foreach (var down in new[] { true, false })
            {
                Input.BeginFrame(Vector2.Zero, false);
                Input.SetKey(KeyCode.Escape, down);
                f.world.Tick(1f / 60f);
            }
        }
        Esc();
        Assert.True(pause.isPaused);
        pause.Settings();
        f.runner.Step();
        Assert.True(SettingsPanel.IsOpen);

        Esc();
        Assert.False(SettingsPanel.IsOpen);
        // If the menu had handled the same press too, the round would have resumed here.
        Assert.True(pause.isPaused);
    }
}
