/*
 * Runs the pause menu inside a headless game and checks what pausing stops, what each button does
 * and which inputs count as a pause. A test builds an arena, either starts a round or stays in the
 * main menu, sends keys, taps, pad buttons or focus changes through the runner, and then reads the
 * menu through the static PauseMenu.Pause_Menu. That static is read after the arena is up. FakePad
 * feeds the gamepad case, and RealTimeProbe shows whether a real-time wait went on during the
 * pause.
 */
using System.Collections;
using Wriggle.Desktop.Controls;
using Wriggle.Game;

namespace Wriggle.Tests.Game.desktop;

/// <summary>A gamepad that holds what the test says, in the library's own terms.</summary>
sealed class FakePad : IGamepadDevice
{
    public bool connected = true;
    public float x, y;
    public readonly HashSet<int> held = new();
    /// <summary>
    /// Slot 0 is the one pad there is, and clearing connected makes it look unplugged.
    /// </summary>
    public bool IsGamepadAvailable(int gamepad) => connected && gamepad == 0;
    /// <summary>
    /// An axis other than the two of the left stick rests at 0.
    /// </summary>
    public float GetGamepadAxisMovement(int gamepad, int axis) => axis == PadCodes.LeftX ? x : axis == PadCodes.LeftY ? y : 0;
    /// <summary>
    /// The pad index plays no part. A button counts as down in the frames stepped while its code is
    /// in the set, so a test presses and releases by editing the set between steps.
    /// </summary>
    public bool IsGamepadButtonDown(int gamepad, int button) => held.Contains(button);
}

public class PauseMenuTests
{
    /// <summary>Counts real-time waits that are over.</summary>
    sealed class RealTimeProbe : Behaviour
    {
        /// <summary>
        /// Stays 0 while the wait is pending and becomes 1 when the coroutine gets past its yield.
        /// </summary>
        public int woke;
        public IEnumerator Wait()
        {
            // Half a second is well inside the two seconds run during the pause, so a wait that
            // ignored the pause would already have raised woke by then.
            yield return new WaitForSecondsRealtime(0.5f);
            woke++;
        }
    }

    static Vector2 CentreOf(Button b) => ((RectTransform)b.transform).ScreenRect().center;

    public static TheoryData<string> PauseInputs => new() { "Escape", "P", "Start" };

    [Theory, MemberData(nameof(PauseInputs))]
    public void Pausing_stops_the_round_clock_real_time_waits_and_the_snake_until_resumed(string how)
    {
        using var f = TestArena.Game();
        var pad = new FakePad();
        // The pad is connected in the key cases too, where it stays idle: nothing in held and both
        // axes at 0.
        f.runner.FeedDevices = _ => GamepadFeed.Feed(pad);
        f.StartRound();
        f.runner.keysHeld.Add(KeyCode.Up); // a heading, so the snake moves
        f.runner.RunSeconds(1);
        // The key is let go before the pause, and the snake keeps its heading. The check that it
        // moves again after resuming relies on this, as no key is held then.
        f.runner.keysHeld.Clear();
        RealTimeProbe probe = null!;
        f.world.Build(() => probe = new GameObject("Probe").AddComponent<RealTimeProbe>());
        // Started before the pause, so the wait is under way when the pause arrives.
        probe.StartCoroutine(probe.Wait());

        // The same press pauses the first time and resumes the second. The pad needs one frame
        // with the button down and one with it up, so that the next call is a new press and not a
        // long hold.
        void Press()
        {
            if (how == "Start") { pad.held.Add(PadCodes.MiddleRight); f.runner.Step(); pad.held.Clear(); f.runner.Step(); }
            else f.runner.PressKey(how == "P" ? KeyCode.P : KeyCode.Escape);
        }
        Press();
        var menu = PauseMenu.Pause_Menu!;
        Assert.True(menu.isPaused);
        Assert.True(menu.panel_GO!.activeInHierarchy);
        // Clock and position are read once the pause has taken hold, so the checks below can ask
        // for exact equality.
        float clock = f.gameplay.GameTimer;
        var at = f.user.transform.position;
        f.runner.RunSeconds(2);
        Assert.Equal(clock, f.gameplay.GameTimer);
        Assert.Equal(at, f.user.transform.position);
        Assert.Equal(0, probe.woke);

        Press();
        Assert.False(menu.isPaused);
        f.runner.RunSeconds(1);
        // GameTimer counts down. A second of play has to take more than 0.9 off it, for example
        // from 80 to below 79.1, which leaves some room for frame rounding.
        Assert.True(f.gameplay.GameTimer < clock - 0.9f);
        Assert.NotEqual(at, f.user.transform.position);
        // At most half a second of the wait was left, so the one second run since resuming covers
        // it.
        Assert.Equal(1, probe.woke);
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void Resume_and_quit_are_pressed_by_mouse_or_keys_and_quit_leaves_the_round_for_the_menu()
    {
        using var f = TestArena.Game();
        f.StartRound();
        f.runner.PressKey(KeyCode.Escape);
        var menu = PauseMenu.Pause_Menu!;
        // The menu opens on Resume, and Enter presses it.
        Assert.Same(menu.resumeButton, Navigation.selected);
        f.runner.PressKey(KeyCode.Enter);
        Assert.False(menu.isPaused);
        Assert.True(f.gameplay.isGameLive);

        f.runner.PressKey(KeyCode.Escape);
        // The quit button has two jobs and its caption tells which is due: in a round it leads
        // back to the menu, in the main menu it ends the game.
        Assert.Equal(PauseMenu.QuitToMenuText, menu.quitCaption!.text);
        // Kept to tell the old Gameplay from its successor, since quitting to the menu replaces
        // the instance.
        var first = f.gameplay;
        f.runner.Tap(CentreOf(menu.quitButton!));
        // The instance may be null in between, and a new one counts as ready only when its
        // ProgressionBases are filled. The wait gives up after 120 frames.
        f.runner.StepUntil(() => Gameplay.instance != first && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 120, "the menu comes back");
        Assert.False(Gameplay.instance.isGameLive);
        Assert.True(Gameplay.instance.mainMenuScreen!.activeSelf);
        // The pause must not outlive the round it was opened in, and going to the menu must not be
        // taken for a request to quit the game.
        Assert.False(f.world.time.paused);
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public void From_the_main_menu_quit_ends_the_game()
    {
        using var f = TestArena.Game();
        // Waiting for the arena without starting a round leaves the game in its main menu.
        f.WaitForArena();
        f.runner.PressKey(KeyCode.Escape);
        var menu = PauseMenu.Pause_Menu!;
        Assert.Equal(PauseMenu.QuitGameText, menu.quitCaption!.text);
        // With no round going there is nothing to give up.
        Assert.False(menu.giveUpButton!.gameObject.activeSelf);
        f.runner.Tap(CentreOf(menu.quitButton!));
        Assert.True(Application.isQuitRequested);
        // The request is held statically by Application, so it is taken back here lest a later
        // test find it set.
        Application.ResetQuit();
    }

    [Fact]
    public void Settings_opens_the_panel_and_shows_only_while_the_scene_has_one()
    {
        using var f = TestArena.Game();
        f.StartRound();
        // The arena wires the settings panel: the button opens it over the pause menu.
        f.runner.PressKey(KeyCode.Escape);
        var menu = PauseMenu.Pause_Menu!;
        Assert.True(menu.settingsButton!.gameObject.activeSelf);
        f.runner.Tap(CentreOf(menu.settingsButton));
        Assert.True(SettingsPanel.IsOpen);
        SettingsPanel.Close();
        // Closing the settings leaves the pause menu open beneath them, so this Escape resumes.
        // Had the menu closed as well, the key would have paused again.
        f.runner.PressKey(KeyCode.Escape);
        Assert.False(menu.isPaused);

        // Without a settings panel in the scene the button is not offered.
        GameObject.Destroy(f.gameplay.settingsCanvas!);
        // One frame lets the destruction take effect before the menu is opened again.
        f.runner.Step();
        f.runner.PressKey(KeyCode.Escape);
        Assert.True(menu.isPaused);
        Assert.False(menu.settingsButton.gameObject.activeSelf);
    }

    [Fact]
    public void Give_up_runs_the_lose_sequence_with_the_clocks_going_again()
    {
        using var f = TestArena.Game();
        f.StartRound();
        f.runner.PressKey(KeyCode.Escape);
        var menu = PauseMenu.Pause_Menu!;
        Assert.True(menu.giveUpButton!.gameObject.activeSelf);
        f.runner.Tap(CentreOf(menu.giveUpButton));
        Assert.False(menu.isPaused);
        Assert.False(f.world.time.paused);
        // The end of the round and its entry in RoundsFinished are waited for separately, each for
        // up to 600 frames, because the lose sequence plays out over time.
        f.runner.StepUntil(() => !f.gameplay.isGameLive, 60 * 10, "the round is given up");
        f.runner.StepUntil(() => GameEntry.RoundsFinished == 1, 60 * 10, "the lost round is recorded");
        Assert.False(GameEntry.LastRound!.won);
        // More than a minute left on the clock shows that the loss came from giving up and not
        // from time running out.
        Assert.True(f.gameplay.GameTimer > 60, "given up long before the clock ran out");
        Assert.Equal(0, f.world.errorCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_when_the_setting_is_on(bool setting, bool pauses)
    {
        using var f = TestArena.Game();
        DesktopSettings.PauseOnFocusLoss = setting;
        f.StartRound();
        TestRun.Focus(false);
        f.runner.Step(2);
        Assert.Equal(pauses, PauseMenu.Pause_Menu!.isPaused);
        // Coming back does not resume by itself: the player does.
        TestRun.Focus(true);
        f.runner.Step(2);
        Assert.Equal(pauses, PauseMenu.Pause_Menu!.isPaused);
    }

    [Fact]
    public void P_typed_into_the_name_field_is_a_letter_not_a_pause()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var field = f.gameplay.mainMenu_PlayerName!;
        f.runner.Click(((RectTransform)field.transform).ScreenRect().center);
        Assert.True(field.isFocused);
        // A real key press gives both a typed character and a key going down, so both are sent:
        // the first must reach the field, the second must not reach the pause menu.
        Input.TypeChar('p');
        f.runner.PressKey(KeyCode.P);
        Assert.False(PauseMenu.Pause_Menu!.isPaused);
        Assert.EndsWith("p", field.text);
    }
}
