namespace Wriggle.Game;

/// <summary>A point on the arena floor, in scene units.</summary>
public sealed class FloorPoint
{
    public float x;
    public float z;

    public Vector3 ToVector() => new(x, 0, z);
}

/// <summary>One level template: where the bases stand, how long the round lasts, per-level tuning.</summary>
public sealed class LevelData : IValidated
{
    public string name = "";
    public float levelTime = 120;
    public int[] greedEstimateExtremes = [10, 30];
    public int scoreForBlobCorrection;
    public int botLevelsCorrection;
    public int pointToBlockForPlayer = -1;
    public int reservoirCount = 3;
    /// <summary>The first template where the user can kill: the kill tutorial opens once from this level on.</summary>
    public bool killTutorial;
    /// <summary>Base positions; each snake starts a few units from its base, towards the arena centre.</summary>
    public FloorPoint[] bases = [];
    public LevelObjectsData objects = new();

    public void Validate(DataCheck check)
    {
        check.Require(objects != null, "objects is missing");
        objects!.Validate(check.Field(nameof(objects)));
        check.Field(nameof(name)).Require(name.Trim().Length > 0, "must not be empty");
        check.Range(nameof(levelTime), levelTime, 90, 150);
        check.Field(nameof(greedEstimateExtremes)).Require(greedEstimateExtremes.Length == 2 && greedEstimateExtremes[0] <= greedEstimateExtremes[1],
            "must be two numbers, the lower first");
        for (int i = 0; i < greedEstimateExtremes.Length; i++)
            check.Field(nameof(greedEstimateExtremes)).Index(i).Require(greedEstimateExtremes[i] >= 0 && greedEstimateExtremes[i] <= 10000,
                $"is {greedEstimateExtremes[i]}, must be between 0 and 10000");
        check.Range(nameof(scoreForBlobCorrection), scoreForBlobCorrection, -5, 10);
        check.Range(nameof(botLevelsCorrection), botLevelsCorrection, -60, 60);
        check.Range(nameof(reservoirCount), reservoirCount, 1, 6);
        check.NotEmpty(nameof(bases), bases);
        check.Field(nameof(bases)).Require(bases.Length <= GameLayers.MaxPlayers, $"has {bases.Length} points, at most {GameLayers.MaxPlayers} players play");
        for (int i = 0; i < bases.Length; i++)
        {
            // The wall check against the arena's size comes once both files are read.
            var b = check.Field(nameof(bases)).Index(i);
            b.Range(nameof(FloorPoint.x), bases[i].x, -500, 500);
            b.Range(nameof(FloorPoint.z), bases[i].z, -500, 500);
        }
        check.Range(nameof(pointToBlockForPlayer), pointToBlockForPlayer, -1, bases.Length - 1);
    }
}

/// <summary>levels.json: the level templates, played in order.</summary>
public sealed class LevelsFile : IValidated
{
    public const string File = "levels.json";

    public LevelData[] levels = [];

    public void Validate(DataCheck check)
    {
        check.NotEmpty(nameof(levels), levels);
        // The cycle after a won round starts again at template 2.
        check.Field(nameof(levels)).Require(levels.Length >= 3, "must hold at least 3 templates");
        for (int i = 0; i < levels.Length; i++) levels[i].Validate(check.Field(nameof(levels)).Index(i));
    }
}
