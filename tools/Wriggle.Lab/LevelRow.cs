/*
 * Turns the game's JSON result lines into the balance table. RoundRecord.Parse reads one line into
 * a user and bots, each a Snake; LevelRow.FromRounds groups those records by level and averages
 * each group into a row. Markdown and Csv then print the same rows through the shared Heads and
 * Cells, so both files hold the same figures.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Wriggle.Lab;

/// <summary>What one round's result line says, reduced to what the table needs.</summary>
sealed record RoundRecord(int level, int seed, bool finished, bool won, int place, int cycledLevel, Snake user, Snake[] bots)
{
    /// <summary>
    /// The caller's seed is kept in either case, while the level of a finished round comes from the
    /// JSON. GetProperty matches names by exact case and throws when one is missing, so the names
    /// here must equal those the game writes.
    /// </summary>
    public static RoundRecord Parse(string json, int level, int seed)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        bool finished = root.GetProperty("finished").GetBoolean();
        // An unfinished round returns before the other properties are read, so its line need not
        // hold them. PlayRound rejects such a record, which keeps its zeros out of the means.
        if (!finished) return new RoundRecord(level, seed, false, false, 0, 0, Snake.None, []);
        // The order matters: the first player is taken as the user and the rest as the bots.
        var players = root.GetProperty("players").EnumerateArray().Select(Snake.Parse).ToArray();
        return new RoundRecord(root.GetProperty("level").GetInt32(), seed, true, root.GetProperty("won").GetBoolean(),
            root.GetProperty("user").GetProperty("place").GetInt32(), root.GetProperty("cycledLevel").GetInt32(), players[0], players[1..]);
    }

    /// <summary>A number summed over every snake of the round.</summary>
    public double Sum(Func<Snake, double> f) => f(user) + bots.Sum(f);
}

sealed record Snake(int points, int tailsCut, int kills, int revives, int boosters, int nibbles, int collapses, bool chest, int bricks, double still)
{
    /// <summary>
    /// Fills the user's place in an unfinished round, so that field is not null there.
    /// </summary>
    public static readonly Snake None = new(0, 0, 0, 0, 0, 0, 0, false, 0, 0);

    public static Snake Parse(JsonElement p)
    {
        // Adds up the counts of all kinds in the object: counts of 2 and 1 give 3, and an empty
        // object gives 0.
        int boosters = p.GetProperty("bustersEaten").EnumerateObject().Sum(b => b.Value.GetInt32());
        return new Snake(p.GetProperty("Points").GetInt32(), p.GetProperty("tailsCut").GetInt32(), p.GetProperty("kills").GetInt32(),
            p.GetProperty("revives").GetInt32(), boosters, p.GetProperty("buildingNibbles").GetInt32(), p.GetProperty("buildingCollapses").GetInt32(),
            p.GetProperty("chestOpened").GetBoolean(), p.GetProperty("bricksClaimed").GetInt32(), p.GetProperty("stillSeconds").GetDouble());
    }
}

/// <summary>One level's line of the table: the user's results, the bots', and how lively the rounds were (means a round).</summary>
sealed record LevelRow(int level, int rounds, string templates, double winShare, double meanPlace, double userPoints, double botPoints, double botSpread,
    double bestBotPoints, double contestShare, double tailCuts, double kills, double revives, double boosters, double nibbles, double collapses,
    double chests, double bricks, double stillMean, double stillMax)
{
    /// <summary>
    /// Levels come out ascending, which the plot needs. A level without a record forms no group and
    /// so gets no row, which means From never sees an empty list.
    /// </summary>
    public static List<LevelRow> FromRounds(IEnumerable<RoundRecord> all) =>
        all.GroupBy(r => r.level).OrderBy(g => g.Key).Select(g => From(g.Key, g.OrderBy(r => r.seed).ToList())).ToList();

    /// <summary>
    /// Needs at least one round, since it divides by their count and takes averages and maxima over
    /// them.
    /// </summary>
    static LevelRow From(int level, List<RoundRecord> rs)
    {
        // Pools the bots of all rounds, so each bot in each round is one sample and a round with
        // more bots weighs more.
        var botPoints = rs.SelectMany(r => r.bots.Select(b => (double)b.points)).ToList();
        double mean = botPoints.Count > 0 ? botPoints.Average() : 0;
        // Sample standard deviation, dividing by one less than the count: points 10, 20 and 30
        // have mean 20 and squares summing to 200, so the spread is the root of 200 / 2, which is
        // 10. Fewer than two samples give 0 instead of a division by zero.
        double spread = botPoints.Count > 1 ? Math.Sqrt(botPoints.Sum(x => (x - mean) * (x - mean)) / (botPoints.Count - 1)) : 0;
        // The longest any one bot stood still in a round.
        var still = rs.Select(r => r.bots.Length > 0 ? r.bots.Max(b => b.still) : 0).ToList();
        // The arguments go by position and most are doubles, so two swapped ones would still
        // compile. A round without bots adds 0 to the best bot's mean and counts as no contest.
        // With 100 points for the user, a best bot of 50 makes a contest and one of 49 does not.
        return new LevelRow(level, rs.Count,
            string.Join(" ", rs.Select(r => r.cycledLevel).Distinct().Order().Select(Program.Text)),
            100.0 * rs.Count(r => r.won) / rs.Count,
            rs.Average(r => r.place),
            rs.Average(r => r.user.points),
            mean, spread,
            rs.Average(r => r.bots.Length > 0 ? r.bots.Max(b => b.points) : 0),
            // A contest, not a walkover: the best bot makes at least half the user's points.
            100.0 * rs.Count(r => r.bots.Length > 0 && 2 * r.bots.Max(b => b.points) >= r.user.points) / rs.Count,
            rs.Average(r => r.Sum(s => s.tailsCut)), rs.Average(r => r.Sum(s => s.kills)), rs.Average(r => r.Sum(s => s.revives)),
            rs.Average(r => r.Sum(s => s.boosters)), rs.Average(r => r.Sum(s => s.nibbles)), rs.Average(r => r.Sum(s => s.collapses)),
            rs.Average(r => r.Sum(s => s.chest ? 1 : 0)), rs.Average(r => r.Sum(s => s.bricks)),
            still.Average(), still.Max());
    }

    /// <summary>
    /// Must match Cells in order and number, as nothing else ties a heading to its value.
    /// </summary>
    static readonly string[] Heads =
    [
        "Level", "Rounds", "Templates", "Win %", "Place", "User pts", "Bot pts", "Bot sd", "Best bot", "Contest %",
        "Cuts", "Kills", "Revives", "Boosters", "Nibbles", "Collapses", "Chests", "Bricks", "Still s", "Still max s",
    ];

    /// <summary>
    /// The cells are joined into CSV without quoting, so none may contain a comma; that is why the
    /// templates are parted by spaces.
    /// </summary>
    string[] Cells() =>
    [
        Program.Text(level), Program.Text(rounds), templates, F(winShare, 0), F(meanPlace, 1), F(userPoints, 0), F(botPoints, 0), F(botSpread, 0),
        F(bestBotPoints, 0), F(contestShare, 0), F(tailCuts, 1), F(kills, 1), F(revives, 1), F(boosters, 1), F(nibbles, 1), F(collapses, 1),
        F(chests, 2), F(bricks, 1), F(stillMean, 1), F(stillMax, 1),
    ];

    /// <summary>
    /// The invariant culture keeps the decimal point: a decimal comma would split one CSV value
    /// into two columns.
    /// </summary>
    static string F(double v, int digits) => v.ToString("F" + Program.Text(digits), CultureInfo.InvariantCulture);

    public static string Markdown(List<LevelRow> rows, string title)
    {
        var sb = new StringBuilder();
        sb.Append("### ").Append(title).Append("\n\n");
        sb.Append("| ").Append(string.Join(" | ", Heads)).Append(" |\n");
        // One right-aligned column mark for each heading, so the rule grows along with Heads.
        sb.Append('|').Append(string.Concat(Heads.Select(_ => "---:|"))).Append('\n');
        foreach (var r in rows) sb.Append("| ").Append(string.Join(" | ", r.Cells())).Append(" |\n");
        sb.Append('\n').Append(
            "Win % and Place: the autopilot's. Bot pts, Bot sd: mean and spread of every bot's points. Best bot: the round's best bot, mean. " +
            "Contest %: rounds in which the best bot made at least half the autopilot's points. Cuts to Bricks: means a round over all snakes " +
            "(Chests: chests opened). Still s: the longest any bot stood still in a round, mean and worst; the wait before the bots set off counts.\n");
        return sb.ToString();
    }

    public static string Csv(List<LevelRow> rows)
    {
        // Spaces in headings become underscores, as in User_pts.
        var sb = new StringBuilder(string.Join(",", Heads.Select(h => h.Replace(' ', '_'))) + "\n");
        foreach (var r in rows) sb.Append(string.Join(",", r.Cells())).Append('\n');
        return sb.ToString();
    }
}
