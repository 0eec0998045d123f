namespace Wriggle.Game;

/// <summary>Calls into the match controller's popups, kept in one place for the scoring code.</summary>
internal static class PendingCalls
{
    /// <summary>The "killed" popup for the user's victims; it belongs to the match controller.</summary>
    public static void KillPopup(Player victim) => Gameplay.instance?.KillPopup(victim);
}
