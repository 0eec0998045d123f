namespace Wriggle.Game;

/// <summary>
/// An upgrade line: a value and a star price per level, and the current level of each player.
/// One instance is shared by every round of the run; only the levels change.
/// </summary>
public partial class UpgradeClass
{
    public string name = "";
    public ImageShape icon;
    public List<float> values = new();
    public List<int> prices = new();
    public List<int> playersLevels = new();

    public string GetName() => name;
    public ImageShape GetIcon() => icon;

    // A level past the end of the table reads the last entry instead of crashing the round:
    // in-round level-ups can keep coming after a line has run out.
    public float GetValue(int _playerID) => values[Math.Clamp(playersLevels[_playerID], 0, values.Count - 1)];
    public int GetPrice(int _playerID) => prices[Math.Clamp(playersLevels[_playerID], 0, prices.Count - 1)];
    public int GetPlayerLevel(int _playerID) => playersLevels[_playerID];
    public void SetPlayerLevel(int _playerID, int _playerLevel) => playersLevels[_playerID] = _playerLevel;

    /// <summary>True when the player's level has no further value to buy.</summary>
    public bool IsMaxed(int _playerID)
    {
        int level = playersLevels[_playerID];
        return level >= values.Count - 1 || level >= prices.Count;
    }

    /// <summary>Grows <see cref="playersLevels"/> to one entry per player id.</summary>
    public void EnsurePlayers(int count)
    {
        while (playersLevels.Count < count) playersLevels.Add(0);
    }
}

/// <summary>Experience needed to finish one progress level.</summary>
public sealed class ProgressLevels
{
    public int TargetExperience = 10;
    public List<UpgradeClass> Upgrades = new();
}
