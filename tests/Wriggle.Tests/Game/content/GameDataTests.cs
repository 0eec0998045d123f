using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game.content;

public class GameDataTests
{
    static GameData Shipped()
    {
        TextResources.AddSource(typeof(GameData).Assembly);
        return GameData.Load();
    }

    static string Text(string file)
    {
        TextResources.AddSource(typeof(GameData).Assembly);
        return TextResources.Load(file)!;
    }

    [Fact]
    public void The_level_templates_leave_room_for_zones_and_boosters()
    {
        var data = Shipped();
        var levels = data.levels.levels;
        float half = data.arena.arenaHalfSize;
        Assert.True(levels.Length >= 5);
        Assert.Contains(levels, l => l.bases.Length < GameLayers.MaxPlayers);
        Assert.Equal(GameLayers.MaxPlayers, levels[0].bases.Length);
        Assert.Equal(levels.Length, levels.Select(l => string.Join(";", l.bases.Select(b => $"{b.x},{b.z}"))).Distinct().Count());
        foreach (var level in levels)
        {
            Assert.InRange(level.levelTime, 90, 150);
            var points = level.bases.Select(b => b.ToVector()).ToList();
            foreach (var p in points)
            {
                Assert.True(half - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) >= 25, $"{level.name}: {p} is near a wall");
                // A first zone (radius 10) stays out of a booster circle of radius 40.
                Assert.True(p.Length() - 10 >= 40, $"{level.name}: {p} crowds the centre");
            }
            float nearest = points.SelectMany((p, i) => points.Skip(i + 1).Select(q => Vector3.Distance(p, q))).Min();
            Assert.InRange(nearest, 45, 70);
        }
    }

    [Fact]
    public void Palettes_names_and_difficulties_are_complete()
    {
        var data = Shipped();
        Assert.Equal(8, data.palettes.players.Length);
        Assert.Equal(8, data.palettes.players.Select(p => p.body.ToUpperInvariant()).Distinct().Count());
        Assert.True(data.botNames.names.Length >= 20);
        Assert.NotEmpty(data.difficulty.levelDifficulties);
    }

    [Theory]
    [InlineData("levels.json", "\"levelTime\": 130", "\"levelTime\": 30", "levels[0].levelTime")]
    [InlineData("levels.json", "\"reservoirCount\": 2", "\"reservoirCount\": 0", "levels[0].reservoirCount")]
    [InlineData("levels.json", "\"pointToBlockForPlayer\": 3", "\"pointToBlockForPlayer\": 6", "levels[3].pointToBlockForPlayer")]
    [InlineData("palettes.json", "\"body\": \"#5BD75B\"", "\"body\": \"#5BD7\"", "players[0].body")]
    [InlineData("palettes.json", "\"#FFE066\"", "\"yellow\"", "players[3].gradient[0]")]
    [InlineData("arena.json", "\"startSpeed\": 12", "\"startSpeed\": 0", "startSpeed")]
    [InlineData("arena.json", "\"startSpeed\": 12", "\"startSped\": 12", "startSped")]
    // The food file alone sets these; a second copy in the arena file is refused, not ignored.
    [InlineData("arena.json", "\"startSpeed\": 12", "\"startSpeed\": 12, \"blobsInterLegs\": 3", "blobsInterLegs")]
    [InlineData("arena.json", "\"startSpeed\": 12", "\"startSpeed\": 12, \"piecesPoolSize\": 60", "piecesPoolSize")]
    [InlineData("botnames.json", "\"Mochi\"", "\"Noodle\"", "names[23]")]
    [InlineData("difficulty.json", "[3, 3, 3,", "[3, 0, 3,", "levelDifficulties[1]")]
    public void A_bad_value_names_its_file_and_field(string file, string find, string replace, string field)
    {
        var text = Text(file);
        Assert.Contains(find, text);
        var bad = text.Replace(find, replace);
        var e = Assert.Throws<ContentException>(() => Parse(file, bad));
        Assert.Equal(file, e.file);
        Assert.Contains(field, e.Message);
    }

    static object Parse(string file, string json) => file switch
    {
        "levels.json" => DataFiles.Parse<LevelsFile>(file, json),
        "palettes.json" => DataFiles.Parse<PalettesFile>(file, json),
        "arena.json" => DataFiles.Parse<ArenaFile>(file, json),
        "botnames.json" => DataFiles.Parse<BotNamesFile>(file, json),
        _ => DataFiles.Parse<DifficultyFile>(file, json),
    };

    [Fact]
    public void The_shipped_files_read_back_as_written()
    {
        foreach (var file in new[] { "levels.json", "palettes.json", "arena.json", "botnames.json", "difficulty.json" })
            Parse(file, Text(file));
    }
}

public class GameLayersTests
{
    [Theory]
    [InlineData("Player_0", "Player_3", true)]
    [InlineData("Player_5", "Player_5", false)]
    [InlineData("Player_2", "Border", true)]
    [InlineData("Player_7", "BaseTrigger", true)]
    [InlineData("Player_1", "Zone", false)]
    [InlineData("FoodCatcher", "Food_For_0", true)]
    [InlineData("FoodCatcher", "Food_For_6", true)]
    [InlineData("FoodCatcher", "Food_For_7", true)]
    [InlineData("FoodCatcher", "Fresh", true)]
    [InlineData("FoodCatcher", "Default", false)]
    [InlineData("FoodCatcher", "Player_0", false)]
    [InlineData("AI_3", "Player_3", false)]
    [InlineData("AI_3", "Player_4", true)]
    [InlineData("AI_3", "Food_For_5", true)]
    [InlineData("Border", "Food_For_1", false)]
    [InlineData("Default", "Default", false)]
    public void Only_the_pairs_the_round_needs_meet(string a, string b, bool meet)
    {
        GameLayers.Setup();
        int la = LayerMask.NameToLayer(a), lb = LayerMask.NameToLayer(b);
        Assert.True(la >= 0 && lb >= 0);
        Assert.Equal(meet, Layers.Collide(la, lb));
        Assert.Equal(meet, Layers.Collide(lb, la));
    }

    [Fact]
    public void Every_named_layer_has_its_own_number_and_layer_sixteen_is_kept()
    {
        GameLayers.Setup();
        var names = new List<string> { "Default", "Border", "Zone", "Reservoir", "FoodCatcher", "BaseTrigger", "Attack", "Fresh" };
        for (int i = 0; i < 8; i++) names.AddRange(["Player_" + i, "AI_" + i, "Food_For_" + i]);
        var numbers = names.Select(LayerMask.NameToLayer).ToList();
        Assert.DoesNotContain(-1, numbers);
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.Equal(16, LayerMask.NameToLayer("Fresh"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }
}
