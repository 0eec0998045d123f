using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>The snakes of the arena and the segment template of the pool.</summary>
public static class SnakeBuild
{
    // ------------------------------------------------------------------ animation clips

    static Transform T(GameObject go) => go.transform;

    /// <summary>Idle head clips of the menu.</summary>
    public static readonly AnimationClip EmotionHop = new("Emotion_Hop", 0.6f, (go, t) =>
        T(go).localPosition = new Vector3(0, 0.9f * MathF.Sin(MathF.PI * t / 0.6f), 0));

    public static readonly AnimationClip EmotionLook = new("Emotion_Look", 1.4f, (go, t) =>
        T(go).localRotation = Maths.Euler(0, 40f * MathF.Sin(2 * MathF.PI * t / 1.4f), 0));

    public static readonly AnimationClip EmotionSquash = new("Emotion_Squash", 0.5f, (go, t) =>
    {
        float s = MathF.Sin(MathF.PI * t / 0.5f);
        T(go).localScale = new Vector3(1 + 0.18f * s, 1 - 0.22f * s, 1 + 0.18f * s);
    });

    public static readonly AnimationClip EmotionTilt = new("Emotion_Tilt", 0.9f, (go, t) =>
        T(go).localRotation = Maths.Euler(0, 0, 18f * MathF.Sin(2 * MathF.PI * t / 0.9f)));

    public static readonly AnimationClip HeadIdle = new("Idle", 0.05f, (go, t) =>
    {
        var tr = T(go);
        tr.localPosition = Vector3.Zero;
        tr.localRotation = Quaternion.Identity;
        tr.localScale = Vector3.One;
    });

    public static readonly AnimationClip HeadUpgrade = new("PlayerUpgrade_Animation", 0.5f, (go, t) =>
        T(go).localScale = new Vector3(1 + 0.3f * MathF.Sin(MathF.PI * t / 0.5f)));

    public static readonly AnimationClip BlobUpgrade = new("Blob_Upgrade", 0.4f, (go, t) =>
        T(go).localScale = new Vector3(1 + 0.35f * MathF.Sin(MathF.PI * t / 0.4f)));

    // ------------------------------------------------------------------ pieces of the snake's look

    /// <summary>A flat shape lying on the floor, facing up.</summary>
    static SpriteRenderer FloorSprite(string name, Transform parent, SpriteShape shape, float size, float height, Color color)
    {
        var go = Child(name, parent);
        go.transform.localPosition = new Vector3(0, height, 0);
        go.transform.localRotation = Maths.Euler(90, 0, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.shape = shape;
        sr.size = new Vector2(size, size);
        sr.color = color;
        return sr;
    }

    static Material? eyeWhite, eyePupil, crownGold, arrowMat;
    static Material EyeWhite => eyeWhite ??= Material.Solid("EyeWhite", GameData.ColorOf(GameData.Current.palettes.scene.eyeWhite));
    static Material EyePupil => eyePupil ??= Material.Solid("EyePupil", GameData.ColorOf(GameData.Current.palettes.scene.eyePupil));
    static Material CrownGold => crownGold ??= Material.Solid("Crown", GameData.ColorOf(GameData.Current.palettes.scene.crown));
    static Material ArrowMat => arrowMat ??= new("HomeArrow") { color = GameData.ColorOf(GameData.Current.palettes.scene.homeArrow), transparent = true, renderQueue = 3000, lit = false };

    /// <summary>A segment: a colour disc on the floor, a round body wearing the same colour, a trigger.</summary>
    public static Blob Segment(string name, Transform? parent, bool mainBlob, Material bodyTemplate)
    {
        var go = new GameObject(name) { tag = "player" };
        go.transform.SetParent(parent, false);
        var blob = go.AddComponent<Blob>();
        blob.isMainBlob = mainBlob;

        var visual = Child("Visual", go.transform);
        blob.blobAnimation = visual.AddComponent<AnimationPlayer>();
        blob.blobAnimation.AddClip(BlobUpgrade);

        blob.colorSprite = FloorSprite("Color", visual.transform, SpriteShape.Disc, mainBlob ? 2.6f : 2.4f, 0.06f, Color.white);
        blob.heightSprite = FloorSprite("Height", visual.transform, SpriteShape.Disc, 1.0f, 0.08f, Color.white);
        // Its colour carries the bulge as data; the round body shows the segment instead.
        blob.heightSprite.enabled = false;
        if (!mainBlob)
            blob.ball_MR = MeshObject("Ball", visual.transform, Shapes.Sphere, bodyTemplate, new Vector3(0, 0.85f, 0), new Vector3(1.9f, 1.6f, 1.9f));

        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.8f;
        sphere.center = new Vector3(0, 0.6f, 0);
        sphere.enabled = !mainBlob;
        blob.sphere_Coll = sphere;
        return blob;
    }

    static void BuildEyes(Transform head)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = MeshObject(side < 0 ? "EyeL" : "EyeR", head, Shapes.Sphere, EyeWhite, new Vector3(0.23f * side, 0.2f, 0.36f), new Vector3(0.36f));
            MeshObject("Pupil", eye.transform, Shapes.Sphere, EyePupil, new Vector3(0, 0.03f, 0.32f), new Vector3(0.5f));
        }
    }

    static GameObject BuildCrown(Transform parent)
    {
        var crown = Child("Crown", parent);
        crown.transform.localPosition = new Vector3(0, 2.75f, 0);
        MeshObject("Band", crown.transform, Shapes.Cylinder, CrownGold, Vector3.Zero, new Vector3(1.0f, 0.3f, 1.0f));
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.PI * 2 / 5;
            MeshObject("Point", crown.transform, Shapes.Cone, CrownGold, new Vector3(MathF.Cos(a) * 0.38f, 0.12f, MathF.Sin(a) * 0.38f), new Vector3(0.28f, 0.45f, 0.28f));
        }
        crown.SetActive(false);
        return crown;
    }

    // ------------------------------------------------------------------ a snake

    /// <summary>The snake's own object on its player layer, with the arena's speed, drag and scoring tuning.</summary>
    public static Player Snake(int id, bool bot, Vector3 position, ArenaFile tuning)
    {
        var go = new GameObject(bot ? "Bot_" + id : "Player");
        go.transform.position = position;
        go.layer = GameLayers.Player(id);
        var player = go.AddComponent<Player>();
        player.playerId = id;
        player.playerVisualId = id;
        player.isBot = bot;
        player.StartSpeed = tuning.startSpeed;
        player.maxDragCenter = tuning.maxDragCenter;
        player.maxDrag = tuning.maxDrag;
        player.scoreforBlob = tuning.scoreforBlob;
        player.unloadDist = tuning.unloadDist;
        return player;
    }

    /// <summary>The snake's body in the physics world: an upright rigid body and its round collider.</summary>
    public static void Physics(Player player)
    {
        var go = player.gameObject;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        // Snakes crawl on the floor: a head-on push must not lift one into the air.
        rb.freezePositionY = true;
        player.rb = rb;
        var coll = go.AddComponent<SphereCollider>();
        coll.radius = 1.1f;
        coll.center = new Vector3(0, 0.9f, 0);
        player.coll = coll;
    }

    /// <summary>The head: turned to the motion, scaled by the size rule; the pivot below it plays the emotions.</summary>
    public static void Head(Player player, Quaternion facing, Material bodyMaterial)
    {
        var head = Child("Head", player.transform);
        head.transform.rotation = facing;
        player.headRoot = head;
        var pivot = Child("HeadPivot", head.transform);
        var anim = pivot.AddComponent<AnimationPlayer>();
        foreach (var clip in new[] { EmotionHop, EmotionLook, EmotionSquash, EmotionTilt, HeadIdle, HeadUpgrade }) anim.AddClip(clip);
        player.headAnimation = anim;
        player.startAnimations = new List<AnimationClip> { EmotionHop, EmotionLook, EmotionSquash, EmotionTilt };
        var skull = MeshObject("Skull", pivot.transform, Shapes.Sphere, bodyMaterial, new Vector3(0, 1.5f, 0), new Vector3(2.6f, 2.3f, 2.7f));
        BuildEyes(skull.transform);
        player.crown = BuildCrown(pivot.transform);
        player.body = skull.transform;
    }

    /// <summary>The segment under the head, first of the chain, riding on the snake.</summary>
    public static Blob HeadSegment(Player player, Material bodyMaterial)
    {
        var blob = Segment("HeadSegment", player.transform, true, bodyMaterial);
        player.blobs.Add(blob);
        return blob;
    }

    /// <summary>The holders of the body's segments and of the pieces the snake lets go.</summary>
    public static void Holders(Player player)
    {
        int id = player.playerId;
        player.blobsParent = Child("Body_" + id, player.transform).transform;
        player.piecesToIgnoreParent = Child("IgnoredPieces_" + id, player.transform).transform;
    }

    /// <summary>A snake and its base know each other.</summary>
    public static void Link(Player player, ProgressionBase progressionBase)
    {
        player.ProgressionBase = progressionBase;
        progressionBase.Player = player;
    }


    /// <summary>
    /// A snake: body, head with its emotions, eyes and crown, head segment, labels, the arrow home and
    /// the menu's camera point; a bot also gets its brain's object (configured by <see cref="BotBuild"/>).
    /// </summary>
    public static Player Build(ArenaContext ctx, int id, Vector3 position, Quaternion facing, PaletteData look, ArenaFile tuning)
    {
        bool bot = id != 0;
        var bodyMaterial = ctx.gameplay.playerMaterials[id];

        var player = Snake(id, bot, position, tuning);
        var go = player.gameObject;
        Physics(player);
        Head(player, facing, bodyMaterial);
        HeadSegment(player, bodyMaterial);
        Holders(player);

        // Labels over the head.
        var labels = Child("Labels", go.transform);
        labels.transform.localPosition = new Vector3(0, 4.2f, 0);
        player.pers_UI_Tr = labels.transform;
        var nameGo = Child("Nickname", labels.transform);
        var nickname = nameGo.AddComponent<WorldText>();
        nickname.size = 1.3f;
        nickname.color = Color.white;
        nickname.outline = true;
        player.nickname_Text = nickname;
        var percent = Child("Percent", labels.transform);
        percent.transform.localPosition = new Vector3(0, 1.7f, 0);
        player.percentTextParent_Tr = percent.transform;
        var cloud = Child("Cloud", percent.transform);
        var cloudSprite = cloud.AddComponent<SpriteRenderer>();
        cloudSprite.shape = SpriteShape.RoundedQuad;
        cloudSprite.size = new Vector2(3.0f, 1.5f);
        cloudSprite.color = GameData.ColorOf(look.leaderboard);
        player.percentCloud_Image = cloudSprite;
        var plusGo = Child("BlobsPercent", percent.transform);
        plusGo.transform.localPosition = new Vector3(0, 0, -0.05f);
        var plus = plusGo.AddComponent<WorldText>();
        plus.size = 1.1f;
        plus.color = Color.white;
        plus.text = "+0";
        player.blobsPercentText = plus;
        var percentTextGo = Child("PercentText", percent.transform);
        percentTextGo.transform.localPosition = new Vector3(0, 1.2f, 0);
        var percentText = percentTextGo.AddComponent<WorldText>();
        percentText.size = 0.9f;
        player.percentText = percentText;

        // The arrow home lies on the floor ahead of the snake.
        var arrow = Child("ArrowToBase", go.transform);
        MeshObject("Arrow", arrow.transform, Shapes.Arrow, ArrowMat, new Vector3(0, 0.15f, 4.2f), new Vector3(2.4f, 1, 2.4f));
        arrow.SetActive(false);
        player.arrowToBase_Tr = arrow.transform;

        // The menu looks at the snake from close by, so its idle emotions show; the round's flight starts here.
        var startPoint = Child("Start_CP", go.transform);
        var offset = new Vector3(0, 40, -16);
        startPoint.transform.localPosition = offset;
        // Aimed a little behind the snake, so the snake sits above the start control.
        startPoint.transform.rotation = Maths.LookRotation(new Vector3(0, 1.5f, -6) - offset, Maths.Up);
        var cp = startPoint.AddComponent<CameraPoint>();
        cp.FieldOfView = 55;
        cp.TransitionTime = 1.2f;
        player.Start_CP = cp;

        if (!bot)
        {
            player.PlayerNickname = Gameplay.CleanName(SavedKeys.PlayerName.Read("Blob"));
            nickname.text = player.PlayerNickname;
        }
        else BotBuild.BrainObject(player, position);
        return player;
    }
}
