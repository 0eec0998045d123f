/*
 * Draws the rows that LevelRow.FromRounds made into one PNG, with the win share measured on a
 * percentage scale and three curves of points on a scale of their own. Save relies on the rows
 * rising by level, because the first and the last row set the horizontal range.
 */
using ScottPlot;

namespace Wriggle.Lab;

/// <summary>Win share (left axis) and points (right axis) against level.</summary>
static class LabPlot
{
    public static void Save(List<LevelRow> rows, string title, string path)
    {
        double[] levels = rows.Select(r => (double)r.level).ToArray();
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel("Level");
        plot.Axes.Left.Label.Text = "Autopilot's win share (%)";
        plot.Axes.Right.Label.Text = "Points in a round (mean)";

        // The aim: at least 90 % early, 40-65 % from level 10 on.
        var band = plot.Add.VerticalSpan(40, 65);
        band.FillStyle.Color = Colors.Green.WithAlpha(0.12);
        band.LineStyle.Width = 0;
        band.LegendText = "40-65 % aim";

        var win = plot.Add.Scatter(levels, rows.Select(r => r.winShare).ToArray());
        win.LegendText = "Win share";
        win.LineWidth = 3;
        win.MarkerSize = 7;
        win.Color = Colors.Black;

        var user = plot.Add.Scatter(levels, rows.Select(r => r.userPoints).ToArray());
        user.LegendText = "Autopilot's points";
        // A scatter belongs to the left axis unless told otherwise, and there the points would be
        // drawn against the fixed percentage range.
        user.Axes.YAxis = plot.Axes.Right;
        user.Color = Colors.RoyalBlue;
        var best = plot.Add.Scatter(levels, rows.Select(r => r.bestBotPoints).ToArray());
        best.LegendText = "Best bot's points";
        best.Axes.YAxis = plot.Axes.Right;
        best.Color = Colors.OrangeRed;
        var bots = plot.Add.Scatter(levels, rows.Select(r => r.botPoints).ToArray());
        bots.LegendText = "Bots' points";
        bots.Axes.YAxis = plot.Axes.Right;
        bots.Color = Colors.Orange;
        bots.LinePattern = LinePattern.Dashed;

        // Half a level of margin on each side gives a single level a range with width: level 5
        // alone spans 4.5 to 5.5.
        if (rows.Count > 0) plot.Axes.SetLimitsX(rows[0].level - 0.5, rows[^1].level + 0.5);
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // Max throws on an empty list, hence the fallback of 1.
        double top = rows.Count > 0 ? rows.Max(r => Math.Max(r.userPoints, r.bestBotPoints)) : 1;
        // The floor of 1 keeps the axis from having no height when nobody scored; a top of 200
        // gives a limit of 220.
        plot.Axes.SetLimitsY(0, Math.Max(1, top) * 1.1, plot.Axes.Right);
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 1200, 650);
    }
}
