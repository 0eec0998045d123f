/*
 * Checks how the level number and the template index move after a win or a press of the level
 * buttons, along with smaller parts of Gameplay: saved defaults, canvas fitting and the shuffle.
 * Controller makes a new MiniWorld with a dormant Gameplay and sets both counters before the test
 * acts. The counters are kept in Prefs, which outlive a single object, so Dispose resets the
 * globals after each case.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Match;

public class LevelSelectionTests : IDisposable
{
    public void Dispose() => TestArena.ResetGlobals();

    static Gameplay Controller(int templates, int levelIndex, int cycled)
    {
        MiniWorld.New();
        var gp = MiniWorld.DormantGameplay(templates);
        gp.LevelIndex = levelIndex;
        gp.CycledLevelIndex = cycled;
        return gp;
    }

    /// <summary>
    /// With five templates the index runs 0 to 4 and then returns to 2, so the first two templates
    /// are played once. The level number does not loop: 1 plus eight wins is 9.
    /// </summary>
    [Fact]
    public void Won_rounds_walk_the_templates_and_loop_from_the_third()
    {
        var gp = Controller(templates: 5, levelIndex: 1, cycled: 0);
        var walk = new List<int> { gp.CycledLevelIndex };
        for (int i = 0; i < 8; i++)
        {
            gp.AdvanceLevelAfterWin();
            walk.Add(gp.CycledLevelIndex);
        }
        Assert.Equal([0, 1, 2, 3, 4, 2, 3, 4, 2], walk);
        Assert.Equal(9, gp.LevelIndex);
    }

    /// <summary>
    /// In these cases the level number becomes the new template index plus one, whatever it was
    /// before: template 0 at level 7 moves to template 1 at level 2. Unlike a win, passing the last
    /// template leads to 0.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0, 1)]
    [InlineData(1, 2, 2, 3)]
    [InlineData(0, 7, 1, 2)]
    public void Next_level_button_moves_on_and_wraps_to_the_first_template(int cycled, int levelIndex, int expectedCycled, int expectedLevel)
    {
        var gp = Controller(5, levelIndex, cycled);
        gp.NextLevelButton();
        Assert.Equal(expectedCycled, gp.CycledLevelIndex);
        Assert.Equal(expectedLevel, gp.LevelIndex);
    }

    /// <summary>
    /// The level number again follows the template: template 3 at level 12 steps back to template 2
    /// at level 3, and template 0 stays where it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 2, 0, 1)]
    [InlineData(3, 12, 2, 3)]
    public void Previous_level_button_moves_back_and_stops_at_the_first_template(int cycled, int levelIndex, int expectedCycled, int expectedLevel)
    {
        var gp = Controller(5, levelIndex, cycled);
        gp.PreviousLevelButton();
        Assert.Equal(expectedCycled, gp.CycledLevelIndex);
        Assert.Equal(expectedLevel, gp.LevelIndex);
    }

    [Fact]
    public void Writing_the_cycled_index_shows_the_saved_value_in_the_developer_caption()
    {
        var gp = Controller(5, 1, 0);
        var caption = GameObject.CreateUI("Debug").AddComponent<Text>();
        gp.debug_Level_Text = caption;
        gp.CycledLevelIndex = 3;
        Assert.Equal("3", caption.text);
        // The default of -1 would show up if the key had never been written.
        Assert.Equal(3, Prefs.GetInt("Cycled_Level_Index", -1));
    }

    [Fact]
    public void A_fresh_install_starts_at_level_one_with_no_stars_and_the_default_name()
    {
        MiniWorld.New();
        var gp = MiniWorld.DormantGameplay();
        Assert.Equal((1, 0, 0, "Blob"), (gp.LevelIndex, gp.CycledLevelIndex, gp.CurrencyAmount, gp.PlayerName));
    }

    /// <summary>
    /// A height of exactly 1.5 times the width still counts as tall: 1620 / 1080 gives 0 for the
    /// game canvas, while 1619 gives 1. The menu has a further step, dropping from 0.75 to 0 on the
    /// very tall 500 by 1600 screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 1620, 0f, 0.75f)]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(1080, 1619, 1f, 1f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(500, 1600, 0f, 0f)]
    public void Short_screens_fit_the_ui_by_height(int width, int height, float gameMatch, float menuMatch)
    {
        MiniWorld.New();
        var gp = MiniWorld.DormantGameplay();
        gp.gameCanvasScaler = GameObject.CreateUI("Game").AddComponent<CanvasScaler>();
        gp.menuCanvasScaler = GameObject.CreateUI("Menu").AddComponent<CanvasScaler>();
        gp.ApplyScreenShape(width, height);
        Assert.Equal(gameMatch, gp.gameCanvasScaler.matchWidthOrHeight);
        Assert.Equal(menuMatch, gp.menuCanvasScaler.matchWidthOrHeight);
    }

    [Fact]
    public void Shuffle_keeps_every_entry_and_follows_the_seed()
    {
        var items = Enumerable.Range(0, 12).ToList();
        Rand.InitState(5);
        var a = new List<int>(items);
        Gameplay.ShuffleList(a);
        // The same seed again must repeat the order. Comparing the sorted copy afterwards shows
        // that no entry was lost or doubled.
        Rand.InitState(5);
        var b = new List<int>(items);
        Gameplay.ShuffleList(b);
        Assert.Equal(a, b);
        Assert.NotEqual(items, a);
        Assert.Equal(items, a.OrderBy(x => x));
    }
}
