
namespace Wriggle.Game;

/// <summary>
/// The main menu's "Watch last round": shown once there is a round to watch (a replay kept from an earlier
/// session, or a round finished in this one), it asks the desktop to play the newest replay. Whether it
/// shows depends only on what the run started from and what it played, so a replay of this run sees the
/// same menu.
/// </summary>
public class WatchLastRound : Behaviour
{
    public GameObject? button;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    void Refresh()
    {
        bool show = GameEntry.ReplaysAtStart || GameEntry.RoundsFinished > 0;
        if (button != null && button.activeSelf != show) button.SetActive(show);
    }

    /// <summary>The button's press: the desktop plays the replay (in a window of its own); without one nothing happens.</summary>
    public static void Watch() => GameEntry.WatchLastRound?.Invoke();
}
