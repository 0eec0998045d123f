/*
 * Paints one live-board row from the player bound to it. SetElement binds and shows the row,
 * SetElement_2 repaints it, and DeleteElement hides and detaches it. LeaderboardManager repaints
 * the rows before it sorts them, so nothing painted here may depend on the row's place.
 */
namespace Wriggle.Game;

/// <summary>One row of the live board.</summary>
public partial class LeaderBoardElement : Behaviour, IBoardRow
{
    public RectTransform? RectTr;
    public Image? backImage;
    public Text? infoText;
    public Text? infoTextScore;
    public Player? ThisPlayer;
    public bool useProgressPercent;
    /// <summary>
    /// Starts at a value no ordinary score has, so a first score of 0 is still drawn.
    /// </summary>
    [NonSerialized] int shownValue = int.MinValue;
    [NonSerialized] bool shownPercent;
    /// <summary>
    /// Compared by reference, so a label text replaced from elsewhere is also redrawn.
    /// </summary>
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
                shownText = percent ? NumberTexts.Percent(value) : NumberTexts.Of(value);
                infoTextScore.text = shownText;
                shownValue = value;
                shownPercent = percent;
            }
        }
        var g = Gameplay.instance;
        // An id outside the colour list leaves the row's present colour and pattern as they are.
        if (backImage != null && g != null && p.playerVisualId >= 0 && p.playerVisualId < g.LeaderboardColors.Count)
        {
            backImage.color = g.LeaderboardColors[p.playerVisualId];
            backImage.pattern = p.playerVisualId + 1;
        }
    }

    public void DeleteElement() => LeaderboardRows.Leave(this);
}
