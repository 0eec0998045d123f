using System.Globalization;
using System.Text.RegularExpressions;

namespace Wriggle.Tests.Desktop;

/// <summary>
/// A whole round in the real executable, headless, as a player's machine runs it: once the loading frames are
/// over (they end with a collection of the loading garbage), the 150 seconds of play run without one garbage
/// collection. The collections come from the run's own frame statistics, which count them frame by frame.
/// </summary>
public class RoundCollectionTests
{
    [Fact]
    public void A_150_second_round_runs_without_a_garbage_collection_after_loading()
    {
        var dir = GameProcess.NewFolder("collections");
        try
        {
            // The stats file's folder must exist: the game refuses to make it.
            Directory.CreateDirectory(dir);
            var stats = Path.Combine(dir, "frames.csv");
            // 158 s: the menu's first seconds, the whole round and the start of its finish, but not the next load.
            var r = GameProcess.Run(["--headless", "--autoplay", "--round-seconds", "150", "--seconds", "158", "--seed", "5",
                "--data-dir", Path.Combine(dir, "data"), "--stats", stats]);
            Assert.True(r.code == 0, r.ToString());
            Assert.Matches("\"elapsed\":15[0-9]", r.LastLine);

            var m = Regex.Match(r.stderr, @"collections after frame (\d+): gen0 (\d+), gen1 (\d+), gen2 (\d+)");
            Assert.True(m.Success, r.stderr);
            // The loading frames did collect: the count is a real one.
            var frames = File.ReadAllLines(stats).Skip(1).Select(l => l.Split(',')).ToList();
            int Collections(int frame) => int.Parse(frames[frame][6], CultureInfo.InvariantCulture);
            int loaded = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(Collections(loaded - 1) > 0, "no collection while loading");
            Assert.True(frames.Count > 150 * 60, $"{frames.Count} frames");
            int first = Enumerable.Range(loaded, frames.Count - loaded).FirstOrDefault(i => Collections(i) > Collections(loaded - 1), -1);
            Assert.True(m.Groups[2].Value == "0", $"a collection after loading, first at frame {first} of {frames.Count}: {m.Value}");
        }
        finally { GameProcess.DeleteFolder(dir); }
    }
}
