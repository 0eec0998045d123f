/*
 * Clicks the sound and haptic buttons in a full game and checks that the manager's flag, the saved
 * value and the button's "On" child change together, first on and then off again. Each row pairs a
 * button's object name with its key in Prefs.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Device;

public class SettingsToggleTests
{
    public static TheoryData<string, string> Toggles => new()
    {
        { "SoundToggle", SavedKeys.SoundEnabled.key },
        { "HapticToggle", "Haptic_Enabled" },
    };

    /// <summary>
    /// Names other than "SoundToggle" are answered by the haptic manager, so a third toggle needs
    /// its own branch here.
    /// </summary>
    static bool Enabled(string toggle) => toggle == "SoundToggle"
        ? SoundManager.Sound_Manager!.enableSound
        : HapticManager.Haptic_Manager!.enableHaptic;

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_menu_click_flips_the_setting_saves_it_and_shows_its_face(string toggle, string key)
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var button = (RectTransform)GameObject.Find(toggle)!.transform;
        var on = button.Find("On")!.gameObject;
        Assert.False(Enabled(toggle));
        Assert.False(on.activeSelf);

        f.runner.Click(button.ScreenRect().center);
        Assert.True(Enabled(toggle));
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(on.activeSelf);
        // The click must be used up by the button and not start the round behind the menu.
        Assert.False(f.gameplay.isGameLive);

        f.runner.Click(button.ScreenRect().center);
        Assert.False(Enabled(toggle));
        Assert.Equal(0, Prefs.GetInt(key, -1));
        Assert.False(on.activeSelf);
    }
}
