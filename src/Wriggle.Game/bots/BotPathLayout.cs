namespace Wriggle.Game;

/// <summary>
/// Lays out the points of an island's bot paths around the bases where the level actually put them, so
/// that every level template (and every spawn draw) gets paths that fit. Each bot's three loops are
/// ovals that start and end at its own base, so that every lap passes home (a bot with enough segments
/// unloads on the way): 0 and 2 swing out to either side, turned away from the line to the arena centre
/// by the petal angle, and 1 runs out towards the centre and back. Points are kept inside the walls and
/// off solid obstacles.
/// Runs before the first frame, after the level has placed the bases (and again if asked).
/// </summary>
public sealed class BotPathLayout : Behaviour
{
    public Island? island;
    public NavGrid? grid;
    public BotPathsData shape = new();

    [NonSerialized] bool laidOut;

    public bool isLaidOut => laidOut;

    public override void Start() => LayOut();

    public void EnsureLaidOut()
    {
        if (!laidOut) LayOut();
    }

    public void LayOut()
    {
        if (island == null) return;
        laidOut = true;
        grid ??= NavGrid.instance;
        grid?.EnsureBaked();
        var (min, max) = ArenaBounds();
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        float margin = shape.wallMargin;
        var lo = new Vector2(min.X + margin, min.Y + margin);
        var hi = new Vector2(max.X - margin, max.Y - margin);

        var players = gameObject.World.FindAll<Player>();
        for (int g = 0; g < island.pathParents.Count / 3; g++)
        {
            var home = BaseOf(players, g + 1, centre, g, island.pathParents.Count / 3);
            var toCentre = Maths.Direction(Maths.Flat(centre - home));
            if (Maths.IsZero(toCentre)) toCentre = Maths.Forward;
            float toCentreDistance = Maths.Flat(centre - home).Length();

            for (int k = 0; k < 3; k++)
            {
                var (dir, length, width) = k switch
                {
                    0 => (Turn(toCentre, -shape.petalAngle), shape.petalLength, shape.petalWidth),
                    1 => (toCentre, Math.Max(shape.centreWidth, toCentreDistance + shape.centreOvershoot), shape.centreWidth),
                    _ => (Turn(toCentre, shape.petalAngle), shape.petalLength, shape.petalWidth),
                };
                var side = new Vector3(dir.Z, 0f, -dir.X);
                var parent = island.pathParents[3 * g + k];
                int n = parent.childCount;
                for (int i = 0; i < n; i++)
                {
                    // An oval whose near end is the base itself.
                    float a = MathF.Tau * i / n;
                    var p = home + dir * (length * 0.5f * (1f - MathF.Cos(a))) + side * (width * 0.5f * MathF.Sin(a));
                    p = new Vector3(Math.Clamp(p.X, lo.X, hi.X), home.Y, Math.Clamp(p.Z, lo.Y, hi.Y));
                    if (grid != null) p = grid.NearestWalkable(p);
                    parent.GetChild(i).position = p;
                }
            }
        }
    }

    static Vector3 Turn(Vector3 v, float degrees) => Vector3.Transform(v, Maths.Euler(0f, degrees, 0f));

    /// <summary>The base of the bot with this id; a bot that is out of the round gets a spot on a ring so its paths stay sane.</summary>
    static Vector3 BaseOf(List<Player> players, int playerId, Vector3 centre, int g, int groups)
    {
        foreach (var p in players)
            if (p.isBot && p.playerId == playerId && p.ProgressionBase != null)
                return p.ProgressionBase.transform.position;
        float a = MathF.Tau * g / Math.Max(1, groups);
        return centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 50f;
    }

    /// <summary>Inside of the walls: the extent of the border-tagged boxes, else the grid's area.</summary>
    (Vector2 min, Vector2 max) ArenaBounds()
    {
        var boxes = gameObject.World.FindAll<BoxCollider>();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var b in boxes)
        {
            if (!b.CompareTag("border") || b.isTrigger) continue;
            var c = b.transform.TransformPoint(b.center);
            min = Vector2.Min(min, new Vector2(c.X, c.Z));
            max = Vector2.Max(max, new Vector2(c.X, c.Z));
            any = true;
        }
        if (any && max.X > min.X && max.Y > min.Y) return (min, max);
        if (grid != null && grid.isBaked)
        {
            var a = grid.CellCenter(0, 0); var z = grid.CellCenter(grid.Width - 1, grid.Depth - 1);
            return (new Vector2(a.X, a.Z), new Vector2(z.X, z.Z));
        }
        return (new Vector2(-100f), new Vector2(100f));
    }
}
