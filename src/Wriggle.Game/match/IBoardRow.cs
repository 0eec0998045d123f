namespace Wriggle.Game;

/// <summary>A row of either board: it shows one player, or leaves the board.</summary>
internal interface IBoardRow
{
    void SetElement(Player player);
    void DeleteElement();
}
