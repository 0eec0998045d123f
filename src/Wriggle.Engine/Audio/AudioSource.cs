namespace Wriggle.Engine.Audio;

using Wriggle.Engine.Core;

/// <summary>
/// Plays a clip. Playback time advances in real time whether or not a sound device exists, so
/// <see cref="isPlaying"/> means the same headless and on the desktop.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // The audio output mixes every source each frame.
    static readonly int Kept = ComponentRegistry.Keep<AudioSource>(capacity: 16);
    internal override int keptKind => Kept;

    public AudioClip? clip;
    public bool loop;
    public float pitch = 1f;
    public float volume = 1f;
    public bool playOnAwake;
    [NonSerialized] bool playing;
    [NonSerialized] float position;
    /// <summary>Incremented on every Play, so the sound device restarts the clip.</summary>
    [NonSerialized] public int playCount;

    public bool isPlaying => playing;
    public float time => position;

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        position = 0f;
        playCount++;
    }

    public void Stop() => playing = false;

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    public override void Update()
    {
        if (!playing || clip == null) return;
        position += Time.unscaledDeltaTime * Math.Max(0.01f, pitch);
        if (position >= clip.length)
        {
            if (loop) position %= clip.length;
            else playing = false;
        }
    }

    public override void OnDisable() => playing = false;
}
