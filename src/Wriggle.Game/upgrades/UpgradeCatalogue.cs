namespace Wriggle.Game;

/// <summary>
/// The upgrade lines and progress levels of <c>upgrades.json</c>. The run's catalogue
/// (<see cref="GameData.Catalogue"/>) is built once and shared by every round, so levels of a line
/// that no round resets survive a scene reload.
/// </summary>
public sealed class UpgradeCatalogue
{
    public readonly List<UpgradeClass> lines = new();
    public readonly List<UpgradeClass> allUpgrades = new();
    public readonly List<UpgradeClass> inGameUpgrades = new();
    public readonly List<UpgradeClass> rvUpgrades = new();
    public readonly List<UpgradeClass> menuButtons = new();
    public UpgradeClass areaZone = null!;
    public readonly List<ProgressLevels> progressLevels = new();
    public readonly List<int> playerUpgradeTargets = new();
    public readonly List<int> playerRVTargets = new();

    /// <summary>Reads and checks an upgrades file's text (a bad value throws a <see cref="ContentException"/>).</summary>
    public static UpgradeCatalogue Parse(string json) => From(DataFiles.Parse<UpgradesFile>(UpgradesFile.File, json));

    public UpgradeClass Line(string name) => lines.First(l => l.name == name);

    /// <summary>Gives every line one level entry per player id.</summary>
    public void EnsurePlayers(int count)
    {
        foreach (var l in lines) l.EnsurePlayers(count);
    }

    /// <summary>A catalogue of fresh lines (every level at its start) over checked file data.</summary>
    public static UpgradeCatalogue From(UpgradesFile d)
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
}
