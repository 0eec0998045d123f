/*
 * Checks how Level.Initialize puts players and their bases on a template's spawn points, takes out
 * players left without a point and sets the round time; the last test covers the difficulty table.
 * Setup builds a fresh world with bare players numbered from 0 and a template, the test calls
 * Initialize, and SpawnIndexOf tells which point a player got. Level 1 places players by id, while
 * later levels use a layout that depends on the level number. One test runs the same rule in the
 * full arena.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Match;

public class LevelSetupTests : IDisposable
{
    public void Dispose() => TestArena.ResetGlobals();

    /// <summary>
    /// blocked is the index of the point to keep from the user, with -1 for none. Initialize takes
    /// no arguments, so the level number has to be on the gameplay before it is called.
    /// </summary>
    static (Gameplay gp, List<Player> players, Level level) Setup(int players, int points, int levelIndex, int blocked = -1)
    {
        MiniWorld.New();
        // Pins the clock so that draws which follow it repeat from run to run.
        TestRun.Clock(1234567);
        var gp = MiniWorld.DormantGameplay();
        var list = new List<Player>();
        for (int i = 0; i < players; i++) list.Add(MiniWorld.BarePlayer(gp, i));
        var level = MiniWorld.Template(points, blocked);
        gp.LevelIndex = levelIndex;
        return (gp, list, level);
    }

    [Fact]
    public void First_level_puts_every_player_on_the_point_of_its_id_and_keeps_every_point()
    {
        var (_, players, level) = Setup(players: 6, points: 8, levelIndex: 1);
        level.Initialize();
        foreach (var p in players)
        {
            Assert.Equal(p.playerId, MiniWorld.SpawnIndexOf(p));
            // Template points lie 10 apart on x, so the base of player 4 belongs at x = 40.
            Assert.Equal(new Vector3(10 * p.playerId, 0, 0), p.ProgressionBase.transform.position);
        }
        Assert.Equal(8, level.spawnPoints.Count);
        Assert.Equal(8, level.progressSpawnPoints.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Players_beyond_the_spawn_points_are_taken_out_whatever_the_level(int levelIndex)
    {
        // Eight players on six points leave ids 6 and 7 without a place. They must be switched off
        // together with their bases and dropped from both gameplay lists.
        var (gp, players, level) = Setup(players: 8, points: 6, levelIndex: levelIndex);
        level.Initialize();
        Assert.Equal(6, gp.PlayersInGame.Count);
        Assert.Equal(6, gp.ProgressionBases.Count);
        foreach (var p in players)
        {
            bool kept = p.playerId < 6;
            Assert.Equal(kept, p.gameObject.activeSelf);
            Assert.Equal(kept, p.ProgressionBase.gameObject.activeSelf);
            Assert.Equal(kept, gp.PlayersInGame.Contains(p));
        }
        // Later levels hand out each point once.
        var taken = gp.PlayersInGame.Select(MiniWorld.SpawnIndexOf).ToList();
        Assert.Equal(taken.Count, taken.Distinct().Count());
    }

    [Fact]
    public void In_the_arena_the_six_point_template_leaves_two_bots_out_with_their_brains()
    {
        // Finds the template by its number of bases, so reordering the level data does not break
        // the test. At least one six-base level must exist, or the index is -1.
        int six = Array.FindIndex(GameData.Current.levels.levels, l => l.bases.Length == 6);
        using var f = TestArena.Game(levelIndex: 4, cycledIndex: six);
        f.StartRound();
        var gp = f.gameplay;
        Assert.Equal(6, gp.PlayersInGame.Count);
        Assert.Equal(6, gp.ProgressionBases.Count);
        // Players taken out are inactive, so the search has to include inactive objects to find
        // them.
        var outOfPlay = f.world.FindAll<Player>(includeInactive: true).Where(p => !gp.PlayersInGame.Contains(p)).ToList();
        Assert.Equal([6, 7], outOfPlay.Select(p => p.playerId).OrderBy(i => i));
        Assert.All(outOfPlay, p => Assert.False(p.ai!.gameObject.activeInHierarchy));
        Assert.All(gp.PlayersInGame.Where(p => p.isBot), p => Assert.Equal(p.transform.position, p.ai!.transform.position));
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void The_blocked_point_never_goes_to_the_user_but_may_go_to_a_bot()
    {
        bool botGotIt = false;
        // Starts at 2 because level 1 places by id. The layout changes with the level number, so
        // 38 levels give the blocked point many chances to reach the user, and at least one to
        // reach a bot.
        for (int levelIndex = 2; levelIndex < 40; levelIndex++)
        {
            var (_, players, level) = Setup(players: 6, points: 6, levelIndex, blocked: 3);
            level.Initialize();
            Assert.NotEqual(3, MiniWorld.SpawnIndexOf(players[0]));
            botGotIt |= players.Skip(1).Any(p => MiniWorld.SpawnIndexOf(p) == 3);
        }
        Assert.True(botGotIt);
    }

    [Fact]
    public void A_blocked_point_that_is_the_only_one_left_still_places_the_user()
    {
        // One player and one blocked point: the block gives way when there is nothing else to hand
        // out.
        var (_, players, level) = Setup(players: 1, points: 1, levelIndex: 5, blocked: 0);
        level.Initialize();
        Assert.Equal(0, MiniWorld.SpawnIndexOf(players[0]));
    }

    [Fact]
    public void The_same_level_number_gives_the_same_layout_and_later_draws_follow_the_clock()
    {
        List<int> Layout(int levelIndex, long ticks, out float laterDraw)
        {
            var (_, players, level) = Setup(players: 8, points: 8, levelIndex);
            // Has to come after Setup, which pins the clock to its own value.
            TestRun.Clock(ticks);
            level.Initialize();
            laterDraw = Rand.value;
            return players.Select(MiniWorld.SpawnIndexOf).ToList();
        }

        var a = Layout(4, 111, out var drawA);
        var b = Layout(4, 999_999, out var drawB);
        var c = Layout(5, 111, out _);
        // Layouts a and b differ only in the clock, a and c only in the level number. The
        // differing later draws show that the generator is not left on the level's seed once the
        // layout is done.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.NotEqual(drawA, drawB);
    }

    [Fact]
    public void Initialize_sets_the_round_time()
    {
        var (gp, _, level) = Setup(players: 2, points: 2, levelIndex: 1);
        level.levelTime = 137;
        level.Initialize();
        Assert.Equal(137, gp.GameTimer);
    }

    /// <summary>
    /// Level numbers start at 1, so level 3 reads entry 2, which is 7. Level 0 is clamped up to the
    /// first entry and level 99 down to the last.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(3, 7)]
    [InlineData(4, 9)]
    [InlineData(99, 9)]
    public void Difficulty_is_read_by_level_number_and_clamped_to_the_table(int levelIndex, int expected)
    {
        var table = new DifficultyContainer { levelDifficulties = [5, 6, 7, 9] };
        Assert.Equal(expected, table.GetLevelDifficulty(levelIndex));
    }
}
