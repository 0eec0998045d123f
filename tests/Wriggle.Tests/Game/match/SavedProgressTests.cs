/*
 * These tests check how saved numbers and names are read back, and when they are written. Small
 * tests put raw values into Prefs and read them through a dormant Gameplay or SavedLevels, without
 * running frames. Larger ones start a whole arena, either from a hand-written save file or to play
 * a win through to its save. Prefs and its store are static and shared between tests, so the
 * classes reset the globals after each test, and the hook that watches or breaks a write is
 * cleared again.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.match;

/// <summary>Saved progress as the game reads and writes it: clamped, saturated, and written in one piece.</summary>
public class SavedProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// this clears the static state between the rows of a theory too.
    /// </summary>
    public void Dispose() => TestArena.ResetGlobals();

    /// <summary>
    /// Resets the globals before building a world, so nothing from an earlier test leaks in.
    /// Callers write their saved values after this call.
    /// </summary>
    static Gameplay Controller()
    {
        TestArena.ResetGlobals();
        MiniWorld.New();
        return MiniWorld.DormantGameplay(5);
    }

    [Theory]
    // key, saved value, what the game reads
    [InlineData("Level_Index", -4, 1)]
    [InlineData("Level_Index", 0, 1)]
    [InlineData("Level_Index", int.MaxValue, Gameplay.MaxLevelIndex)]
    [InlineData("CurrencyAmount", -20, 0)]
    [InlineData("CurrencyAmount", int.MaxValue, int.MaxValue)]
    [InlineData("Cycled_Level_Index", int.MinValue, 0)]
    public void Saved_numbers_out_of_range_are_clamped_on_load(string key, int saved, int read)
    {
        var gp = Controller();
        Prefs.SetInt(key, saved);
        // The last arm stands for the template index, so a row with a new key needs an arm of its
        // own or it would be compared with the wrong property.
        int value = key switch
        {
            "Level_Index" => gp.LevelIndex,
            "CurrencyAmount" => gp.CurrencyAmount,
            _ => gp.CycledLevelIndex,
        };
        Assert.Equal(read, value);
    }

    [Theory]
    // the saved level and template as written, what the game plays
    [InlineData("6.0", "5", 6, 5)]
    [InlineData("\"6\"", "5", 6, 5)]
    [InlineData("\"seven\"", "5", 1, 0)]   // a level that cannot be read takes its template with it
    [InlineData("[7]", "5", 1, 0)]
    [InlineData("5", "\"four\"", 5, 4)]     // a template that cannot be read comes from the level
    [InlineData("7", "4.5", 7, 2)]             // past the last of the six templates: the loop from the third on
    [InlineData("12", "null", 12, 3)]
    public void Level_and_template_read_what_can_be_read_and_always_agree(string level, string cycled, int playsLevel, int playsTemplate)
    {
        // The two values go into the JSON as raw text, so a row can supply a string, a list, a
        // fraction or null where a whole number belongs. The 1234 stars show that one unreadable
        // entry does not cost its neighbours.
        var saved = "{\"ints\": {\"Level_Index\": " + level + ", \"Cycled_Level_Index\": " + cycled + ", \"CurrencyAmount\": 1234}, \"strings\": {}}";
        using var f = TestArena.Game(savedFile: saved);
        f.WaitForArena();
        var gp = f.gameplay;
        Assert.Equal((playsLevel, playsTemplate, 1234), (gp.LevelIndex, gp.CycledLevelIndex, gp.CurrencyAmount));
        Assert.Equal(gp.levels[playsTemplate].levelTime, gp.thisLevel!.levelTime);
        // Levels 1 to 6 use templates 0 to 5 in order, and later levels repeat the last four, 2 to
        // 5. Level 7 therefore plays template 2, and level 12, five further on, plays 2 + 5 % 4 =
        // 3.
        Assert.Equal(Gameplay.CycleOfLevel(playsLevel, gp.levels.Count), gp.CycledLevelIndex);
    }

    [Fact]
    public void A_win_at_the_highest_level_and_stars_near_the_limit_saturate_instead_of_wrapping()
    {
        var gp = Controller();
        Prefs.SetInt("Level_Index", int.MaxValue);
        Prefs.SetInt("Cycled_Level_Index", 4);
        gp.AdvanceLevelAfterWin();
        Assert.Equal(Gameplay.MaxLevelIndex, gp.LevelIndex);
        // The stored number is checked as well as the property, because the property clamps when
        // it reads and would hide a value saved beyond the limit.
        Assert.Equal(Gameplay.MaxLevelIndex, Prefs.GetInt("Level_Index"));

        // Five below the limit plus 1000 would wrap to a negative number in plain int arithmetic.
        gp.CurrencyAmount = int.MaxValue - 5;
        gp.AddCurrency(1000);
        Assert.Equal(int.MaxValue, gp.CurrencyAmount);
        gp.AddCurrency(-int.MaxValue);
        Assert.Equal(0, gp.CurrencyAmount);
    }

    /// <summary>
    /// The name is trimmed, then cut to 14 UTF-16 units, and falls back to Blob when nothing is
    /// left. In the last row the 13 letters leave room for one unit, but the snake needs two, so it
    /// is dropped whole.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada  ", "Ada")]
    [InlineData("", "Blob")]
    [InlineData("   ", "Blob")]
    [InlineData("A name much longer than the field", "A name much lo")]
    [InlineData("Thirteen char🐍🐍", "Thirteen char")]  // the cut never splits a two-part character
    public void A_saved_name_reads_as_the_field_would_hold_it(string saved, string read)
    {
        var gp = Controller();
        Prefs.SetString("Player_Name", saved);
        Assert.Equal(read, gp.PlayerName);
        Assert.True(gp.PlayerName.Length <= Gameplay.PlayerNameLimit);
    }

    [Fact]
    public void A_megabyte_name_from_the_file_reaches_the_game_as_fourteen_characters()
    {
        var gp = Controller();
        Prefs.SetString("Player_Name", new string('x', 1 << 20));
        // Reloading makes the name come back from the saved file instead of from memory.
        Prefs.Reload();
        Assert.Equal(new string('x', 14), gp.PlayerName);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, SavedLevels.MaxLevel)]
    public void Saved_upgrade_levels_are_clamped(int saved, int read)
    {
        Controller();
        // The key is the upgrade's name followed by its index, so Get("Speed", 0) reads Speed0.
        Prefs.SetInt("Speed0", saved);
        Assert.Equal(read, SavedLevels.Get("Speed", 0));
    }

    [Fact]
    public void A_won_round_saves_the_level_advance_and_the_stars_in_one_write()
    {
        using var f = TestArena.Game(levelIndex: 1, cycledIndex: 0);
        f.StartRound();
        Prefs.SetInt("CurrencyAmount", 100);
        var first = f.gameplay;
        f.user.Points = 10;
        // The count is taken after the test's own writes, so that the difference at the end
        // belongs to the round alone.
        int writes = Prefs.Store.writes;
        var saved = new List<(int level, int cycled, int stars)>();
        Prefs.Store.beforeCommit = tmp =>
        {
            // What the disk holds after this write, read from the file about to replace it.
            var text = File.ReadAllText(tmp);
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var ints = doc.RootElement.GetProperty("ints");
            // A missing star count is recorded as 0, so a save without the stars fails in the
            // final comparison instead of throwing inside the store's write.
            saved.Add((ints.GetProperty("Level_Index").GetInt32(), ints.GetProperty("Cycled_Level_Index").GetInt32(),
                ints.TryGetProperty("CurrencyAmount", out var c) ? c.GetInt32() : 0));
        };
        try
        {
            first.GameTimer = 0;
            f.runner.StepUntil(() => saved.Count > 0, 60 * 10, "the round's result is saved");
            // Nothing more is written while the stars fly.
            f.runner.StepUntil(() => first.StarsLanded > 0, 60 * 10, "the stars land");
        }
        finally { Prefs.Store.beforeCommit = null; }

        int earned = first.earnedCurrencyCount;
        Assert.True(earned > 0);
        Assert.Equal(writes + 1, Prefs.Store.writes);
        // Exactly one entry, with level, template and stars already moved on together, shows that
        // a crash between the parts of a result cannot save the level without its stars.
        Assert.Equal([(2, 1, 100 + earned)], saved);
    }
}

/// <summary>
/// A write is made to fail by throwing from the store's commit hook, and the notice is expected to
/// follow the outcome of the latest save.
/// </summary>
public class SaveNoticeTests : IDisposable
{
    public void Dispose()
    {
        TestArena.ResetGlobals();
    }

    [Fact]
    public void The_notice_shows_while_saves_fail_and_goes_once_one_succeeds()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.WaitForArena();
        var notice = f.world.FindAll<SaveNotice>(true).Single();
        f.runner.Step();
        Assert.False(notice.notice_GO!.activeInHierarchy);

        // The hook runs before the temporary file replaces the save, so throwing here acts like a
        // full disk. AddCurrency then triggers a write, and the following step lets the notice
        // react.
        Prefs.Store.beforeCommit = _ => throw new IOException("No space left on device");
        f.gameplay.AddCurrency(5);
        f.runner.Step();
        Assert.True(notice.notice_GO.activeInHierarchy);
        var text = notice.notice_GO.GetComponentInChildren<Text>()!.text;
        Assert.Contains("not", text);
        Assert.Contains("saved", text);

        Prefs.Store.beforeCommit = null;
        f.gameplay.AddCurrency(5);
        f.runner.Step();
        Assert.False(notice.notice_GO.activeInHierarchy);
    }
}
