namespace Wriggle.Game;

/// <summary>A vector as written in a data file.</summary>
public sealed class Vec3Data
{
    public float x, y, z;
    public Vector3 ToVector() => new(x, y, z);

    /// <summary>Each part between −<paramref name="limit"/> and <paramref name="limit"/>.</summary>
    public void Validate(DataCheck check, float limit)
    {
        check.Range(nameof(x), x, -limit, limit);
        check.Range(nameof(y), y, -limit, limit);
        check.Range(nameof(z), z, -limit, limit);
    }
}

/// <summary>
/// The game's content catalogue: every data file, read and checked once at start-up, before any scene
/// exists. Everything else reads its tuning from <see cref="Current"/>.
/// </summary>
public sealed class GameData
{
    public LevelsFile levels = null!;
    public DifficultyFile difficulty = null!;
    public PalettesFile palettes = null!;
    public BotNamesFile botNames = null!;
    public ArenaFile arena = null!;
    public FoodTuning food = null!;
    public CombatTuning combat = null!;
    public BotsData bots = null!;
    public TerritoryTuning territory = null!;
    public UpgradesFile upgrades = null!;
    public EndScreenTuning endScreen = null!;
    public DesktopPlayTuning desktop = null!;
    public ArenaObjectsFile objects = null!;
    public SceneryTuning scenery = null!;
    public Pd chipsets = null!;

    UpgradeCatalogue? catalogue;

    /// <summary>The run's upgrade lines, built once from <see cref="upgrades"/> and shared by every round.</summary>
    public UpgradeCatalogue Catalogue => catalogue ??= UpgradeCatalogue.From(upgrades);

    static GameData? current;

    /// <summary>The loaded data; loads it on first use. A bad value throws a <see cref="ContentException"/> naming the file and field.</summary>
    public static GameData Current => current ??= Load();

    /// <summary>
    /// A folder whose data files replace the built-in ones of the same name (null: the built-in ones only).
    /// A file it does not hold is read from the game as usual.
    /// </summary>
    [RunState] public static string? ContentFolder;

    /// <summary>Largest data file read from <see cref="ContentFolder"/>.</summary>
    public const long MaxFileBytes = 4 << 20;

    public static GameData Load()
    {
        var data = new GameData
        {
            levels = LoadFile<LevelsFile>(LevelsFile.File),
            difficulty = LoadFile<DifficultyFile>(DifficultyFile.File),
            palettes = LoadFile<PalettesFile>(PalettesFile.File),
            botNames = LoadFile<BotNamesFile>(BotNamesFile.File),
            arena = LoadFile<ArenaFile>(ArenaFile.File),
            food = LoadFile<FoodTuning>(FoodTuning.FileName),
            combat = LoadFile<CombatTuning>(CombatTuning.FileName),
            bots = LoadFile<BotsData>(BotsData.File),
            territory = LoadFile<TerritoryTuning>(TerritoryTuning.File),
            upgrades = LoadFile<UpgradesFile>(UpgradesFile.File),
            endScreen = LoadFile<EndScreenTuning>(EndScreenTuning.FileName),
            desktop = LoadFile<DesktopPlayTuning>(DesktopPlayTuning.FileName),
            objects = LoadFile<ArenaObjectsFile>(ArenaObjectsFile.File),
            scenery = LoadFile<SceneryTuning>(SceneryTuning.File),
            chipsets = LoadFile<Pd>(Pd.File),
        };
        CheckAcrossFiles(data);
        return data;
    }

    /// <summary>Every file's name with its record, in loading order.</summary>
    public IReadOnlyList<(string file, object record)> Files() =>
    [
        (LevelsFile.File, levels),
        (DifficultyFile.File, difficulty),
        (PalettesFile.File, palettes),
        (BotNamesFile.File, botNames),
        (ArenaFile.File, arena),
        (FoodTuning.FileName, food),
        (CombatTuning.FileName, combat),
        (BotsData.File, bots),
        (TerritoryTuning.File, territory),
        (UpgradesFile.File, upgrades),
        (EndScreenTuning.FileName, endScreen),
        (DesktopPlayTuning.FileName, desktop),
        (ArenaObjectsFile.File, objects),
        (SceneryTuning.File, scenery),
        (Pd.File, chipsets),
    ];

    /// <summary>Checks every file's record again, as at loading, and what the files must agree on (tests change records and check them).</summary>
    public static void Check(GameData data)
    {
        foreach (var (file, record) in data.Files()) DataFiles.Check(file, record);
        CheckAcrossFiles(data);
    }

    /// <summary>What one file cannot check alone: every base keeps clear of the walls.</summary>
    public static void CheckAcrossFiles(GameData data)
    {
        for (int i = 0; i < data.levels.levels.Length; i++)
        {
            var level = data.levels.levels[i];
            for (int k = 0; k < level.bases.Length; k++)
            {
                var b = level.bases[k];
                float limit = data.arena.arenaHalfSize - 25;
                if (MathF.Abs(b.x) > limit || MathF.Abs(b.z) > limit)
                    throw new DataCheck(LevelsFile.File).Field("levels").Index(i).Field("bases").Index(k)
                        .Fail($"({b.x}, {b.z}) is closer than 25 units to a wall of the {data.arena.arenaHalfSize * 2}-unit arena");
            }
        }
    }

    /// <summary>
    /// Reads and checks one data file: from <see cref="ContentFolder"/> when it holds the file, else the
    /// game's own copy. A bad value throws a <see cref="ContentException"/>.
    /// </summary>
    public static T LoadFile<T>(string file) where T : class
    {
        if (ContentFolder != null)
        {
            var path = Path.Combine(ContentFolder, file);
            if (FileKind.NotAFile(path) is { } kind) throw new ContentException(path, "", $"is {kind}, not a file");
            if (File.Exists(path)) return DataFiles.Parse<T>(path, ReadOverride(path));
        }
        TextResources.AddSource(typeof(GameData).Assembly);
        return DataFiles.Load<T>(file);
    }

    static string ReadOverride(string path)
    {
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new ContentException(path, "", $"is larger than {MaxFileBytes >> 20} MB");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", "cannot be read: " + e.Message);
        }
    }

    /// <summary>Replaces the loaded data, or forgets it so that the next use loads it again (tests change it).</summary>
    public static void Reset(GameData? data = null) => current = data;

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

    static readonly Dictionary<string, Color> colours = new();

    /// <summary>The colour a checked hex string names; remembered, so reading one every frame costs nothing.</summary>
    public static Color ColorOf(string hex)
    {
        lock (colours)
        {
            if (!colours.TryGetValue(hex, out var c)) colours[hex] = c = Color.FromHex(hex);
            return c;
        }
    }
}
