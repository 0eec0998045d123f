using System.Diagnostics;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>
/// `scatter [RUNS]`: the scenery's height map and scatter at the arena's size (scenery.json), timed alone:
/// the first generation (the one a round's loading pays, in code not yet optimised) and the median of RUNS. The templates are empty objects, so what is timed is the scan of the
/// cells and the copies' placing, not their meshes.
/// </summary>
static class SceneryScatter
{
    public static void Run(int runs)
    {
        var tuning = GameData.Current.scenery;
        var world = new World();
        TerrainGenerator gen = null!;
        world.Build(() =>
        {
            var go = new GameObject("Terrain");
            gen = go.AddComponent<TerrainGenerator>();
            gen.width = tuning.width;
            gen.height = tuning.height;
            foreach (var o in tuning.obstacles)
            {
                var template = new GameObject(o.name);
                template.SetActive(false);
                gen.obstacle.Add(template);
                gen.proximity.Add(o.weight);
            }
            gen.batch = false;
            gen.enabled = false;
        });
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            gen.Generate();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            foreach (var c in gen.created) GameObject.Destroy(c);
            gen.created.Clear();
            world.Tick(1f / 60f);
        }
        double first = times[0];
        Array.Sort(times);
        Console.WriteLine($"scatter {gen.width} x {gen.height}: first {first:0.00} ms, median {times[runs / 2]:0.00} ms, best {times[0]:0.00} ms over {runs} runs");
    }
}
