/*
 * Prints a snake's score and body state around one added point, to be read in the test output; it
 * asserts nothing and fails only if something throws. Log messages are collected from before the
 * game starts, and the first 60 are printed last.
 */
using Wriggle.Engine;
using Wriggle.Game;
using Xunit.Abstractions;

namespace Wriggle.Tests.Game;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var lines = new List<string>();
        // The lock keeps the list whole if messages arrive from several threads.
        void Sink(Log.Entry e) { lock (lines) lines.Add($"{e.Level}: {e.Message}"); }
        Log.MessageLogged += Sink;
        try
        {
            using var f = new GameFixture();
            f.StartRound();
            var u = f.User;
            output.WriteLine($"pool {PoolManager.Pool_Manager != null} sfb {u.scoreforBlob} bs {u.blobScore} enabled {u.enabled} live {f.Gameplay.isGameLive}");
            u.AddScores(1);
            output.WriteLine($"after add bs {u.blobScore} score {u.score}");
            f.runner.Step();
            output.WriteLine($"after step bs {u.blobScore} blobs {u.blobs.Count}");
        }
        finally { Log.MessageLogged -= Sink; }
        foreach (var l in lines.Take(60)) output.WriteLine(l);
    }
}
