/*
 * Holds the upgrade lines with their values and prices, the lists that pick lines for each offer,
 * and the progress levels and targets. Lines are referred to by name, so Validate works in two
 * stages: it first walks the lines and gathers their names in a set, then tests the lists and
 * areaZone against that set. Number lists are checked last and do not depend on the names.
 */
namespace Wriggle.Game;

/// <summary>upgrades.json: the upgrade lines, which of them each offer shows, and the progress levels.</summary>
public sealed class UpgradesFile : IValidated
{
    public const string File = "upgrades.json";

    public List<LineData> lines = new();
    public List<string> allUpgrades = new();
    public List<string> inGameUpgrades = new();
    public List<string> rvUpgrades = new();
    public string areaZone = "";
    public List<string> menuButtons = new();
    public List<int> progressLevels = new();
    public List<int> playerUpgradeTargets = new();
    public List<int> playerRVTargets = new();

    public void Validate(DataCheck check)
    {
        check.NotEmpty(nameof(lines), lines);
        // Filled by the loop below and read by the CheckNames calls after it, so those must stay
        // behind the loop.
        var names = new HashSet<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            var lc = check.Field(nameof(lines)).Index(i);
            var l = lines[i];
            lc.Field(nameof(LineData.name)).Require(l.name.Length > 0, "must not be empty");
            // Add returns false for a name already in the set, so the second holder of a name is
            // the one reported. The comparison is case-sensitive.
            lc.Field(nameof(LineData.name)).Require(names.Add(l.name), $"'{l.name}' appears twice");
            lc.Field(nameof(LineData.icon)).Require(Enum.TryParse<ImageShape>(l.icon, out _), $"'{l.icon}' is not an icon shape");
            // At least one value is needed, since the number of values is the number of levels the
            // price rule counts.
            lc.NotEmpty(nameof(LineData.values), l.values);
            for (int k = 0; k < l.values.Count; k++)
                lc.Field(nameof(LineData.values)).Index(k).Require(l.values[k] >= 0 && l.values[k] <= 1e6f, $"is {l.values[k]}, must be between 0 and 1000000");
            // Every level but the last needs the price of the next one.
            lc.Field(nameof(LineData.prices)).Require(l.prices.Count >= l.values.Count - 1 && l.prices.Count > 0,
                $"has {l.prices.Count} entries, needs at least {Math.Max(1, l.values.Count - 1)} (one per level below the last)");
            // Surplus prices are checked as well; a price of 0 is allowed.
            for (int k = 0; k < l.prices.Count; k++)
                lc.Field(nameof(LineData.prices)).Index(k).Require(l.prices[k] >= 0 && l.prices[k] <= 1_000_000_000, $"is {l.prices[k]}, must be between 0 and 1000000000");
        }
        CheckNames(check, nameof(allUpgrades), allUpgrades, names);
        CheckNames(check, nameof(inGameUpgrades), inGameUpgrades, names);
        check.Field(nameof(inGameUpgrades)).Require(inGameUpgrades.Count >= 2, "needs at least two lines (a level-up offers two different cards)");
        CheckNames(check, nameof(rvUpgrades), rvUpgrades, names);
        // Unlike allUpgrades and menuButtons, which may be empty, this list needs an entry.
        check.NotEmpty(nameof(rvUpgrades), rvUpgrades);
        CheckNames(check, nameof(menuButtons), menuButtons, names);
        check.Field(nameof(areaZone)).Require(names.Contains(areaZone), $"'{areaZone}' is not a line of the file");
        check.Field(nameof(progressLevels)).Require(progressLevels.Count >= 2, "needs at least two levels");
        // Levels are bounded one by one, with no order demanded between neighbours, unlike the
        // targets below.
        for (int k = 0; k < progressLevels.Count; k++)
            check.Field(nameof(progressLevels)).Index(k).Require(progressLevels[k] >= 1 && progressLevels[k] <= 1_000_000_000, $"is {progressLevels[k]}, must be between 1 and 1000000000");
        CheckCounts(check, nameof(playerUpgradeTargets), playerUpgradeTargets);
        CheckCounts(check, nameof(playerRVTargets), playerRVTargets);
    }

    /// <summary>
    /// Reports each unknown name at its own index; an empty list passes, so callers that need
    /// entries test for that themselves.
    /// </summary>
    static void CheckNames(DataCheck check, string field, List<string> list, HashSet<string> names)
    {
        for (int k = 0; k < list.Count; k++)
            check.Field(field).Index(k).Require(names.Contains(list[k]), $"'{list[k]}' is not a line of the file");
    }

    /// <summary>
    /// Demands strictly rising counts: in 5, 10, 10 the last entry is refused. The k == 0 test
    /// comes first so that the first entry never reads index -1. An empty list passes.
    /// </summary>
    static void CheckCounts(DataCheck check, string field, List<int> list)
    {
        for (int k = 0; k < list.Count; k++)
            check.Field(field).Index(k).Require(list[k] >= 1 && list[k] <= 1_000_000 && (k == 0 || list[k] > list[k - 1]), $"is {list[k]}, must be between 1 and 1000000 and above the entry before it");
    }
}

public sealed class LineData
{
    public string name = "";
    public string icon = "Rect";
    public List<float> values = new();
    /// <summary>
    /// Five values need at least four prices, as the last level has nothing left to buy; a line
    /// with a single value must still have one price.
    /// </summary>
    public List<int> prices = new();
}
