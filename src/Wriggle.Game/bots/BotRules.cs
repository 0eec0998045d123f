namespace Wriggle.Game;

/// <summary>
/// What the bots read from outside their own objects, behind one seam: the level number.
/// Tests and tools may replace it.
/// </summary>
public static class BotRules
{
    /// <summary>The current level number (1-based, saved under "Level_Index"); bots are peaceful on level 1.</summary>
    public static Func<int> LevelIndex = static () =>
        Gameplay.instance != null && Gameplay.instance.exists ? Gameplay.instance.LevelIndex : Prefs.GetInt("Level_Index", 1);
}
