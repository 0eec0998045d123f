using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// The upgrade lines and progress levels read from <c>upgrades.json</c>. The lines are loaded once per
/// run and shared by every round, so levels of a line that no round resets survive a scene reload.
/// </summary>
public sealed class UpgradeCatalogue
{
    public const string File = "upgrades.json";

    public readonly List<UpgradeClass> lines = new();
    public readonly List<UpgradeClass> allUpgrades = new();
    public readonly List<UpgradeClass> inGameUpgrades = new();
    public readonly List<UpgradeClass> rvUpgrades = new();
    public readonly List<UpgradeClass> menuButtons = new();
    public UpgradeClass areaZone = null!;
    public readonly List<ProgressLevels> progressLevels = new();
    public readonly List<int> playerUpgradeTargets = new();
    public readonly List<int> playerRVTargets = new();

    static UpgradeCatalogue? shared;

    /// <summary>The run's catalogue, loaded on first use.</summary>
    public static UpgradeCatalogue Shared => shared ??= Load();

    static UpgradeCatalogue Load()
    {
        TextResources.AddSource(typeof(UpgradeCatalogue).Assembly);
        return FromData(DataFiles.Load<Data>(File));
    }

    public static UpgradeCatalogue Parse(string json) => FromData(DataFiles.Parse<Data>(File, json));

    public UpgradeClass Line(string name) => lines.First(l => l.name == name);

    /// <summary>Gives every line one level entry per player id.</summary>
    public void EnsurePlayers(int count)
    {
        foreach (var l in lines) l.EnsurePlayers(count);
    }

    static UpgradeCatalogue FromData(Data d)
    {
        var c = new UpgradeCatalogue();
        var byName = new Dictionary<string, UpgradeClass>();
        foreach (var l in d.lines)
        {
            var line = new UpgradeClass
            {
                name = l.name,
                icon = Enum.Parse<ImageShape>(l.icon),
                values = new List<float>(l.values),
                prices = new List<int>(l.prices),
            };
            c.lines.Add(line);
            byName[l.name] = line;
        }
        foreach (var n in d.allUpgrades) c.allUpgrades.Add(byName[n]);
        foreach (var n in d.inGameUpgrades) c.inGameUpgrades.Add(byName[n]);
        foreach (var n in d.rvUpgrades) c.rvUpgrades.Add(byName[n]);
        foreach (var n in d.menuButtons) c.menuButtons.Add(byName[n]);
        c.areaZone = byName[d.areaZone];
        foreach (var t in d.progressLevels) c.progressLevels.Add(new ProgressLevels { TargetExperience = t });
        c.playerUpgradeTargets.AddRange(d.playerUpgradeTargets);
        c.playerRVTargets.AddRange(d.playerRVTargets);
        return c;
    }

    /// <summary>The file's shape.</summary>
    public sealed class Data : IValidated
    {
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
            var names = new HashSet<string>();
            for (int i = 0; i < lines.Count; i++)
            {
                var lc = check.Field(nameof(lines)).Index(i);
                var l = lines[i];
                lc.Field(nameof(LineData.name)).Require(l.name.Length > 0, "must not be empty");
                lc.Field(nameof(LineData.name)).Require(names.Add(l.name), $"'{l.name}' appears twice");
                lc.Field(nameof(LineData.icon)).Require(Enum.TryParse<ImageShape>(l.icon, out _), $"'{l.icon}' is not an icon shape");
                lc.NotEmpty(nameof(LineData.values), l.values);
                for (int k = 0; k < l.values.Count; k++)
                    lc.Field(nameof(LineData.values)).Index(k).Require(float.IsFinite(l.values[k]) && l.values[k] >= 0, $"is {l.values[k]}, must be a number of at least 0");
                // Every level but the last needs the price of the next one.
                lc.Field(nameof(LineData.prices)).Require(l.prices.Count >= l.values.Count - 1 && l.prices.Count > 0,
                    $"has {l.prices.Count} entries, needs at least {Math.Max(1, l.values.Count - 1)} (one per level below the last)");
                for (int k = 0; k < l.prices.Count; k++)
                    lc.Field(nameof(LineData.prices)).Index(k).Require(l.prices[k] >= 0, $"is {l.prices[k]}, must be at least 0");
            }
            CheckNames(check, nameof(allUpgrades), allUpgrades, names);
            CheckNames(check, nameof(inGameUpgrades), inGameUpgrades, names);
            check.Field(nameof(inGameUpgrades)).Require(inGameUpgrades.Count >= 2, "needs at least two lines (a level-up offers two different cards)");
            CheckNames(check, nameof(rvUpgrades), rvUpgrades, names);
            check.NotEmpty(nameof(rvUpgrades), rvUpgrades);
            CheckNames(check, nameof(menuButtons), menuButtons, names);
            check.Field(nameof(areaZone)).Require(names.Contains(areaZone), $"'{areaZone}' is not a line of the file");
            check.Field(nameof(progressLevels)).Require(progressLevels.Count >= 2, "needs at least two levels");
            for (int k = 0; k < progressLevels.Count; k++)
                check.Field(nameof(progressLevels)).Index(k).Require(progressLevels[k] >= 1, $"is {progressLevels[k]}, must be at least 1");
            CheckCounts(check, nameof(playerUpgradeTargets), playerUpgradeTargets);
            CheckCounts(check, nameof(playerRVTargets), playerRVTargets);
        }

        static void CheckNames(DataCheck check, string field, List<string> list, HashSet<string> names)
        {
            for (int k = 0; k < list.Count; k++)
                check.Field(field).Index(k).Require(names.Contains(list[k]), $"'{list[k]}' is not a line of the file");
        }

        static void CheckCounts(DataCheck check, string field, List<int> list)
        {
            for (int k = 0; k < list.Count; k++)
                check.Field(field).Index(k).Require(list[k] >= 1 && (k == 0 || list[k] > list[k - 1]), $"is {list[k]}, must be at least 1 and above the entry before it");
        }
    }

    public sealed class LineData
    {
        public string name = "";
        public string icon = "Rect";
        public List<float> values = new();
        public List<int> prices = new();
    }
}
