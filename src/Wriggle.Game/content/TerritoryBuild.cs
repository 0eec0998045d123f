/*
 * Builds the arena's territory and upgrade objects in code and wires them into the components that
 * run them. Base makes a bare pad; BaseParts fills that base in once its snake is linked, because
 * ids, colours and the user-only parts come from pb.Player; Managers runs last, as it sizes its
 * pools and boards by PlayersInGame. The results are handed over through fields and lists on
 * ProgressionBase, ProgressManager and the gameplay object, so the order in which list entries are
 * added matters. The short overloads take their tuning from GameData.Current, and colours are read
 * from there whichever overload is called.
 */
using static Wriggle.Game.SceneParts;
using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>The territory and upgrade objects of the arena scene: bases, zones, reservoirs, the zone coordinator, the upgrade manager and its screens, the leaderboards.</summary>
public static class TerritoryBuild
{
    /// <summary>
    /// Looked up on each use, so a changed GameData.Current reaches whatever is built afterwards;
    /// objects built earlier keep the colours they were given.
    /// </summary>
    static SceneColours Scene => GameData.Current.palettes.scene;
    static Color Video => UiColour(GameData.Current.palettes.ui.video);

    // ------------------------------------------------------------------ a base

    /// <summary>A base: its object with the pad in the player's colour (the parts come once its snake is linked).</summary>
    public static ProgressionBase Base(ArenaContext ctx, int id, Vector3 position, PaletteData look, ArenaFile tuning)
    {
        var go = new GameObject("Base_" + id);
        go.transform.position = position;
        var progressionBase = go.AddComponent<ProgressionBase>();
        progressionBase.upgradeWaveSpeed = tuning.upgradeWaveSpeed;
        var colour = GameData.ColorOf(look.leaderboard);
        // The rim is wider than the pad (10.4 against 9) but flatter and lower, so it shows as a
        // ring round it. The pale top is narrower and sits at 0.32, just proud of the pad, which
        // keeps the surfaces from coinciding.
        MeshObject("Pad", go.transform, Shapes.Cylinder, Material.Solid("Pad_" + id, colour), new Vector3(0, 0.15f, 0), new Vector3(9f, 0.3f, 9f));
        MeshObject("PadRim", go.transform, Shapes.Cylinder, Material.Solid("PadRim_" + id, Color.Lerp(colour, Color.white, 0.55f)), new Vector3(0, 0.1f, 0), new Vector3(10.4f, 0.2f, 10.4f));
        MeshObject("PadTop", go.transform, Shapes.Cylinder, Material.Solid("PadTop_" + id, Color.Lerp(colour, Color.white, 0.3f)), new Vector3(0, 0.32f, 0), new Vector3(5f, 0.06f, 5f));
        return progressionBase;
    }


    /// <summary>Zone mesh and collider, outline, work area, reservoirs in both looks, trigger, labels, bar.</summary>
    public static void BaseParts(ArenaContext ctx, ProgressionBase pb) => BaseParts(ctx, pb, GameData.Current.territory);

    public static void BaseParts(ArenaContext ctx, ProgressionBase pb, TerritoryTuning tuning)
    {
        // The player id doubles as the index into LeaderboardColors. A base with no player is
        // built as id 0 with that entry's colour, and an id past the end of the list gives white:
        // with 4 colours, id 4 is already white.
        var player = pb.Player;
        int id = player != null ? player.playerId : 0;
        var t = pb.transform;
        var g = ctx.gameplay;
        var own = id < g.LeaderboardColors.Count ? g.LeaderboardColors[id] : Color.white;

        // The zone: mesh, ground collider and marker on one object (detached to the origin at setup).
        var zone = new GameObject("Zone_" + id) { layer = GameLayers.Zone };
        zone.transform.SetParent(t, false);
        pb.meshF = zone.transform;
        // The zone's renderer, collider and outline are created empty: no mesh, points or material
        // is put on them here. Both zone materials are merely stored on pb, so whatever draws the
        // zone has to take them from there.
        pb.meshR = zone.AddComponent<MeshRenderer>();
        pb.meshC = zone.AddComponent<MeshCollider>();
        pb.baseZone_Script = zone.AddComponent<BaseZone_Script>();
        pb.zoneMaterial = Material.Transparent("ZoneFill_" + id, own.WithAlpha(0.45f));
        pb.zoneMaterial.lit = false;
        pb.zoneOutlineMaterial = new Material("ZoneOutline_" + id) { color = Color.white, lit = false };
        var outline = Child("Outline", zone.transform);
        pb.border_LR = outline.AddComponent<LineRenderer>();
        pb.border_LR.loop = true;
        pb.border_LR.startWidth = pb.border_LR.endWidth = 0.7f;
        pb.ScoresToFinish = tuning.scoresToFinish;

        // The work area: a circle on the ground with a translucent disc under it.
        var work = Child("WorkArea", t);
        // The line lies at 0.06 and the disc at 0.035, so the outline stays above the disc and the
        // two do not flicker against each other. The disc is turned 90 degrees about X because a
        // sprite otherwise stands upright.
        work.transform.localPosition = new Vector3(0, 0.06f, 0);
        pb.workArea_LR = work.AddComponent<LineRenderer>();
        pb.workArea_LR.loop = true;
        pb.workArea_LR.startWidth = pb.workArea_LR.endWidth = 0.3f;
        pb.workArea_LR.material = new Material("WorkArea") { color = Color.white, lit = false, renderQueue = 2100 };
        var disc = Child("WorkAreaDisc", t);
        disc.transform.localPosition = new Vector3(0, 0.035f, 0);
        disc.transform.localRotation = Maths.Euler(90, 0, 0);
        pb.workArea_SR = disc.AddComponent<SpriteRenderer>();
        pb.workArea_SR.shape = SpriteShape.Disc;

        // The trigger: radius 10 at scale 1, scaled by the zone power.
        var trigger = new GameObject("BaseTrigger") { tag = "ProgressionBase", layer = GameLayers.BaseTrigger };
        trigger.transform.SetParent(t, false);
        var sphere = trigger.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 10f;
        pb.progressionBase_Trigger = trigger.transform;

        // The pillar and the reservoirs round it.
        var pillar = MeshObject("Pillar", t, TerritoryMeshes.Cylinder, Material.Solid("Pillar_" + id, Color.Lerp(own, Color.white, 0.45f)), Vector3.Zero, Vector3.One);
        pb.centralBase_Tr = pillar.transform;
        // The cap is a child of the pillar at local height 1, so it rides on the top when the
        // pillar is scaled. A pillar scaled to 3 in height carries its cap's origin 3 up, and the
        // cap's 0.08 thickness becomes 0.24.
        var cap = MeshObject("PillarCap", pillar.transform, TerritoryMeshes.Cylinder, Material.Solid("PillarCap_" + id, own), new Vector3(0, 1, 0), new Vector3(0.8f, 0.08f, 0.8f));
        _ = cap;
        // The tuning lists brick bases by player id. The answer reaches a reservoir as its
        // discreteBase flag; both looks are built in either case.
        bool bricks = tuning.brickBases.Contains(id);
        for (int i = 0; i < tuning.ReservoirCount; i++) pb.reservoirs.Add(Reservoir(pb, i, bricks, own, tuning));
        // Each base receives its own ReservoirInfo objects with a fresh copy of the angles, so
        // editing one base's list changes neither the tuning nor another base.
        foreach (var layout in tuning.layouts)
            pb.reservoirInfos.Add(new ReservoirInfo
            {
                firstInCenter = layout.firstInCenter,
                angles = new List<float>(layout.angles),
                distance = layout.distance,
                centralBaseScale = layout.centralBaseScale,
                centralBaseHeight = layout.centralBaseHeight,
            });

        // Labels and the progress bar over the base.
        var pct = Child("Percent", t);
        // The signs over a base share its centre and are stacked by height: bar at 7.8, percentage
        // at 9.6, pump warning at 12.2. Move one and check its neighbours. The cloud hangs under
        // the percentage, so it follows and hides with it.
        pct.transform.localPosition = new Vector3(0, 9.6f, 0);
        pb.blobsPercentText = pct.AddComponent<WorldText>();
        pb.blobsPercentText.text = "0%";
        pb.blobsPercentText.size = 1.9f;
        pb.blobsPercentText.color = Color.white;
        var cloud = Child("PercentCloud", pct.transform);
        pb.percentCloud_Image = cloud.AddComponent<SpriteRenderer>();
        pb.percentCloud_Image.shape = SpriteShape.RoundedQuad;
        pb.percentCloud_Image.size = new Vector2(4.5f, 2.4f);

        var home = Child("HomeLabel", t);
        // On the ground at the front of the pad, clear of the labels over the base.
        home.transform.localPosition = new Vector3(0, 0.6f, -7.5f);
        pb.currentCount_Text = home.AddComponent<WorldText>();
        // A bot's base, or one without a player, gets an empty string rather than no label, so
        // currentCount_Text is set on every base built here. The object starts inactive in each
        // case.
        pb.currentCount_Text.text = player != null && !player.isBot ? "HOME" : "";
        pb.currentCount_Text.size = 1.5f;
        pb.currentCount_Text.color = GameData.ColorOf(Scene.homeLabel);
        home.SetActive(false);

        var barGo = Child("ProgressBar", t);
        barGo.transform.localPosition = new Vector3(0, 7.8f, 0);
        // The slider takes no input; it holds the progress value. The view is handed that slider,
        // the image that serves as its colour source, and two sprites for the picture. The fill
        // sprite's sorting order of 1 puts it in front of the back.
        pb.progressBar = barGo.AddComponent<Slider>();
        pb.progressBar.interactable = false;
        pb.progressBarFill = barGo.AddComponent<Image>();
        pb.fill_Image = barGo.AddComponent<Image>();
        pb.fill_Image.fillMethod = FillMethod.Horizontal;
        var view = barGo.AddComponent<BaseProgressView>();
        view.bar = pb.progressBar;
        view.fillColorSource = pb.progressBarFill;
        var back = Child("Back", barGo.transform);
        view.background = back.AddComponent<SpriteRenderer>();
        view.background.shape = SpriteShape.RoundedQuad;
        view.background.color = GameData.ColorOf(Scene.baseBarBack);
        var fill = Child("Fill", barGo.transform);
        view.fill = fill.AddComponent<SpriteRenderer>();
        view.fill.shape = SpriteShape.RoundedQuad;
        view.fill.sortingOrder = 1;
        barGo.SetActive(false);

        if (player != null && !player.isBot)
        {
            // Over the user's own bar: a rival pumping the base shows at once.
            var warning = Child("PumpWarning", t);
            warning.transform.localPosition = new Vector3(0, 12.2f, 0);
            var text = warning.AddComponent<WorldText>();
            text.text = "BEING PUMPED!";
            text.size = 1.6f;
            text.color = GameData.ColorOf(GameData.Current.palettes.ui.alarm);
            warning.SetActive(false);
            // The component sits on the base itself, not on the label, since the label has just
            // been switched off and the warning must be able to run while it is hidden.
            var pump = t.gameObject.AddComponent<PumpWarning>();
            pump.progressionBase = pb;
            pump.warning_Text = text;
            pump.barBack = view.background;
            // Copied from the sprite, so this has to come after the background has been given its
            // colour above; taken earlier, the bar would have the wrong colour to return to.
            pump.restColor = view.background.color;
            pump.alarmColor = GameData.ColorOf(GameData.Current.palettes.ui.alarm);
        }
    }

    /// <summary>
    /// Puts the scale back to one. The wobble below writes the scale directly, so without this clip
    /// a tank could stay squashed at whatever moment the draining stopped. Both clips act on the
    /// object passed in and keep no state, which lets all reservoirs share them.
    /// </summary>
    static readonly AnimationClip ReservoirIdle = new("Reservoir_Idle", 0.2f, (go, _) => go.transform.localScale = Vector3.One);

    // While it drains the tank wobbles.
    static readonly AnimationClip ReservoirOut = new("Reservoir_Out", 0.5f, (go, t) =>
    {
        // One full sine turn per 0.5 s, so the loop joins without a jump. At t = 0.125 s is 1 and
        // the scale is (1.07, 0.95, 1.07); at t = 0.375 s is -1 and it is (0.93, 1.05, 0.93):
        // wider while shorter, then the reverse.
        float s = MathF.Sin(t / 0.5f * MathF.Tau);
        go.transform.localScale = new Vector3(1f + 0.07f * s, 1f - 0.05f * s, 1f + 0.07f * s);
    }, loop: true);

    /// <summary>
    /// A reservoir: the body (first child, with the collider the pumping legs aim at) carries the liquid
    /// look (a glass tube of slices, each with a top surface) and the brick look (a stack of bricks).
    /// </summary>
    static ReservoirScript Reservoir(ProgressionBase pb, int index, bool bricks, Color own, TerritoryTuning tuning)
    {
        int id = pb.Player != null ? pb.Player.playerId : 0;
        var go = new GameObject($"Reservoir_{id}_{index}");
        go.transform.SetParent(pb.transform, false);
        var r = go.AddComponent<ReservoirScript>();
        r.progressionBase = pb;
        r.discreteBase = bricks;
        r.maxScoresInReservoir = tuning.reservoirCapacity;

        // Must stay the first object parented to the reservoir. The plinth, aim point and both
        // looks go under it, and the animation player sits on it, so the wobble scales them
        // together and leaves the reservoir root's own scale alone.
        var body = new GameObject("Body") { layer = GameLayers.Reservoir };
        body.transform.SetParent(go.transform, false);
        var box = body.AddComponent<BoxCollider>();
        // Half of the 3.4 height, so the box stands on the ground and reaches from 0 to 3.4
        // instead of sinking below it.
        box.center = new Vector3(0, 1.7f, 0);
        box.size = new Vector3(2.2f, 3.4f, 2.2f);
        r.progressBase_Animation = body.AddComponent<AnimationPlayer>();
        r.progressBase_Animation.AddClip(ReservoirIdle);
        r.progressBase_Animation.AddClip(ReservoirOut);
        MeshObject("Plinth", body.transform, TerritoryMeshes.Cylinder, Material.Solid("Plinth", Color.Lerp(own, Ink, 0.35f)), Vector3.Zero, new Vector3(2.5f, 0.25f, 2.5f));
        var center = Child("Center", body.transform);
        center.transform.localPosition = new Vector3(0, 1.9f, 0);
        r.ReservoirCenter_Tr = center.transform;

        var liquid = Child("Liquid", body.transform);
        r.liquidBase_GO = liquid;
        var glass = Material.Transparent("Glass", GameData.ColorOf(Scene.reservoirGlass));
        MeshObject("Glass", liquid.transform, TerritoryMeshes.Tube, glass, new Vector3(0, 0.25f, 0), new Vector3(2.1f, 3.3f, 2.1f));
        int n = tuning.liquidParts;
        // The slices share a height of 3.1: ten parts give 0.31 each, starting at 0.3, 0.61, 0.92
        // and so on. Zero parts makes this infinite, but then the loops do not run and the value
        // goes unused.
        float slice = 3.1f / n;
        var slices = new List<GameObject>();
        for (int k = 0; k < n; k++)
        {
            var part = MeshObject("Slice_" + k, liquid.transform, TerritoryMeshes.Cylinder, Material.Solid("Liquid", own), new Vector3(0, 0.3f + k * slice, 0), new Vector3(1.85f, slice, 1.85f));
            // Each slice carries its own surface, so whichever slice is left highest still has a
            // top. It is a child and hides with its slice. The name comes from a ReservoirScript
            // constant, so change it there and not here.
            var top = MeshObject(ReservoirScript.TopPartName, part.transform, TerritoryMeshes.Cylinder, Material.Solid("LiquidTop", own), new Vector3(0, 1f, 0), new Vector3(1f, 0.06f, 1f));
            _ = top;
            slices.Add(part.gameObject);
        }
        // The level drops from the top: the first parts hide first, so the top slice comes first.
        for (int k = n - 1; k >= 0; k--) r.liquid_GOs.Add(slices[k]);

        var brickHolder = Child("Bricks", body.transform);
        r.discreteBase_GO = brickHolder;
        int b = tuning.brickParts;
        // Two bricks to a row, with the row count rounded up by whole-number division: 9 bricks
        // give (9 + 1) / 2 = 5 rows of 0.64. With no bricks the row count is 0 and the height
        // infinite, but the loop is skipped.
        float h = 3.2f / ((b + 1) / 2);
        for (int k = 0; k < b; k++)
        {
            // Odd rows are turned a quarter so that the layers cross. Brick 3 is row 1, turned,
            // side 0.45: it lies along X at z = 0.45. Bricks 0.86 wide at 0.45 either side leave a
            // 0.04 slit between them, and the 0.92 factor leaves a gap between rows.
            int row = k / 2;
            bool turned = row % 2 == 1;
            float side = k % 2 == 0 ? -0.45f : 0.45f;
            var pos = turned ? new Vector3(0, 0.3f + row * h, side) : new Vector3(side, 0.3f + row * h, 0);
            var size = turned ? new Vector3(1.8f, h * 0.92f, 0.86f) : new Vector3(0.86f, h * 0.92f, 1.8f);
            var brick = MeshObject("Brick_" + k, brickHolder.transform, TerritoryMeshes.Box, Material.Solid("Brick", own), pos, size);
            // This list runs from the bottom row up, the opposite of liquid_GOs, so the same index
            // means a different height in the two lists.
            r.bricks_GOs.Add(brick.gameObject);
        }
        return r;
    }

    // ------------------------------------------------------------------ managers and screens

    /// <summary>Once, after every snake and base: zone coordinator, upgrade manager with its panel, bar and buy buttons, and both leaderboards.</summary>
    public static void Managers(ArenaContext ctx) => Managers(ctx, GameData.Current.territory, GameData.Current.Catalogue);

    public static void Managers(ArenaContext ctx, TerritoryTuning tuning, UpgradeCatalogue catalogue)
    {
        var g = ctx.gameplay;
        // Taken once, and it sizes the crossing pool, the upgrade levels and both boards, so a
        // snake that joins the list later has no place in them.
        int n = g.PlayersInGame.Count;

        var inf = new GameObject("InfluenceScript").AddComponent<InfluenceScript>();
        inf.AngleStep = tuning.angleStep;
        // Every ordered pair of crossing zones takes two crossing points.
        int pool = 2 * n * Math.Max(0, n - 1);
        // Eight players need 2 * 8 * 7 = 112 objects; one player or none needs none. They are made
        // up front and left inactive.
        for (int i = 0; i < pool; i++)
        {
            var o = new GameObject("IntersectionObject_" + i).AddComponent<IntersectionObject_Script>();
            o.transform.SetParent(inf.transform, false);
            o.gameObject.SetActive(false);
            inf.intersectionObjects.Add(o);
        }

        foreach (var p in g.PlayersInGame)
        {
            // These fields hold bit masks, while GameObject.layer takes the plain layer number,
            // hence the shift: layer 9 would become 512. Passing the bare number would select the
            // wrong layers.
            p.ZoneLayer = 1 << GameLayers.Zone;
            p.ReservoirLayer = 1 << GameLayers.Reservoir;
            p.maxRandomOffset = tuning.p1Scatter.ToVector();
            p.minInterP1Time = tuning.minInterP1Time;
        }

        // Has to exist before the interface is built, because the helpers below store their
        // widgets on it.
        var pm = ProgressManagerFor(catalogue, n);

        var burst = new GameObject("StartUpgradeBurst");
        pm.startUpgrade_PS = burst.AddComponent<ParticleEmitter>();
        pm.startUpgrade_PS.startColor = GameData.ColorOf(Scene.upgradeBurst);
        pm.startUpgrade_PS.startSpeed = 9f;
        pm.startUpgrade_PS.lifetime = 0.9f;
        pm.startUpgrade_PS.size = 0.6f;
        pm.startUpgrade_PS.spread = 1.4f;

        var userColor = g.LeaderboardColors.Count > 0 ? g.LeaderboardColors[0] : Amber;
        // The screens, the half-time panel and the button parent are set by UiBuild.Screens, so
        // that must run first. A missing one is skipped without an error, and the matching fields
        // or lists on the managers simply stay unfilled.
        if (ctx.gameScreen != null) ScreenBar(ctx.gameScreen, pm, userColor);
        if (ctx.overlay != null) LevelUpPanel(ctx.overlay, pm);
        if (g.timeOutPanel_GO != null) HalftimeCards(g.timeOutPanel_GO, pm, catalogue.inGameUpgrades.Count - 1);
        if (ctx.upgradeButtonsParent != null)
            foreach (var line in catalogue.menuButtons) pm.upgradeButtons.Add(BuyButton(ctx.upgradeButtonsParent, line));

        // The floor of 1 gives both boards a row even when no player is listed.
        if (ctx.gameScreen != null) g.LeaderboardManager = LiveBoard(ctx.gameScreen, Math.Max(n, 1));
        if (ctx.successScreen != null) g.leaderboardFinishManager = FinalBoard(ctx.successScreen, Math.Max(n, 1));
    }

    /// <summary>An upgrade manager over the catalogue's lines and levels, each line holding a level for every player.</summary>
    public static ProgressManager ProgressManagerFor(UpgradeCatalogue catalogue, int players)
    {
        // Run before the lists are handed over, so the lines already have their levels. Three
        // players still get room for 8, twelve get 12. AddRange fills the manager's own lists, so
        // adding or removing entries there leaves the catalogue's lists as they are.
        catalogue.EnsurePlayers(Math.Max(8, players));
        var pm = new GameObject("ProgressManager").AddComponent<ProgressManager>();
        pm.allUpgrades.AddRange(catalogue.allUpgrades);
        pm.inGameUpgrades.AddRange(catalogue.inGameUpgrades);
        pm.rvUpgrades.AddRange(catalogue.rvUpgrades);
        pm.areaZone_UC = catalogue.areaZone;
        pm.progressLevels.AddRange(catalogue.progressLevels);
        pm.playerUpgradeTargets.AddRange(catalogue.playerUpgradeTargets);
        pm.playerRVTargets.AddRange(catalogue.playerRVTargets);
        return pm;
    }

    /// <summary>The user's progress towards the next level, under the round clock.</summary>
    static void ScreenBar(RectTransform screen, ProgressManager pm, Color fill)
    {
        // The clock panel starts 36 from the top and is 120 high, ending at 156, so 176 leaves a
        // gap of 20. This bar ends at 222, above the live board's 250.
        var bar = Node("LevelProgress", screen).Anchor(0.5f, 1, 420, 46, 0.5f, 1).At(0, -176);
        Paint(bar, Panel, ImageShape.RoundedRect, 23);
        // Corner radii here are half the height, which gives round ends: 23 for the 46-high bar,
        // and 17 for the fill, which the inset of 6 on both sides leaves 34 high.
        var fillRt = Node("Fill", bar).Stretch(6);
        var fillImage = Paint(fillRt, fill, ImageShape.RoundedRect, 17);
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillImage = fillImage;
        pm.progressBar = slider;
        pm.progressBarFill_GO = fillRt.gameObject;
        var star = Node("Star", bar).Anchor(1, 0.5f, 70, 70, 0.5f, 0.5f);
        Paint(star, StarYellow, ImageShape.Star).outlineColor = StarEdge;
    }

    /// <summary>The level-up panel: a dimmed screen with a title and a row of cards.</summary>
    static void LevelUpPanel(RectTransform overlay, ProgressManager pm)
    {
        var panel = Node("LevelUpPanel", overlay).Stretch();
        // The shade takes presses so that they do not reach the screens beneath while the panel is
        // open.
        Paint(panel, UiColour(Ui.levelUpShade), ImageShape.Rect, 0, catchesPointer: true);
        TextNode("Title", panel, "LEVEL UP!", 120, StarYellow, 1000, 160, new Vector2(0, 430), true, Ink);
        pm.levelText = TextNode("Level", panel, "Level 1", 64, Color.white, 900, 90, new Vector2(0, 320), true, Ink);
        TextNode("Hint", panel, "Pick an upgrade for this round", 46, UiColour(Ui.hint), 1000, 70, new Vector2(0, -340), false);

        var row = Node("Cards", panel).Anchor(0.5f, 0.5f, 1040, 480).At(0, 0);
        pm.cardsLayoutGroup = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        pm.cardsLayoutGroup.spacing = 90f;
        row.gameObject.AddComponent<PopIn>();
        // The card at index 2 is the video one, so its place in progressCards matters. Card
        // returns its object inactive, so showing the panel is not enough: the cards in use must
        // be switched on as well.
        for (int i = 0; i < 3; i++) pm.progressCards.Add(Card(row, "Card_" + i, rewarded: i == 2, width: 300, height: 460));
        pm.progressPanel_GO = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>A cream card with the pale edge, the look of level-up cards and buy buttons.</summary>
    static RectTransform CardFace(string name, RectTransform parent, float width, float height, float radius, bool catchesPointer)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, width, height);
        var face = Paint(rt, Cream, ImageShape.RoundedRect, radius, catchesPointer);
        face.outlineColor = CardEdge;
        face.outlineWidth = 5;
        return rt;
    }

    /// <summary>The round badge at the top of a card or buy button.</summary>
    static RectTransform Badge(RectTransform card, float size, float y, Color color)
    {
        // HalftimeCards finds this child by the name "Badge" and quietly leaves it at full size if
        // the name does not match, so rename both together.
        var badge = Node("Badge", card).Anchor(0.5f, 1, size, size, 0.5f, 1).At(0, y);
        Paint(badge, color, ImageShape.Circle);
        return badge;
    }

    /// <summary>One card: icon, name, level, and a take (or watch-a-video) button.</summary>
    static ProgressCard Card(RectTransform parent, string name, bool rewarded, float width, float height, bool withButton = true)
    {
        var rt = CardFace(name, parent, width, height, 44, catchesPointer: false);
        var card = rt.gameObject.AddComponent<ProgressCard>();
        var badge = Badge(rt, 150, -30, rewarded ? Video : Amber);
        card.cardIcon = Paint(Node("Icon", badge).Stretch(28), Color.white, ImageShape.Star);
        // Heights count from the card's middle, so half the height minus 225 means 225 below the
        // top edge. On a 460-high card that is y = 5. The same offsets suit the half-time cards
        // less well, so those are moved afterwards.
        card.cardName_Text = TextNode("Name", rt, "", 44, Ink, width - 30, 60, new Vector2(0, height * 0.5f - 225));
        TextNode("LevelCaption", rt, "LEVEL", 28, UiColour(Ui.caption), width - 40, 36, new Vector2(0, height * 0.5f - 275), true);
        card.level_Text = TextNode("Level", rt, "1", 52, Ink, width - 40, 60, new Vector2(0, height * 0.5f - 318));
        if (withButton)
        {
            var b = Node("Take", rt).Anchor(0.5f, 0, width - 50, 86, 0.5f, 0).At(0, 24);
            Paint(b, rewarded ? Video : Amber, ImageShape.RoundedRect, 43, catchesPointer: true);
            if (rewarded) Icon("Play", b, 48, 26, Color.white, ImageShape.Play);
            // The leading spaces push the centred word to the right, clear of the play icon. The
            // rewarded flag picks colour, icon, caption and handler separately, so keep the four
            // in step.
            Label(Node("Caption", b).Stretch(), rewarded ? "   WATCH" : "TAKE", 44, Color.white, true, Ink);
            var button = b.gameObject.AddComponent<Button>();
            button.AddListener(rewarded ? card.ChooseThisUpgrade_RV : card.ChooseThisUpgrade);
        }
        rt.gameObject.SetActive(false);
        return card;
    }

    /// <summary>The half-time offer's cards, above the half-time panel's own card.</summary>
    static void HalftimeCards(GameObject panel, ProgressManager pm, int count)
    {
        // The half-time card is 620 high and centred, so its top is at 310. This row, 320 high and
        // centred at 500, begins at 340 and clears it by 30.
        var row = Node("HalftimeCards", panel.transform).Anchor(0.5f, 0.5f, 1000, 320).At(0, 500);
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 30f;
        for (int i = 0; i < count; i++)
            pm.halftime_ProgressCards.Add(Card(row, "HalftimeCard_" + i, rewarded: false, width: 240, height: 320, withButton: false));
        foreach (var c in pm.halftime_ProgressCards)
        {
            // Compact: the icon and name only.
            var badge = c.transform.Find("Badge") as RectTransform;
            if (badge != null) { badge.sizeDelta = new Vector2(110, 110); badge.anchoredPosition = new Vector2(0, -22); }
            if (c.cardName_Text != null) { c.cardName_Text.fontSize = 36; c.cardName_Text.rectTransform.anchoredPosition = new Vector2(0, 160 - 170); }
            c.transform.Find("LevelCaption")?.gameObject.SetActive(false);
            // The level number stays visible, smaller and at y = -80; it is its caption that is
            // hidden. The 160 is half of the 320 height passed to Card above, so change them
            // together.
            if (c.level_Text != null) { c.level_Text.fontSize = 40; c.level_Text.rectTransform.anchoredPosition = new Vector2(0, 160 - 240); }
        }
        panel.AddComponent<HalftimeCardsBinding>();
    }

    static readonly AnimationClip ButtonAvailable = new("Upgrade_Available", 1.1f, (go, t) =>
    {
        // Swells to 1.04 at 0.275 s and shrinks to 0.96 at 0.825 s, ending where it began so the
        // loop is smooth.
        go.transform.localScale = new Vector3(1f + 0.04f * MathF.Sin(t / 1.1f * MathF.Tau));
        var img = go.GetComponent<Image>();
        if (img != null) img.color = Cream;
    }, loop: true);

    static readonly AnimationClip ButtonIdle = new("Upgrade_Idle", 0.2f, (go, _) =>
    {
        // Both button clips set the scale and the face colour, so switching from one to the other
        // leaves nothing behind from the pulse.
        go.transform.localScale = Vector3.One;
        var img = go.GetComponent<Image>();
        if (img != null) img.color = UiColour(Ui.buttonIdle);
    });

    /// <summary>A main-menu buy button: icon, name, level, and a star price or a video offer.</summary>
    static UpgradeButtonScript BuyButton(RectTransform parent, UpgradeClass line)
    {
        var rt = CardFace("Upgrade_" + line.name, parent, 310, 330, 40, catchesPointer: true);
        var b = rt.gameObject.AddComponent<UpgradeButtonScript>();
        b.upgradeClass = line;
        var badge = Badge(rt, 110, -18, Amber);
        b.upgradeIcon = Paint(Node("Icon", badge).Stretch(22), Color.white, line.icon);
        b.upgradeName = TextNode("Name", rt, line.name, 40, Ink, 290, 52, new Vector2(0, 165 - 160));
        TextNode("LevelCaption", rt, "LEVEL", 26, UiColour(Ui.caption), 120, 34, new Vector2(-52, 165 - 208), true, null, TextAnchor.MiddleRight);
        b.upgradeLevel = TextNode("Level", rt, "1", 40, Ink, 100, 44, new Vector2(66, 165 - 208), true, null, TextAnchor.MiddleLeft);

        // The price and the video offer occupy the same spot at the foot of the card. The offer
        // starts hidden, and whatever shows one through priceParent_GO or adsParent_GO must hide
        // the other.
        var price = PriceTag("Price", rt, Panel);
        Icon("Star", price, 52, 18, StarYellow, ImageShape.Star);
        b.upgradePrice = Label(Node("Amount", price).Anchor(0, 0, 190, 74, 0, 0).At(78, 0), "0", 44, Color.white, true, null, TextAnchor.MiddleLeft);
        b.priceParent_GO = price.gameObject;

        var ads = PriceTag("Video", rt, Video);
        Icon("Play", ads, 46, 22, Color.white, ImageShape.Play);
        Label(Node("Caption", ads).Stretch(), "  WATCH", 44, Color.white, true, Ink);
        b.adsParent_GO = ads.gameObject;
        ads.gameObject.SetActive(false);

        b.upgradeButton = rt.gameObject.AddComponent<Button>();
        b.upgradeButton.AddListener(b.BuyUpgrade);
        b.buttonAnimation = rt.gameObject.AddComponent<AnimationPlayer>();
        b.buttonAnimation.AddClip(ButtonAvailable);
        b.buttonAnimation.AddClip(ButtonIdle);
        return b;
    }

    /// <summary>The pill at the foot of a buy button that shows its price or its video offer.</summary>
    static RectTransform PriceTag(string name, RectTransform button, Color color)
    {
        var tag = Node(name, button).Anchor(0.5f, 0, 270, 74, 0.5f, 0).At(0, 18);
        Paint(tag, color, ImageShape.RoundedRect, 37);
        return tag;
    }

    /// <summary>Row <paramref name="index"/> of a board, hung from the top of <paramref name="parent"/> at <paramref name="side"/> (0 left, 0.5 centre).</summary>
    static (RectTransform row, T element) BoardRow<T>(RectTransform parent, int index, float side, float width, float height, int step) where T : Component, new()
    {
        // The step is negative because rows go downwards: row 2 with a step of -74 hangs at -148.
        // It must exceed the row height, or neighbouring rows overlap.
        var row = Node("Row_" + index, parent).Anchor(side, 1, width, height, side, 1).At(0, step * index);
        return (row, row.gameObject.AddComponent<T>());
    }

    /// <summary>A text of a board row: white on the ink edge, <paramref name="x"/> in from the row's <paramref name="side"/> (0 left, 1 right).</summary>
    static Text Cell(RectTransform row, string name, float side, float width, float height, float x, float size, string text = "", TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(Node(name, row).Anchor(side, 0.5f, width, height, side, 0.5f).At(x, 0), text, size, Color.white, true, Ink, align);

    /// <summary>The live board: rows that slide out from the right edge as their points grow.</summary>
    static LeaderboardManager LiveBoard(RectTransform screen, int rows)
    {
        // The board's left edge sits 300 units in from the right; rows reach far off-screen to the right.
        // Below the level bar, so a leader sliding out far does not cover it.
        var board = Node("Leaderboard", screen).Anchor(1, 1, 10, 10, 0, 1).At(-300, -250);
        var lb = board.gameObject.AddComponent<LeaderboardManager>();
        // Matches the step passed to BoardRow below. The manager gets its spacing from this field,
        // so changing one value alone would make its spacing disagree with the built rows.
        lb.interElementDrag = new Vector2(0, -74);
        for (int i = 0; i < rows; i++)
        {
            var (row, e) = BoardRow<LeaderBoardElement>(board, i, 0, 1100, 64, -74);
            e.RectTr = row;
            e.backImage = Paint(row, Color.white, ImageShape.RoundedRect, 32);
            // The cells fit the 300 units that show at rest: the score takes 12 to 102 and the
            // name 102 to 292. The rest of the 1100-wide row lies beyond the screen edge until the
            // row slides out.
            e.infoTextScore = Cell(row, "Score", 0, 90, 64, 12, 40, "0");
            e.infoText = Cell(row, "Name", 0, 190, 64, 102, 34, align: TextAnchor.MiddleLeft);
            lb.leaderBoardElements.Add(e);
        }
        return lb;
    }

    /// <summary>The final board: the place caption and one row per player.</summary>
    static LeaderboardFinishManager FinalBoard(RectTransform screen, int rows)
    {
        // The result banner ends at 170 + 240 = 410, so the board starts 30 below it. The rows
        // begin 150 further down, past the 130-high place caption.
        var root = Node("FinalBoard", screen).Anchor(0.5f, 1, 900, 900, 0.5f, 1).At(0, -440);
        var caption = TextNode("Place", root, "", 96, Color.white, 900, 130, new Vector2(0, 385), true, Ink);
        var list = Node("Rows", root).Anchor(0.5f, 1, 860, 10, 0.5f, 1).At(0, -150);
        var lb = root.gameObject.AddComponent<LeaderboardFinishManager>();
        lb.interElementDrag = new Vector2(0, -92);
        for (int i = 0; i < rows; i++)
        {
            var (row, e) = BoardRow<LeaderBoardFinishElement>(list, i, 0.5f, 860, 80, -92);
            e.RectTr = row;
            e.underlayImage = Paint(row, UiColour(Ui.boardRow), ImageShape.RoundedRect, 40);
            e.placeText = Cell(row, "Place", 0, 150, 80, 20, 48);
            e.infoText = Cell(row, "Name", 0, 440, 80, 190, 44, align: TextAnchor.MiddleLeft);
            // Measured inwards from the right edge, hence the negative offset. In the 860-wide row
            // the points span 636 to 836 and the name ends at 630, so there are just 6 units to
            // spare between them.
            e.currencyText = Cell(row, "Points", 1, 200, 80, -24, 44, align: TextAnchor.MiddleRight);
            // One caption serves the whole board, so every row holds the same text object.
            e.upper_Place_Text = caption;
            lb.leaderBoardElements.Add(e);
        }
        return lb;
    }
}
