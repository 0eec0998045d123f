using Wriggle.Desktop;
using Wriggle.Engine;
using Wriggle.Game;
using Wriggle.Tests.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The settings panel's consent buttons against the desktop's stand-in, and Esc over stacked dialogs.</summary>
public class DialogKeysTests : IDisposable
{
    public void Dispose() => Display.ResetForTests();

    static Vector2 Centre(string path) => ((RectTransform)(GameObject.Find(path) ?? throw new InvalidOperationException(path)).transform).ScreenRect().center;

    static (TestArena f, DesktopAdsStandIn ads) SettingsOpen()
    {
        var f = TestArena.Game();
        var ads = new DesktopAdsStandIn(TestArena.DataDir);
        Ads.Sdk = ads;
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
        var shownRows = new[] { o.analyticsToggle, o.personalisedToggle }.Where(t => t.isActiveAndEnabled).Select(t => t.transform.parent!.gameObject.name);
        Assert.Equal([row], shownRows);

        // One press may close just the topmost dialog. If both listened to the same press, the
        // settings would be gone here already.
        f.runner.PressKey(KeyCode.Escape);
        Assert.Null(o.OpenConsentScreen);
        Assert.True(SettingsPanel.IsOpen, "Esc closed the settings under the consent screen as well");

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
        // A function and not a stored string, so each assertion reads the caption as it is at that
        // moment.
        string Caption() => GameObject.Find("Row_Full screen")!.transform.Find("Value")!.Find("Caption")!.GetComponent<Text>()!.text;
        Assert.Equal("OFF", Caption());

        f.runner.Click(((RectTransform)GameObject.Find("Row_Full screen")!.transform.Find("Value")!).ScreenRect().center);
        Assert.Equal("ON", Caption());
        Assert.True(Display.fullScreen);

        // F11 in the window changes the setting while the panel is open.
        DesktopSettings.Fullscreen = false;
        SettingsEffects.ApplyDisplay();
        // One step is all the panel gets to notice a change made outside it.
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
        // A round started by keys shows the keys text without hand_GO, so text and picture must
        // change together.
        Assert.False(hint.hand_GO!.activeSelf);

        // A press of the mouse makes it the mouse's again (the drag itself then puts the hint away).
        f.runner.Click(new Vector2(Screen.width * 0.5f, Screen.height * 0.3f));
        Assert.Equal(SteerHint.Device.Mouse, SteerHint.lastUsed);
        Assert.Equal(SteerHint.MouseText, SteerHint.TextFor(SteerHint.lastUsed));
    }
}
