/*
 * Holds the settings for the ground, the soft shadows and the obstacles scattered around the
 * arena, and checks that they are usable. The field initialisers give an instance its starting
 * values. SceneryTuning.Validate is the way in: it tests its own fields, then hands each obstacle
 * a check narrowed to that obstacle's place in the array. The rule that spans obstacles, the sum
 * of their weights, is tested there too, because no single obstacle can see the others.
 */
namespace Wriggle.Game;

/// <summary>One kind of obstacle the scenery scatters: its share of cells, its size and two colours.</summary>
public sealed class SceneryObstacle : IValidated
{
    public string name = "";
    /// <summary>
    /// A percentage of cells, so the weights of the whole array share one budget of 100.
    /// </summary>
    public float weight;
    public float size = 10;
    public string trunk = "#FFFFFF";
    public string crown = "#FFFFFF";

    public void Validate(DataCheck check)
    {
        // The match is exact, case included: "Tree" passes and "tree" is refused.
        check.Field(nameof(name)).Require(name is "Tree" or "Pine" or "Rock" or "Bush", $"is \"{name}\", must be Tree, Pine, Rock or Bush");
        check.Range(nameof(weight), weight, 0f, 100f);
        check.Range(nameof(size), size, 0.5f, 100f);
        GameData.CheckColor(check, nameof(trunk), trunk);
        GameData.CheckColor(check, nameof(crown), crown);
    }
}

/// <summary>The scenery around the arena, read from content/scenery.json.</summary>
public sealed class SceneryTuning : IValidated
{
    public const string File = "scenery.json";

    public int width = 256, height = 256, depth = 20;
    public float scaleX = 20, scaleY = 20;
    public Vec3Data origin = new();
    /// <summary>Empty ground kept beyond the arena's walls before obstacles may stand.</summary>
    public float clearMargin = 8;
    public float fade = 30;
    public int meshStep = 25;
    public string ground = "#FFFFFF";
    public string groundLow = "#FFFFFF";
    public string groundHigh = "#FFFFFF";
    /// <summary>The soft shadow under each segment, drawn from medium quality up.</summary>
    public string shadow = "#00000030";
    public float shadowSize = 3.2f;
    public SceneryObstacle[] obstacles = [];

    public void Validate(DataCheck check)
    {
        check.Range(nameof(width), width, 1, 4000);
        check.Range(nameof(height), height, 1, 4000);
        check.Range(nameof(depth), depth, 0, 200);
        check.Range(nameof(scaleX), scaleX, 0.01f, 200f);
        check.Range(nameof(scaleY), scaleY, 0.01f, 200f);
        // The null-conditional call below skips a missing origin, so null is reported here instead
        // of being dereferenced.
        check.Require(origin != null, "origin is missing");
        origin?.Validate(check.Field(nameof(origin)), 5000);
        check.Range(nameof(clearMargin), clearMargin, 0f, 500f);
        check.Range(nameof(fade), fade, 0f, 500f);
        check.Range(nameof(meshStep), meshStep, 0, 500);
        GameData.CheckColor(check, nameof(ground), ground);
        GameData.CheckColor(check, nameof(groundLow), groundLow);
        GameData.CheckColor(check, nameof(groundHigh), groundHigh);
        GameData.CheckColor(check, nameof(shadow), shadow);
        check.Range(nameof(shadowSize), shadowSize, 0f, 20f);
        // Weights of 60 and 50 each pass their own range but total 110 and are refused; exactly
        // 100 passes, as does an empty array with its total of 0.
        float total = 0;
        for (int i = 0; i < obstacles.Length; i++)
        {
            obstacles[i].Validate(check.Field(nameof(obstacles)).Index(i));
            total += obstacles[i].weight;
        }
        check.Field(nameof(obstacles)).Require(total <= 100f, $"weights add up to {total}, at most 100 percent of cells");
    }
}
