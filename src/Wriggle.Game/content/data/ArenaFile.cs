/*
 * Holds the round's tuning values, each with a starting value in its field initializer, and checks
 * them against fixed limits. Validate passes every field to the DataCheck under its own name, and
 * all the starting values lie inside their limits.
 */
namespace Wriggle.Game;

/// <summary>arena.json: arena size, the snakes' scene defaults and other tuning of the round.</summary>
public sealed class ArenaFile : IValidated
{
    public const string File = "arena.json";

    public float arenaHalfSize = 120;
    public float wallHeight = 3;
    public float wallThickness = 4;
    public float snakeSpawnOffset = 6;
    public float startSpeed = 12;
    public float maxDragCenter = 120;
    public float maxDrag = 300;
    public int scoreforBlob = 2;
    public float unloadDist = 13;
    public float upgradeWaveSpeed = 1;
    public float gameTimerTimeToRed = 10;
    public int blobsPoolSize = 40;
    public int blobsPoolPointsPerSegment = 3;
    public int p1PoolSize = 20;

    /// <summary>
    /// A new field needs its own line here, or its value goes unchecked. Using nameof keeps the
    /// reported name in step when a field is renamed.
    /// </summary>
    public void Validate(DataCheck check)
    {
        check.Range(nameof(arenaHalfSize), arenaHalfSize, 60, 500);
        check.Range(nameof(wallHeight), wallHeight, 0.5f, 20);
        check.Range(nameof(wallThickness), wallThickness, 0.5f, 20);
        check.Range(nameof(snakeSpawnOffset), snakeSpawnOffset, 0, 12);
        check.Range(nameof(startSpeed), startSpeed, 1, 60);
        check.Range(nameof(maxDragCenter), maxDragCenter, 1, 2000);
        check.Range(nameof(maxDrag), maxDrag, 1, 4000);
        check.Range(nameof(scoreforBlob), scoreforBlob, 1, 50);
        check.Range(nameof(unloadDist), unloadDist, 1, 50);
        // The lower limit stays above zero, so a wave speed of 0 is outside the range, while the
        // next value may be 0.
        check.Range(nameof(upgradeWaveSpeed), upgradeWaveSpeed, 0.01f, 20);
        check.Range(nameof(gameTimerTimeToRed), gameTimerTimeToRed, 0, 60);
        check.Range(nameof(blobsPoolSize), blobsPoolSize, 1, 5000);
        check.Range(nameof(blobsPoolPointsPerSegment), blobsPoolPointsPerSegment, 1, 50);
        check.Range(nameof(p1PoolSize), p1PoolSize, 1, 5000);
    }
}
