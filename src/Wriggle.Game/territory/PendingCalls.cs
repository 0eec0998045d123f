namespace Wriggle.Game;

/// <summary>
/// Calls into operations of the end-of-match sequences that are not in the code base yet; each
/// forwards to the operation's effect until the operation itself lands.
/// </summary>
internal static class PendingCalls
{
    /// <summary>The "killed" popup for the user's victims; it belongs to the match controller.</summary>
    public static void KillPopup(Player victim) { _ = victim; }
}
