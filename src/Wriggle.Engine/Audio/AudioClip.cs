/*
 * Pairs a sound's samples with their rate, which together give its playing time.
 */
namespace Wriggle.Engine.Audio;

/// <summary>Mono samples in −1..1, synthesized in code or loaded.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; this.samples = samples; this.sampleRate = sampleRate;
    }

    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5, where integer division would give 0.
    /// </summary>
    public float length => samples.Length / (float)sampleRate;
}
