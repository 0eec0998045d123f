/*
 * Spoils one value at a time in the bundled objects.json and levels.json and expects the parser to
 * refuse it, then checks the shipped levels for the content that play relies on. Text registers
 * the assembly holding GameData as a source before it loads, so a test doesn't depend on another
 * having run first.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.content;

public class ArenaObjectsDataTests
{
    static string Text(string file)
    {
        TextResources.AddSource(typeof(GameData).Assembly);
        return TextResources.Load(file)!;
    }

    [Theory]
    [InlineData("objects.json", "\"interBustersTime\": 12", "\"interBustersTime\": 0", "busters.interBustersTime")]
    [InlineData("objects.json", "\"maxPlacementDraws\": 32", "\"maxPlacementDraws\": 0", "busters.maxPlacementDraws")]
    [InlineData("objects.json", "\"speedColor\": \"#FFC93C\"", "\"speedColor\": \"gold\"", "busters.speedColor")]
    [InlineData("objects.json", "\"blocksToDemolish\": 5", "\"blocksToDemolish\": 0", "buildings.blocksToDemolish")]
    [InlineData("objects.json", "\"respawnTime\": 20", "\"respawnTime\": -1", "buildings.respawnTime")]
    [InlineData("objects.json", "\"bridgeWidth\": 9", "\"bridgeWidth\": 60", "bridges.bridgeWidth")]
    [InlineData("levels.json", "\"word\": \"EAT\"", "\"word\": \"E4T\"", "levels[1].objects.word")]
    [InlineData("levels.json", "\"busterRadius\": 42", "\"busterRadius\": -5", "levels[1].objects.busterRadius")]
    [InlineData("levels.json", "\"chestWindow\": [0.33, 0.6], \"bridges\": [\"south\"", "\"chestWindow\": [0.7, 0.6], \"bridges\": [\"south\"", "levels[2].objects.chestWindow")]
    [InlineData("levels.json", "\"bridges\": [\"south\", \"north\"]", "\"bridges\": [\"up\"]", "levels[2].objects.bridges[0]")]
    public void A_bad_value_names_its_file_and_field(string file, string find, string replace, string field)
    {
        var text = Text(file);
        // Replace returns the text unchanged when nothing matches, so without this check a case
        // whose wording no longer fits the file would parse good data.
        Assert.Contains(find, text);
        var bad = text.Replace(find, replace);
        // The two Parse calls return unrelated types; the cast to object gives the conditional one
        // type that the lambda can return.
        var e = Assert.Throws<ContentException>(() => file == "objects.json"
            ? DataFiles.Parse<ArenaObjectsFile>(file, bad)
            : (object)DataFiles.Parse<LevelsFile>(file, bad));
        Assert.Equal(file, e.file);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void From_the_second_template_on_every_level_spells_a_word_and_has_a_chest_and_two_have_an_island()
    {
        TextResources.AddSource(typeof(GameData).Assembly);
        // The first level is the exception: its word is empty. From index 1 on, a word has 3 to 6
        // letters and the chest window has two entries.
        var levels = GameData.Load().levels.levels;
        Assert.Empty(levels[0].objects.word);
        Assert.All(levels.Skip(1), l =>
        {
            Assert.InRange(l.objects.word.Length, 3, 6);
            Assert.Equal(2, l.objects.chestWindow.Length);
        });
        Assert.True(levels.Count(l => l.objects.bridges.Length > 0) >= 2);
        // The spawn circle of at least one level leaves no room 40 away from a snake near the centre.
        Assert.Contains(levels, l => l.objects.busterRadius < 40);
    }
}
