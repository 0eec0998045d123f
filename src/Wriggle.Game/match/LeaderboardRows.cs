namespace Wriggle.Game;

/// <summary>What the live and the final board do alike with their rows.</summary>
internal static class LeaderboardRows
{
    /// <summary>Binds row i to player i; rows beyond the players leave the board and the list.</summary>
    public static void Bind<T>(List<T> rows, List<Player> players) where T : IBoardRow
    {
        for (int i = 0; i < rows.Count;)
        {
            if (i < players.Count)
            {
                rows[i].SetElement(players[i]);
                i++;
            }
            else
            {
                rows[i].DeleteElement();
                rows.RemoveAt(i);
            }
        }
    }

    /// <summary>Hides the row and takes it off its board, so it no longer counts as one of the board's children.</summary>
    public static void Leave(Component row)
    {
        row.gameObject.SetActive(false);
        row.transform.SetParent(null, false);
    }

    /// <summary>Stable sort of board rows by their player's points, highest first, without allocating.</summary>
    public static void ByPoints<T>(List<T> rows, Func<T, Player?> player)
    {
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            int points = player(row)?.Points ?? int.MinValue;
            int j = i - 1;
            while (j >= 0 && (player(rows[j])?.Points ?? int.MinValue) < points)
            {
                rows[j + 1] = rows[j];
                j--;
            }
            rows[j + 1] = row;
        }
    }
}
