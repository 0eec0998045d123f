using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// The steering hint speaks the player's language: the device last used to steer or press (mouse, keys,
/// pad) picks the words, and the swiping hand shows only for the mouse.
/// </summary>
public sealed class SteerHint : Behaviour
{
    public enum Device { Mouse, Keys, Pad }

    public const string MouseText = "Drag to steer", KeysText = "Arrow keys to steer", PadText = "Left stick to steer";

    public Text? hint_Text;
    public GameObject? hand_GO;

    /// <summary>The device the player used last (the mouse until a key or the pad is touched).</summary>
    [RunState] public static Device lastUsed = Device.Mouse;

    /// <summary>Follows the input of this frame; called every frame, also while the hint is hidden.</summary>
    public static void Follow()
    {
        if (Input.GetMouseButtonDown(0)) lastUsed = Device.Mouse;
        foreach (var k in SteerKeys)
            if (Input.GetKeyDown(k)) lastUsed = Device.Keys;
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Tab)) lastUsed = Device.Keys;
        if (Input.gamepadConnected && (Input.gamepadLeftStick.LengthSquared() > 0.25f || Input.GetGamepadButtonDown(GamepadButton.A)))
            lastUsed = Device.Pad;
    }

    static readonly KeyCode[] SteerKeys = [KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D];

    public static string TextFor(Device d) => d switch { Device.Keys => KeysText, Device.Pad => PadText, _ => MouseText };

    public override void Update() => Show();

    public override void OnEnable() => Show();

    void Show()
    {
        if (hint_Text != null && hint_Text.text != TextFor(lastUsed)) hint_Text.text = TextFor(lastUsed);
        hand_GO?.SetActive(lastUsed == Device.Mouse);
    }
}
