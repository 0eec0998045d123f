using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Shows its notice while saves do not reach the disk (a read-only folder, a full disk, a save file the
/// game may not read), so a player knows that progress made now will be gone next time.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public GameObject? notice_GO;
    /// <summary>Stands in for <see cref="Prefs.SavesFailing"/> in tests.</summary>
    public Func<bool> failing = static () => Prefs.SavesFailing;

    public override void Start() => Refresh();
    public override void Update() => Refresh();

    void Refresh()
    {
        if (notice_GO == null) return;
        bool show = failing();
        if (notice_GO.activeSelf != show) notice_GO.SetActive(show);
    }
}
