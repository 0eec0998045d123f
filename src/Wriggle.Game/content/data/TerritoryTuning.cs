/*
 * Holds the tuning of bases, zones and reservoirs, and checks it in one pass through Validate. The
 * number of layouts also sets the number of reservoirs per base, so adding a layout to the data
 * adds a reservoir. A layout's position in the list therefore matters: it decides how many angles
 * that layout must carry.
 */
namespace Wriggle.Game;

/// <summary>territory.json: tuning of bases, zones and reservoirs.</summary>
public sealed class TerritoryTuning : IValidated
{
    public const string File = "territory.json";

    public float angleStep = 5f;
    public float scoresToFinish = 400f;
    public int reservoirCapacity = 200;
    public int liquidParts = 6;
    public int brickParts = 8;
    /// <summary>
    /// Player ids, counted from 0; Validate accepts an empty list.
    /// </summary>
    public List<int> brickBases = new();
    /// <summary>
    /// Order matters: inserting or moving an entry changes how many angles the entries after it
    /// need.
    /// </summary>
    public List<Layout> layouts = new();
    public Vec3Data p1Scatter = new();
    public float minInterP1Time = 0.12f;

    public sealed class Layout
    {
        public bool firstInCenter;
        /// <summary>
        /// The layout at index 2 needs at least three angles, in degrees; more are allowed.
        /// </summary>
        public List<float> angles = new();
        public float distance;
        public float centralBaseScale = 1f;
        public float centralBaseHeight = 1f;
    }

    /// <summary>Reservoirs per base: one per layout.</summary>
    public int ReservoirCount => layouts.Count;

    public void Validate(DataCheck check)
    {
        check.Range(nameof(angleStep), angleStep, 0.5f, 90f);
        check.Range(nameof(scoresToFinish), scoresToFinish, 0f, 100000f);
        check.Range(nameof(reservoirCapacity), reservoirCapacity, 1, 100000);
        check.Range(nameof(liquidParts), liquidParts, 1, 64);
        check.Range(nameof(brickParts), brickParts, 1, 64);
        for (int i = 0; i < brickBases.Count; i++)
            check.Field(nameof(brickBases)).Index(i).Require(brickBases[i] >= 0 && brickBases[i] < GameLayers.MaxPlayers,
                $"is {brickBases[i]}, must be a player id from 0 to {GameLayers.MaxPlayers - 1}");
        // With at least one layout required, ReservoirCount is 1 or more in data that passes.
        check.NotEmpty(nameof(layouts), layouts);
        for (int i = 0; i < layouts.Count; i++)
        {
            var lc = check.Field(nameof(layouts)).Index(i);
            // Layout i shows reservoirs 0..i, so it needs an angle for each of them.
            lc.Field(nameof(Layout.angles)).Require(layouts[i].angles.Count >= i + 1, $"has {layouts[i].angles.Count} angles, layout {i} shows {i + 1} reservoirs");
            // Runs over the whole list, so angles beyond the required number must be in range too.
            // Both signs are accepted, and NaN fails the comparisons.
            for (int k = 0; k < layouts[i].angles.Count; k++)
                lc.Field(nameof(Layout.angles)).Index(k).Require(layouts[i].angles[k] >= -360f && layouts[i].angles[k] <= 360f,
                    $"is {layouts[i].angles[k]}, must be between -360 and 360 degrees");
            lc.Range(nameof(Layout.distance), layouts[i].distance, 0f, 20f);
            lc.Range(nameof(Layout.centralBaseScale), layouts[i].centralBaseScale, 0f, 20f);
            lc.Range(nameof(Layout.centralBaseHeight), layouts[i].centralBaseHeight, 0f, 20f);
        }
        p1Scatter.Validate(check.Field(nameof(p1Scatter)), 20f);
        check.Range(nameof(minInterP1Time), minInterP1Time, 0f, 10f);
    }
}
