/*
 * Checks the upgrade catalogue at two levels. One test holds the shipped data to the rules a round
 * relies on, such as enough levels and rising prices. The others feed UpgradeCatalogue.Parse a
 * small valid text, first as it is and then with one fragment replaced, and expect a
 * ContentException that names the file and the exact field.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Upgrades;

public class UpgradeCatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_has_the_eight_lines_long_enough_for_a_round()
    {
        var c = TestArena.FreshCatalogue();
        string[] names = ["Speed", "Area Size", "Speed Boost", "Attack", "Pump Boost", "Catch", "Catch Boost", "Pump"];
        // Both sides are sorted, so the order of lines is free, but a missing, extra or repeated
        // name fails.
        Assert.Equal(names.Order(), c.lines.Select(l => l.name).Order());
        foreach (var l in c.lines)
        {
            Assert.True(l.values.Count >= 15, $"{l.name} has {l.values.Count} levels");
            for (int i = 1; i < l.prices.Count; i++)
                Assert.True(l.prices[i] > l.prices[i - 1], $"{l.name} price {i} does not rise");
        }
        // The zone line is raised on every level-up: it must reach as far as the progress levels go.
        Assert.True(c.areaZone.values.Count >= c.progressLevels.Count);
        Assert.True(c.progressLevels.Count >= 12);
        // Attack must not be applied at setup: it would arm every snake from the start.
        Assert.DoesNotContain(c.Line("Attack"), c.allUpgrades);
        Assert.InRange(c.Line("Speed").values[0], 10f, 12f);
    }

    /// <summary>
    /// A line has one price fewer than it has values, because level 0 is not bought. The table
    /// below replaces fragments by exact text, so a change of spacing here must be repeated there.
    /// </summary>
    const string Good = """
        { "lines": [ { "name": "A", "icon": "Star", "values": [1, 2], "prices": [5] },
                     { "name": "B", "icon": "Ring", "values": [1, 2, 3], "prices": [6, 7] } ],
          "allUpgrades": ["A"], "inGameUpgrades": ["A", "B"], "rvUpgrades": ["B"], "areaZone": "A",
          "menuButtons": ["A"], "progressLevels": [3, 5], "playerUpgradeTargets": [2, 5], "playerRVTargets": [1] }
        """;

    [Fact]
    public void A_small_good_file_loads()
    {
        var c = UpgradeCatalogue.Parse(Good);
        Assert.Same(c.Line("A"), c.areaZone);
        Assert.Equal([3, 5], c.progressLevels.Select(p => p.TargetExperience));
        Assert.Equal(ImageShape.Ring, c.Line("B").icon);
    }

    /// <summary>
    /// Each row breaks one rule and gives the path expected in the error, with indexes from zero.
    /// For example, three values need two prices, so [6] is blamed on lines[1].prices as a whole,
    /// while -7 is blamed on lines[1].prices[1].
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"B\"", "\"name\": \"A\"", "lines[1].name")]
    [InlineData("\"icon\": \"Ring\"", "\"icon\": \"Moon\"", "lines[1].icon")]
    [InlineData("\"prices\": [6, 7]", "\"prices\": [6]", "lines[1].prices")]
    [InlineData("\"prices\": [6, 7]", "\"prices\": [6, -7]", "lines[1].prices[1]")]
    [InlineData("\"values\": [1, 2, 3]", "\"values\": []", "lines[1].values")]
    [InlineData("\"areaZone\": \"A\"", "\"areaZone\": \"Z\"", "areaZone")]
    [InlineData("\"inGameUpgrades\": [\"A\", \"B\"]", "\"inGameUpgrades\": [\"A\"]", "inGameUpgrades")]
    [InlineData("\"rvUpgrades\": [\"B\"]", "\"rvUpgrades\": [\"Q\"]", "rvUpgrades[0]")]
    [InlineData("\"progressLevels\": [3, 5]", "\"progressLevels\": [3, 0]", "progressLevels[1]")]
    [InlineData("\"playerUpgradeTargets\": [2, 5]", "\"playerUpgradeTargets\": [5, 2]", "playerUpgradeTargets[1]")]
    public void A_bad_value_is_reported_with_its_field(string from, string to, string field)
    {
        string json = Good.Replace(from, to);
        // Replace returns the text unchanged when it finds nothing, so this catches a row whose
        // fragment no longer matches.
        Assert.NotEqual(Good, json);
        var e = Assert.Throws<ContentException>(() => UpgradeCatalogue.Parse(json));
        Assert.Equal(field, e.field);
        Assert.Equal(UpgradesFile.File, e.file);
    }
}
