/*
 * Holds the list in SavedKeys against real save files from both sides. One test plays the game and
 * looks up each key it wrote; the other writes a save by hand and reads it through the properties
 * the game uses. Upgrade levels are saved under a name and a number, so Listed accepts them by
 * their pattern.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Wriggle.Game;
using Wriggle.Tests.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The saved keys are one list, and it reads the files players already have.</summary>
public class SavedKeysTests
{
    static bool Listed(string key)
    {
        if (SavedKeys.All.Contains(key)) return true;
        // The lazy first group leaves all trailing digits to the second: "Speed12" splits into
        // "Speed" and "12", not "Speed1" and "2".
        var m = Regex.Match(key, @"^(.*?)(\d+)$");
        return m.Success && GameData.Current.Catalogue.allUpgrades.Concat(GameData.Current.Catalogue.lines).Any(l => l.name == m.Groups[1].Value);
    }

    [Fact]
    public void Every_key_the_game_saves_over_played_rounds_is_in_the_list()
    {
        var dir = GameProcess.NewFolder("saved-keys");
        try
        {
            // Rounds of 12 seconds within 40 leave time for several rounds, with the autoplay
            // buying upgrades.
            var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "40", "--round-seconds", "12", "--data-dir", dir]);
            Assert.True(r.code == 0, r.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // The file groups values by type ("ints", "strings"), so the key names lie one level
            // down.
            var keys = doc.RootElement.EnumerateObject().SelectMany(member => member.Value.EnumerateObject().Select(p => p.Name)).ToList();
            Assert.Contains(SavedKeys.LevelIndex.key, keys);
            // Proves that the run bought something; otherwise the pattern in Listed would go
            // unused.
            Assert.Contains(keys, k => !SavedKeys.All.Contains(k)); // the upgrade levels
            Assert.All(keys, k => Assert.True(Listed(k), $"\"{k}\" is saved but not in the list of saved keys"));
        }
        finally { GameProcess.DeleteFolder(dir); }
    }

    [Fact]
    public void A_save_written_before_reads_back_through_the_list()
    {
        using var f = TestArena.Menu();
        GameProcess.WritePrefs(TestArena.DataDir, """
            {"ints": {"Level_Index": 7, "Cycled_Level_Index": 3, "CurrencyAmount": 450, "Speed0": 2, "Hints_Done": 2,
                      "Settings_Fullscreen": 1, "Settings_FrameCap": 60, "Sound_Enabled": 1, "Window_Width": 800, "Window_Height": 600},
             "strings": {"Player_Name": "Zed"}}
            """);
        // The file was written behind the back of Prefs, so it must be read again.
        Prefs.Reload();
        Assert.Equal(7, f.gameplay.LevelIndex);
        Assert.Equal(3, f.gameplay.CycledLevelIndex);
        Assert.Equal(450, f.gameplay.CurrencyAmount);
        Assert.Equal("Zed", f.gameplay.PlayerName);
        // Name and number join into the stored key "Speed0".
        Assert.Equal(2, SavedLevels.Get("Speed", 0));
        Assert.Equal(HintGuide.Step.BaseGrows, HintGuide.Saved);
        Assert.True(DesktopSettings.Fullscreen);
        Assert.Equal(60, DesktopSettings.FrameCap);
        Assert.Equal(1, SavedKeys.SoundEnabled.Read(0));
        Assert.True(SavedKeys.WindowWidth.IsSaved && SavedKeys.WindowHeight.IsSaved);
    }
}
