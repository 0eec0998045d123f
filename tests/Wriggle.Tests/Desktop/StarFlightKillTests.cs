using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wriggle.Tests.Desktop;

/// <summary>The real game process, killed while the stars of its payout are in flight.</summary>
public sealed partial class StarFlightKillTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "wriggle-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [GeneratedRegex(@"^Stars paid: (\d+), saved total (\d+);")]
    private static partial Regex PaidLine();

    static Process Start(string dataDir, int seed)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Wriggle.Desktop.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--round-seconds", "3", "--seconds", "600", "--seed", seed.ToString(), "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    static int SavedStars(string dataDir)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        return json.RootElement.GetProperty("ints").TryGetProperty("CurrencyAmount", out var stars) ? stars.GetInt32() : 0;
    }

    [Fact]
    public void Killing_the_game_while_its_stars_fly_keeps_every_star_it_paid()
    {
        // Two rounds: a kill in the first payout, then a fresh start that pays on top of what was kept.
        int kept = 0;
        for (int run = 0; run < 2; run++)
        {
            using var game = Start(dataDir, seed: 11 + run);
            var lines = new List<string>();
            int paid = -1, total = -1;
            var paidSeen = new ManualResetEventSlim();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                var m = PaidLine().Match(e.Data);
                if (m.Success && !paidSeen.IsSet)
                {
                    paid = int.Parse(m.Groups[1].Value);
                    total = int.Parse(m.Groups[2].Value);
                    // The stars take off in the same frame: stop the game right now.
                    try { game.Kill(); } catch (InvalidOperationException) { }
                    paidSeen.Set();
                }
            };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(paidSeen.Wait(TimeSpan.FromSeconds(120)), "the game paid no stars: " + string.Join("\n", lines));
            Assert.True(game.WaitForExit(20_000));
            game.WaitForExit();

            Assert.NotEqual(0, game.ExitCode);
            List<string> seen;
            lock (lines) seen = lines.ToList();
            // It died with its stars in the air: none reached the counter and no result line came.
            Assert.DoesNotContain(seen, l => l.StartsWith("Stars landed", StringComparison.Ordinal));
            Assert.DoesNotContain(seen, l => l.StartsWith("{\"roundsFinished\"", StringComparison.Ordinal));
            Assert.InRange(paid, 5, 500);
            Assert.Equal(kept + paid, total);
            Assert.Equal(total, SavedStars(dataDir));
            kept = total;
        }
    }
}
