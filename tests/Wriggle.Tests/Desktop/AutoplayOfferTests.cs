/*
 * Starts two desktop processes with the same seed and separate data folders, and compares the last
 * line each prints. That line is then read as JSON and checked against what the first run left on
 * disk: the currency in prefs.json and the event counts in analytics.jsonl. Start only launches
 * and Finish waits, so both runs go side by side.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Wriggle.Tests.Desktop;

/// <summary>Headless runs the autopilot plays: the star offer included, the same way for the same seed.</summary>
public sealed class AutoplayOfferTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "wriggle-offer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    static Process Start(string dataDir, int seed)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Wriggle.Desktop.dll"), "--headless", "--autoplay", "--round-seconds", "3", "--seconds", "150", "--seed", seed.ToString(), "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    static string Finish(Process p)
    {
        // Errors are read in the background while output is read to its end: a child that filled
        // an unread pipe would block and never exit.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        Assert.True(p.ExitCode == 0, errors.Result);
        // The result is the last printed line, once trailing newlines are trimmed.
        return output.TrimEnd().Split('\n')[^1];
    }

    [Fact]
    public void The_same_seed_plays_the_same_offers_some_watched_some_declined_and_the_result_line_shows_the_payout()
    {
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b");
        // Players past the one-time kill tutorial: its pause would move this run's last payout past the cut.
        foreach (var dir in new[] { a, b })
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\": {\"Kill_Tutorial_Shown\": 1}}");
        }
        using var first = Start(a, 22);
        using var second = Start(b, 22);
        string lineA = Finish(first), lineB = Finish(second);

        Assert.Equal(lineA, lineB);
        using var json = JsonDocument.Parse(lineA);
        var user = json.RootElement.GetProperty("user");
        int saved = user.GetProperty("starsSaved").GetInt32();
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(a, "prefs.json"))))
            Assert.Equal(saved, prefs.RootElement.GetProperty("ints").GetProperty("CurrencyAmount").GetInt32());
        // With 20 stars earned and a multiplier of 3, starsPaid must be 60.
        Assert.Equal(user.GetProperty("starsEarned").GetInt32() * user.GetProperty("multiplier").GetInt32(), user.GetProperty("starsPaid").GetInt32());
        Assert.Equal(1, user.GetProperty("place").GetInt32());

        var events = File.ReadAllLines(Path.Combine(a, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        int offered = events.Count(e => e == "rewarded_button_shown");
        int watched = events.Count(e => e == "rewarded_shown");
        // At least one offer must be watched and at least one not: with 5 offers, 1 to 4 watched
        // pass. A single offer makes the upper bound 0, so the check fails.
        Assert.InRange(watched, 1, offered - 1);
    }
}
