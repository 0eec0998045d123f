namespace Wriggle.Engine.Presentation;

using Wriggle.Engine.Core;

/// <summary>
/// A small tween defined in code: <see cref="sample"/> sets the animated object's state at a time
/// from 0 to <see cref="length"/> seconds.
/// </summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly float length;
    public readonly bool loop;
    public readonly Action<GameObject, float> sample;

    public AnimationClip(string name, float length, Action<GameObject, float> sample, bool loop = false)
    {
        this.name = name; this.length = Math.Max(0.0001f, length); this.sample = sample; this.loop = loop;
    }
}

/// <summary>Per-clip playback state.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public float speed = 1f;
    public float time;
    public AnimationState(AnimationClip clip) => this.clip = clip;
    public string name => clip.name;
    public float length => clip.length;
}

/// <summary>Plays named clips on its object, one at a time; advances with game time, or real time when asked.</summary>
// Hundreds idle on body segments; a clip poses only its own object.
[UpdatesByKind]
public sealed class AnimationPlayer : Behaviour
{
    /// <summary>Advance with real time: for panels shown while the round is slowed down.</summary>
    public bool unscaledTime;
    readonly Dictionary<string, AnimationState> states = new();
    [NonSerialized] AnimationState? playing;

    public void AddClip(AnimationClip clip) => states[clip.name] = new AnimationState(clip);

    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;

    public IEnumerable<AnimationClip> Clips => states.Values.Select(s => s.clip);

    /// <summary>Plays the clip from its start; false (and nothing plays) when no clip has that name.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        playing = s;
        s.time = 0f;
        s.clip.sample(gameObject, 0f);
        return true;
    }

    public void Stop() => playing = null;

    public bool isPlaying => playing != null;
    public bool IsPlaying(string name) => playing != null && playing.name == name;
    public string? currentClip => playing?.name;

    public override void Update()
    {
        var s = playing;
        if (s == null) return;
        s.time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * s.speed;
        if (s.time >= s.clip.length && !s.clip.loop)
        {
            s.clip.sample(gameObject, s.clip.length);
            playing = null;
            return;
        }
        float t = s.clip.loop ? s.time % s.clip.length : s.time;
        s.clip.sample(gameObject, t);
    }

    internal override void OnCloned()
    {
        // Each copy keeps its own playback state for the same clips.
        var copy = states.Values.Select(s => s.clip).ToList();
        states.Clear();
        foreach (var c in copy) AddClip(c);
    }
}
