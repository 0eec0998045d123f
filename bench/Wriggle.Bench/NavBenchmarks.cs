/*
 * Setup lays out the rocks and bakes the grid once, then each benchmark sends a fixed start and
 * goal through Run, so only the search is timed.
 */
using BenchmarkDotNet.Attributes;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>Path searches on an arena-sized grid (240 × 240 cells) with a ring of rocks round the centre.</summary>
[MemoryDiagnoser]
public class NavBenchmarks
{
    World world = null!;
    NavGrid grid = null!;
    readonly List<Vector3> corners = new(64);

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Build(() =>
        {
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * i / 12;
                var rock = new GameObject("Rock");
                rock.transform.position = new Vector3(MathF.Sin(a) * 40, 1, MathF.Cos(a) * 40);
                // The turn matches the rock's angle on the ring, so its 14-unit side lies along
                // the circle; neighbours stand about 20.7 apart, leaving gaps of roughly 6 units.
                rock.transform.rotation = Maths.Euler(0, i * 30, 0);
                rock.AddComponent<BoxCollider>().size = new Vector3(14, 2, 3);
            }
            grid = new GameObject("Grid").AddComponent<NavGrid>();
            grid.areaMin = new Vector2(-120, -120);
            grid.areaMax = new Vector2(120, 120);
        });
        // Baking comes after the rocks and the area bounds are set.
        grid.Bake();
    }

    [Benchmark(Description = "Open ground, 150 units")]
    public int Open() => Run(new Vector3(-100, 0, -100), new Vector3(5, 0, -100));

    /// <summary>
    /// Rocks 9 and 3 sit at x = -40 and 40 on the straight line, forcing a detour.
    /// </summary>
    [Benchmark(Description = "Across the rock ring, 160 units")]
    public int AcrossRing() => Run(new Vector3(-80, 0, 0), new Vector3(80, 0, 0));

    [Benchmark(Description = "Into the walled middle")]
    public int IntoMiddle() => Run(new Vector3(0, 0, -100), new Vector3(0, 0, 0));

    int Run(Vector3 from, Vector3 to)
    {
        grid.FindPath(from, to, corners);
        return corners.Count;
    }
}
