/*
 * Checks the live leaderboard and the finish leaderboard by building their rows in code, giving
 * the arena's players points and reading back row order, texts, colours, positions and payouts.
 * The board tests start with Players, which makes the arena, its players and the colour lists, and
 * go on to LiveBoard or FinalBoard. SetLeaderboard then ties rows to players. On the live board,
 * UpdateLeaders has to be called after points change before the rows follow, while the finish
 * board is sorted by SetLeaderboard itself, so points must be set first.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Match;

public class LeaderboardTests
{
    /// <summary>
    /// Player i stands at x = 50 * i. The gameplay is added with live: false, so the tests call the
    /// boards themselves and no round has to run.
    /// </summary>
    static TestArena Players(int count)
    {
        var f = TestArena.Territory();
        for (int i = 0; i < count; i++) f.AddPlayer(new Vector3(50 * i, 0, 0));
        var g = f.AddGameplay(live: false);
        // Eight entries match the default row count of both boards. Entries differ in one channel
        // (entry 3 holds 0.375), so an equal colour in a test also proves that the right index was
        // read.
        for (int i = 0; i < 8; i++)
        {
            g.LeaderboardColors.Add(new Color(i / 8f, 0.5f, 0.5f));
            g.LeaderboardPlacesColors.Add(new Color(1f, i / 8f, 0f));
        }
        return f;
    }

    /// <summary>
    /// Rows go into the list in the same order as they become children of the board, so a test can
    /// check that sorting moves both together.
    /// </summary>
    static LeaderboardManager LiveBoard(TestArena f, int rows = 8)
    {
        // Assigned inside the callback, which has to run before Build returns; the null! only
        // satisfies the nullable check.
        LeaderboardManager board = null!;
        f.world.Build(() =>
        {
            var go = GameObject.CreateUI("Board");
            board = go.AddComponent<LeaderboardManager>();
            for (int i = 0; i < rows; i++)
            {
                var rowGo = GameObject.CreateUI("Row " + i, go.transform);
                var row = rowGo.AddComponent<LeaderBoardElement>();
                row.RectTr = (RectTransform)rowGo.transform;
                row.backImage = rowGo.AddComponent<Image>();
                row.infoText = GameObject.CreateUI("Name", rowGo.transform).AddComponent<Text>();
                row.infoTextScore = GameObject.CreateUI("Score", rowGo.transform).AddComponent<Text>();
                board.leaderBoardElements.Add(row);
            }
        });
        return board;
    }

    /// <summary>
    /// Differs from the live board in that the rows sit under their own "Rows" object, beside a
    /// caption that belongs to no single row.
    /// </summary>
    static LeaderboardFinishManager FinalBoard(TestArena f, int rows = 8)
    {
        LeaderboardFinishManager board = null!;
        f.world.Build(() =>
        {
            var go = GameObject.CreateUI("Final");
            board = go.AddComponent<LeaderboardFinishManager>();
            var caption = GameObject.CreateUI("Caption", go.transform).AddComponent<Text>();
            var rowsGo = GameObject.CreateUI("Rows", go.transform);
            for (int i = 0; i < rows; i++)
            {
                var rowGo = GameObject.CreateUI("Row " + i, rowsGo.transform);
                var row = rowGo.AddComponent<LeaderBoardFinishElement>();
                row.RectTr = (RectTransform)rowGo.transform;
                // A non-zero x lets a test tell a layout that keeps the row's x from one that
                // resets it to zero.
                row.RectTr.anchoredPosition = new Vector2(12, 0);
                row.underlayImage = rowGo.AddComponent<Image>();
                row.placeText = GameObject.CreateUI("Place", rowGo.transform).AddComponent<Text>();
                row.infoText = GameObject.CreateUI("Name", rowGo.transform).AddComponent<Text>();
                row.currencyText = GameObject.CreateUI("Points", rowGo.transform).AddComponent<Text>();
                // The rows share one caption, so reading it through any of them gives the same
                // text.
                row.upper_Place_Text = caption;
                board.leaderBoardElements.Add(row);
            }
        });
        return board;
    }

    [Fact]
    public void The_live_board_drops_surplus_rows_and_binds_rows_in_player_order()
    {
        var f = Players(3);
        // Eight rows meet three players. No frame is stepped before the counts below, so the five
        // surplus rows must have left both the list and the hierarchy by the time SetLeaderboard
        // returns.
        var board = LiveBoard(f);
        board.SetLeaderboard(f.players);
        Assert.Equal(3, board.leaderBoardElements.Count);
        Assert.Equal(3, board.transform.childCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(f.players[i], board.leaderBoardElements[i].ThisPlayer);
            // The link runs both ways: the row knows its player and the player knows its row.
            Assert.Same(board.leaderBoardElements[i], f.players[i].LeaderBoardElement);
            Assert.Equal(f.players[i].PlayerNickname, board.leaderBoardElements[i].infoText!.text);
            Assert.Equal(Gameplay.instance.LeaderboardColors[i], board.leaderBoardElements[i].backImage!.color);
        }
    }

    [Fact]
    public void Re_sorting_is_stable_moves_rows_and_crowns_only_a_leader_with_experience()
    {
        var f = Players(4);
        // Both objects are built for each player because the crown and the name take turns:
        // whoever wears the crown has the name hidden.
        f.world.Build(() =>
        {
            foreach (var p in f.players)
            {
                p.crown = new GameObject("crown " + p.playerId);
                p.nickname_Text = new GameObject("name " + p.playerId).AddComponent<WorldText>();
            }
        });
        var board = LiveBoard(f, rows: 4);
        board.SetLeaderboard(f.players);
        // Players 1 and 2 tie on 9. A stable sort keeps 1 ahead of 2, then come player 0 with 5
        // and player 3 with 2, which gives 1, 2, 0, 3.
        int[] points = [5, 9, 9, 2];
        for (int i = 0; i < 4; i++) f.players[i].Points = points[i];

        board.UpdateLeaders();

        Assert.Equal([1, 2, 0, 3], board.leaderBoardElements.Select(r => r.ThisPlayer!.playerId));
        Assert.Equal([1, 2, 0, 3], board.transform.Children.Select(t => t.GetComponent<LeaderBoardElement>()!.ThisPlayer!.playerId));
        // The x offset is points times -1.65, so 9 points give -14.85 and 2 points give -3.3. The
        // y offset is the row index times the board's spacing, hence 0 for the first row.
        Assert.Equal(new Vector2(9 * -1.65f, 0), board.leaderBoardElements[0].RectTr!.anchoredPosition);
        Assert.Equal(new Vector2(2 * -1.65f, board.interElementDrag.Y * 3), board.leaderBoardElements[3].RectTr!.anchoredPosition);
        Assert.Equal("9", board.leaderBoardElements[0].infoTextScore!.text);
        // The leader has unloaded nothing yet: no crown.
        Assert.All(f.players, p => Assert.False(p.crown!.activeSelf));

        // Player 1 now has experience but loses the lead to player 2, who has 10 points and
        // experience too. One crown in the result shows that experience without the lead is not
        // enough.
        f.players[1].Experience = 1;
        f.players[2].Points = 10;
        f.players[2].Experience = 3;
        board.UpdateLeaders();
        Assert.Equal([2, 1, 0, 3], board.leaderBoardElements.Select(r => r.ThisPlayer!.playerId));
        Assert.Equal([false, false, true, false], f.players.Select(p => p.crown!.activeSelf));
        Assert.False(f.players[2].nickname_Text!.gameObject.activeSelf);
        Assert.True(f.players[1].nickname_Text!.gameObject.activeSelf);
    }

    [Fact]
    public void A_row_can_show_the_bases_percentage_instead_of_points()
    {
        var f = Players(2);
        var board = LiveBoard(f, rows: 2);
        // The flag belongs to the row, and row 1 is bound to player 1. The 12 points then lift
        // that row to the top, so the assertion finds it by player and not by index; 37 and 12
        // differ, so the text shows which figure was used.
        board.leaderBoardElements[1].useProgressPercent = true;
        board.SetLeaderboard(f.players);
        f.players[1].ProgressionBase.ProgressPercent = 37;
        f.players[1].Points = 12;
        board.UpdateLeaders();
        Assert.Equal("37%", board.leaderBoardElements.First(r => r.ThisPlayer == f.players[1]).infoTextScore!.text);
    }

    [Fact]
    public void Refreshing_the_board_makes_a_new_score_text_only_when_a_figure_moves()
    {
        var f = Players(3);
        var board = LiveBoard(f, rows: 3);
        board.SetLeaderboard(f.players);
        // Looks the row up by player, because each refresh may reorder the list.
        string Score(Player p) => board.leaderBoardElements.First(r => r.ThisPlayer == p).infoTextScore!.text;
        Assert.Equal(["0", "0", "0"], f.players.Select(Score));

        // A big score and a percentage: texts the runtime does not keep ready-made.
        f.players[0].Points = 4321;
        board.leaderBoardElements.First(r => r.ThisPlayer == f.players[1]).useProgressPercent = true;
        f.players[1].ProgressionBase.ProgressPercent = 42;
        board.UpdateLeaders();
        Assert.Equal(["4321", "42%", "0"], f.players.Select(Score));
        // Runs the unchanged path once before measuring, so that one-time allocations are not
        // counted.
        board.UpdateLeaders();
        // Pumping refreshes the board on every point: unchanged figures must cost nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the current thread only, so tests on other threads do not disturb it,
        // and even one small string per refresh would make the difference non-zero.
        for (int i = 0; i < 50; i++) board.UpdateLeaders();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.players[2].Points = 7;
        // The order changes as well as the figures: player 2 leads with 7, then player 0 with 3,
        // then player 1 with no points but still showing 42%.
        f.players[0].Points = 3;
        board.UpdateLeaders();
        Assert.Equal(["3", "42%", "7"], f.players.Select(Score));

        // Someone else writing the text is not masked by the remembered figure.
        var row = board.leaderBoardElements.First(r => r.ThisPlayer == f.players[2]);
        // The percentage is set to the same 7 that the row last showed as points. A check on the
        // number alone would see no change and leave the "?" standing.
        row.infoTextScore!.text = "?";
        row.useProgressPercent = true;
        f.players[2].ProgressionBase.ProgressPercent = 7;
        board.UpdateLeaders();
        Assert.Equal("7%", Score(f.players[2]));
    }

    [Fact]
    public void A_tie_for_first_at_the_finish_goes_to_the_user_who_was_filled_first()
    {
        var f = Players(3);
        var board = FinalBoard(f, rows: 3);
        // Players 0 and 1 tie on 20. The return value is true when the user, player 0, comes
        // first, and the payout of 100 on row 0 confirms it, since bot rows earn nothing.
        f.players[0].Points = 20; f.players[1].Points = 20; f.players[2].Points = 3;
        Assert.True(board.SetLeaderboard(f.players));
        Assert.Equal(100, board.leaderBoardElements[0].EarnedCurrencyCount);
        Assert.Equal("1st Place!", board.leaderBoardElements[0].upper_Place_Text!.text);
    }

    [Fact]
    public void The_user_fourth_of_four_earns_twenty_stars_and_the_caption_says_so()
    {
        var f = Players(4);
        var board = FinalBoard(f);
        // Sorting these gives players 1, 2, 3, 0, so the user lands on index 3, which pays 20
        // stars.
        int[] points = [1, 30, 20, 10];
        for (int i = 0; i < 4; i++) f.players[i].Points = points[i];

        // False because the user is not first. The default eight rows also shrink to four here.
        Assert.False(board.SetLeaderboard(f.players));

        Assert.Equal(4, board.leaderBoardElements.Count);
        var user = board.leaderBoardElements[3];
        Assert.Same(f.players[0], user.ThisPlayer);
        Assert.Equal(20, user.EarnedCurrencyCount);
        Assert.Equal("4th Place!", user.upper_Place_Text!.text);
        Assert.Equal(Gameplay.instance.LeaderboardPlacesColors[3], user.upper_Place_Text.color);
        // The user's row is published on the gameplay, where the payout can be read without
        // searching the board.
        Assert.Same(user, Gameplay.instance.PlayerLeaderboardElement);
        Assert.Equal(Gameplay.instance.PlayerUnderlayColor, user.underlayImage!.color);
        Assert.Equal(["1st", "2nd", "3rd", "4th"], board.leaderBoardElements.Select(r => r.placeText!.text));
        Assert.Equal(["30pts", "20pts", "10pts", "1pts"], board.leaderBoardElements.Select(r => r.currencyText!.text));
        // Every row keeps the first row's x and is spaced by the board's spacing.
        Assert.All(board.leaderBoardElements.Select((r, i) => (r, i)), x =>
            Assert.Equal(new Vector2(12, board.interElementDrag.Y * x.i), x.r.RectTr!.anchoredPosition));
        // Bot rows carry no payout.
        Assert.All(board.leaderBoardElements.Take(3), r => Assert.Equal(0, r.EarnedCurrencyCount));
    }

    /// <summary>
    /// Places count from zero, so 0 is "1st". The suffix follows the last digit (20 gives "21st")
    /// except in the teens (11 gives "12th"), and from index 6 on the payout stays at 5.
    /// </summary>
    [Theory]
    [InlineData(0, "1st", 100)]
    [InlineData(1, "2nd", 50)]
    [InlineData(2, "3rd", 25)]
    [InlineData(3, "4th", 20)]
    [InlineData(4, "5th", 15)]
    [InlineData(5, "6th", 10)]
    [InlineData(6, "7th", 5)]
    [InlineData(7, "8th", 5)]     // the eighth snake of a full arena
    [InlineData(20, "21st", 5)]
    [InlineData(11, "12th", 5)]
    public void Place_labels_and_stars(int place, string label, int stars)
    {
        Assert.Equal(label, LeaderBoardFinishElement.PlaceLabel(place));
        Assert.Equal(stars, LeaderBoardFinishElement.PlaceStarsFor(place));
    }
}
