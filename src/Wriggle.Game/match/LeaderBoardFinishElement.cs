/*
 * Paints one final-board row, taking the place from the row's sibling index instead of a stored
 * number. SetElement binds a player and paints at once, before the rows are sorted.
 * LeaderboardFinishManager then sorts them, reorders their transforms and calls SetElement_2
 * again, and that second pass leaves the final labels, colours and stars.
 */
using System.Globalization;

namespace Wriggle.Game;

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
    /// <summary>
    /// Runs parallel to PlaceLabels: index 0 is first place with 100 stars, and place 9 clamps to
    /// index 6 for 5.
    /// </summary>
    static readonly int[] PlaceStars = [100, 50, 25, 20, 15, 10, 5];

    /// <summary>"1st", "2nd", … for a 0-based place; places past the table keep counting ("8th", "21st").</summary>
    public static string PlaceLabel(int place)
    {
        if (place >= 0 && place < PlaceLabels.Length) return PlaceLabels[place];
        int n = place + 1;
        // The teens are tested first: place 10 gives n = 11 and "11th", while place 20 gives n =
        // 21 and "21st".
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
        // Right only once the transforms stand in sorted order.
        int place = transform.GetSiblingIndex();
        string label = PlaceLabel(place);
        var g = Gameplay.instance;
        // Places beyond the colour list share its last colour; an empty list gives white.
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
            // Assigned, not added, so the repaint after sorting replaces the provisional payout.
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
