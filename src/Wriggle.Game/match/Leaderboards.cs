using System.Globalization;
using Wriggle.Engine;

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

/// <summary>One row of the live board.</summary>
public partial class LeaderBoardElement : Behaviour, IBoardRow
{
    public RectTransform? RectTr;
    public Image? backImage;
    public Text? infoText;
    public Text? infoTextScore;
    public Player? ThisPlayer;
    public bool useProgressPercent;
    [NonSerialized] int shownValue = int.MinValue;
    [NonSerialized] bool shownPercent;
    [NonSerialized] string? shownText;

    public void SetElement(Player player)
    {
        ThisPlayer = player;
        gameObject.SetActive(true);
        SetElement_2();
        player.LeaderBoardElement = this;
    }

    /// <summary>Name, score and colour of the row's player.</summary>
    public void SetElement_2()
    {
        var p = ThisPlayer;
        if (p == null) return;
        if (infoText != null) infoText.text = p.PlayerNickname;
        if (infoTextScore != null)
        {
            bool percent = useProgressPercent && p.ProgressionBase != null;
            int value = percent ? p.ProgressionBase!.ProgressPercent : p.Points;
            // The board is refreshed on every point pumped away: a new text only when the figure moved.
            if (value != shownValue || percent != shownPercent || !ReferenceEquals(infoTextScore.text, shownText))
            {
                shownText = percent ? value.ToString(CultureInfo.InvariantCulture) + "%" : value.ToString(CultureInfo.InvariantCulture);
                infoTextScore.text = shownText;
                shownValue = value;
                shownPercent = percent;
            }
        }
        var g = Gameplay.instance;
        if (backImage != null && g != null && p.playerVisualId >= 0 && p.playerVisualId < g.LeaderboardColors.Count)
        {
            backImage.color = g.LeaderboardColors[p.playerVisualId];
            backImage.pattern = p.playerVisualId + 1;
        }
    }

    public void DeleteElement() => LeaderboardRows.Leave(this);
}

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

/// <summary>One row of the final board.</summary>
public partial class LeaderBoardFinishElement : Behaviour, IBoardRow
{
    public RectTransform? RectTr;
    public Image? underlayImage;
    public Text? placeText;
    public Text? infoText;
    public Text? currencyText;
    public Text? upper_Place_Text;
    public Player? ThisPlayer;
    public int EarnedCurrencyCount;

    static readonly string[] PlaceLabels = ["1st", "2nd", "3rd", "4th", "5th", "6th", "7th"];
    static readonly int[] PlaceStars = [100, 50, 25, 20, 15, 10, 5];

    /// <summary>"1st", "2nd", … for a 0-based place; places past the table keep counting ("8th", "21st").</summary>
    public static string PlaceLabel(int place)
    {
        if (place >= 0 && place < PlaceLabels.Length) return PlaceLabels[place];
        int n = place + 1;
        string suffix = (n % 100) is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>Stars for the user's 0-based place; places past the table earn what the last listed place earns.</summary>
    public static int PlaceStarsFor(int place) => PlaceStars[Math.Clamp(place, 0, PlaceStars.Length - 1)];

    public void SetElement(Player player)
    {
        ThisPlayer = player;
        gameObject.SetActive(true);
        SetElement_2();
    }

    public void SetElement_2()
    {
        var p = ThisPlayer;
        if (p == null) return;
        int place = transform.GetSiblingIndex();
        string label = PlaceLabel(place);
        var g = Gameplay.instance;
        var placeColor = g != null && g.LeaderboardPlacesColors.Count > 0
            ? g.LeaderboardPlacesColors[Math.Clamp(place, 0, g.LeaderboardPlacesColors.Count - 1)]
            : Color.white;
        if (!p.isBot)
        {
            if (underlayImage != null && g != null) underlayImage.color = g.PlayerUnderlayColor;
            if (upper_Place_Text != null)
            {
                upper_Place_Text.text = label + " Place!";
                upper_Place_Text.color = placeColor;
            }
            EarnedCurrencyCount = PlaceStarsFor(place);
            if (g != null) g.PlayerLeaderboardElement = this;
        }
        if (placeText != null)
        {
            placeText.text = label;
            placeText.color = placeColor;
        }
        if (infoText != null) infoText.text = p.PlayerNickname;
        if (currencyText != null) currencyText.text = p.Points.ToString(CultureInfo.InvariantCulture) + "pts";
    }

    public void DeleteElement() => LeaderboardRows.Leave(this);
}

/// <summary>A row of either board: it shows one player, or leaves the board.</summary>
internal interface IBoardRow
{
    void SetElement(Player player);
    void DeleteElement();
}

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
