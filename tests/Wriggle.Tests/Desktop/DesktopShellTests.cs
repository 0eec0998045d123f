/*
 * Plays the game through a test runner and checks what a desktop player meets: Esc and Enter on
 * dialogs, text size and layout at odd window shapes, the camera's width limit, restarting, and a
 * missing sound device. Most tests build a TestArena, wait for it or start a round, send clicks
 * and keys through its runner, then read live scene objects. Much of the state they read is
 * static, so each test holds its arena in a using.
 */
using Wriggle.Desktop;
using Wriggle.Engine;
using Wriggle.Game;
using Wriggle.Tests.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The settings panel's consent buttons against the desktop's stand-in, and Esc over stacked dialogs.</summary>
public class DialogKeysTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so a display
    /// switched to full screen does not carry over.
    /// </summary>
    public void Dispose() => Display.ResetForTests();

    static Vector2 Centre(string path) => ((RectTransform)(GameObject.Find(path) ?? throw new InvalidOperationException(path)).transform).ScreenRect().center;

    /// <summary>
    /// The arena comes back still running, so the caller owns f and must dispose it. The panel is
    /// opened by a click on the real button, as a player would.
    /// </summary>
    static (TestArena f, DesktopAdsStandIn ads) SettingsOpen()
    {
        var f = TestArena.Game();
        var ads = TestRun.Ads(new DesktopAdsStandIn(TestArena.DataDir));
        f.WaitForArena();
        f.runner.Click(Centre("SettingsButton"));
        Assert.True(SettingsPanel.IsOpen);
        return (f, ads);
    }

    [Theory]
    [InlineData("PrivacyButton", AdsOverlay.PrivacyTitle, "Analytics")]
    [InlineData("ConsentButton", AdsOverlay.AdConsentTitle, "Personalised ads")]
    public void Each_consent_button_opens_its_own_screen_and_Esc_closes_that_screen_only(string button, string title, string row)
    {
        var (f, ads) = SettingsOpen();
        using var _ = f;
        var o = ads.Overlay!;

        f.runner.Click(Centre(button));

        Assert.Equal(title, o.OpenConsentScreen);
        Assert.Equal(title, o.consentTitle.text);
        // Comparing the visible rows with a one-item list proves two things: the right toggle
        // shows and the other is hidden. The row's name is on the toggle's parent.
        var shownRows = new[] { o.analyticsToggle, o.personalisedToggle }.Where(t => t.isActiveAndEnabled).Select(t => t.transform.parent!.gameObject.name);
        Assert.Equal([row], shownRows);

        f.runner.PressKey(KeyCode.Escape);
        Assert.Null(o.OpenConsentScreen);
        Assert.True(SettingsPanel.IsOpen, "Esc closed the settings under the consent screen as well");

        // With the consent screen gone the same key reaches the settings, and it must not leave
        // the game paused.
        f.runner.PressKey(KeyCode.Escape);
        Assert.False(SettingsPanel.IsOpen);
        Assert.False(PauseMenu.Pause_Menu!.isPaused);
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void The_full_screen_row_shows_the_setting_at_once_whoever_changed_it()
    {
        var (f, _) = SettingsOpen();
        using var __ = f;
        string Caption() => GameObject.Find("Row_Full screen")!.transform.Find("Value")!.Find("Caption")!.GetComponent<Text>()!.text;
        Assert.Equal("OFF", Caption());

        f.runner.Click(((RectTransform)GameObject.Find("Row_Full screen")!.transform.Find("Value")!).ScreenRect().center);
        Assert.Equal("ON", Caption());
        Assert.True(Display.fullScreen);

        // F11 in the window changes the setting while the panel is open.
        DesktopSettings.Fullscreen = false;
        // The setting was written directly and the row is not clicked, so OFF can appear only if
        // the open panel picks up the change by itself.
        SettingsEffects.ApplyDisplay();
        f.runner.Step();
        Assert.Equal("OFF", Caption());
    }
}

public class SteerHintTests
{
    [Fact]
    public void The_steering_hint_follows_the_device_that_started_the_round()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        // Enter shows the selection on TAP TO START, the second Enter presses it.
        f.runner.PressKey(KeyCode.Enter);
        f.runner.PressKey(KeyCode.Enter);
        f.runner.Step();
        Assert.True(f.gameplay.isGameLive);
        var hint = f.gameplay.TutorialFinger!.GetComponent<SteerHint>()!;
        Assert.Equal(SteerHint.KeysText, hint.hint_Text!.text);
        Assert.False(hint.hand_GO!.activeSelf);

        // A press of the mouse makes it the mouse's again (the drag itself then puts the hint away).
        f.runner.Click(new Vector2(Screen.width * 0.5f, Screen.height * 0.3f));
        // The remembered device and its text are compared, not the hint on screen, because the
        // press may already have put that away.
        Assert.Equal(SteerHint.Device.Mouse, SteerHint.lastUsed);
        Assert.Equal(SteerHint.MouseText, SteerHint.TextFor(SteerHint.lastUsed));
    }
}

public class WideWindowTests
{
    [Theory]
    [InlineData(2560, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(500, 1600)]
    public void The_round_s_captions_stay_readable_and_inside_the_window(int width, int height)
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, screenWidth: width, screenHeight: height);
        f.StartRound();
        f.runner.RunSeconds(0.5f);
        var screen = new Rect(0, 0, width, height);
        // Hidden and blank texts have nothing to read and are dropped. The non-empty check stops
        // the loop from passing without testing a caption.
        var shown = f.gameplay.gameScreen!.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled && t.text.Trim().Length > 0).ToList();
        Assert.NotEmpty(shown);
        foreach (var t in shown)
        {
            // Font size times canvas scale gives pixels: size 20 on a canvas scaled by 0.75 is 15
            // px.
            float px = t.fontSize * t.rectTransform.canvas!.scaleFactor;
            Assert.True(px >= Gameplay.ReadableCaptionPixels - 0.01f, $"{t.transform.parent?.gameObject.name}/{t.gameObject.name} \"{t.text}\" is {px:0.#} px at {width}x{height}");
            var r = t.rectTransform.ScreenRect();
            Assert.True(r.x >= -0.5f && r.xMax <= width + 0.5f && r.y >= -0.5f && r.yMax <= height + 0.5f, $"\"{t.text}\" at {r} leaves {screen}");
        }
    }

    [Theory]
    [InlineData(2560, 600, 13.5f)]
    [InlineData(1280, 720, 13.5f)]
    [InlineData(540, 960, 12f)]   // upright: as built, by width
    public void On_a_wide_window_the_menu_s_upgrade_buttons_grow_to_reading_size_below_TAP_TO_START(int width, int height, float smallest)
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, screenWidth: width, screenHeight: height);
        f.WaitForArena();
        f.runner.Step();
        var row = f.gameplay.upgradeButtonsParent_GO!;
        Assert.True(row.activeInHierarchy);
        var captions = row.GetComponentsInChildren<Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0).ToList();
        Assert.NotEmpty(captions);
        // The scales between canvas and text count here too, since the row itself may be enlarged:
        // size 20, canvas 0.5 and parent scale 1.35 give 13.5 px.
        float px = captions.Min(t => t.fontSize * t.rectTransform.canvas!.scaleFactor * t.transform.parent!.lossyScaleX());
        Assert.True(px >= smallest, $"the upgrade buttons' smallest caption is {px:0.#} px at {width}x{height}");
        var tap = f.gameplay.tapToStart_RT!.ScreenRect();
        foreach (var b in row.GetComponentsInChildren<Button>())
        {
            var r = ((RectTransform)b.transform).ScreenRect();
            // Screen y grows upwards, so a button is below TAP TO START when its top edge is no
            // higher than the caption's bottom edge.
            Assert.True(r.yMax <= tap.y && r.y >= 0, $"upgrade button {r} meets TAP TO START {tap} or leaves the window");
        }
    }

    /// <summary>
    /// The limit follows tan(vertical / 2) = tan(across / 2) / aspect. At 2560 by 600 the aspect is
    /// 4.27 and tan(57.5°) is 1.57, so half the height is atan(0.368) = 20.2° and the view is 40.4°
    /// tall. Left at 60° it would be about 136° across.
    /// </summary>
    [Theory]
    // screen, vertical field of view asked, widest across, vertical field of view in force
    [InlineData(540, 960, 60f, 115f, 60f)]    // portrait: as asked
    [InlineData(1920, 1080, 60f, 115f, 60f)]  // 16:9 is 92° across: as asked
    [InlineData(2560, 600, 60f, 115f, 40.4f)] // 4.3:1: narrowed to 115° across
    [InlineData(2560, 600, 60f, 0f, 60f)]     // no limit
    public void A_wide_window_narrows_the_view_top_to_bottom_not_across(int width, int height, float fov, float maxAcross, float expected)
    {
        TestRun.Screen(width, height);
        {
            var world = new World();
            Camera cam = null!;
            world.Build(() => cam = new GameObject("Camera").AddComponent<Camera>());
            cam.fieldOfView = fov;
            cam.maxHorizontalFieldOfView = maxAcross;
            Assert.Equal(expected, cam.viewFieldOfView, 0.2f);
            float across = 2f * MathF.Atan(MathF.Tan(cam.viewFieldOfView * Maths.Deg2Rad / 2f) * cam.aspect) * Maths.Rad2Deg;
            Assert.True(maxAcross <= 0f || across <= maxAcross + 0.01f);
            // The point at the right edge of the view projects to the right edge of the screen.
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(width, height / 2f));
            // Ray and projection must share the narrowed angle. If just one of them used the 60°
            // asked for, this point would not come back to x = width.
            Assert.Equal(width, cam.WorldToScreenPoint(origin + dir * 10f).X, 0.5f);
        }
    }
}

public class CardKeysTests
{
    [Theory]
    [InlineData("Enter")]
    [InlineData("Right")]
    public void On_the_level_up_cards_the_first_key_selects_and_Enter_then_picks(string first)
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var pm = ProgressManager.Progress_Manager!;
        // Remembered so that the loop below can unload blobs until the level changes, whatever
        // number that takes.
        int level = f.user.ProgressLevel;
        while (f.user.ProgressLevel == level) f.user.BlobUnloaded();
        f.runner.StepUntil(() => pm.progressPanel_GO!.activeInHierarchy, 120, "the cards open");
        f.runner.Step();

        f.runner.PressKey(first == "Enter" ? KeyCode.Enter : KeyCode.Right);
        Assert.True(pm.progressPanel_GO!.activeInHierarchy, "the first key picked a card unseen");
        var selected = Navigation.selected;
        Assert.NotNull(selected);
        Assert.True(Navigation.showSelection);
        Assert.NotNull(selected.GetComponentInParent<ProgressCard>());

        f.runner.PressKey(KeyCode.Enter);
        f.runner.Step();
        Assert.False(pm.progressPanel_GO.activeInHierarchy, "Enter on the selected card did not pick it");
        Assert.False(f.user.isUpgrading);
    }
}

public class TryAgainTests
{
    [Fact]
    public void Try_again_after_a_give_up_starts_the_next_round_without_the_menu()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        // Kept because the restart replaces Gameplay.instance: the wait below tells the new round
        // from the old by comparing the two.
        var first = f.gameplay;
        first.GiveUp();
        f.runner.StepUntil(() => first.failScreen!.activeInHierarchy, 120, "the fail screen");
        f.runner.Click(((RectTransform)first.fail_RestartButton!.transform).ScreenRect().center);
        f.runner.StepUntil(() => Gameplay.instance != first && Gameplay.instance != null && Gameplay.instance.isGameLive, 240, "the next round starts");
        Assert.False(Gameplay.instance.mainMenuScreen!.activeSelf);
        Assert.Equal(2, Gameplay.instance.LevelIndex);
        Assert.Equal(0, f.world.errorCount);
    }
}

public class NoSoundDeviceTests
{
    /// <summary>
    /// The wish is on in both cases and only the device differs, so caption and speaker must show
    /// what can be heard, not what was asked.
    /// </summary>
    [Theory]
    [InlineData(true, "ON", true)]
    [InlineData(false, SettingsPanel.NoSoundDevice, false)]
    public void Sound_wished_on_shows_on_only_with_a_device(bool device, string caption, bool speakerOn)
    {
        using var f = TestArena.Game();
        TestRun.SoundDevice(device);
        f.WaitForArena();
        SoundManager.Sound_Manager!.SetSound(true);
        f.runner.Click(((RectTransform)GameObject.Find("SettingsButton")!.transform).ScreenRect().center);
        var panel = SettingsPanel.Settings_Panel!;
        panel.Refresh();
        Assert.Equal(caption, GameObject.Find("Row_Sound")!.transform.Find("Value")!.Find("Caption")!.GetComponent<Text>()!.text);
        Assert.Equal(speakerOn, SoundManager.Sound_Manager.sound_Image_GO!.activeSelf);
    }
}

static class ScaleOf
{
    /// <summary>The product of the x scales from this node up to its canvas.</summary>
    public static float lossyScaleX(this Transform t)
    {
        float k = 1f;
        // The canvas node's own scale is left out, because the caller multiplies by the canvas's
        // scaleFactor itself. Scales of 0.5 and 0.8 below the canvas give 0.4; starting at the
        // canvas, or at null, gives 1.
        for (var n = t; n != null && n.gameObject.GetComponent<Canvas>() == null; n = n.parent) k *= n.localScale.X;
        return k;
    }
}
