/*
 * Tests SoundManager in a bare world with a camera, an icon and a headless runner. A test stores
 * the setting it needs, calls BuildScene, which builds the manager and runs one frame, and then
 * calls the manager directly or lets a component do so every frame. Results are read from the
 * audio sources' isPlaying, playCount and pitch. The manager instance, the listener's mute state
 * and Prefs are reached through statics, so Dispose resets the game's statics after each test.
 */
using Wriggle.Game;
using Wriggle.Tests.Engine.Platform;

namespace Wriggle.Tests.Game.Device;

public class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so these fields start fresh.
    /// Initializers run in this order, which puts the data folder in place before the world and
    /// runner exist.
    /// </summary>
    readonly TempDataFolder data = new();
    readonly World world = new();
    readonly HeadlessRunner runner;
    SoundManager sound = null!;
    GameObject icon = null!;

    public SoundManagerTests()
    {
        runner = new HeadlessRunner(world);
    }

    public void Dispose()
    {
        GameStatics.Reset(newRun: true);
        data.Dispose();
    }

    /// <summary>
    /// Prefs must be written before this call, since the setting is applied during start-up. Cut
    /// sources are only removed from the end, so cutSources can shorten the list but not extend it.
    /// </summary>
    void BuildScene(int cutSources = 3)
    {
        world.Build(() =>
        {
            var camera = new GameObject("Main Camera");
            sound = SoundManager.Build(camera);
            icon = new GameObject("Sound Icon");
            sound.sound_Image_GO = icon;
            while (sound.snakeCut_ASs.Count > cutSources) sound.snakeCut_ASs.RemoveAt(sound.snakeCut_ASs.Count - 1);
        });
        runner.Step();
    }

    [Fact]
    public void Fresh_install_is_silent_until_the_toggle_turns_sound_on()
    {
        BuildScene();

        Assert.Same(sound, SoundManager.Sound_Manager);
        Assert.False(sound.enableSound);
        Assert.False(icon.activeSelf);
        sound.StartStepsSound();
        sound.DeathSound();
        sound.SnakeCutSound();
        Assert.False(sound.steps_AS!.isPlaying);
        Assert.False(sound.death_AS!.isPlaying);
        // Play counts are compared because they would also reveal a cut sound that had started and
        // already ended.
        Assert.All(sound.snakeCut_ASs, s => Assert.Equal(0, s.playCount));

        sound.SetSound_2();

        Assert.True(sound.enableSound);
        Assert.True(icon.activeSelf);
        Assert.Equal(1, Prefs.GetInt(SavedKeys.SoundEnabled.key, -1));
        sound.DeathSound();
        Assert.True(sound.death_AS.isPlaying);

        sound.SetSound_2();
        Assert.False(sound.enableSound);
        Assert.False(icon.activeSelf);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.SoundEnabled.key, -1));
    }

    /// <summary>
    /// Only a stored 1 means on; another number such as 7 counts as off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void Saved_setting_is_applied_before_the_first_frame(int saved, bool on)
    {
        Prefs.SetInt(SavedKeys.SoundEnabled.key, saved);
        BuildScene();

        Assert.Equal(on, sound.enableSound);
        Assert.Equal(on, icon.activeSelf);
    }

    /// <summary>
    /// Mute and the user's setting are separate states. Muting must not touch the saved value, or a
    /// temporary silence would become permanent at the next start.
    /// </summary>
    [Fact]
    public void Muting_silences_the_listener_but_keeps_the_setting()
    {
        Prefs.SetInt(SavedKeys.SoundEnabled.key, 1);
        BuildScene();
        Assert.False(AudioListener.muted);

        sound.MuteSounds();

        Assert.True(AudioListener.muted);
        Assert.True(sound.enableSound);
        Assert.Equal(1, Prefs.GetInt(SavedKeys.SoundEnabled.key, -1));
        sound.UnmuteSounds();
        Assert.False(AudioListener.muted);
        Assert.True(sound.enableSound);
    }

    /// <summary>
    /// Asks for a cut sound in every frame, so the spacing seen in the test comes from the
    /// manager's own cool-down.
    /// </summary>
    sealed class Cutter : Behaviour
    {
        public override void Update() => SoundManager.Sound_Manager!.SnakeCutSound();
    }

    [Fact]
    public void Cut_sounds_rotate_over_the_sources_at_most_once_every_three_frames()
    {
        Prefs.SetInt(SavedKeys.SoundEnabled.key, 1);
        BuildScene();
        var played = new List<(long frame, int source)>();
        var counts = new int[3];
        world.Build(() => new GameObject("Cutter").AddComponent<Cutter>());

        // Five plays three frames apart span 13 frames, so 14 are enough with one to spare. A
        // changed play count shows which source started in the frame just run.
        for (int i = 0; i < 14; i++)
        {
            runner.Step();
            for (int s = 0; s < 3; s++)
                if (sound.snakeCut_ASs[s].playCount != counts[s])
                {
                    counts[s] = sound.snakeCut_ASs[s].playCount;
                    played.Add((runner.frames, s));
                }
        }

        // The index moves on before playing, so the first sound comes from source 1 and source 0
        // has its turn after source 2.
        Assert.Equal([1, 2, 0, 1, 2], played.Select(p => p.source).Take(5));
        for (int i = 1; i < played.Count; i++)
            Assert.Equal(3, played[i].frame - played[i - 1].frame);
    }

    [Fact]
    public void A_single_cut_rearms_after_the_cool_down()
    {
        Prefs.SetInt(SavedKeys.SoundEnabled.key, 1);
        BuildScene(cutSources: 2);

        // With two sources the first cut plays source 1 and clears maySnakeCut, which three frames
        // then restore.
        sound.SnakeCutSound();
        Assert.False(sound.maySnakeCut);
        sound.SnakeCutSound(); // disarmed: ignored
        Assert.Equal(1, sound.snakeCut_ASs[1].playCount);
        Assert.Equal(0, sound.snakeCut_ASs[0].playCount);

        runner.Step(3);
        Assert.True(sound.maySnakeCut);
        sound.SnakeCutSound();
        Assert.Equal(1, sound.snakeCut_ASs[0].playCount); // wrapped round to the first source
    }

    /// <summary>
    /// The ratio is limited to 0 to 1 and then blended between the two pitches: 0.5 gives 0.9 + 0.5
    /// * 0.6 = 1.2, while -2 and 3 end at the limits. Sound is off in this test, so the pitch is
    /// set whether or not steps may play.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(1f, 1.5f)]
    [InlineData(-2f, 0.9f)]
    [InlineData(3f, 1.5f)]
    public void Steps_pitch_follows_the_ratio_within_its_range(float ratio, float pitch)
    {
        BuildScene();
        sound.minStepsPitch = 0.9f;
        sound.maxStepsPitch = 1.5f;

        sound.SetStepsPitch(ratio);

        Assert.Equal(pitch, sound.steps_AS!.pitch, 4);
    }

    [Fact]
    public void Steps_loop_starts_once_and_stops_with_the_setting()
    {
        Prefs.SetInt(SavedKeys.SoundEnabled.key, 1);
        BuildScene();

        sound.StartStepsSound();
        runner.Step(30);
        // A repeated start while the loop runs must not restart it, so the play count stays at 1.
        sound.StartStepsSound();
        Assert.True(sound.steps_AS!.isPlaying);
        Assert.Equal(1, sound.steps_AS.playCount);

        runner.Step(60); // longer than the clip: it loops
        Assert.True(sound.steps_AS.isPlaying);
        sound.StopStepsSound();
        Assert.False(sound.steps_AS.isPlaying);

        // The loop is started again so that switching the setting off has something to stop; no
        // separate StopStepsSound call is needed.
        sound.StartStepsSound();
        sound.SetSound(false);
        Assert.False(sound.steps_AS.isPlaying);
    }
}
