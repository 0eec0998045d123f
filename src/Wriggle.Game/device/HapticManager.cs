using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Vibration presets with the user's setting and a cool-down, so a burst of events gives one pulse.
/// Published as <see cref="Haptic_Manager"/> when created; reads the setting before its first frame.
/// </summary>
public partial class HapticManager : Behaviour
{
    public static HapticManager? Haptic_Manager;

    public GameObject? haptic_Image_GO;
    public bool enableHaptic;
    public bool mayHaptic = true;

    /// <summary>Frame of the last preset played, so the cool-down spans six frames whatever the order of the frame's routines.</summary>
    [NonSerialized] long disarmedFrame = -1;
    [NonSerialized] WaitUntil? rearmWait;

    public override void Awake() => Haptic_Manager = this;

    public override void Start()
    {
        SetHaptic(SavedKeys.HapticEnabled.Read(0) == 1);
        StartCoroutine(CulldownCoroutine());
    }

    public void SetHaptic(bool value)
    {
        enableHaptic = value;
        Haptics.SetEnabled(value);
        if (haptic_Image_GO != null) haptic_Image_GO.SetActive(value);
        SavedKeys.HapticEnabled.Write(value ? 1 : 0);
    }

    /// <summary>The settings toggle: flips the saved value.</summary>
    public void SetHaptic_2() => SetHaptic(SavedKeys.HapticEnabled.Read(1) != 1);

    public void PlayHapticPreset(HapticPreset preset)
    {
        if (!enableHaptic || !mayHaptic) return;
        mayHaptic = false;
        disarmedFrame = Time.frameCount;
        Haptics.Play(preset);
    }

    /// <summary>Re-arms five frames after the flag was found cleared, at the end of the fifth frame.</summary>
    public IEnumerator CulldownCoroutine()
    {
        rearmWait ??= new WaitUntil(() => Time.frameCount >= disarmedFrame + 5);
        while (true)
        {
            if (!mayHaptic)
            {
                // Cleared from outside (no preset played): count from the frame it was found.
                if (disarmedFrame < 0) disarmedFrame = Time.frameCount;
                yield return rearmWait;
                yield return WaitForEndOfFrame.Instance;
                mayHaptic = true;
                disarmedFrame = -1;
            }
            yield return null;
        }
    }
}
