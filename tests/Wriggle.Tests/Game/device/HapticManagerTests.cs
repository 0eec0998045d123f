/*
 * Drives HapticManager and the static Haptics layer beneath it, checking when a request becomes a
 * pulse. The Manager helper stores an optional setting, builds the component in a small arena and
 * steps once; the tests then switch the setting, ask for pulses and read what Haptics recorded. A
 * played pulse clears mayHaptic, and the flag comes back six frames later, so frame steps are part
 * of the logic. The Haptics record and its Played event are static, which is why listeners are
 * removed in finally blocks.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Device;

public class HapticManagerTests
{
    /// <summary>
    /// A null setting leaves the key unwritten, which is how a fresh install looks. The setting is
    /// stored before the build and the icon is attached inside it, so both are in place when the
    /// first step runs.
    /// </summary>
    static (TestArena w, HapticManager h, GameObject icon) Manager(int? saved)
    {
        var w = TestArena.Parts(pieces: 2);
        if (saved is int s) Prefs.SetInt("Haptic_Enabled", s);
        HapticManager h = null!;
        var icon = new GameObject("Haptic Icon");
        w.world.Build(() =>
        {
            h = new GameObject("Haptics").AddComponent<HapticManager>();
            h.haptic_Image_GO = icon;
        });
        w.Step();
        return (w, h, icon);
    }

    [Fact]
    public void A_fresh_install_stays_silent_until_the_user_switches_haptics_on()
    {
        var (w, h, icon) = Manager(saved: null);
        Assert.Same(h, HapticManager.Haptic_Manager);
        Assert.False(h.enableHaptic);
        Assert.False(Haptics.enabled);
        Assert.False(icon.activeSelf);
        h.PlayHapticPreset(HapticPreset.MediumImpact);
        Haptics.Play(HapticPreset.Success);
        Assert.Equal(0, Haptics.playedCount);

        h.SetHaptic_2();
        Assert.True(h.enableHaptic);
        Assert.True(icon.activeSelf);
        // The -1 default tells a missing key from a saved 0.
        Assert.Equal(1, Prefs.GetInt("Haptic_Enabled", -1));
        w.Step(6);
        h.PlayHapticPreset(HapticPreset.MediumImpact);
        Assert.Equal([HapticPreset.MediumImpact], Haptics.Recent());

        h.SetHaptic_2();
        Assert.False(h.enableHaptic);
        Assert.Equal(0, Prefs.GetInt("Haptic_Enabled", -1));
    }

    [Fact]
    public void A_burst_gives_one_pulse_and_pulses_come_at_most_once_in_six_frames()
    {
        var (w, h, _) = Manager(saved: 1);
        Assert.True(h.enableHaptic);
        for (int i = 0; i < 10; i++) h.PlayHapticPreset(HapticPreset.MediumImpact);
        Assert.Equal(1, Haptics.playedCount);

        // Recording starts after the burst, so its pulse is not in the list; the remaining
        // cool-down only delays the first recorded one.
        var pulseFrames = new List<long>();
        Haptics.Played += Record;
        void Record(HapticPreset _) => pulseFrames.Add(w.runner.frames);
        try
        {
            w.world.Build(() => new GameObject("Spammer").AddComponent<AskEveryFrame>());
            w.Step(40);
        }
        finally { Haptics.Played -= Record; }
        // Without this minimum the loop below would pass on an empty list. Forty frames with one
        // pulse in six leave room for at least five.
        Assert.True(pulseFrames.Count >= 5, $"{pulseFrames.Count} pulses");
        for (int i = 1; i < pulseFrames.Count; i++) Assert.Equal(6, pulseFrames[i] - pulseFrames[i - 1]);
    }

    /// <summary>Asks for a pulse in every frame update.</summary>
    sealed class AskEveryFrame : Behaviour
    {
        public override void Update() => HapticManager.Haptic_Manager!.PlayHapticPreset(HapticPreset.LightImpact);
    }

    [Fact]
    public void Switching_off_while_disarmed_plays_nothing_and_the_flag_is_still_rearmed()
    {
        var (w, h, _) = Manager(saved: 1);
        h.PlayHapticPreset(HapticPreset.SoftImpact);
        Assert.False(h.mayHaptic);
        // The cool-down keeps running while haptics are off. A request refused because of the
        // setting leaves mayHaptic true, so after switching on again the next request plays in the
        // same frame.
        h.SetHaptic(false);
        w.Step(6);
        Assert.True(h.mayHaptic);
        h.PlayHapticPreset(HapticPreset.SoftImpact);
        Assert.Equal(1, Haptics.playedCount);
        Assert.True(h.mayHaptic);
        h.SetHaptic(true);
        h.PlayHapticPreset(HapticPreset.Success);
        Assert.Equal([HapticPreset.SoftImpact, HapticPreset.Success], Haptics.Recent());
    }

    [Fact]
    public void The_device_layer_never_fails_and_keeps_only_the_latest_presets()
    {
        // The count below must be exactly 100, so earlier pulses have to be cleared first.
        Haptics.ClearRecord();
        Haptics.Played += Throw;
        static void Throw(HapticPreset _) => throw new InvalidOperationException("listener broke");
        try
        {
            for (int i = 0; i < 100; i++) Haptics.Play(i % 2 == 0 ? HapticPreset.LightImpact : HapticPreset.HeavyImpact);
        }
        finally { Haptics.Played -= Throw; }
        Assert.Equal(100, Haptics.playedCount);
        var recent = Haptics.Recent();
        // A hundred plays keep the last 64, i = 36 to 99. Index 36 is even, so the oldest is
        // LightImpact; 99 is odd, so the newest is HeavyImpact.
        Assert.Equal(64, recent.Length);
        Assert.Equal(HapticPreset.HeavyImpact, recent[^1]);
        Assert.Equal(HapticPreset.LightImpact, recent[0]);
        Haptics.ClearRecord();
    }
}
