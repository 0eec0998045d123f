namespace Wriggle.Game;

/// <summary>
/// Shows its notice while saves do not reach the disk (a read-only folder, a full disk, a save file the
/// game may not read), so a player knows that progress made now will be gone next time. It sits at the
/// top centre between the menu's corner controls, and in the top left corner during a round, where the
/// clock takes the centre.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public GameObject? notice_GO;
    /// <summary>Stands in for <see cref="Prefs.SavesFailing"/> in tests.</summary>
    public Func<bool> failing = static () => Prefs.SavesFailing;
    [NonSerialized] int placedFor = -1;

    public override void Start() => Refresh();
    public override void Update() => Refresh();

    void Refresh()
    {
        if (notice_GO == null) return;
        bool show = failing();
        if (notice_GO.activeSelf != show) notice_GO.SetActive(show);
        if (!show) return;
        var gp = Gameplay.instance;
        int inRound = gp != null && gp.exists && gp.isGameLive ? 1 : 0;
        if (inRound == placedFor || notice_GO.transform is not RectTransform rt) return;
        placedFor = inRound;
        var size = rt.sizeDelta;
        if (inRound == 1) rt.Anchor(0, 1, size.X, size.Y, 0, 1).anchoredPosition = new Vector2(24, -30);
        else rt.Anchor(0.5f, 1, size.X, size.Y, 0.5f, 1).anchoredPosition = new Vector2(0, -30);
    }
}
