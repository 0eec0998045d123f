using BenchmarkDotNet.Attributes;
using Wriggle.Game;

namespace Wriggle.Bench;

/// <summary>
/// One rebuild of all zones with eight bases in a tight ring of radius 28: every zone reaches past the
/// centre, so every pair of circles crosses (112 crossing points) and the middle is a junction of many
/// zones (strong joints). Powers above 3, so no base is swallowed.
/// </summary>
[MemoryDiagnoser]
public class ZoneBenchmarks
{
    World world = null!;
    InfluenceScript influence = null!;
    readonly List<ProgressionBase> bases = new();

    [Params(32f, 40f)]
    public float Radius;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Build(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                var p = new GameObject("Player " + i).AddComponent<Player>();
                p.enabled = false;
                p.playerId = i;
                var b = new GameObject("Base " + i).AddComponent<ProgressionBase>();
                b.transform.position = ZoneGeometry.PointAt(Vector3.Zero, 45f * i, 28f);
                b.Player = p;
                p.ProgressionBase = b;
                b.InfluencePower = Radius / 10f;
                b.progressBaseRadius = Radius;
                var zone = new GameObject("Zone " + i);
                b.meshF = zone.transform;
                b.meshR = zone.AddComponent<MeshRenderer>();
                b.meshC = zone.AddComponent<MeshCollider>();
                b.border_LR = zone.AddComponent<LineRenderer>();
                b.progressionBase_Trigger = new GameObject("Trigger " + i).transform;
                bases.Add(b);
            }
            var go = new GameObject("Influence");
            influence = go.AddComponent<InfluenceScript>();
            influence.AngleStep = 5f;
            for (int i = 0; i < 2 * 8 * 7; i++)
            {
                var o = new GameObject("Intersection " + i).AddComponent<IntersectionObject_Script>();
                o.transform.SetParent(go.transform, false);
                influence.intersectionObjects.Add(o);
            }
        });
        foreach (var b in bases)
        {
            b.ProgressionBases.AddRange(bases.Where(o => o != b));
            b.IntersectProgressionBases.AddRange(b.ProgressionBases);
        }
        influence.Initialize(bases);
        // Warm the reused lists and meshes.
        influence.RebuildAll();
    }

    [Benchmark]
    public void RebuildAllZones() => influence.RebuildAll();
}
