using Raylib_cs;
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
    bool holding;
    readonly List<Voice> held = new(16);

    AudioOutput() { }

    /// <summary>Opens the sound device; null when there is none (the game then runs silent).</summary>
    public static AudioOutput? TryOpen()
    {
        // Without a device the library reports its failure at length; our own line says it once.
        SetTraceLogLevel(TraceLogLevel.None);
        bool ready;
        using (QuietStandardError.Begin())
        {
            InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        Application.hasSoundDevice = ready;
        if (!ready)
        {
            // A machine without speakers is an ordinary desktop, not a fault.
            Log.Info("No sound device: the game runs silent.");
            return null;
        }
        return new AudioOutput();
    }

    /// <summary>Brings the device in line with the scene's sources; call once per frame.</summary>
    public void Sync(World world)
    {
        // A paused game holds its sounds where they are and lets them go on when it resumes.
        if (world.time.paused)
        {
            if (!holding)
            {
                holding = true;
                foreach (var v in voices.Values)
                    if (v.hasAlias && IsSoundPlaying(v.alias)) { PauseSound(v.alias); held.Add(v); }
            }
            return;
        }
        if (holding)
        {
            holding = false;
            foreach (var v in held)
                if (v.hasAlias) ResumeSound(v.alias);
            held.Clear();
        }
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

/// <summary>
/// Keeps what native sound libraries print straight to the process's error stream (the system's audio
/// layer reports a missing card at length) out of the console while the sound device opens.
/// </summary>
internal static class QuietStandardError
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int fd2);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPStr)] string path, int flags);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int close(int fd);

    sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            Console.Error.Flush();
            dup2(saved, 2);
            close(saved);
        }
    }

    public static IDisposable Begin()
    {
        if (OperatingSystem.IsWindows()) return new Restore(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            int sink = open("/dev/null", 1); // write only
            if (saved < 0 || sink < 0) return new Restore(saved < 0 ? -1 : saved);
            dup2(sink, 2);
            close(sink);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1);
        }
    }
}
