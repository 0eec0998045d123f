/*
 * Holds the numbers that shape bases and loads them on demand: the first read of Shared registers
 * this assembly as a text source, loads the JSON and caches the instance that later reads return.
 * Validate reports out-of-range values through the DataCheck it is given. The layouts list also
 * sets the reservoir count, so adding a layout adds a reservoir.
 */
using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Tuning of bases, zones and reservoirs, read from <c>territory.json</c>.</summary>
public sealed class TerritoryTuning : IValidated
{
    public const string File = "territory.json";

    public float angleStep = 5f;
    public float scoresToFinish = 400f;
    public int reservoirCapacity = 200;
    public int liquidParts = 6;
    public int brickParts = 8;
    public List<int> brickBases = new();
    public List<Layout> layouts = new();
    public Scatter p1Scatter = new();
    public float minInterP1Time = 0.12f;

    public sealed class Layout
    {
        public bool firstInCenter;
        public List<float> angles = new();
        public float distance;
        public float centralBaseScale = 1f;
        public float centralBaseHeight = 1f;
    }

    public sealed class Scatter
    {
        public float x, y, z;
        public Vector3 ToVector() => new(x, y, z);
    }

    static TerritoryTuning? shared;

    public static TerritoryTuning Shared
    {
        get
        {
            // The field is set only after the load returns, so a load that throws leaves it null
            // and the next read tries again.
            if (shared != null) return shared;
            TextResources.AddSource(typeof(TerritoryTuning).Assembly);
            return shared = DataFiles.Load<TerritoryTuning>(File);
        }
    }

    /// <summary>Reservoirs per base: one per layout.</summary>
    public int ReservoirCount => layouts.Count;

    public void Validate(DataCheck check)
    {
        // In ZoneGeometry.FillPolygon a step of 90 leaves a plain circle with 3 points, the fewest
        // that make a polygon, while 0.5 gives 719.
        check.Range(nameof(angleStep), angleStep, 0.5f, 90f);
        check.Range(nameof(scoresToFinish), scoresToFinish, 0f, 100000f);
        check.Range(nameof(reservoirCapacity), reservoirCapacity, 1, 100000);
        check.Range(nameof(liquidParts), liquidParts, 1, 64);
        check.Range(nameof(brickParts), brickParts, 1, 64);
        check.NotEmpty(nameof(layouts), layouts);
        // With three layouts the angle lists need at least 1, 2 and 3 entries; extra angles pass.
        for (int i = 0; i < layouts.Count; i++)
        {
            var lc = check.Field(nameof(layouts)).Index(i);
            // Layout i shows reservoirs 0..i, so it needs an angle for each of them.
            lc.Field(nameof(Layout.angles)).Require(layouts[i].angles.Count >= i + 1, $"has {layouts[i].angles.Count} angles, layout {i} shows {i + 1} reservoirs");
            lc.Range(nameof(Layout.distance), layouts[i].distance, 0f, 20f);
            lc.Range(nameof(Layout.centralBaseScale), layouts[i].centralBaseScale, 0f, 20f);
            lc.Range(nameof(Layout.centralBaseHeight), layouts[i].centralBaseHeight, 0f, 20f);
        }
        check.Range(nameof(minInterP1Time), minInterP1Time, 0f, 10f);
    }
}
