using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The game's sound effects and the user's sound setting. Effects play through the scene's audio sources
/// only while sound is on; muting (slow motion, panels) switches the listener off and leaves the setting
/// alone. The cut sound rotates over its sources and fires at most once every three frames.
/// Lifecycle: created with the scene (publishes itself) → before the first frame the saved setting is
/// applied (off on a fresh install) and the cut cool-down starts, for the life of the scene.
/// </summary>
public partial class SoundManager : Behaviour
{
    public static SoundManager? Sound_Manager;

    /// <summary>Sound-on icon of the settings button; shown while sound is on.</summary>
    public GameObject? sound_Image_GO;
    /// <summary>Disabling it silences all audio.</summary>
    public AudioListener? audioListener;
    public bool enableSound;
    public float minStepsPitch = 0.9f;
    public float maxStepsPitch = 1.5f;
    public AudioSource? steps_AS;
    public List<AudioSource> snakeCut_ASs = new();
    /// <summary>Index of the last cut source played.</summary>
    public int snakeCutCounter;
    /// <summary>Cut sound armed; cleared when one plays, re-armed by <see cref="CulldownCoroutine"/>.</summary>
    public bool maySnakeCut = true;
    public AudioSource? death_AS;
    /// <summary>Button tick; optional.</summary>
    public AudioSource? click_AS;

    public override void Awake() => Sound_Manager = this;

    public override void Start()
    {
        // A fresh install starts silent.
        SetSound(SavedKeys.SoundEnabled.Read(0) == 1);
        StartCoroutine(CulldownCoroutine());
    }

    public void SetSound(bool value)
    {
        enableSound = value;
        // Without a sound device the speaker shows off: nothing can be heard.
        sound_Image_GO?.SetActive(value && Application.hasSoundDevice);
        SavedKeys.SoundEnabled.Write(value ? 1 : 0);
        // Turning sound off must also silence a steps loop that is already running.
        if (!value) steps_AS?.Stop();
    }

    /// <summary>The sound toggle: flips the saved setting.</summary>
    public void SetSound_2() => SetSound(SavedKeys.SoundEnabled.Read(1) != 1);

    public void MuteSounds()
    {
        if (audioListener != null) audioListener.enabled = false;
    }

    public void UnmuteSounds()
    {
        if (audioListener != null) audioListener.enabled = true;
    }

    public void StartStepsSound()
    {
        if (!enableSound || steps_AS == null || steps_AS.isPlaying) return;
        steps_AS.Play();
    }

    public void StopStepsSound() => steps_AS?.Stop();

    public void SetStepsPitch(float ratio)
    {
        if (steps_AS == null) return;
        steps_AS.pitch = minStepsPitch + Maths.Clamp01(ratio) * (maxStepsPitch - minStepsPitch);
    }

    public void SnakeCutSound()
    {
        if (!enableSound || !maySnakeCut || snakeCut_ASs.Count == 0) return;
        snakeCutCounter++;
        if (snakeCutCounter >= snakeCut_ASs.Count) snakeCutCounter = 0;
        snakeCut_ASs[snakeCutCounter].Play();
        maySnakeCut = false;
    }

    public void DeathSound()
    {
        if (enableSound) death_AS?.Play();
    }

    public void ClickSound()
    {
        if (enableSound) click_AS?.Play();
    }

    /// <summary>Each frame looks at the armed flag; once it finds it cleared, two more frames pass and it is re-armed on the third.</summary>
    IEnumerator CulldownCoroutine()
    {
        while (true)
        {
            if (!maySnakeCut)
            {
                yield return null;
                yield return null;
                maySnakeCut = true;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Builds the sound manager with synthesized effects. The listener goes on <paramref name="listenerHost"/>
    /// (the main camera) unless it already has one. Call it inside the scene build.
    /// </summary>
    public static SoundManager Build(GameObject listenerHost)
    {
        var go = new GameObject("Sound Manager");
        var manager = go.AddComponent<SoundManager>();
        manager.audioListener = listenerHost.GetComponent<AudioListener>() ?? listenerHost.AddComponent<AudioListener>();

        var clips = Clips.Value;
        manager.steps_AS = Source(go, "Steps", clips.steps, 0.35f, loop: true);
        foreach (var clip in clips.snips)
            manager.snakeCut_ASs.Add(Source(go, "Cut " + clip.name, clip, 0.6f, loop: false));
        manager.death_AS = Source(go, "Death", clips.death, 0.7f, loop: false);
        manager.click_AS = Source(go, "Click", clips.click, 0.5f, loop: false);
        return manager;
    }

    // Made once per run: every round reloads the scene, and the sound device keeps clips it has seen.
    static readonly Lazy<(AudioClip steps, AudioClip[] snips, AudioClip death, AudioClip click)> Clips =
        new(() => (SoundSynth.Footsteps(), SoundSynth.Snips(), SoundSynth.DeathPop(), SoundSynth.Click()));

    static AudioSource Source(GameObject parent, string name, AudioClip clip, float volume, bool loop)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        var source = child.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        return source;
    }
}
