using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>
/// The centre island of the levels that have one: a shallow moat round it and bridges over the moat,
/// each a row of bricks that leads inwards.
/// </summary>
public static class BridgeBuild
{
    public static void Build(ArenaContext ctx)
    {
        var data = GameData.Current;
        for (int li = 0; li < ctx.gameplay.levels.Count && li < data.levels.levels.Length; li++)
        {
            var sides = data.levels.levels[li].objects.bridges;
            if (sides.Length == 0) continue;
            BuildIsland(ctx.gameplay.levels[li].transform, sides, data.objects.bridges);
        }
    }

    /// <summary>Direction from the centre to a side, and the yaw that makes a bridge there lead inwards.</summary>
    static (Vector3 outward, float yaw) Side(string side) => side switch
    {
        "north" => (Maths.Forward, 180f),
        "south" => (-Maths.Forward, 0f),
        "east" => (Vector3.UnitX, -90f),
        _ => (-Vector3.UnitX, 90f),
    };

    public static List<Bridge> BuildIsland(Transform level, string[] sides, BridgesData tuning)
    {
        var root = Child("Island", level);
        float h = tuning.islandHalfSize, w = tuning.moatWidth, outer = h + w, gap = tuning.bridgeWidth;
        var water = Material.Solid("Moat", GameData.ColorOf(tuning.waterColor));
        var sand = Material.Solid("IslandSand", GameData.ColorOf(tuning.islandColor));
        MeshObject("Sand", root.transform, Shapes.Cube, sand, new Vector3(0, 0.02f, 0), new Vector3(2 * h, 0.04f, 2 * h));

        // Each side's strip of moat; the north and south strips run the full width and cover the corners.
        foreach (var side in LevelObjectsData.BridgeSides)
        {
            var (outward, _) = Side(side);
            bool alongX = side is "north" or "south";
            float length = alongX ? 2 * outer : 2 * h;
            var centre = outward * (h + w / 2);
            bool bridged = Array.IndexOf(sides, side) >= 0;
            if (!bridged) Moat(root.transform, water, centre, alongX, length, w);
            else
            {
                float piece = (length - gap) / 2;
                var along = alongX ? Vector3.UnitX : Maths.Forward;
                Moat(root.transform, water, centre - along * (gap / 2 + piece / 2), alongX, piece, w);
                Moat(root.transform, water, centre + along * (gap / 2 + piece / 2), alongX, piece, w);
            }
        }

        var bridges = new List<Bridge>();
        foreach (var side in sides)
        {
            var (outward, yaw) = Side(side);
            bridges.Add(BuildBridge(root.transform, "Bridge_" + side, outward * (h + w / 2), yaw, tuning));
        }
        var island = root.AddComponent<MoatIsland>();
        island.halfSize = h;
        island.moatWidth = w;
        island.bridges.AddRange(bridges);
        return bridges;
    }

    static void Moat(Transform parent, Material water, Vector3 centre, bool alongX, float length, float width)
    {
        // Shallow water: snakes wade through it (a solid moat pinned the bots that ride straight against
        // its banks); the bridges are the dry way over, which the bots take when they cross.
        var size = alongX ? new Vector3(length, 0.06f, width) : new Vector3(width, 0.06f, length);
        MeshObject("Water", parent, Shapes.Cube, water, centre + new Vector3(0, 0.03f, 0), size);
    }

    /// <summary>
    /// A bridge whose forward axis leads inwards. One unit of its own space is one brick, so a wall one
    /// unit past a brick stands on the next one.
    /// </summary>
    public static Bridge BuildBridge(Transform parent, string name, Vector3 centre, float yaw, BridgesData tuning)
    {
        int n = tuning.bricks;
        float step = tuning.moatWidth / n;
        var go = Child(name, parent);
        go.transform.SetPositionAndRotation(centre, Maths.Euler(0, yaw, 0));
        go.transform.localScale = new Vector3(1, 1, step);
        var bridge = go.AddComponent<Bridge>();
        bridge.halfWidth = tuning.bridgeWidth / 2;

        var plank = Material.Solid("Plank", GameData.ColorOf(tuning.brickColor));
        var border = Material.Solid("ClaimOutline", GameData.ColorOf(tuning.claimOutlineColor));
        for (int i = 0; i < n; i++)
        {
            var brickGo = Child("Brick_" + i, go.transform);
            brickGo.transform.localPosition = new Vector3(0, 0, i - (n - 1) / 2f);
            // The claim colour: the brick's first renderer, shown when someone claims it.
            var claim = brickGo.AddComponent<MeshRenderer>();
            // Stacked so no two tops share a height: plank 0.04, border 0.07, claim 0.1.
            claim.mesh = Shapes.MakeBox(new Vector3(tuning.bridgeWidth * 0.8f, 0.2f, 0.62f), "BrickTop");
            claim.enabled = false;
            brickGo.transform.localScale = Vector3.One;
            MeshObject("Plank", brickGo.transform, Shapes.Cube, plank, new Vector3(0, -0.02f, 0), new Vector3(tuning.bridgeWidth, 0.12f, 0.9f));
            var outline = MeshObject("Claim Outline", brickGo.transform, Shapes.Cube, border, new Vector3(0, 0.02f, 0), new Vector3(tuning.bridgeWidth * 0.94f, 0.1f, 0.84f));
            outline.enabled = false;
            var brick = brickGo.AddComponent<Brick>();
            brick.outline_MR = outline;
            brick.bridge = bridge;
            bridge.bricks.Add(brick);

            var contact = Child("Contact", brickGo.transform);
            contact.layer = GameLayers.BaseTrigger;
            var box = contact.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(tuning.bridgeWidth, 2f, 1f);
            contact.AddComponent<BridgeContact>().brick = brick;
        }
        // Rails so the bridge reads as one.
        foreach (float x in new[] { -1f, 1f })
            MeshObject("Rail", go.transform, Shapes.Cube, plank, new Vector3(x * tuning.bridgeWidth / 2, 0.35f, 0), new Vector3(0.3f, 0.7f, n));

        var area = Child("Bridge Volume", go.transform);
        area.layer = GameLayers.BaseTrigger;
        var volume = area.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(tuning.bridgeWidth, 2f, n + 2f);
        area.AddComponent<BridgeContact>().bridge = bridge;

        for (int id = 0; id < GameLayers.MaxPlayers; id++)
        {
            var wall = Child("Wall_" + id, go.transform);
            bridge.walls.Add(wall);
        }
        return bridge;
    }
}
