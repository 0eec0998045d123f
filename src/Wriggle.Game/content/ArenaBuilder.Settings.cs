using Wriggle.Engine;
using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

public static partial class ArenaBuilder
{
    /// <summary>
    /// The sound and haptics toggles in the main menu's top-left corner. Both settings start off on a
    /// fresh install, so without these a player could never hear the game.
    /// </summary>
    static void BuildSettingsToggles(ArenaContext ctx)
    {
        if (ctx.menuScreen == null) return;
        // The managers publish themselves only when they wake, after the scene is built.
        var sound = GameObject.Find("Sound Manager")?.GetComponent<SoundManager>();
        if (sound != null)
            sound.sound_Image_GO = Toggle(ctx.menuScreen, "SoundToggle", ImageShape.Speaker, 0, sound.SetSound_2);
        var haptic = GameObject.Find("HapticManager")?.GetComponent<HapticManager>();
        if (haptic != null)
            haptic.haptic_Image_GO = Toggle(ctx.menuScreen, "HapticToggle", ImageShape.Vibration, 1, haptic.SetHaptic_2);
    }

    /// <summary>
    /// A round button: a dim crossed-out icon, covered by a bright "on" face while the setting is on.
    /// Returns the "on" face, which the manager shows and hides.
    /// </summary>
    static GameObject Toggle(RectTransform menu, string name, ImageShape icon, int slot, Action onClick)
    {
        const float size = 112;
        var rt = Node(name, menu).Anchor(0, 1, size, size, 0, 1);
        rt.anchoredPosition = new Vector2(30 + slot * (size + 24), -30);
        Paint(rt, Panel, ImageShape.Circle, 0, catchesPointer: true);
        Paint(Node("Icon", rt).Stretch(26), UiColour(Ui.toggleIcon), icon);
        Paint(Node("Cross", rt).Stretch(20), UiColour(Ui.toggleCross), ImageShape.Cross);

        var on = Node("On", rt).Stretch();
        Paint(on, Amber, ImageShape.Circle).outlineColor = UiColour(Ui.amberEdge);
        on.GetComponent<Image>()!.outlineWidth = 5;
        Paint(Node("Icon", on).Stretch(26), Color.white, icon);
        on.gameObject.SetActive(false);

        rt.gameObject.AddComponent<Button>().AddListener(onClick);
        return on.gameObject;
    }
}
