namespace Wriggle.Game;

/// <summary>
/// The live board on the game screen: one row per player, re-sorted by points whenever a score
/// changes; the leader wears the crown. Filled when the round starts.
/// </summary>
public partial class LeaderboardManager : Behaviour
{
    public static LeaderboardManager? Leaderboard_Manager;
    public List<LeaderBoardElement> leaderBoardElements = new();
    public Vector2 interElementDrag = new(0, -60);

    public override void Awake() => Leaderboard_Manager = this;

    /// <summary>Binds row i to player i; rows beyond the players leave the board.</summary>
    public void SetLeaderboard(List<Player> players) => LeaderboardRows.Bind(leaderBoardElements, players);

    public void UpdateLeaders()
    {
        var rows = leaderBoardElements;
        for (int i = 0; i < rows.Count; i++) rows[i].SetElement_2();
        LeaderboardRows.ByPoints(rows, static r => r.ThisPlayer);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var p = row.ThisPlayer;
            if (p != null) p.SetCrown(i == 0 && p.Experience != 0);
            row.transform.SetAsLastSibling();
            if (row.RectTr != null) row.RectTr.anchoredPosition = new Vector2((p?.Points ?? 0) * -1.65f, interElementDrag.Y * i);
        }
        // The last snake standing ends the round (once: only a live round can be finished).
        var g = Gameplay.instance;
        if (transform.childCount <= 1 && g != null && g.isGameLive) g.Finish();
    }

    public void RemoveFromLeaderboard(LeaderBoardElement row)
    {
        row.DeleteElement();
        leaderBoardElements.Remove(row);
        UpdateLeaders();
    }
}
