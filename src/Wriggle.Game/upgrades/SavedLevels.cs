using System.Globalization;

namespace Wriggle.Game;

/// <summary>
/// Where the saved upgrade levels live: one integer per line and player, keyed by the line's name
/// followed by the player id in decimal ("Speed0", "Pump3"). A missing key reads as level 0.
/// </summary>
internal static class SavedLevels
{
    public static string Key(string lineName, int playerId) => lineName + playerId.ToString(CultureInfo.InvariantCulture);

    /// <summary>No line has this many levels; a larger saved level is damage and reads as this.</summary>
    public const int MaxLevel = 10_000;

    public static int Get(string lineName, int playerId) => Math.Clamp(Prefs.GetInt(Key(lineName, playerId), 0), 0, MaxLevel);

    public static void Set(string lineName, int playerId, int level) => Prefs.SetInt(Key(lineName, playerId), Math.Clamp(level, 0, MaxLevel));
}
