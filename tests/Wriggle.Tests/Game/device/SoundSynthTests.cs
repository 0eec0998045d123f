/*
 * Inspects the raw samples of the clips SoundSynth generates, without playing them. Make fetches a
 * clip by name for the checks shared by all listed clips, and the other tests measure lengths,
 * count footsteps and compare the pitch of the three snips.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Device;

public class SoundSynthTests
{
    public static TheoryData<string> Clips => new() { "footsteps", "snip-low", "snip-mid", "snip-high", "death-pop", "click" };

    /// <summary>
    /// Other names are looked up among the snips, and Single throws unless exactly one clip has
    /// that name.
    /// </summary>
    static AudioClip Make(string name) => name switch
    {
        "footsteps" => SoundSynth.Footsteps(),
        "death-pop" => SoundSynth.DeathPop(),
        "click" => SoundSynth.Click(),
        _ => SoundSynth.Snips().Single(c => c.name == name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_quiet_audible_and_start_and_end_in_silence(string name)
    {
        var clip = Make(name);
        var s = clip.samples;

        Assert.Equal(name, clip.name);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        // The lower bound catches a clip that is nearly silent; the small addition to Peak allows
        // for float rounding.
        Assert.InRange(peak, 0.2f, SoundSynth.Peak + 1e-4f);
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, "clip would click at its ends");
        // No sample-to-sample jump big enough to be heard as a click.
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(step < 0.5f, $"jump of {step}");
    }

    [Fact]
    public void Effects_are_short_and_the_footsteps_loop_is_a_patter()
    {
        Assert.All(SoundSynth.Snips(), c => Assert.InRange(c.length, 0.05f, 0.25f));
        Assert.InRange(SoundSynth.DeathPop().length, 0.2f, 0.6f);
        var steps = SoundSynth.Footsteps();
        Assert.InRange(steps.length, 0.3f, 1.2f);

        // Several separate taps: count the bursts in the loudness envelope.
        int window = steps.sampleRate / 200, bursts = 0;
        bool loud = false;
        for (int i = 0; i + window <= steps.samples.Length; i += window)
        {
            float e = 0f;
            for (int j = i; j < i + window; j++) e = MathF.Max(e, MathF.Abs(steps.samples[j]));
            // A tap counts when a window exceeds 0.15 right after one at or below 0.05. Using two
            // limits keeps a wavering tail from counting twice: window peaks of 0.3, 0.1, 0.2,
            // 0.04, 0.2 make two bursts.
            if (!loud && e > 0.15f) bursts++;
            loud = e > 0.05f;
        }
        Assert.InRange(bursts, 3, 6);
    }

    [Fact]
    public void The_three_cut_sounds_have_rising_pitch()
    {
        // Zero crossings in the tonal part stand for the pitch.
        var crossings = SoundSynth.Snips().Select(c =>
        {
            // A tone crosses zero twice per cycle, so 1000 Hz gives about 120 crossings in these
            // 0.06 seconds. The same time span for each clip makes the counts comparable.
            int n = 0, end = (int)(0.06f * c.sampleRate);
            for (int i = 1; i < end; i++)
                if (c.samples[i - 1] < 0f != c.samples[i] < 0f) n++;
            return n;
        }).ToArray();

        Assert.True(crossings[0] < crossings[1] && crossings[1] < crossings[2], string.Join(", ", crossings));
    }
}
