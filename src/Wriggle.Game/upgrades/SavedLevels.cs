namespace Wriggle.Game;

/// <summary>
/// The saved upgrade levels (<see cref="SavedKeys.UpgradeLevel"/>), one per line and player. A missing key
/// reads as level 0.
/// </summary>
internal static class SavedLevels
{
    /// <summary>No line has this many levels; a larger saved level is damage and reads as this.</summary>
    public const int MaxLevel = 10_000;

    public static int Get(string lineName, int playerId) => Math.Clamp(SavedKeys.UpgradeLevel(lineName, playerId).Read(0), 0, MaxLevel);

    public static void Set(string lineName, int playerId, int level) => SavedKeys.UpgradeLevel(lineName, playerId).Write(Math.Clamp(level, 0, MaxLevel));
}
