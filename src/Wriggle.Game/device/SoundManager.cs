using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>The game's sound effects and the user's sound setting.</summary>
public partial class SoundManager : Behaviour
{
    public static SoundManager? Sound_Manager;
    public bool enableSound;

    public override void Awake() => Sound_Manager = this;

    public void MuteSounds() { }
    public void UnmuteSounds() { }
    public void StartStepsSound() { }
    public void StopStepsSound() { }
    public void SetStepsPitch(float ratio) { }
    public void SnakeCutSound() { }
    public void DeathSound() { }
}
