using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Plays a clip each time its object is shown (the level-up cards pop in).</summary>
public sealed class PlayOnEnable : Behaviour
{
    public AnimationPlayer? player;
    public string clip = "";

    public override void OnEnable() => player?.Play(clip);
}
