/*
 * Assembles a playable scene from the loaded data: one `ArenaContext` is created empty and filled
 * as the build goes on, and the later steps read what the earlier ones put there. The pools and
 * the match controller go in first, then a loop adds the snakes and bases in id order, and the
 * camera and the remaining builders follow. Moving a step up can therefore hand it a null or an
 * empty list. Positions and sizes come from the arena tuning, colours from the palettes, and the
 * level templates and look tables are appended to lists on the match controller, where the index
 * is the key.
 */
using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>
/// Builds the game scene in code. <see cref="Build"/> is the list of what a scene holds, in the order it
/// is made; each subsystem's objects come from its own builder (<see cref="SnakeBuild"/>,
/// <see cref="FoodBuild"/>, <see cref="CombatBuild"/>, <see cref="BotBuild"/>, <see cref="TerritoryBuild"/>,
/// <see cref="UiBuild"/>).
/// </summary>
public static class ArenaBuilder
{
    /// <summary>When set, every level template lasts this many seconds (a developer setting for quick rounds).</summary>
    [RunState] public static float? RoundSecondsOverride;

    /// <summary>Builds the game scene: arena, snakes and bases, pools, screens and the match controller.</summary>
    public static void Build(World world)
    {
        // Managers publish themselves when they wake; until then nothing may reach the last scene's.
        GameStatics.Reset();
        GameLayers.Setup();
        var data = GameData.Current;
        var tuning = data.arena;
        // Only the world and the tuning are known here. `BuildPools` sets the pool manager,
        // `BuildGameplay` the match controller and `Link` the snakes and bases, so a builder that
        // reads one of these has to stay below the step that sets it.
        var ctx = new ArenaContext { world = world, arena = tuning };

        BuildLight();
        BuildArena(tuning, data.palettes.scene);
        // Every effect is flat (no 3D panning), so the listener can sit anywhere.
        SoundManager.Build(new GameObject("Listener"));
        BuildPools(ctx, tuning, data);
        BuildGameplay(ctx, data);
        UiBuild.Screens(ctx);
        // Takes the match controller out of the context, so it can't move above `BuildGameplay`.
        BuildLevels(ctx.gameplay, data.levels, tuning);

        // The snakes are first placed on the opening level's layout; an empty level list fails
        // here.
        var firstLayout = data.levels.levels[0].bases;
        // Runs once per possible player, not per base in the layout, so a layout with fewer points
        // still gets the full set of snakes. The palettes need a look for each id, or the lookup
        // below throws.
        for (int id = 0; id < GameLayers.MaxPlayers; id++)
        {
            var (basePos, spawn, facing) = StartPlace(firstLayout, id, tuning);
            var look = data.palettes.players[id];

            var progressionBase = TerritoryBuild.Base(ctx, id, basePos, look, tuning);
            var player = SnakeBuild.Build(ctx, id, spawn, facing, look, tuning);
            // Comes before the part builders, so those that follow get a snake and base that
            // already know each other.
            Link(ctx, player, progressionBase);

            FoodBuild.SnakeParts(player);
            CombatBuild.SnakeParts(ctx, player);
            if (player.isBot) BotBuild.Brain(player);
            FoodBuild.Machine(progressionBase);
            TerritoryBuild.BaseParts(ctx, progressionBase);
        }

        // Has to follow the loop, because the camera is built round the first snake in the
        // context.
        BuildCamera(ctx, data.palettes.scene);
        TerritoryBuild.Managers(ctx);
        FoodBuild.Services(ctx);
        BotBuild.Navigation(ctx);
        UiBuild.SettingsToggles(ctx);
        EndScreenBuild.Build(ctx);
        ViewBuild.Build(ctx);
        PauseBuild.Build(ctx);
        HintBuild.Build(ctx);
        BusterBuild.Build(ctx);
        BuildingBuild.Build(ctx);
        ChestBuild.Build(ctx);
        BridgeBuild.Build(ctx);
        SaveNoticeBuild.Build(ctx);
        SettingsBuild.Build(ctx);
        SceneryBuild.Build(ctx);
        ViewBuild.Panels(ctx);
    }

    /// <summary>
    /// Where player <paramref name="id"/> starts on a layout: its base (a layout point, or a spare place
    /// off the layout), and its snake a little towards the centre, facing it.
    /// </summary>
    public static (Vector3 home, Vector3 spawn, Quaternion facing) StartPlace(FloorPoint[] layout, int id, ArenaFile tuning)
    {
        // With a four-point layout, id 5 has no point and gets x = -100 + 25 * 5 = 25, z = -100.
        // Spare homes differ by 25 units in x, so no two share a spot.
        var home = id < layout.Length ? layout[id].ToVector() : new Vector3(-100 + 25 * id, 0, -100);
        var toCentre = Maths.Direction(-home);
        if (toCentre == Vector3.Zero) toCentre = Maths.Forward;
        return (home, home + toCentre * tuning.snakeSpawnOffset, Maths.LookRotation(toCentre));
    }

    /// <summary>The match controller, with its tables; it is made after the managers it talks to when it wakes up.</summary>
    static void BuildGameplay(ArenaContext ctx, GameData data)
    {
        var gameplayGo = new GameObject("Gameplay");
        var gp = gameplayGo.AddComponent<Gameplay>();
        gameplayGo.AddComponent<DeveloperKeys>();
        ctx.gameplay = gp;
        gp.gameTimer_TimeToRed = data.arena.gameTimerTimeToRed;
        // The lists are copied, so a change made to them during a match doesn't reach the loaded
        // data, which the next build reads again.
        gp.difficultyContainer = new DifficultyContainer
        {
            levelDifficulties = new List<int>(data.difficulty.levelDifficulties),
            botExtraLevels = new List<int>(data.difficulty.botExtraLevels),
            botsAttackFrom = data.difficulty.botsAttackFrom,
        };
        gp.BotNames = new List<string>(data.botNames.names);
        FillLookTables(gp, data.palettes);
        var reservoirPoints = new GameObject("ReservoirPoints");
        gp.ReservoirPointParent_Tr = reservoirPoints.transform;
    }

    /// <summary>A snake and its base know each other, and the match controller and the context know both.</summary>
    static void Link(ArenaContext ctx, Player player, ProgressionBase progressionBase)
    {
        SnakeBuild.Link(player, progressionBase);
        ctx.players.Add(player);
        ctx.bases.Add(progressionBase);
        // Ids are linked in rising order from 0, so a player's id is also its index in these
        // lists. Linking out of order would break that, and with it the camera's use of entry 0.
        ctx.gameplay.PlayersInGame.Add(player);
    }

    static void BuildCamera(ArenaContext ctx, SceneColours colours)
    {
        var director = CameraDirectorBuilder.Build(ctx, ctx.players[0]);
        if (director.MainCamera != null)
        {
            director.MainCamera.backgroundColor = GameData.ColorOf(colours.sky);
            director.MainCamera.farClipPlane = 1500;
        }
    }

    static void BuildLight()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Maths.Euler(55, -35, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.0f;
        light.ambient = GameData.ColorOf(GameData.Current.palettes.scene.ambientLight);
    }

    /// <summary>The floor, its surroundings and the four walls round the arena's square.</summary>
    public static void BuildArena(ArenaFile tuning, SceneColours colours)
    {
        float h = tuning.arenaHalfSize, t = tuning.wallThickness, wh = tuning.wallHeight;
        // Kept in a static, so the arena's size can be read without the tuning at hand.
        ArenaField.halfSize = h;

        // Lies 0.05 below the floor, so the two flat surfaces don't flicker through each other
        // where they overlap.
        var outside = MeshObject("Surroundings", new GameObject("Arena").transform, Shapes.Disc,
            Material.Solid("Surroundings", GameData.ColorOf(colours.surroundings)), new Vector3(0, -0.05f, 0), new Vector3(h * 8, 1, h * 8));
        var arena = outside.transform.parent!;
        MeshObject("Floor", arena, Shapes.MakeFloor(h, 10, GameData.ColorOf(colours.floor), GameData.ColorOf(colours.floorStripe)),
            Material.Solid("Floor", Color.white), Vector3.Zero, Vector3.One);

        var wallMaterial = Material.Solid("Wall", GameData.ColorOf(colours.wall));
        var capMaterial = Material.Solid("WallCap", GameData.ColorOf(colours.wallCap));
        // The extra wall thickness at both ends closes the corners. With a half size of 50 and a
        // thickness of 2 the span is 104: the north wall runs from x = -52 to 52, and the east
        // wall, centred at x = 51, has its inner face exactly on 50.
        float span = 2 * h + 2 * t;
        var walls = new (string name, Vector3 pos, Vector3 size)[]
        {
            ("Wall_North", new Vector3(0, wh / 2, h + t / 2), new Vector3(span, wh, t)),
            ("Wall_South", new Vector3(0, wh / 2, -h - t / 2), new Vector3(span, wh, t)),
            ("Wall_East", new Vector3(h + t / 2, wh / 2, 0), new Vector3(t, wh, span)),
            ("Wall_West", new Vector3(-h - t / 2, wh / 2, 0), new Vector3(t, wh, span)),
        };
        foreach (var (name, pos, size) in walls)
        {
            var wall = MeshObject(name, arena, Shapes.Cube, wallMaterial, pos, size);
            wall.gameObject.tag = "border";
            wall.gameObject.layer = GameLayers.Border;
            wall.gameObject.AddComponent<BoxCollider>();
            // The cap is a child of the scaled wall, so its numbers are fractions of the wall's
            // size. On a wall 4 high its centre sits 2.2 above the wall's centre and it is 0.48
            // thick, so it sinks slightly into the top and leaves no gap.
            MeshObject("Cap", wall.transform, Shapes.Cube, capMaterial, new Vector3(0, 0.55f, 0), new Vector3(1.02f, 0.12f, 1.02f));
        }
    }

    static void BuildPools(ArenaContext ctx, ArenaFile tuning, GameData data)
    {
        var go = new GameObject("Pools");
        var pool = go.AddComponent<PoolManager>();
        ctx.poolManager = pool;
        // Food pieces per player are the food file's, set with the food services.
        pool.blobsPool_Size = tuning.blobsPoolSize;
        pool.blobsPoolPointsPerSegment = tuning.blobsPoolPointsPerSegment;
        pool.p1_Pool_Size = tuning.p1PoolSize;

        Transform Holder(string name) => Child(name, go.transform).transform;
        pool.pieces_Parent = Holder("Pieces");
        pool.blobs_Parent = Holder("Blobs");
        pool.p1_Parent = Holder("P1s");

        FoodBuild.PieceTemplate(pool, data.palettes.scene);

        var blob = SnakeBuild.Segment("Blob", pool.blobs_Parent, false, Material.Solid("BlobBall", Color.white));
        blob.gameObject.SetActive(false);
        // Must be the first entry, since entry 0 is the template; it is switched off so that it
        // doesn't appear in play itself.
        pool.blobs.Add(blob);
        FoodBuild.SegmentFeet(blob, data.food);

        var p1 = Child("P1", pool.p1_Parent);
        var p1Text = p1.AddComponent<WorldText>();
        p1Text.text = "+1";
        p1Text.size = 1.2f;
        p1Text.color = UiParts.StarYellow;
        p1.SetActive(false);
        pool.p1s.Add(p1.transform);
    }

    /// <summary>The match controller's look tables (materials, gradients, colours per player) from the palettes.</summary>
    public static void FillLookTables(Gameplay gp, PalettesFile palettes)
    {
        // Each pass appends one entry to every per-player table, which keeps them lined up by
        // player id. The tables aren't cleared first, so filling the same controller twice would
        // double them.
        foreach (var look in palettes.players)
        {
            // Read before this player's material is added, so the first player gets 1 and the
            // second 2. The body, both liquid materials and the zone share the number.
            int pattern = gp.playerMaterials.Count + 1;
            var body = GameData.ColorOf(look.body);
            gp.playerMaterials.Add(new Material("Body_" + look.name) { color = body, pattern = pattern });
            var keys = new Color[look.gradient.Length];
            for (int i = 0; i < keys.Length; i++) keys[i] = GameData.ColorOf(look.gradient[i]);
            gp.playerColors.Add(new Gradient(keys));
            gp.playerLiquidMaterials_Sides.Add(new Material("LiquidSides_" + look.name) { color = GameData.ColorOf(look.liquidSides), pattern = pattern });
            gp.playerLiquidMaterials_Top.Add(new Material("LiquidTop_" + look.name) { color = GameData.ColorOf(look.liquidTop), pattern = pattern });
            var zone = GameData.ColorOf(look.zone);
            // A see-through zone has to blend over what is already drawn, so an alpha below 1
            // moves it to the later queue, 3000; an opaque one stays at 2000.
            gp.playerZoneMaterials.Add(new Material("Zone_" + look.name) { color = zone, transparent = zone.a < 1, renderQueue = zone.a < 1 ? 3000 : 2000, lit = false, pattern = pattern });
            gp.playerZoneOutlineMaterials.Add(new Material("ZoneOutline_" + look.name) { color = GameData.ColorOf(look.zoneOutline), lit = false });
            var fill = GameData.ColorOf(look.zoneFill);
            gp.PlayerZoneGradient.Add(new Gradient(fill, zone));
            gp.ZoneFillColors.Add(fill);
            gp.LeaderboardColors.Add(GameData.ColorOf(look.leaderboard));
        }
        // Indexed by place on the board, not by player, hence the separate loop.
        foreach (var place in palettes.leaderboardPlaces) gp.LeaderboardPlacesColors.Add(GameData.ColorOf(place));
        gp.PlayerUnderlayColor = GameData.ColorOf(palettes.playerUnderlay);
        gp.PlayerAttackMaterial = Material.Solid("Attack", GameData.ColorOf(palettes.attack));
        gp.DearPartColor = GameData.ColorOf(palettes.dearPart);
        gp.DearPartMaterial = Material.Solid("DearPart", gp.DearPartColor);
    }

    static void BuildLevels(Gameplay gp, LevelsFile levels, ArenaFile tuning)
    {
        var holder = new GameObject("Levels");
        for (int li = 0; li < levels.levels.Length; li++)
        {
            var data = levels.levels[li];
            var go = new GameObject($"Level_{li}_{data.name}");
            go.transform.SetParent(holder.transform, false);
            var level = go.AddComponent<Level>();
            // The override wins on every level; null leaves each level its own time.
            level.levelTime = RoundSecondsOverride ?? data.levelTime;
            level.GreedEstimateExtremes = (data.greedEstimateExtremes[0], data.greedEstimateExtremes[1]);
            level.ScoreForBlobCorrection = data.scoreForBlobCorrection;
            level.BotLevelsCorrection = data.botLevelsCorrection;
            level.pointToBlockForPlayer = data.pointToBlockForPlayer;
            level.ReservoirCount = data.reservoirCount;
            level.KillTutorial = data.killTutorial;

            for (int k = 0; k < data.bases.Length; k++)
            {
                var basePos = data.bases[k].ToVector();
                // The same rule as in `StartPlace`, without spare homes. Keep the two in step, or
                // the first level's spawn points will no longer match where the snakes were built.
                var toCentre = Maths.Direction(-basePos);
                if (toCentre == Vector3.Zero) toCentre = Maths.Forward;
                var basePoint = Child("BasePoint_" + k, go.transform);
                basePoint.transform.position = basePos;
                var spawn = Child("Spawn_" + k, go.transform);
                spawn.transform.SetPositionAndRotation(basePos + toCentre * tuning.snakeSpawnOffset, Maths.LookRotation(toCentre));
                // Entry k of both lists belongs to the same base, so they must grow together.
                level.progressSpawnPoints.Add(basePoint.transform);
                level.spawnPoints.Add(spawn.transform);
            }

            if (li == 0) level.TutorialArrows_GO = BuildTutorialArrows(go.transform, data.bases[0].ToVector());

            var chestPlaces = Child("BonusChestPlaces", go.transform);
            for (int k = 0; k < 4; k++)
            {
                var place = Child("Place_" + k, chestPlaces.transform);
                // Starts at 45 degrees and goes round in quarter turns, which puts the four places
                // on the diagonals, 22 units from the centre: the first is at about (15.6, 0,
                // 15.6).
                float a = MathF.PI / 4 + k * MathF.PI / 2;
                place.transform.position = new Vector3(MathF.Cos(a) * 22, 0, MathF.Sin(a) * 22);
            }
            level.BonusChestPlaces = chestPlaces.transform;

            go.SetActive(false);
            gp.levels.Add(level);
        }
    }

    /// <summary>Arrows on the floor leading into the user's base on the first level.</summary>
    static GameObject BuildTutorialArrows(Transform level, Vector3 basePos)
    {
        var group = Child("TutorialArrows", level);
        var toBase = Maths.Direction(basePos);
        if (toBase == Vector3.Zero) toBase = -Maths.Forward;
        var material = new Material("TutorialArrow") { color = GameData.ColorOf(GameData.Current.palettes.scene.tutorialArrow), transparent = true, renderQueue = 3000, lit = false };
        for (int k = 0; k < 3; k++)
        {
            // The arrows lie on the centre's side of the base, 20, 15.5 and 11 units from it, each
            // nearer than the last. For a base at z = -60 they are at z = -40, -44.5 and -49. The
            // lift of 0.12 keeps them clear of the floor.
            var arrow = MeshObject("Arrow_" + k, group.transform, Shapes.Arrow, material, basePos - toBase * (20 - 4.5f * k) + new Vector3(0, 0.12f, 0), new Vector3(3.2f, 1, 3.2f));
            arrow.transform.rotation = Maths.LookRotation(toBase, Maths.Up);
        }
        group.SetActive(false);
        return group;
    }
}
