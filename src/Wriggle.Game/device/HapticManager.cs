using Wriggle.Engine;

namespace Wriggle.Game;

public enum HapticPreset { LightImpact, SoftImpact, MediumImpact, Success }

/// <summary>Vibration presets with the user's setting and a cool-down.</summary>
public partial class HapticManager : Behaviour
{
    public static HapticManager? Haptic_Manager;

    public override void Awake() => Haptic_Manager = this;

    public void PlayHapticPreset(HapticPreset preset) { }
}
