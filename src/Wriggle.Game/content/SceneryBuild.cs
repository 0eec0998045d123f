/*
 * Builds what surrounds the playing field: a configured terrain generator with its obstacle
 * templates, the cameras and plane that hang under the ground follower, and flat shadow discs
 * under the snakes' segments. Build runs the steps in turn and relies on earlier work: the arena's
 * measures, the pool's template blob, the players' blobs and the object named "Ground Follower"
 * must exist by then. Template assembles each obstacle from a few meshes that LowPoly caches in a
 * static dictionary. The overview camera is added last, and only when the game was started for it.
 */
using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>Hills, trees and rocks around the arena, and the ground effects' follower rig.</summary>
public static class SceneryBuild
{
    public static void Build(ArenaContext ctx)
    {
        var tuning = GameData.Current.scenery;

        // Built under one node, then released to the root, so nothing of it moves with the builder's holder.
        var scenery = new GameObject("Scenery");
        scenery.AddComponent<Unparenter>();
        // Holds the obstacle patterns apart from the terrain, so they do not take on the terrain's
        // offset from the scenery node.
        var templates = Child("ObstacleTemplates", scenery.transform);

        var terrain = Child("Terrain", scenery.transform);
        terrain.transform.position = tuning.origin.ToVector();
        var generator = terrain.AddComponent<TerrainGenerator>();
        generator.width = tuning.width;
        generator.height = tuning.height;
        generator.depth = tuning.depth;
        generator.scaleX = tuning.scaleX;
        generator.scaleY = tuning.scaleY;
        // Half the side of the area kept clear, measured from the arena's centre to beyond its
        // walls: a half size of 100, walls of 2 and a margin of 10 give 112.
        generator.clearHalfSize = ctx.arena.arenaHalfSize + ctx.arena.wallThickness + tuning.clearMargin;
        generator.fade = tuning.fade;
        generator.meshStep = tuning.meshStep;
        generator.groundMaterial = Material.Solid("Ground", GameData.ColorOf(tuning.ground));
        generator.lowColour = GameData.ColorOf(tuning.groundLow);
        generator.highColour = GameData.ColorOf(tuning.groundHigh);
        foreach (var o in tuning.obstacles)
        {
            // The template is switched off so that the pattern itself does not show in the scene.
            // Its object and its weight go into two lists at the same index, so an entry added to
            // one needs its partner in the other.
            var template = Template(o, templates.transform);
            template.SetActive(false);
            generator.obstacle.Add(template);
            generator.proximity.Add(o.weight);
        }

        BuildFollowerRig();
        BuildShadows(ctx, tuning);
        new GameObject("QualityEffects").AddComponent<QualityEffects>();
        if (GameEntry.Overview) BuildOverview();
    }

    /// <summary>A camera high over the south side that shows the arena in its scenery (<c>--overview</c>).</summary>
    static void BuildOverview()
    {
        // Every camera found gives up the main role first, which leaves the new one as the only
        // main camera among them.
        foreach (var cam in World.Current!.FindAll<Camera>(true)) cam.isMain = false;
        var go = new GameObject("Overview Camera");
        go.transform.position = new Vector3(0, 230, -430);
        // From 230 up and 430 south, the view aims at a point 40 north of the centre: 230 down
        // over 470 forward, about 26 degrees below the horizon and some 523 units away, well
        // inside the far plane of 3000.
        go.transform.rotation = Maths.LookRotation(Maths.Direction(new Vector3(0, 0, 40) - go.transform.position), Vector3.UnitY);
        var overview = go.AddComponent<Camera>();
        overview.isMain = true;
        overview.fieldOfView = 50;
        overview.farClipPlane = 3000;
        // Far from the floor: a near plane this far keeps the depth steps small enough that the ground under the floor stays under it.
        overview.nearClipPlane = 20;
        overview.backgroundColor = GameData.ColorOf(GameData.Current.palettes.scene.sky);
    }

    /// <summary>A soft disc under the head and the segment template (the pools copy it onto every segment).</summary>
    static void BuildShadows(ArenaContext ctx, SceneryTuning tuning)
    {
        // The pool's first blob is the template, so it is dressed before copies are made from it;
        // blobs the players already hold are added one by one, since they get nothing from a later
        // copy.
        var blobs = new List<Blob>();
        if (ctx.poolManager != null && ctx.poolManager.blobs.Count > 0) blobs.Add(ctx.poolManager.blobs[0]);
        foreach (var p in ctx.players) blobs.AddRange(p.blobs);
        var colour = GameData.ColorOf(tuning.shadow);
        foreach (var blob in blobs)
        {
            var visual = blob.transform.Find("Visual");
            // A blob without a "Visual" child is passed over, and one that already has a shadow is
            // not given a second, so a blob listed twice or a repeated call does no harm.
            if (visual == null || visual.Find("Shadow") != null) continue;
            var go = Child("Shadow", visual);
            // Turned flat and raised 0.03 above the visual's origin, so the disc does not lie in
            // the same plane as a floor at that height.
            go.transform.localPosition = new Vector3(0, 0.03f, 0);
            go.transform.localRotation = Maths.Euler(90, 0, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.shape = SpriteShape.Disc;
            sr.size = new Vector2(tuning.shadowSize, tuning.shadowSize);
            sr.color = colour;
            // Takes the glow setting as it stands at build time.
            sr.enabled = QualitySettings.glow;
        }
    }

    /// <summary>
    /// Static, so the meshes outlive a single build and the next one reuses them.
    /// </summary>
    static readonly Dictionary<string, Mesh> meshes = new();

    /// <summary>
    /// Runs the factory only the first time a key is seen. The key alone decides what comes back: a
    /// different shape under an old key would return the old mesh, so a new shape needs a new key.
    /// </summary>
    static Mesh LowPoly(string key, Func<Mesh> make)
    {
        if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
        return m;
    }

    /// <summary>An obstacle of about <c>size</c> units, few triangles, standing on its origin.</summary>
    static GameObject Template(SceneryObstacle o, Transform parent)
    {
        var go = Child(o.name, parent);
        // The parts below are placed in units of the obstacle's size: with a size of 8, a tree's
        // crown centre at 0.75 stands 6 units up.
        go.transform.localScale = new Vector3(o.size);
        var trunk = Material.Solid(o.name + "Trunk", GameData.ColorOf(o.trunk));
        var crown = Material.Solid(o.name + "Crown", GameData.ColorOf(o.crown));
        var cylinder = LowPoly("cylinder", () => Shapes.MakeCylinder(7, 1f));
        var cone = LowPoly("cone", () => Shapes.MakeCylinder(7, 0f, "Cone"));
        var ball = LowPoly("ball", () => Shapes.MakeSphere(4, 7));
        // The name from the tuning picks the shape, and an unknown or misspelt one falls through
        // to the bush instead of failing. Rock and bush have no trunk, so their lower part takes
        // the trunk colour and their upper part the crown colour.
        switch (o.name)
        {
            case "Tree":
                MeshObject("Trunk", go.transform, cylinder, trunk, new Vector3(0, 0.25f, 0), new Vector3(0.14f, 0.5f, 0.14f));
                MeshObject("Crown", go.transform, ball, crown, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.6f, 0.7f));
                break;
            case "Pine":
                MeshObject("Trunk", go.transform, cylinder, trunk, new Vector3(0, 0.15f, 0), new Vector3(0.12f, 0.3f, 0.12f));
                MeshObject("Crown", go.transform, cone, crown, new Vector3(0, 0.65f, 0), new Vector3(0.6f, 0.9f, 0.6f));
                break;
            case "Rock":
                MeshObject("Stone", go.transform, ball, trunk, new Vector3(0, 0.1f, 0), new Vector3(1f, 0.55f, 0.8f));
                MeshObject("Top", go.transform, ball, crown, new Vector3(0.15f, 0.3f, 0.05f), new Vector3(0.55f, 0.35f, 0.5f));
                break;
            default:
                MeshObject("Bush", go.transform, ball, trunk, new Vector3(0, 0.2f, 0), new Vector3(1f, 0.6f, 1f));
                MeshObject("Top", go.transform, ball, crown, new Vector3(-0.1f, 0.45f, 0.1f), new Vector3(0.6f, 0.45f, 0.6f));
                break;
        }
        return go;
    }

    /// <summary>The ground effects' views and plane under the follower: they widen as the camera zooms out.</summary>
    static void BuildFollowerRig()
    {
        // The follower publishes itself only when it wakes, after the scene is built.
        var follower = GameObject.Find("Ground Follower")?.GetComponent<Follower>();
        // Without a follower in the scene there is nothing to hang the rig on, and the step is
        // skipped.
        if (follower == null) return;
        // Both views sit 60 above the follower and look straight down without perspective; as its
        // children they move with it.
        Camera EffectView(string name)
        {
            var view = Child(name, follower.transform);
            view.transform.localPosition = new Vector3(0, 60, 0);
            view.transform.localRotation = Maths.Euler(90, 0, 0);
            var cam = view.AddComponent<Camera>();
            cam.orthographic = true;
            cam.farClipPlane = 200;
            return cam;
        }
        follower.colorCamera = EffectView("ColorCamera");
        follower.heightCamera = EffectView("HeightCamera");
        var offset = Child("LocalOffset", follower.transform);
        var plane = Child("LiquidPlane", offset.transform);
        plane.transform.localRotation = Maths.Euler(90, 0, 0);
        follower.localOffset_Tr = offset.transform;
        follower.liquidPlane_Tr = plane.transform;
        // Called last, once the cameras, the offset and the plane have been handed to the
        // follower.
        follower.SetPlaneScale(0);
    }
}
