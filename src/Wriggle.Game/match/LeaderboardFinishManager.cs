namespace Wriggle.Game;

/// <summary>The final board, filled once by the finish: places, the user's star payout, and who won.</summary>
public partial class LeaderboardFinishManager : Behaviour
{
    public List<LeaderBoardFinishElement> leaderBoardElements = new();
    public Vector2 interElementDrag = new(0, -90);

    /// <summary>Fills the board; true when the user's snake came first.</summary>
    public bool SetLeaderboard(List<Player> players)
    {
        LeaderboardRows.Bind(leaderBoardElements, players);
        return UpdateLeaders();
    }

    public bool UpdateLeaders()
    {
        var rows = leaderBoardElements;
        if (rows.Count == 0) return false;
        LeaderboardRows.ByPoints(rows, static r => r.ThisPlayer);
        float x = rows[0].RectTr?.anchoredPosition.X ?? 0f;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].transform.SetAsLastSibling();
            if (rows[i].RectTr != null) rows[i].RectTr!.anchoredPosition = new Vector2(x, interElementDrag.Y * i);
        }
        for (int i = 0; i < rows.Count; i++) rows[i].SetElement_2();
        return rows[0].ThisPlayer != null && rows[0].ThisPlayer!.playerId == 0;
    }
}
