using Raylib_cs;
using Wriggle.Engine;
using static Raylib_cs.Raylib;

namespace Wriggle.Desktop.Window;

/// <summary>
/// Plays the scene's audio sources on the sound device. Each clip is uploaded once; each source plays
/// through its own alias of the clip, so one clip can sound from several sources at different pitches.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    sealed class Voice
    {
        public AudioClip? clip;
        public Sound alias;
        public bool hasAlias;
        public int playCount;
        public long seen;
    }

    sealed class Upload
    {
        public Sound sound;
        public long lastUsed;
    }

    readonly Dictionary<AudioClip, Upload> clips = new(32, ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(64, ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> sources = new(64);
    readonly List<AudioSource> goneSources = new(16);
    readonly List<AudioClip> goneClips = new(16);
    long frame;

    AudioOutput() { }

    /// <summary>Opens the sound device; null when there is none (the game then runs silent).</summary>
    public static AudioOutput? TryOpen()
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Warning("No sound device: the game runs silent.");
            return null;
        }
        return new AudioOutput();
    }

    /// <summary>Brings the device in line with the scene's sources; call once per frame.</summary>
    public void Sync(World world)
    {
        frame++;
        bool muted = AudioListener.muted;
        // Every source, including inactive ones: a source that was just hidden must be silenced.
        world.registry.CollectOrdered(sources, includeInactive: true);

        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (!voices.TryGetValue(src, out var v))
            {
                v = new Voice { playCount = src.playCount };
                voices[src] = v;
                // A source that was already playing before we first saw it starts now.
                if (src.isPlaying) v.playCount = -1;
            }
            v.seen = frame;
            if (src.clip != v.clip)
            {
                Release(v);
                v.clip = src.clip;
                if (v.clip != null)
                {
                    var sound = Get(v.clip);
                    v.hasAlias = sound.FrameCount > 0;
                    if (v.hasAlias) v.alias = LoadSoundAlias(sound);
                }
            }
            if (v.clip == null) continue;
            clips[v.clip].lastUsed = frame;
            if (!v.hasAlias) continue;

            bool wantPlaying = src.isPlaying && src.isActiveAndEnabled;
            if (!wantPlaying)
            {
                if (IsSoundPlaying(v.alias)) StopSound(v.alias);
                v.playCount = src.playCount;
                continue;
            }
            SetSoundVolume(v.alias, muted ? 0f : Math.Clamp(src.volume, 0f, 1f));
            SetSoundPitch(v.alias, Math.Max(0.01f, src.pitch));
            if (src.playCount != v.playCount)
            {
                PlaySound(v.alias);
                v.playCount = src.playCount;
            }
            else if (src.loop && !IsSoundPlaying(v.alias)) PlaySound(v.alias);
        }
        sources.Clear();
        Sweep();
    }

    Sound Get(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var u)) return u.sound;
        var sound = default(Sound);
        if (clip.samples.Length > 0)
        {
            fixed (float* data = clip.samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)Math.Max(1, clip.sampleRate), SampleSize = 32, Channels = 1, Data = data };
                sound = LoadSoundFromWave(wave);
            }
        }
        clips[clip] = new Upload { sound = sound, lastUsed = frame };
        return sound;
    }

    void Release(Voice v)
    {
        if (v.hasAlias)
        {
            StopSound(v.alias);
            UnloadSoundAlias(v.alias);
        }
        v.hasAlias = false;
        v.clip = null;
    }

    void Sweep()
    {
        if (frame % 60 != 0) return;
        goneSources.Clear();
        foreach (var (src, v) in voices)
            if (v.seen != frame) goneSources.Add(src);
        foreach (var src in goneSources)
        {
            Release(voices[src]);
            voices.Remove(src);
        }
        goneClips.Clear();
        foreach (var (clip, u) in clips)
            if (frame - u.lastUsed > 600) goneClips.Add(clip);
        foreach (var clip in goneClips)
        {
            var u = clips[clip];
            if (u.sound.FrameCount > 0) UnloadSound(u.sound);
            clips.Remove(clip);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var u in clips.Values)
            if (u.sound.FrameCount > 0) UnloadSound(u.sound);
        clips.Clear();
        CloseAudioDevice();
    }
}
