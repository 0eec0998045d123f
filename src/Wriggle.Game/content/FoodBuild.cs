using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>
/// The eating path's part of the arena: working legs, walking feet, the catch volume and head sensor
/// of every snake, walking feet on the segment template, the food piece template, a food machine per
/// base, and haptics.
/// </summary>
public static class FoodBuild
{
    /// <summary>Once, after every snake: haptics and the piece pool's share per player.</summary>
    public static void Services(ArenaContext ctx)
    {
        var tuning = GameData.Current.food;
        new GameObject("HapticManager").AddComponent<HapticManager>();
        foreach (var pool in ctx.world.FindAll<PoolManager>(true)) pool.piecesPool_Size = tuning.piecesPerPlayer;
    }

    /// <summary>
    /// The food piece every pooled one is cloned from: a small ball on the "fresh" layer with a trigger
    /// sphere, entry 0 of the pool's pieces, inactive.
    /// </summary>
    public static MeshRenderer PieceTemplate(PoolManager pool, SceneColours colours)
    {
        var piece = MeshObject("Piece", pool.pieces_Parent!, Shapes.Sphere, Material.Solid("Piece", GameData.ColorOf(colours.piece)), Vector3.Zero, new Vector3(0.8f, 0.65f, 0.8f));
        piece.gameObject.tag = "free";
        piece.gameObject.layer = GameLayers.Fresh;
        var pieceCollider = piece.gameObject.AddComponent<SphereCollider>();
        pieceCollider.isTrigger = true;
        pieceCollider.radius = 0.5f;
        piece.gameObject.SetActive(false);
        pool.pieces_MRs.Add(piece);
        return piece;
    }

    /// <summary>
    /// A pool of <paramref name="pieces"/> food pieces cloned from the arena's template, filled at once,
    /// in the current world (for worlds that want the eating path without the whole arena). Call it
    /// outside <see cref="World.Build"/>: the pool must be awake before it fills.
    /// </summary>
    public static PoolManager PiecePool(int pieces)
    {
        PoolManager pool = null!;
        World.Current!.Build(() =>
        {
            pool = new GameObject("Pools").AddComponent<PoolManager>();
            pool.pieces_Parent = Child("Pieces", pool.transform).transform;
            PieceTemplate(pool, GameData.Current.palettes.scene);
        });
        pool.piecesPool_Size = pieces;
        pool.CreatePools(1);
        return pool;
    }

    /// <summary>Working legs, head feet, catch volume, head sensor and tuning of one snake.</summary>
    public static void SnakeParts(Player player) => SnakeParts(player, GameData.Current.food);

    public static void SnakeParts(Player player, FoodTuning tuning)
    {
        var root = player.transform;
        player.foodCatcherPeriod = tuning.foodCatcherPeriod;
        player.ignorePieceTime = tuning.ignorePieceTime;
        player.blobsInterLegs = tuning.blobsInterLegs;
        player.caterpillar_Legs_B = true;
        if (player.FoodCatcherSize <= 0f) player.FoodCatcherSize = tuning.catcherStartSize;

        var offset = tuning.legStartOffset.ToVector();
        player.legsT_Parent_GO = BuildWorkingLegs(root, "Eating Legs", tuning.eatingLegs, offset, tuning.legThickness, player.legsT, false);
        player.reservoirLegsT_Parent_GO = BuildWorkingLegs(root, "Reservoir Legs", tuning.reservoirLegs, offset, tuning.legThickness, player.reservoirLegsT, true);
        player.attackLegsT_Parent_GO = BuildWorkingLegs(root, "Attack Legs", tuning.attackLegs, offset, tuning.legThickness, player.attackLegsT, false);

        // The head's feet turn with the head, so "forward" is the way it looks.
        var headParent = player.headRoot != null ? player.headRoot.transform : root;
        var feet = BuildFeetPair(headParent, tuning.headWalkingLeg, player.caterpillar_Legs);
        if (player.blobs.Count > 0 && player.blobs[0].caterpillar_Legs.Count == 0)
        {
            player.blobs[0].caterpillar_Legs.AddRange(player.caterpillar_Legs);
            player.blobs[0].Legs ??= feet;
        }

        if (player.piecesToIgnoreParent == null)
        {
            var ignored = Child("Pieces To Ignore", root);
            player.piecesToIgnoreParent = ignored.transform;
        }

        if (player.FoodCatcher == null)
        {
            var catcher = TriggerSphere("Food Catcher", root, GameLayers.Catcher, tuning.catcherRadius);
            catcher.gameObject.AddComponent<FoodCatcher>().player = player;
            player.FoodCatcher = catcher.transform;
        }
        player.ApplyFoodCatcherSize();

        if (player.playerHeadTrigger_GO == null)
        {
            var sphere = TriggerSphere("Head Trigger", root, GameLayers.Player(player.playerId), 0.7f);
            var trigger = sphere.gameObject.AddComponent<PlayerHeadTrigger>();
            trigger.player = player;
            trigger.target_Tr = player.headRoot != null ? player.headRoot.transform : root;
            player.playerHeadTrigger_GO = sphere.gameObject;
            player.playerHeadTrigger = sphere;
        }
    }

    /// <summary>A holder of working legs; each is a thin stretchy limb folded to nothing until used.</summary>
    static GameObject BuildWorkingLegs(Transform root, string name, int count, Vector3 startOffset, float thickness, List<Leg> into, bool withReservoirPoint)
    {
        var holder = Child(name, root);
        var mesh = FoodMeshes.Limb(thickness, 2f);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"{name} {i}");
            go.transform.SetParent(holder.transform, false);
            go.transform.localPosition = startOffset;
            go.transform.localScale = new Vector3(1f, 1f, 0f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.enabled = false;
            var leg = go.AddComponent<Leg>();
            leg.mesh = mr;
            leg.startOffset = startOffset;
            if (withReservoirPoint)
            {
                var point = new GameObject($"{name} {i} Point");
                point.transform.SetParent(holder.transform, false);
                leg.ReservoirPoint = point.transform;
            }
            into.Add(leg);
        }
        return holder;
    }

    /// <summary>Walking feet on the segment template: a pair whose holder the chain shows on every n-th segment.</summary>
    public static void SegmentFeet(Blob template, FoodTuning tuning)
    {
        if (template.caterpillar_Legs.Count > 0) return;
        template.Legs = BuildFeetPair(template.transform, tuning.walkingLeg, template.caterpillar_Legs);
    }

    /// <summary>Left and right walking legs, each the other's neighbour, each with a little foot at its tip.</summary>
    static GameObject BuildFeetPair(Transform parent, WalkingLegData data, List<Caterpillar_Leg> into)
    {
        var holder = Child("Walking Legs", parent);
        // Local x and y scale are 3 × the thickness factor, so the mesh is a third of the thickness.
        var legMesh = FoodMeshes.Limb(data.thickness / 3f, 1f);
        var footMesh = FoodMeshes.Foot(data.footRadius);
        Caterpillar_Leg? first = null;
        for (int side = -1; side <= 1; side += 2)
        {
            var go = Child(side < 0 ? "Left Leg" : "Right Leg", holder.transform);
            go.transform.localPosition = new Vector3(side * data.hipX, data.hipY, 0f);
            go.transform.localScale = new Vector3(3f, 3f, 0.5f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = legMesh;
            var foot = Child(side < 0 ? "Left Foot" : "Right Foot", holder.transform);
            foot.AddComponent<MeshRenderer>().mesh = footMesh;
            var leg = go.AddComponent<Caterpillar_Leg>();
            leg.leg_MR = mr;
            leg.foot_Tr = foot.transform;
            var o = data.targetOffset.ToVector();
            leg.targetOffset = new Vector3(side * o.X, o.Y, o.Z);
            leg.contactHeight = data.contactHeight;
            leg.returnScale = data.returnScale;
            leg.maxZScale = data.maxZScale;
            leg.heightCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 0f);
            if (first != null) { leg.neighbourLeg = first; first.neighbourLeg = leg; }
            first ??= leg;
            into.Add(leg);
        }
        return holder;
    }

    /// <summary>The food machine of a base: it stands at the base, its height the height pieces land at.</summary>
    public static PopcornMachine Machine(ProgressionBase progressionBase) => Machine(progressionBase, GameData.Current.food);

    public static PopcornMachine Machine(ProgressionBase progressionBase, FoodTuning tuning)
    {
        var go = Child("Popcorn Machine", progressionBase.transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.SetParent(null, true);
        var p = go.transform.position;
        go.transform.position = new Vector3(p.X, tuning.landingHeight, p.Z);
        var machine = go.AddComponent<PopcornMachine>();
        machine.progressionBase = progressionBase;
        return machine;
    }
}

/// <summary>Meshes of the legs and feet, built once and shared.</summary>
internal static class FoodMeshes
{
    static readonly Dictionary<(string, float, float), Mesh> cache = new();

    /// <summary>A square-section limb of the given thickness along +z from 0 to <paramref name="length"/>, tapering a little.</summary>
    public static Mesh Limb(float thickness, float length)
    {
        if (cache.TryGetValue(("limb", thickness, length), out var m)) return m;
        float a = thickness * 0.5f, b = thickness * 0.35f;
        var v = new Vector3[]
        {
            new(-a, -a, 0), new(a, -a, 0), new(a, a, 0), new(-a, a, 0),
            new(-b, -b, length), new(b, -b, length), new(b, b, length), new(-b, b, length),
        };
        // Flat-shaded box: each face gets its own four corners.
        int[][] faces = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 1, 5, 4], [2, 3, 7, 6], [1, 2, 6, 5], [3, 0, 4, 7]];
        var verts = new Vector3[24];
        var tris = new int[36];
        for (int f = 0; f < 6; f++)
        {
            for (int k = 0; k < 4; k++) verts[f * 4 + k] = v[faces[f][k]];
            int o = f * 4, t = f * 6;
            tris[t] = o; tris[t + 1] = o + 1; tris[t + 2] = o + 2;
            tris[t + 3] = o; tris[t + 4] = o + 2; tris[t + 5] = o + 3;
        }
        m = new Mesh { name = "Limb" };
        m.SetData(verts, tris);
        cache[("limb", thickness, length)] = m;
        return m;
    }

    /// <summary>A ball of diameter 1 squashed into the shape of a foot of the given radius.</summary>
    static Mesh Squashed(Mesh ball, float radius)
    {
        var verts = new Vector3[ball.vertexCount];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = ball.vertices[i] * (2f * radius);
            verts[i] = new Vector3(v.X, v.Y * 0.6f, v.Z * 1.3f);
        }
        var foot = new Mesh { name = "Foot" };
        foot.SetData(verts, ball.triangles[..ball.indexCount]);
        return foot;
    }

    /// <summary>A squat rounded foot (a flattened sphere) of the given radius.</summary>
    public static Mesh Foot(float radius)
    {
        if (cache.TryGetValue(("foot", radius, 0f), out var m)) return m;
        const int rings = 6, segments = 10;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta) * radius, MathF.Cos(phi) * radius * 0.6f, MathF.Sin(phi) * MathF.Sin(theta) * radius * 1.3f));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * (segments + 1) + s, i1 = i0 + segments + 1;
                tris.AddRange([i0, i0 + 1, i1, i0 + 1, i1 + 1, i1]);
            }
        m = new Mesh { name = "Foot" };
        m.SetData(verts.ToArray(), tris.ToArray());
        // A foot is a pixel or two on the screen in most views: the renderer draws these instead then.
        m.coarse = Squashed(Shapes.MakeIcosahedron(), radius);
        m.coarse.coarse = Squashed(Shapes.MakeOctahedron(), radius);
        cache[("foot", radius, 0f)] = m;
        return m;
    }
}
