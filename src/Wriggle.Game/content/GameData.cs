/*
 * Defines the classes the game's JSON data files are read into, with the rules each must meet, and
 * keeps one loaded set for the rest of the game. GameData.Current runs Load on first use; Load
 * reads five files through LoadFile, then makes the one check that needs two of them, base
 * positions against arena size. The Validate methods cover what a single file can tell, and
 * container files pass an indexed DataCheck down to their entries so that a failure points at the
 * exact entry. Colours stay hex strings: CheckColor proves they parse, and ColorOf turns them into
 * a Color when one is needed.
 */
using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>A point on the arena floor, in scene units.</summary>
public sealed class FloorPoint
{
    public float x;
    public float z;

    /// <summary>
    /// The floor is the plane y = 0, so x = 3, z = -5 becomes (3, 0, -5).
    /// </summary>
    public Vector3 ToVector() => new(x, 0, z);
}

/// <summary>One level template: where the bases stand, how long the round lasts, per-level tuning.</summary>
public sealed class LevelData : IValidated
{
    public string name = "";
    public float levelTime = 120;
    public int[] greedEstimateExtremes = [10, 30];
    public int scoreForBlobCorrection;
    /// <summary>
    /// The default of -1 lies outside the indices of bases, yet Validate accepts it whatever the
    /// number of bases.
    /// </summary>
    public int pointToBlockForPlayer = -1;
    public int reservoirCount = 3;
    /// <summary>Base positions; each snake starts a few units from its base, towards the arena centre.</summary>
    public FloorPoint[] bases = [];

    public void Validate(DataCheck check)
    {
        check.Field(nameof(name)).Require(name.Trim().Length > 0, "must not be empty");
        check.Range(nameof(levelTime), levelTime, 90, 150);
        // The length is tested first, so the two elements are read only when both exist. [10, 30]
        // and [5, 5] pass, [30, 10] does not.
        check.Field(nameof(greedEstimateExtremes)).Require(greedEstimateExtremes.Length == 2 && greedEstimateExtremes[0] <= greedEstimateExtremes[1],
            "must be two numbers, the lower first");
        check.Range(nameof(scoreForBlobCorrection), scoreForBlobCorrection, -5, 10);
        check.Range(nameof(reservoirCount), reservoirCount, 1, 6);
        check.NotEmpty(nameof(bases), bases);
        check.Field(nameof(bases)).Require(bases.Length <= GameLayers.MaxPlayers, $"has {bases.Length} points, at most {GameLayers.MaxPlayers} players play");
        // The upper bound follows the number of bases: with 4 bases the accepted values run from
        // -1 to 3. Removing a base can therefore make a value that used to pass fail.
        check.Range(nameof(pointToBlockForPlayer), pointToBlockForPlayer, -1, bases.Length - 1);
    }
}

public sealed class LevelsFile : IValidated
{
    public LevelData[] levels = [];

    public void Validate(DataCheck check)
    {
        check.NotEmpty(nameof(levels), levels);
        // The cycle after a won round starts again at template 2.
        check.Field(nameof(levels)).Require(levels.Length >= 3, "must hold at least 3 templates");
        // Each level gets a check that carries its index, so a bad field is reported under its own
        // entry of levels.
        for (int i = 0; i < levels.Length; i++) levels[i].Validate(check.Field(nameof(levels)).Index(i));
    }
}

/// <summary>
/// A list of whole numbers, at least one entry long, in which each value must be 1 or more.
/// </summary>
public sealed class DifficultyFile : IValidated
{
    public int[] levelDifficulties = [];

    public void Validate(DataCheck check)
    {
        check.NotEmpty(nameof(levelDifficulties), levelDifficulties);
        for (int i = 0; i < levelDifficulties.Length; i++)
            check.Field(nameof(levelDifficulties)).Index(i).Require(levelDifficulties[i] >= 1, $"is {levelDifficulties[i]}, must be at least 1");
    }
}

/// <summary>The look of one player colour.</summary>
public sealed class PaletteData : IValidated
{
    public string name = "";
    public string body = "";
    public string[] gradient = [];
    public string leaderboard = "";
    public string zone = "";
    public string zoneOutline = "";
    public string zoneFill = "";
    public string liquidSides = "";
    public string liquidTop = "";

    public void Validate(DataCheck check)
    {
        check.Field(nameof(name)).Require(name.Trim().Length > 0, "must not be empty");
        GameData.CheckColor(check, nameof(body), body);
        check.NotEmpty(nameof(gradient), gradient);
        // The check already points at the gradient entry, so the field name is left empty and
        // CheckColor uses the check as it stands.
        for (int i = 0; i < gradient.Length; i++) GameData.CheckColor(check.Field(nameof(gradient)).Index(i), "", gradient[i]);
        GameData.CheckColor(check, nameof(leaderboard), leaderboard);
        GameData.CheckColor(check, nameof(zone), zone);
        GameData.CheckColor(check, nameof(zoneOutline), zoneOutline);
        GameData.CheckColor(check, nameof(zoneFill), zoneFill);
        GameData.CheckColor(check, nameof(liquidSides), liquidSides);
        GameData.CheckColor(check, nameof(liquidTop), liquidTop);
    }
}

/// <summary>
/// Both lists must hold exactly GameLayers.MaxPlayers entries, 8 at present, so raising that
/// constant means extending the palette data too.
/// </summary>
public sealed class PalettesFile : IValidated
{
    public PaletteData[] players = [];
    public string[] leaderboardPlaces = [];
    public string playerUnderlay = "";
    public string attack = "";
    public string dearPart = "";

    public void Validate(DataCheck check)
    {
        check.Field(nameof(players)).Require(players.Length == GameLayers.MaxPlayers, $"has {players.Length} entries, needs one per player ({GameLayers.MaxPlayers})");
        for (int i = 0; i < players.Length; i++) players[i].Validate(check.Field(nameof(players)).Index(i));
        check.Field(nameof(leaderboardPlaces)).Require(leaderboardPlaces.Length == GameLayers.MaxPlayers, $"has {leaderboardPlaces.Length} entries, needs one per place ({GameLayers.MaxPlayers})");
        for (int i = 0; i < leaderboardPlaces.Length; i++) GameData.CheckColor(check.Field(nameof(leaderboardPlaces)).Index(i), "", leaderboardPlaces[i]);
        GameData.CheckColor(check, nameof(playerUnderlay), playerUnderlay);
        GameData.CheckColor(check, nameof(attack), attack);
        GameData.CheckColor(check, nameof(dearPart), dearPart);
    }
}

public sealed class BotNamesFile : IValidated
{
    public string[] names = [];

    public void Validate(DataCheck check)
    {
        // One name fewer than MaxPlayers is enough: 7 names for 8 players.
        check.Field(nameof(names)).Require(names.Length >= GameLayers.MaxPlayers - 1, $"has {names.Length} names, the bots need at least {GameLayers.MaxPlayers - 1}");
        // Add returns false for a name already in the set, which is how a repeat is found. The
        // comparison is exact, so "Bob" and "bob" count as two names.
        var seen = new HashSet<string>();
        for (int i = 0; i < names.Length; i++)
        {
            var c = check.Field(nameof(names)).Index(i);
            c.Require(names[i].Trim().Length > 0, "must not be empty");
            c.Require(names[i].Length <= 16, $"\"{names[i]}\" is longer than 16 letters");
            c.Require(seen.Add(names[i]), $"\"{names[i]}\" appears twice");
        }
    }
}

/// <summary>Arena size, the snakes' scene defaults and other tuning of the round.</summary>
public sealed class ArenaFile : IValidated
{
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
    public float resultShowTime = 2.5f;
    public int blobsPoolSize = 40;
    public int blobsPoolPointsPerSegment = 3;
    public int p1PoolSize = 20;

    public void Validate(DataCheck check)
    {
        // The lower bound of 60 also keeps the base limit in GameData.Load positive: 60 - 25
        // leaves 35 units either side of the centre.
        check.Range(nameof(arenaHalfSize), arenaHalfSize, 60, 500);
        check.Range(nameof(wallHeight), wallHeight, 0.5f, 20);
        check.Range(nameof(wallThickness), wallThickness, 0.5f, 20);
        check.Range(nameof(snakeSpawnOffset), snakeSpawnOffset, 0, 12);
        check.Range(nameof(startSpeed), startSpeed, 1, 60);
        check.Range(nameof(maxDragCenter), maxDragCenter, 1, 2000);
        check.Range(nameof(maxDrag), maxDrag, 1, 4000);
        check.Range(nameof(scoreforBlob), scoreforBlob, 1, 50);
        check.Range(nameof(unloadDist), unloadDist, 1, 50);
        // The small positive minimum rules out a wave speed of zero or below.
        check.Range(nameof(upgradeWaveSpeed), upgradeWaveSpeed, 0.01f, 20);
        check.Range(nameof(gameTimerTimeToRed), gameTimerTimeToRed, 0, 60);
        check.Range(nameof(resultShowTime), resultShowTime, 0, 30);
        check.Range(nameof(blobsPoolSize), blobsPoolSize, 1, 5000);
        check.Range(nameof(blobsPoolPointsPerSegment), blobsPoolPointsPerSegment, 1, 50);
        check.Range(nameof(p1PoolSize), p1PoolSize, 1, 5000);
    }
}

/// <summary>The game's data files, loaded and checked once at start-up.</summary>
public sealed class GameData
{
    /// <summary>
    /// Load fills these fields. A GameData made by hand and handed to Reset must set the ones its
    /// users will read, since they start as null.
    /// </summary>
    public LevelsFile levels = null!;
    public DifficultyFile difficulty = null!;
    public PalettesFile palettes = null!;
    public BotNamesFile botNames = null!;
    public ArenaFile arena = null!;

    /// <summary>
    /// Stays null until Load has returned, so a load that throws leaves nothing cached and the next
    /// use of Current tries again.
    /// </summary>
    static GameData? current;

    /// <summary>The loaded data; loads it on first use. A bad value throws a <see cref="ContentException"/> naming the file and field.</summary>
    public static GameData Current => current ??= Load();

    /// <summary>
    /// Builds a new set from the files on each call and leaves the cached one alone; only Current
    /// and Reset change what the game sees.
    /// </summary>
    public static GameData Load()
    {
        var data = new GameData
        {
            levels = LoadFile<LevelsFile>("levels.json"),
            difficulty = LoadFile<DifficultyFile>("difficulty.json"),
            palettes = LoadFile<PalettesFile>("palettes.json"),
            botNames = LoadFile<BotNamesFile>("botnames.json"),
            arena = LoadFile<ArenaFile>("arena.json"),
        };
        // Every base must keep clear of the walls.
        for (int i = 0; i < data.levels.levels.Length; i++)
        {
            var level = data.levels.levels[i];
            for (int k = 0; k < level.bases.Length; k++)
            {
                var b = level.bases[k];
                // With a half size of 120 the limit is 95: a base at x = 95 passes, one at x = 96
                // or -96 throws. Both axes are tested, as the arena is centred on the origin.
                float limit = data.arena.arenaHalfSize - 25;
                if (MathF.Abs(b.x) > limit || MathF.Abs(b.z) > limit)
                    throw new DataCheck("levels.json").Field("levels").Index(i).Field("bases").Index(k)
                        .Fail($"({b.x}, {b.z}) is closer than 25 units to a wall of the {data.arena.arenaHalfSize * 2}-unit arena");
            }
        }
        return data;
    }

    /// <summary>Reads and checks one of the game's own data files; a bad value throws a <see cref="ContentException"/>.</summary>
    public static T LoadFile<T>(string file) where T : class
    {
        // The assembly is registered as a text source before the read, so LoadFile also works for
        // a caller that never touched Current.
        TextResources.AddSource(typeof(GameData).Assembly);
        return DataFiles.Load<T>(file);
    }

    /// <summary>Forgets the loaded data (tests change it).</summary>
    public static void Reset(GameData? data = null) => current = data;

    /// <summary>
    /// Parses the colour only to see whether it can be parsed, and drops the result. The three
    /// listed exception types become a content error naming the field; other exceptions pass
    /// through unchanged.
    /// </summary>
    public static void CheckColor(DataCheck check, string field, string hex)
    {
        var c = field.Length > 0 ? check.Field(field) : check;
        try
        {
            Color.FromHex(hex);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            throw c.Fail($"\"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }
    }

    /// <summary>
    /// Parses anew on each call and catches nothing, so the string should have passed CheckColor
    /// first.
    /// </summary>
    public static Color ColorOf(string hex) => Color.FromHex(hex);
}
