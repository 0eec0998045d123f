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
        return notice;
    }
}
