/*
 * Carries the per-level bot tuning that GameData loads once and checks through Validate before
 * other code reads it; the two arrays are checked entry by entry, so an error names the index at
 * fault.
 */
namespace Wriggle.Game;

/// <summary>difficulty.json: the bots' tuning by level: points per segment, extra upgrade levels, the attack.</summary>
public sealed class DifficultyFile : IValidated
{
    public const string File = "difficulty.json";

    public int[] levelDifficulties = [];
    public int[] botExtraLevels = [];
    public int botsAttackFrom;

    public void Validate(DataCheck check)
    {
        check.NotEmpty(nameof(levelDifficulties), levelDifficulties);
        for (int i = 0; i < levelDifficulties.Length; i++)
            check.Field(nameof(levelDifficulties)).Index(i).Require(levelDifficulties[i] >= 1 && levelDifficulties[i] <= 1000,
                $"is {levelDifficulties[i]}, must be between 1 and 1000");
        // Unlike levelDifficulties this array may be empty, and its length is not compared with
        // the other's.
        for (int i = 0; i < botExtraLevels.Length; i++)
            check.Field(nameof(botExtraLevels)).Index(i).Require(botExtraLevels[i] >= 0 && botExtraLevels[i] <= 60,
                $"is {botExtraLevels[i]}, must be between 0 and 60");
        check.Range(nameof(botsAttackFrom), botsAttackFrom, 0, Gameplay.MaxLevelIndex);
    }
}
