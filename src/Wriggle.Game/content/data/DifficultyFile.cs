namespace Wriggle.Game;

/// <summary>difficulty.json: points per bot segment by level.</summary>
public sealed class DifficultyFile : IValidated
{
    public const string File = "difficulty.json";

    public int[] levelDifficulties = [];

    public void Validate(DataCheck check)
    {
        check.NotEmpty(nameof(levelDifficulties), levelDifficulties);
        for (int i = 0; i < levelDifficulties.Length; i++)
            check.Field(nameof(levelDifficulties)).Index(i).Require(levelDifficulties[i] >= 1 && levelDifficulties[i] <= 1000,
                $"is {levelDifficulties[i]}, must be between 1 and 1000");
    }
}
