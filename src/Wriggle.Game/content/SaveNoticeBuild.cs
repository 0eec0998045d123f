using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>The small "progress is not being saved" notice over every screen (placed by <see cref="SaveNotice"/>).</summary>
public static class SaveNoticeBuild
{
    public static SaveNotice Build(ArenaContext ctx)
    {
        var holder = Node("SaveNotice", ctx.overlay).Stretch();
        var notice = holder.gameObject.AddComponent<SaveNotice>();
        var pill = Node("Pill", holder).Anchor(0.5f, 1, 340, 104, 0.5f, 1).At(0, -30);
        Paint(pill, Panel, ImageShape.RoundedRect, 30);
        Label(Node("Text", pill).Stretch(12), "Progress is not\nbeing saved", 34, Cream, true);
        notice.notice_GO = pill.gameObject;
        pill.gameObject.SetActive(false);

        // Over the middle of the lower screen, clear of the menu's buttons at the top and TAP TO START.
        var damaged = Node("DamagedSave", holder).Anchor(0.5f, 0.5f, 900, 190).At(0, -120);
        Paint(damaged, Panel, ImageShape.RoundedRect, 40);
        notice.damaged_Text = Label(Node("Text", damaged).Stretch(28), "", 40, Cream, true);
        notice.damaged_GO = damaged.gameObject;
        damaged.gameObject.SetActive(false);
        return notice;
    }
}
