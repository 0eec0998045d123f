using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>The live board on the game screen.</summary>
public partial class LeaderboardManager : Behaviour
{
    public static LeaderboardManager? Leaderboard_Manager;
    public List<LeaderBoardElement> leaderBoardElements = new();
    public Vector2 interElementDrag = new(0, -60);

    public override void Awake() => Leaderboard_Manager = this;

    public void SetLeaderboard(List<Player> players) { }
    public void UpdateLeaders() { }
}

/// <summary>One row of the live board.</summary>
public partial class LeaderBoardElement : Behaviour
{
    public RectTransform? RectTr;
    public Image? backImage;
    public Text? infoText;
    public Text? infoTextScore;
    public Player? ThisPlayer;
    public bool useProgressPercent;
}

/// <summary>The final board filled by the finish.</summary>
public partial class LeaderboardFinishManager : Behaviour
{
    public List<LeaderBoardFinishElement> leaderBoardElements = new();
    public Vector2 interElementDrag = new(0, -90);

    public bool SetLeaderboard(List<Player> players)
    {
        // Without the board the user wins when no rival has more points.
        foreach (var p in players) if (p.playerId != 0 && p.Points > players[0].Points) return false;
        return true;
    }
}

/// <summary>One row of the final board.</summary>
public partial class LeaderBoardFinishElement : Behaviour
{
    public RectTransform? RectTr;
    public Image? underlayImage;
    public Text? placeText;
    public Text? infoText;
    public Text? currencyText;
    public Text? upper_Place_Text;
    public Player? ThisPlayer;
    public int EarnedCurrencyCount;
}
