namespace Wriggle.Game;

/// <summary>
/// The game's sound effects, synthesized at start-up: no audio files ship with the game. Every clip is
/// normalised well below full scale and fades in and out, so nothing clips or clicks.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>Loudest sample of any clip.</summary>
    public const float Peak = 0.5f;

    /// <summary>Soft patter of little feet: four muffled taps, seamless as a loop.</summary>
    public static AudioClip Footsteps()
    {
        var s = new float[Samples(0.6f)];
        var noise = new Noise(0x5EED1);
        float[] gains = [1f, 0.8f, 0.92f, 0.75f];
        for (int i = 0; i < 4; i++)
        {
            int at = Samples(0.15f * i);
            float gain = gains[i];
            float lowpass = 0f, lowpass2 = 0f;
            float cutoff = 0.09f + 0.025f * (i % 2); // alternate feet sound a touch different
            for (int n = 0; n < Samples(0.13f) && at + n < s.Length; n++)
            {
                float t = n / (float)SampleRate;
                float env = Attack(t, 0.002f) * MathF.Exp(-t / 0.016f);
                // Two gentle low-pass stages: a muffled tap, not a hiss.
                lowpass += (noise.Next() - lowpass) * cutoff;
                lowpass2 += (lowpass - lowpass2) * cutoff;
                float thump = MathF.Sin(2f * MathF.PI * 150f * t) * MathF.Exp(-t / 0.022f);
                s[at + n] += gain * (lowpass2 * 3f * env + 0.5f * thump * Attack(t, 0.002f));
            }
        }
        return Finish("footsteps", s, fadeOut: 0.004f);
    }

    /// <summary>A short snip: a rising bright chirp with a blade click; <paramref name="pitch"/> scales its frequencies.</summary>
    public static AudioClip Snip(float pitch, string name)
    {
        var s = new float[Samples(0.14f)];
        var noise = new Noise(0xC0FFEE + (uint)(pitch * 1000));
        float f0 = 900f * pitch, f1 = 1500f * pitch;
        float phase = 0f, prev = 0f, edge = 0f;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n / (float)SampleRate;
            float f = f0 + (f1 - f0) * Maths.Clamp01(t / 0.06f);
            phase += 2f * MathF.PI * f / SampleRate;
            float tone = MathF.Sin(phase) * Attack(t, 0.003f) * MathF.Exp(-t / 0.035f);
            // Band-passed noise: the blades meeting, bright but not a raw digital tick.
            float w = noise.Next();
            edge += (w - prev - edge) * 0.45f;
            float click = edge * 0.6f * MathF.Exp(-t / 0.004f);
            prev = w;
            float second = t > 0.045f ? (noise.Next() * 0.3f) * MathF.Exp(-(t - 0.045f) / 0.003f) : 0f;
            s[n] = tone * 0.8f + click + second;
        }
        return Finish(name, s, fadeOut: 0.01f);
    }

    /// <summary>The three cut sounds, low to high.</summary>
    public static AudioClip[] Snips() => [Snip(1f, "snip-low"), Snip(1.19f, "snip-mid"), Snip(1.41f, "snip-high")];

    /// <summary>A round "pop": a falling tone with a soft puff of air.</summary>
    public static AudioClip DeathPop()
    {
        var s = new float[Samples(0.36f)];
        var noise = new Noise(0xB0B);
        float phase = 0f, lowpass = 0f, lowpass2 = 0f;
        for (int n = 0; n < s.Length; n++)
        {
            float t = n / (float)SampleRate;
            float f = 90f + 430f * MathF.Exp(-t / 0.05f);
            phase += 2f * MathF.PI * f / SampleRate;
            float body = MathF.Sin(phase) * Attack(t, 0.003f) * MathF.Exp(-t / 0.08f);
            lowpass += (noise.Next() - lowpass) * 0.08f;
            lowpass2 += (lowpass - lowpass2) * 0.08f;
            float puff = lowpass2 * 4f * Attack(t, 0.002f) * MathF.Exp(-t / 0.03f);
            s[n] = body + puff;
        }
        return Finish("death-pop", s, fadeOut: 0.03f);
    }

    /// <summary>A tiny tick for buttons.</summary>
    public static AudioClip Click()
    {
        var s = new float[Samples(0.03f)];
        for (int n = 0; n < s.Length; n++)
        {
            float t = n / (float)SampleRate;
            s[n] = MathF.Sin(2f * MathF.PI * 1800f * t) * Attack(t, 0.0008f) * MathF.Exp(-t / 0.005f);
        }
        return Finish("click", s, fadeOut: 0.004f, peak: Peak * 0.6f);
    }

    static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>Fades both ends to silence (a very short fade in keeps the attack crisp), then normalises to the peak.</summary>
    static AudioClip Finish(string name, float[] s, float fadeOut, float peak = Peak)
    {
        int fin = Math.Max(1, Samples(0.0015f)), fout = Math.Max(1, Samples(fadeOut));
        float max = 0f;
        for (int n = 0; n < s.Length; n++)
        {
            float g = 1f;
            if (n < fin) g = n / (float)fin;
            int fromEnd = s.Length - 1 - n;
            if (fromEnd < fout) g = Math.Min(g, fromEnd / (float)fout);
            s[n] *= g;
            max = MathF.Max(max, MathF.Abs(s[n]));
        }
        float k = max > 0f ? peak / max : 0f;
        for (int n = 0; n < s.Length; n++) s[n] *= k;
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>Own small generator: the sounds must not draw from the game's seeded one.</summary>
    struct Noise(uint seed)
    {
        uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
