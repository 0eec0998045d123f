namespace Wriggle.Game;

public partial class Level
{
    /// <summary>Radius of the circle the boosters appear on in this level.</summary>
    public float BusterCircleRadius = 50f;
    /// <summary>Share of the round in which the bonus chest starts to show up; x below 0: never.</summary>
    public Vector2 ChestWindow = new(-1f, -1f);
}
