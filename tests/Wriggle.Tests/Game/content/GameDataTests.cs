/*
 * Holds the game's content records to their rules: the shipped values are loaded and measured,
 * then single fields are spoiled to see that the check names the right file and field. The Faults
 * table drives this: each entry pairs an expected file and field with a delegate that breaks one
 * value, and the catalogue test compares the files it mentions with the files the game lists.
 * Other tests cover unknown members, a content folder that overrides shipped files, and a write
 * and read round trip. The layer tests at the end run the game's layer setup and then query names
 * and collision pairs.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

public class GameDataTests
{
    /// <summary>
    /// Adds the game's assembly to the text sources before it loads, in that order, and hands back
    /// the whole set of records.
    /// </summary>
    static GameData Shipped()
    {
        TextResources.AddSource(typeof(GameData).Assembly);
        return GameData.Load();
    }

    [Fact]
    public void The_level_templates_leave_room_for_zones_and_boosters()
    {
        var data = Shipped();
        var levels = data.levels.levels;
        // Half the side of a square arena centred on the origin, so a wall lies where the absolute
        // x or z equals this value.
        float half = data.arena.arenaHalfSize;
        Assert.True(levels.Length >= 5);
        // At least one template must have fewer bases than the player limit, while the first must
        // fill it exactly.
        Assert.Contains(levels, l => l.bases.Length < GameLayers.MaxPlayers);
        Assert.Equal(GameLayers.MaxPlayers, levels[0].bases.Length);
        // Each template becomes one text of its base coordinates, so two templates with the same
        // bases in the same order collapse into one and the counts differ. The same points listed
        // in another order still count as a different template.
        Assert.Equal(levels.Length, levels.Select(l => string.Join(";", l.bases.Select(b => $"{b.x},{b.z}"))).Distinct().Count());
        foreach (var level in levels)
        {
            Assert.InRange(level.levelTime, 90, 150);
            var points = level.bases.Select(b => b.ToVector()).ToList();
            foreach (var p in points)
            {
                // The nearest wall is found from the larger of the two axis distances. With a half
                // size of 100, a base at x 60, z 70 is 30 from its wall and passes, while one at z
                // 80 has only 20 and fails.
                Assert.True(half - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) >= 25, $"{level.name}: {p} is near a wall");
                // A first zone (radius 10) stays out of a booster circle of radius 40.
                Assert.True(p.Length() - 10 >= 40, $"{level.name}: {p} crowds the centre");
            }
            // Each base is measured only against those after it, so a pair is counted once and no
            // base meets itself at distance zero. Four bases give 3 + 2 + 1 = 6 distances. A
            // template with a single base gives none, and Min then throws.
            float nearest = points.SelectMany((p, i) => points.Skip(i + 1).Select(q => Vector3.Distance(p, q))).Min();
            // Both bounds apply to the closest pair alone; other pairs may be further apart than
            // 70.
            Assert.InRange(nearest, 45, 70);
        }
    }

    [Fact]
    public void Palettes_names_and_difficulties_are_complete()
    {
        var data = Shipped();
        Assert.Equal(8, data.palettes.players.Length);
        // Upper case makes the comparison blind to letter case, so "#aabbcc" and "#AABBCC" count
        // as one colour and fail the test.
        Assert.Equal(8, data.palettes.players.Select(p => p.body.ToUpperInvariant()).Distinct().Count());
        Assert.True(data.botNames.names.Length >= 20);
        Assert.NotEmpty(data.difficulty.levelDifficulties);
    }

    /// <summary>One fault per file (and the kinds of fault: a range, a null, a number that is not finite), with the field it must name.</summary>
    static readonly Dictionary<string, (string file, string field, Action<GameData> spoil)> Faults = new()
    {
        ["level too short"] = ("levels.json", "levels[0].levelTime", d => d.levels.levels[0].levelTime = 30),
        ["no reservoirs"] = ("levels.json", "levels[0].reservoirCount", d => d.levels.levels[0].reservoirCount = 0),
        ["blocked base out of range"] = ("levels.json", "levels[3].pointToBlockForPlayer", d => d.levels.levels[3].pointToBlockForPlayer = 6),
        ["base at the wall"] = ("levels.json", "levels[1].bases[2]", d => d.levels.levels[1].bases[2].x = d.arena.arenaHalfSize - 5),
        ["level without bases"] = ("levels.json", "levels[2].bases", d => d.levels.levels[2].bases = null!),
        ["difficulty zero"] = ("difficulty.json", "levelDifficulties[1]", d => d.difficulty.levelDifficulties[1] = 0),
        ["bots' levels below none"] = ("difficulty.json", "botExtraLevels[2]", d => d.difficulty.botExtraLevels[2] = -1),
        ["attack from a negative level"] = ("difficulty.json", "botsAttackFrom", d => d.difficulty.botsAttackFrom = -1),
        ["template's bot levels out of range"] = ("levels.json", "levels[2].botLevelsCorrection", d => d.levels.levels[2].botLevelsCorrection = 99),
        ["short colour"] = ("palettes.json", "players[0].body", d => d.palettes.players[0].body = "#5BD7"),
        ["named colour"] = ("palettes.json", "players[3].gradient[0]", d => d.palettes.players[3].gradient[0] = "yellow"),
        ["no ui colours"] = ("palettes.json", "ui", d => d.palettes.ui = null!),
        ["bad scene colour"] = ("palettes.json", "scene.wallCap", d => d.palettes.scene.wallCap = "orange"),
        ["missing bot name"] = ("botnames.json", "names[4]", d => d.botNames.names[4] = null!),
        ["bot name twice"] = ("botnames.json", "names[1]", d => d.botNames.names[1] = d.botNames.names[0]),
        ["standing snakes"] = ("arena.json", "startSpeed", d => d.arena.startSpeed = 0),
        ["infinite arena"] = ("arena.json", "arenaHalfSize", d => d.arena.arenaHalfSize = float.PositiveInfinity),
        ["catcher inside out"] = ("food.json", "catcherRadius", d => d.food.catcherRadius = -1),
        ["leg offset lost"] = ("food.json", "walkingLeg.targetOffset", d => d.food.walkingLeg.targetOffset = null!),
        ["leg offset NaN"] = ("food.json", "headWalkingLeg.targetOffset.y", d => d.food.headWalkingLeg.targetOffset.y = float.NaN),
        ["slowing cutter"] = ("combat.json", "CutterSpeedMult", d => d.combat.CutterSpeedMult = 0.5f),
        ["attack offset far off"] = ("combat.json", "attackTriggerOffset.z", d => d.combat.attackTriggerOffset.z = 1e6f),
        ["no grid"] = ("bots.json", "grid", d => d.bots.grid = null!),
        ["bot listed twice"] = ("bots.json", "bots[1].playerId", d => d.bots.bots[1].playerId = d.bots.bots[0].playerId),
        ["bot defaults lost"] = ("bots.json", "defaults", d => d.bots.defaults = null!),
        ["zone step zero"] = ("territory.json", "angleStep", d => d.territory.angleStep = 0),
        ["layout angle NaN"] = ("territory.json", "layouts[2].angles[1]", d => d.territory.layouts[2].angles[1] = float.NaN),
        ["brick base of nobody"] = ("territory.json", "brickBases[0]", d => d.territory.brickBases[0] = 9),
        ["negative price"] = ("upgrades.json", "lines[1].prices[0]", d => d.upgrades.lines[1].prices[0] = -1),
        ["unknown zone line"] = ("upgrades.json", "areaZone", d => d.upgrades.areaZone = "Nothing"),
        ["line without values"] = ("upgrades.json", "lines[0].values", d => d.upgrades.lines[0].values = null!),
        ["unknown obstacle"] = ("scenery.json", "obstacles[2].name", d => d.scenery.obstacles[2].name = "Castle"),
        ["chipset value NaN"] = ("Pid.json", "pi[1].Pv", d => d.chipsets.pi[1].Pv = float.NaN),
        ["chipset without keys"] = ("Pid.json", "pi[0].Ks", d => d.chipsets.pi[0].Ks = null!),
        ["weights over the whole"] = ("scenery.json", "obstacles", d => d.scenery.obstacles[0].weight = 100),
        ["scenery origin far away"] = ("scenery.json", "origin.z", d => d.scenery.origin.z = 1e6f),
        ["settings colour"] = ("palettes.json", "settings.off", d => d.palettes.settings.off = "grey"),
        // The stars must reach the counter in the second before the next round loads.
        ["stars too slow for the counter"] = ("endscreen.json", "flyingStarsToTargetSpeed", d => d.endScreen.flyingStarsToTargetSpeed = 0.9f),
        ["rings out of order"] = ("endscreen.json", "ringLevels[2]", d => d.endScreen.ringLevels[2] = d.endScreen.ringLevels[1]),
        ["ring above the flask"] = ("endscreen.json", "ringLevels[0]", d => d.endScreen.ringLevels[0] = 5f),
        ["band not a colour"] = ("endscreen.json", "colors.band5", d => d.endScreen.colors.band5 = "red"),
        ["hint gone at once"] = ("desktop.json", "hints.minimumShow", d => d.desktop.hints.minimumShow = 0),
        ["selection not a colour"] = ("desktop.json", "colours.selection", d => d.desktop.colours.selection = "orange"),
        ["walls never lowered"] = ("desktop.json", "walls.loweredHeight", d => d.desktop.walls.loweredHeight = 2),
        ["boosters without a period"] = ("objects.json", "busters.interBustersTime", d => d.objects.busters.interBustersTime = 0),
        ["letters that never fall"] = ("objects.json", "buildings.blocksToDemolish", d => d.objects.buildings.blocksToDemolish = 0),
        ["bridge wider than the island"] = ("objects.json", "bridges.bridgeWidth", d => d.objects.bridges.bridgeWidth = 100),
        ["word with a digit"] = ("levels.json", "levels[1].objects.word", d => d.levels.levels[1].objects.word = "E4T"),
    };

    /// <summary>
    /// Rows carry only the key, so each case is listed under its readable name and the theory looks
    /// up the delegate itself.
    /// </summary>
    public static IEnumerable<object[]> FaultNames => Faults.Keys.Select(k => new object[] { k });

    /// <summary>A fresh copy of the shipped data, for a test to change.</summary>
    internal static GameData Fresh()
    {
        // The faults write straight into the records, so a test that shared its data with another
        // would pass the damage on.
        return GameData.Load();
    }

    /// <summary>
    /// Lets other test classes borrow a fault by its key; a key that is not in the table throws.
    /// </summary>
    internal static (string file, string field, Action<GameData> spoil) Fault(string name) => Faults[name];

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_bad_value_in_any_file_names_the_file_and_the_full_field(string fault)
    {
        var (file, field, spoil) = Faults[fault];
        var data = Fresh();
        // The data must pass before it is spoiled, otherwise the exception below could come from
        // something other than the planted fault.
        GameData.Check(data);
        spoil(data);
        var e = Assert.Throws<ContentException>(() => GameData.Check(data));
        // The field has to match as a full path with its indexes: for "base at the wall" it is
        // "levels[1].bases[2]", the base as a whole, although the delegate changes only its x.
        Assert.Equal((file, field), (e.file, e.field));
        // The message must open with the same two facts. For "level too short" that is
        // "levels.json: field 'levels[0].levelTime' " and then, after the space, further text.
        Assert.StartsWith($"{file}: field '{field}' ", e.Message);
    }

    /// <summary>
    /// Ties three lists together: the public instance fields of GameData, the entries of Files()
    /// and the files named in Faults. A new record therefore needs an entry in Files() and at least
    /// one fault of its own.
    /// </summary>
    [Fact]
    public void Every_file_of_the_catalogue_is_checked()
    {
        var data = Fresh();
        var files = data.Files();
        // A record added to the catalogue but left out of the list would never be checked again.
        var records = typeof(GameData).GetFields().Where(f => !f.IsStatic).Select(f => f.GetValue(data)).ToList();
        Assert.Equal(records.Count, files.Count);
        // Compared by reference, because the check must look at the very object the field holds;
        // an equal copy would not do.
        Assert.All(records, r => Assert.Contains(files, f => ReferenceEquals(f.record, r)));
        Assert.Equal(files.Count, files.Select(f => f.file).Distinct().Count());
        // Each listed name must also lead to a text that can be loaded.
        Assert.All(files, f => Assert.NotNull(TextResources.Load(f.file)));
        // Every fault table above covers every file.
        Assert.Equal(files.Select(f => f.file).Order(), Faults.Values.Select(f => f.file).Distinct().Order());
    }

    [Theory]
    [InlineData("{ \"startSped\": 12 }", "startSped")]
    // The food file alone sets these; a second copy in the arena file is refused, not ignored.
    [InlineData("{ \"blobsInterLegs\": 3 }", "blobsInterLegs")]
    [InlineData("{ \"piecesPoolSize\": 60 }", "piecesPoolSize")]
    public void A_member_the_arena_file_does_not_know_is_refused(string json, string field)
    {
        // The file name is passed in only to label errors here, since the text itself comes from
        // the test row.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<ArenaFile>("arena.json", json));
        Assert.Equal("arena.json", e.file);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_file_in_the_content_folder_replaces_the_shipped_one()
    {
        // Loaded before the folder is set, to serve as the baseline for the comparisons below.
        var shipped = Fresh();
        var dir = Directory.CreateTempSubdirectory("wriggle-content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "arena.json"), """{ "startSpeed": 20 }""");
            TestRun.Content(dir);
            var data = GameData.Load();
            // This proves something only because the shipped speed is not 20 as well, which the
            // NotEqual below makes sure of.
            Assert.Equal(20, data.arena.startSpeed);
            // Files the folder does not hold come from the game.
            Assert.NotEqual(shipped.arena.startSpeed, data.arena.startSpeed);
            // Compared as JSON text, so the contents decide and not whether the two loads gave the
            // same object.
            Assert.Equal(Serialize(shipped.food), Serialize(data.food));
            Assert.Equal(Serialize(shipped.levels), Serialize(data.levels));

            File.WriteAllText(Path.Combine(dir, "food.json"), """{ "catcherRadius": -1 }""");
            TestRun.Content(dir);
            // No separate call to Check is made: Load itself must refuse the bad value.
            var e = Assert.Throws<ContentException>(() => GameData.Load());
            // For a file from the folder the error carries its full path, not the bare name used
            // for shipped files, so the reader knows which copy to mend.
            Assert.Equal((Path.Combine(dir, "food.json"), "catcherRadius"), (e.file, e.field));
        }
        finally
        {
            // The folder still holds files at this point, and a delete that is not recursive would
            // throw.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_shipped_records_read_back_as_written_out()
    {
        var data = Fresh();
        foreach (var (file, record) in data.Files())
        {
            // A content folder is written this way by the process tests: what is written must read back the same.
            var written = Serialize(record);
            // The list hands records out without their own type, so the runtime type tells the
            // parser what to build.
            var again = DataFiles.Parse(file, written, record.GetType());
            // Writing, reading and writing again must give the same text; a value lost or altered
            // in reading shows up as a difference.
            Assert.Equal(written, Serialize(again));
        }
    }

    /// <summary>
    /// Takes the runtime type, so a caller can pass any catalogue record as a plain object.
    /// </summary>
    internal static string Serialize(object record) => System.Text.Json.JsonSerializer.Serialize(record, record.GetType(), DataFiles.Options);
}

public class GameLayersTests
{
    /// <summary>
    /// The flag says whether the two layers collide. Numbers matter: Player_5 does not meet itself
    /// though Player_0 meets Player_3, and AI_3 passes over Player_3 but meets Player_4.
    /// </summary>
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
        // An unknown name gives -1. Without this line a misspelt layer could slip through in a row
        // that expects no contact.
        Assert.True(la >= 0 && lb >= 0);
        Assert.Equal(meet, Layers.Collide(la, lb));
        // The answer must not depend on the order in which the two layers are given.
        Assert.Equal(meet, Layers.Collide(lb, la));
    }

    [Fact]
    public void Every_named_layer_has_its_own_number_and_layer_sixteen_is_kept()
    {
        GameLayers.Setup();
        var names = new List<string> { "Default", "Border", "Zone", "Reservoir", "FoodCatcher", "BaseTrigger", "Attack", "Fresh" };
        // Three layers for each of eight players, 24 in all, join the eight fixed names above to
        // make 32.
        for (int i = 0; i < 8; i++) names.AddRange(["Player_" + i, "AI_" + i, "Food_For_" + i]);
        var numbers = names.Select(LayerMask.NameToLayer).ToList();
        // Tested apart from the distinct count, because a single missing layer would add one -1
        // and still look unique.
        Assert.DoesNotContain(-1, numbers);
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.Equal(16, LayerMask.NameToLayer("Fresh"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }
}
