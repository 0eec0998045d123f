/*
 * Sets up everything the boosters need: a spawner with its tuning, one hidden template per booster
 * kind, and the matching values and effect objects on each snake. Build first writes the spawn
 * radius into the live levels, then fills the spawner's template list through BuildTemplate and
 * calls Prepare, and last runs BuildSnakeParts over ctx.players. The levels and snakes must
 * therefore exist before Build is called. The trail and ring materials are made once and shared by
 * all those snakes.
 */
using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>The booster spawner at the arena centre, one template per kind, and the boosters' parts on every snake.</summary>
public static class BusterBuild
{
    /// <summary>
    /// Snakes are taken from ctx.players as it stands at the call; one added afterwards gets no
    /// booster tuning or effects from here.
    /// </summary>
    public static BustersManager Build(ArenaContext ctx)
    {
        var data = GameData.Current;
        var tuning = data.objects.busters;
        var go = new GameObject("Busters");
        var manager = go.AddComponent<BustersManager>();
        manager.interBustersTime = tuning.interBustersTime;
        manager.minUserDistance = tuning.minUserDistance;
        manager.maxPlacementDraws = tuning.maxPlacementDraws;

        // Levels and data are paired by index up to the shorter list, so a level without data
        // keeps the radius it already has.
        for (int li = 0; li < ctx.gameplay.levels.Count && li < data.levels.levels.Length; li++)
            ctx.gameplay.levels[li].BusterCircleRadius = data.levels.levels[li].objects.busterRadius;

        // Enum.GetValues yields the kinds in order of their numeric value, and the template list
        // takes that order. A new kind gets a template without any change here, but with the
        // magnet's colour and model until it has cases of its own.
        foreach (BusterType kind in Enum.GetValues<BusterType>())
            manager.bustersPrefabs.Add(BuildTemplate(go.transform, kind, tuning));
        // Has to follow the loop, so that the list is complete and the tuning set when it runs.
        manager.Prepare();

        var trail = Material.Transparent("SpeedTrail", GameData.ColorOf(tuning.trailColor));
        trail.lit = false;
        var ring = Material.Transparent("MagnetRing", GameData.ColorOf(tuning.magnetRingColor));
        ring.lit = false;
        foreach (var player in ctx.players) BuildSnakeParts(player, tuning, trail, ring);
        return manager;
    }

    /// <summary>Booster tuning, the magnet's scaler and the effect looks of one snake.</summary>
    internal static void BuildSnakeParts(Player player, BustersData tuning, Material trail, Material ring)
    {
        // These values are copied onto the snake, so a later change to the tuning data does not
        // reach snakes already built.
        player.SpeedBusterMult = tuning.speedBusterMult;
        player.busterDuration = tuning.busterDuration;
        player.lengthBusterInterBlobsTime = tuning.lengthBusterInterBlobsTime;
        player.magnetBonusMult = tuning.magnetBonusMult;
        // A scaler the snake already has is kept. The effects object below has no such check, so a
        // second call for the same snake would add a second set: call this once per snake.
        player.magnetBonusScaler_Tr ??= Child("Magnet Bonus Scaler", player.transform).transform;

        var effectsGo = Child("Buster Effects", player.transform);
        var effects = effectsGo.AddComponent<BusterEffects>();
        effects.player = player;
        // Comes from the food data, not the booster tuning, so the effects work from the same
        // catcher size as food does.
        effects.catcherRadius = GameData.Current.food.catcherRadius;

        // The trail hangs on the head so that it turns with it; a snake without a head root
        // carries it on its own transform.
        var head = player.headRoot != null ? player.headRoot.transform : player.transform;
        var streaks = Child("Speed Trail", head);
        // k runs over left, middle and right. The outer streaks sit at x = -1.7 and 1.7, y = 1.4,
        // with a length scale of 4; the middle one sits higher, at y = 3.1, with 5.
        for (int k = -1; k <= 1; k++)
        {
            // Streaks flow past the sides and over the top of the head, clear of the body behind it.
            var s = MeshObject("Streak", streaks.transform, Shapes.Cone, trail, new Vector3(1.7f * k, k == 0 ? 3.1f : 1.4f, -0.8f), new Vector3(0.6f, 5f - 1f * MathF.Abs(k), 0.4f));
            // The long scale is on the cone's own Y axis; this quarter turn lays it along the
            // head's Z axis.
            s.transform.localRotation = Maths.Euler(-90f, 0f, 0f);
        }
        // Trail and ring both start hidden; BusterEffects receives references to them below.
        streaks.SetActive(false);
        effects.speedTrail_GO = streaks;

        var disc = MeshObject("Magnet Ring", effectsGo.transform, Shapes.Disc, ring, Vector3.Zero, Vector3.One);
        disc.gameObject.SetActive(false);
        effects.magnetRing_Tr = disc.transform;
    }

    /// <summary>
    /// A booster: a trigger on the fresh-piece layer (so catchers and bots see it like food) holding a
    /// glow on the ground and a spinning model whose shape tells the kind.
    /// </summary>
    static BusterScript BuildTemplate(Transform parent, BusterType kind, BustersData tuning)
    {
        var root = Child("Buster_" + kind, parent);
        root.layer = GameLayers.Fresh;
        root.tag = "free";
        var collider = root.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        // The catch radius is set apart from tuning.size, so resizing the model and glow does not
        // change how near a snake must come.
        collider.radius = tuning.catchRadius;
        var buster = root.AddComponent<BusterScript>();
        buster.ThisBusterType = kind;
        buster.spinSpeed = tuning.spinSpeed;
        buster.bobHeight = tuning.bobHeight;
        buster.bobSpeed = tuning.bobSpeed;

        // A glow on the ground in the kind's colour, with a brighter rim: the kind reads from afar.
        var kindColour = GameData.ColorOf(kind switch
        {
            BusterType.Speed => tuning.speedColor,
            BusterType.Shield => tuning.shieldColor,
            BusterType.Length => tuning.lengthColor,
            _ => tuning.magnetColor,
        });
        // Only the alpha of glowColor is used; the hue comes from the kind.
        float glowAlpha = GameData.ColorOf(tuning.glowColor).a;
        var glow = Material.Transparent("BusterGlow_" + kind, kindColour.WithAlpha(glowAlpha));
        glow.lit = false;
        // Glow and rim share the factor 1.8 so that they stay matched: a size of 2 makes both 3.6
        // across. Their heights differ, 0.05 and 0.08, so the two flat shapes do not fight for the
        // same plane.
        MeshObject("Glow", root.transform, Shapes.Disc, glow, new Vector3(0, 0.05f, 0), new Vector3(tuning.size * 1.8f, 1, tuning.size * 1.8f));
        var rimGo = Child("Rim", root.transform);
        rimGo.transform.localPosition = new Vector3(0, 0.08f, 0);
        rimGo.transform.localRotation = Maths.Euler(90, 0, 0);
        var rim = rimGo.AddComponent<SpriteRenderer>();
        rim.shape = SpriteShape.Ring;
        rim.ringInner = 0.86f;
        rim.size = new Vector2(tuning.size * 1.8f);
        rim.color = kindColour.WithAlpha(0.9f);

        var model = Child("Model", root.transform);
        // The model is a sibling of the glow and rim, so moving it leaves them on the ground. Its
        // scale makes one unit in the parts below equal tuning.size: at size 2, an offset of 0.3
        // becomes 0.6.
        model.transform.localPosition = new Vector3(0, tuning.height, 0);
        model.transform.localScale = new Vector3(tuning.size);
        buster.model_Tr = model.transform;
        var trim = Material.Solid("BusterTrim", GameData.ColorOf(tuning.trimColor));
        var m = model.transform;
        switch (kind)
        {
            case BusterType.Speed:
            {
                // A lightning bolt.
                var c = Material.Solid("Buster_Speed", GameData.ColorOf(tuning.speedColor));
                // All three bars share one roll, and the long ones are shifted to opposite sides,
                // which gives the zigzag.
                Part(m, Shapes.Cube, c, new Vector3(0.12f, 0.3f, 0), new Vector3(0.22f, 0.62f, 0.22f), -25f);
                Part(m, Shapes.Cube, c, new Vector3(0, 0, 0), new Vector3(0.5f, 0.16f, 0.22f), -25f);
                Part(m, Shapes.Cube, c, new Vector3(-0.12f, -0.3f, 0), new Vector3(0.22f, 0.62f, 0.22f), -25f);
                Part(m, Shapes.Sphere, trim, new Vector3(0.2f, 0.62f, 0), new Vector3(0.14f), 0f);
                break;
            }
            case BusterType.Shield:
            {
                // A round shield with a boss.
                var c = Material.Solid("Buster_Shield", GameData.ColorOf(tuning.shieldColor));
                var face = Part(m, Shapes.Cylinder, trim, Vector3.Zero, new Vector3(1f, 0.12f, 1f), 0f);
                // Part can only roll about Z, so the turn about X that stands the disc upright is
                // set afterwards.
                face.transform.localRotation = Maths.Euler(90f, 0f, 0f);
                // Slightly thicker than the face and pushed 0.03 along Z, so the coloured disc
                // stands out in front of the trim instead of sharing its surface.
                var inner = Part(m, Shapes.Cylinder, c, new Vector3(0, 0, 0.03f), new Vector3(0.82f, 0.14f, 0.82f), 0f);
                inner.transform.localRotation = Maths.Euler(90f, 0f, 0f);
                Part(m, Shapes.Sphere, trim, new Vector3(0, 0, 0.1f), new Vector3(0.26f), 0f);
                break;
            }
            case BusterType.Length:
            {
                // A stack of segments, the body it doubles.
                var c = Material.Solid("Buster_Length", GameData.ColorOf(tuning.lengthColor));
                Part(m, Shapes.Sphere, c, new Vector3(0, -0.32f, 0), new Vector3(0.5f), 0f);
                Part(m, Shapes.Sphere, c, new Vector3(0, 0.05f, 0), new Vector3(0.42f), 0f);
                Part(m, Shapes.Sphere, c, new Vector3(0, 0.38f, 0), new Vector3(0.34f), 0f);
                // The bands are scaled wider than the spheres they cross, 0.62 against 0.42 and
                // 0.7 against 0.5, so their ends stick out.
                Part(m, Shapes.Cube, trim, new Vector3(0, 0.05f, 0), new Vector3(0.62f, 0.08f, 0.08f), 0f);
                Part(m, Shapes.Cube, trim, new Vector3(0, -0.32f, 0), new Vector3(0.7f, 0.08f, 0.08f), 0f);
                break;
            }
            // Takes the magnet and any kind without a case, matching the fallback in the colour
            // choice above.
            default:
            {
                // A horseshoe magnet with light tips.
                var c = Material.Solid("Buster_Magnet", GameData.ColorOf(tuning.magnetColor));
                // The legs span y = -0.3 to 0.4. The crossbar reaches up to -0.25 and the tips
                // start at 0.39, so the pieces overlap and no gap shows; the tips are also a
                // little thicker, which keeps their faces clear of the legs.
                Part(m, Shapes.Cube, c, new Vector3(-0.3f, 0.05f, 0), new Vector3(0.22f, 0.7f, 0.22f), 0f);
                Part(m, Shapes.Cube, c, new Vector3(0.3f, 0.05f, 0), new Vector3(0.22f, 0.7f, 0.22f), 0f);
                Part(m, Shapes.Cube, c, new Vector3(0, -0.36f, 0), new Vector3(0.82f, 0.22f, 0.22f), 0f);
                Part(m, Shapes.Cube, trim, new Vector3(-0.3f, 0.47f, 0), new Vector3(0.24f, 0.16f, 0.24f), 0f);
                Part(m, Shapes.Cube, trim, new Vector3(0.3f, 0.47f, 0), new Vector3(0.24f, 0.16f, 0.24f), 0f);
                break;
            }
        }
        // Switched off once complete, so the template itself is neither seen nor caught.
        root.SetActive(false);
        return buster;
    }

    /// <summary>
    /// Adds one piece of a model, in the model's own units. Roll is in degrees about Z; zero leaves
    /// the rotation as MeshObject set it.
    /// </summary>
    static MeshRenderer Part(Transform parent, Mesh mesh, Material material, Vector3 pos, Vector3 scale, float roll)
    {
        var mr = MeshObject("Part", parent, mesh, material, pos, scale);
        if (roll != 0f) mr.transform.localRotation = Maths.Euler(0f, 0f, roll);
        return mr;
    }
}
