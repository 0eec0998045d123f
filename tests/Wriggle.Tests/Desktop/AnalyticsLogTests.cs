using System.Text.Json;
using Wriggle.Desktop;

namespace Wriggle.Tests.Desktop;

/// <summary>The report file: JSON lines, bounded like the log.</summary>
public sealed class AnalyticsLogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "wriggle-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void The_file_rotates_at_its_bound_into_one_older_file_of_whole_lines()
    {
        var log = new AnalyticsLog(() => folder, maxBytes: 4096);
        for (int i = 0; i < 400; i++) log.Write("round_finished", "Control", ("round", i), ("won", i % 2 == 0));

        var file = Path.Combine(folder, AnalyticsLog.FileName);
        var older = file + ".1";
        Assert.InRange(new FileInfo(file).Length, 1, 4096);
        Assert.InRange(new FileInfo(older).Length, 1, 4096);
        Assert.Equal([AnalyticsLog.FileName, AnalyticsLog.FileName + ".1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // Every line of both is a whole report, and the newest ones follow on from the older file without a gap.
        var rounds = File.ReadAllLines(older).Concat(File.ReadAllLines(file))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("round").GetInt32()).ToList();
        Assert.Equal(399, rounds[^1]);
        Assert.Equal(Enumerable.Range(rounds[0], rounds.Count), rounds);
    }
}
