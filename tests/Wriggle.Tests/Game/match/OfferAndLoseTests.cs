/*
 * These tests cover the end of a round: the star multiplier slider of the reward offer, giving up,
 * the fail screen and the restart. The slider theories call the pure functions of SliderMultiplier
 * directly. The other tests build an arena with TestArena.Game, start a round, change points or
 * the clock on the live Gameplay, then step frames until the expected state shows. The clock is
 * ended by setting GameTimer to 0, while GiveUp ends the round at once and opens its screen a
 * little later, so those tests run some time before they read it.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.match;

public class OfferAndLoseTests
{
    /// <summary>
    /// The bands mirror each other around the middle, and a value right on a border gets the larger
    /// multiplier on both sides: 0.415 and 0.585 both give 5, while 0.4149 and 0.5851 give 4. The
    /// previous value of 9 belongs to no band, so a position that fell through the bands would show
    /// up as 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.1099f, 2)]
    [InlineData(0.11f, 3)]
    [InlineData(0.2649f, 3)]
    [InlineData(0.265f, 4)]
    [InlineData(0.4149f, 4)]
    [InlineData(0.415f, 5)]
    [InlineData(0.5f, 5)]
    [InlineData(0.585f, 5)]
    [InlineData(0.5851f, 4)]
    [InlineData(0.732f, 4)]
    [InlineData(0.7321f, 3)]
    [InlineData(0.887f, 3)]
    [InlineData(0.8871f, 2)]
    [InlineData(1f, 2)]
    public void Slider_bands_at_their_borders(float p, int x)
    {
        Assert.Equal(x, SliderMultiplier.BandOf(p, previous: 9));
    }

    /// <summary>
    /// Positions below 0 or above 1 match no band, so the previous multiplier comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    public void Outside_the_slider_the_multiplier_keeps_its_value(float p)
    {
        Assert.Equal(4, SliderMultiplier.BandOf(p, previous: 4));
    }

    /// <summary>
    /// One full swing takes 2 units of time: up during the first, down during the second. For 3.5,
    /// one whole swing leaves 1.5, and 2 - 1.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0.5f)]
    public void The_marker_swings_up_and_back_down(float t, float p)
    {
        Assert.Equal(p, SliderMultiplier.PingPong(t), 4);
    }

    [Fact]
    public void The_slider_in_the_round_sets_the_multiplier_and_its_caption_as_it_swings()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.ads.videoAvailable = true;
        f.StartRound();
        var gp = f.gameplay;
        gp.GameTimer = 0;
        f.runner.StepUntil(() => gp.OfferOpen, 60 * 3, "the offer opens");
        var sm = gp.sliderMultiplier!;
        var seen = new HashSet<int>();
        // The condition also does the checking: it runs as the frames go by, so caption and slider
        // are compared with the multiplier throughout the swing and not just at its end.
        f.runner.StepUntil(() =>
        {
            seen.Add(gp.StarsMultiplier);
            Assert.Equal("GET X" + gp.StarsMultiplier, sm.getX_Text!.text);
            Assert.Equal(sm.progress, sm.slider!.value, 4);
            return sm.timer > 2.2f;
        }, 60 * 6, "the marker swings there and back");
        // The set fills in the order the marker meets the bands, so it is sorted before the
        // comparison. A 5 can be in it only if the marker got to the middle band.
        Assert.Equal([2, 3, 4, 5], seen.Order());
    }

    [Fact]
    public void Giving_up_flies_the_camera_over_the_leader_stops_play_and_shows_the_fail_screen()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2);
        f.StartRound();
        var gp = f.gameplay;
        var leader = gp.PlayersInGame[4];
        leader.Points = 30;
        // The points are set directly on the player, so the ranking is refreshed by hand before
        // GiveUp picks the leader.
        gp.LeaderboardManager!.UpdateLeaders();
        var logged = new List<string>();
        void Listen(Log.Entry e) => logged.Add(e.Message);
        Log.MessageLogged += Listen;
        try
        {
            gp.GiveUp();
            f.runner.Step();
            var cp = gp.lose_CP!.transform;
            // Equal offsets of 26 up and 26 back put the camera 45 degrees above the leader. The
            // dot product above 0.999 allows the view to be about 2.5 degrees off the leader.
            Assert.Equal(leader.transform.position + new Vector3(0, 26, -26), cp.position);
            Assert.True(Vector3.Dot(cp.forward, Maths.Direction(leader.transform.position - cp.position)) > 0.999f);
            Assert.True(gp.GameFinished);
            Assert.False(gp.isGameLive);
            Assert.All(gp.PlayersInGame, p => Assert.True(p.rb.isKinematic));
            // One frame after giving up, play has stopped but the screen is still closed. It opens
            // within the next 0.3 seconds.
            Assert.False(gp.failScreen!.activeSelf);
            f.runner.RunSeconds(0.3f);
        }
        finally { Log.MessageLogged -= Listen; }
        Assert.True(gp.failScreen!.activeSelf);
        Assert.False(gp.gameScreen!.activeSelf);
        Assert.Contains("lose", logged);
        Assert.Equal(leader.PlayerNickname + " takes the round", gp.failWinner_Text!.text);
        // No payout and no finish: the fail screen stays until the user restarts.
        f.runner.RunSeconds(5);
        Assert.Same(gp, Gameplay.instance);
        Assert.Equal(0, f.ads.Count("finished"));
        Assert.Equal(3, gp.LevelIndex);
        // Running the clock out after giving up must not start the winning finish on top of the
        // lost round.
        gp.GameTimer = 0;
        f.runner.Step();
        Assert.False(gp.successScreen!.activeSelf);
    }

    [Fact]
    public void A_user_who_leads_and_gives_up_loses_to_the_best_placed_rival()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        f.user.Points = 40;
        // Player 6 comes later in the list than player 2 but has more points, so the expected name
        // proves that the rival is picked by rank and not by list order. The user's 40 points must
        // be passed over.
        gp.PlayersInGame[6].Points = 12;
        gp.PlayersInGame[2].Points = 9;
        gp.LeaderboardManager!.UpdateLeaders();
        gp.GiveUp();
        f.runner.RunSeconds(0.3f);
        Assert.Equal(gp.PlayersInGame[6].PlayerNickname + " takes the round", gp.failWinner_Text!.text);
    }

    [Fact]
    public void A_round_given_up_before_anyone_scored_went_to_nobody()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        // The caption tested below depends on nobody having points, so the start state is checked
        // first.
        Assert.All(gp.PlayersInGame, p => Assert.Equal(0, p.Points));
        gp.GiveUp();
        f.runner.RunSeconds(0.3f);
        Assert.True(gp.failScreen!.activeSelf);
        Assert.Equal("Nobody scored this round", gp.failWinner_Text!.text);
    }

    [Fact]
    public void The_restart_control_of_the_fail_screen_loads_the_same_level_again()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2);
        f.StartRound();
        var gp = f.gameplay;
        gp.GiveUp();
        f.runner.RunSeconds(0.5f);
        var restart = gp.fail_RestartButton!;
        // Through the pointer, as the user clicks it.
        f.runner.Click(((RectTransform)restart.transform).ScreenRect().center);
        // The instance can be null or still the old one while the scene changes. Waiting for the
        // progression bases as well means the new level has been set up before its indices are
        // read.
        f.runner.StepUntil(() => Gameplay.instance != gp && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 120, "the level loads again");
        Assert.Equal(3, Gameplay.instance.LevelIndex);
        Assert.Equal(2, Gameplay.instance.CycledLevelIndex);
        Assert.Equal(1, f.ads.Count("interstitial"));
    }

    [Fact]
    public void The_give_up_key_does_nothing_outside_developer_mode()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        // The key is held for one tick and released in the next, which gives the game a complete
        // press to react to.
        Input.BeginFrame(Vector2.Zero, false);
        Input.SetKey(KeyCode.G, true);
        f.world.Tick(1f / 60f);
        Input.SetKey(KeyCode.G, false);
        f.world.Tick(1f / 60f);
        Assert.False(gp.GameFinished);
        Assert.True(gp.isGameLive);
    }

    [Fact]
    public void The_developer_key_gives_the_round_up_and_a_second_give_up_changes_nothing()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        Prefs.SetInt(SavedKeys.DeveloperMode.key, 1);
        f.StartRound();
        var gp = f.gameplay;
        Input.BeginFrame(Vector2.Zero, false);
        Input.SetKey(KeyCode.G, true);
        f.world.Tick(1f / 60f);
        Input.SetKey(KeyCode.G, false);
        Assert.True(gp.GameFinished);
        // The round is already lost here. Neither a second GiveUp nor a Finish may count it again
        // or turn it into a win, hence one finished round with won still false.
        gp.GiveUp();
        gp.Finish();
        f.runner.RunSeconds(0.5f);
        Assert.True(gp.failScreen!.activeSelf);
        Assert.False(gp.successScreen!.activeSelf);
        Assert.Equal(1, GameEntry.RoundsFinished);
        Assert.False(GameEntry.LastRound!.won);
    }

    [Fact]
    public void The_autopilot_given_up_on_reads_the_fail_screen_and_tries_again()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1, autoplay: true);
        // The flag is set before the arena is awaited, so the autopilot's first round already runs
        // with the one-second limit.
        TestRun.Flags(giveUpAfter: 1f);
        f.WaitForArena();
        var first = f.gameplay;
        f.runner.StepUntil(() => first.failScreen!.activeSelf, 60 * 5, "the round is given up");
        Assert.Equal(1, f.ads.Count("started"));
        f.runner.RunSeconds(1f);
        // A second after the fail screen opens the old controller is still in place: the autopilot
        // leaves the screen up for a while before it restarts. The new try then has a new
        // controller on the same level.
        Assert.Same(first, Gameplay.instance);
        f.runner.StepUntil(() => f.ads.Count("started") == 2, 60 * 6, "the next try starts");
        Assert.NotSame(first, Gameplay.instance);
        Assert.Equal(2, Gameplay.instance.LevelIndex);
    }
}
