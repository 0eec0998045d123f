/*
 * Creates the interface for the end of a round and hands its nodes, buttons and clips to Gameplay,
 * which drives them. Build copies the flying star timings, then makes the big star, the multiplier
 * offer and the liquid finish if there is a success screen; the flying stars and the fail screen
 * are made either way. The big star, offer, flying stars and fail screen start hidden, so whoever
 * shows them must activate them. Several lists are tied by index: scatter places with flying
 * stars, and ring levels with rings, slots and ring stars. The liquid finish is also published
 * through a static field, and it is reset only after all its references are set.
 */
using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>
/// The screens of the end of a round: the big star with its multiplier offer, the flying stars, the
/// liquid finish under the final board, and the fail screen with its restart control.
/// </summary>
public static class EndScreenBuild
{
    /// <summary>
    /// Sizes both the scatter places and the flying stars, so the two sets come out equally long.
    /// </summary>
    public const int FlyingStarCount = Gameplay.MaxFlyingStars;

    public static void Build(ArenaContext ctx)
    {
        var gp = ctx.gameplay;
        var t = GameData.Current.endScreen;
        gp.flyingStars_Speed = t.flyingStarsSpeed;
        gp.flyingStarsToTarget_Speed = t.flyingStarsToTargetSpeed;
        gp.flyingStarsToTarget_Delay = t.flyingStarsToTargetDelay;
        gp.flyingStars_Stagger = t.flyingStarsStagger;
        gp.flyingStars_StaggerSpread = t.flyingStarsStaggerSpread;
        if (ctx.successScreen != null)
        {
            BuildBigStar(gp, ctx.successScreen, t);
            BuildOffer(gp, ctx.successScreen, t);
            BuildLiquidFinish(gp, ctx.successScreen, t);
            // The board gets its clip only if Gameplay already has a finish leaderboard, so that
            // has to be set before Build runs.
            if (gp.leaderboardFinishManager != null) AddBoardDisappear(gp, gp.leaderboardFinishManager.gameObject);
        }
        // The overlay is preferred and the success screen is the fallback. At least one of them
        // must exist, since the stars have no other parent to go to.
        BuildFlyingStars(gp, ctx.overlay ?? ctx.successScreen!, t);
        BuildFailScreen(gp, t);
    }

    // ------------------------------------------------------------------ the big star

    static readonly Vector2 StarCentre = new(0, 330);

    static void BuildBigStar(Gameplay gp, RectTransform screen, EndScreenTuning t)
    {
        var parent = Node("FinalStar", screen).Anchor(0.5f, 0.5f, 420, 420).At(StarCentre.X, StarCentre.Y);
        // Made before the star, so it is an earlier sibling and lies behind it.
        var glow = Node("StarsGlow", parent).Anchor(0.5f, 0.5f, 900, 900);
        Paint(glow, t.Color(t.colors.glow), ImageShape.Circle);
        glow.gameObject.SetActive(false);
        gp.flyingStarsGlow_GO = glow.gameObject;
        var star = Node("Star", parent).Stretch();
        Paint(star, StarYellow, ImageShape.Star).outlineColor = StarEdge;
        star.GetComponent<Image>()!.outlineWidth = 10;
        gp.finalStar_GO = star.gameObject;
        gp.finalStar_Text = Label(Node("Count", parent).Anchor(0.5f, 0.5f, 380, 160).At(0, -20), "0", 120, Color.white, true, Ink);

        // The scatter places of the flying stars: a sunflower around the star.
        var targets = Node("StarTargets", parent).Stretch();
        for (int i = 0; i < FlyingStarCount; i++)
        {
            // The radius runs from just over 90 to just under 350. The square root spreads the
            // stars outwards, so that the outer area does not thin out: a quarter of the way
            // through the count it is already 90 + 260 * 0.5 = 220.
            float r = 90 + 260 * MathF.Sqrt((i + 0.5f) / FlyingStarCount);
            // About 137.5 degrees in radians, the golden angle, which keeps successive places from
            // lining up in spokes.
            float a = i * 2.39996f;
            gp.flyingStarsTargets.Add(Node("Target_" + i, targets).Anchor(0.5f, 0.5f, 10, 10).At(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        gp.flyingStarsTargets_Parent = targets;

        var anim = parent.gameObject.AddComponent<AnimationPlayer>();
        anim.AddClip(Pop("FinalStar_Appear", StarCentre, 1f));
        // Without an offer the star comes in alone and takes the board's place.
        var board = gp.leaderboardFinishManager?.transform;
        // The joined clip wraps a normal pop and shrinks the board in the same sample call, so
        // both run from one clock. The board is gone at 0.35 seconds, while the star settles at
        // 0.45. The board is looked up once, here, and a missing one is skipped.
        var pop = Pop("FinalStar_Joined", StarCentre, 1f);
        anim.AddClip(new AnimationClip("FinalStar_Joined", pop.length, (go, time) =>
        {
            pop.sample(go, time);
            if (board != null) board.localScale = new Vector3(1 - Maths.Clamp01(time / 0.35f));
        }));
        // Half a sine wave: the scale goes from 1 to 1.25 at 0.2 seconds and is back at 1 at 0.4,
        // so the pulse leaves the star at its normal size.
        anim.AddClip(new AnimationClip("FinalStar_Scale", 0.4f, (go, time) =>
            go.transform.localScale = new Vector3(1 + 0.25f * MathF.Sin(MathF.PI * Maths.Clamp01(time / 0.4f)))));
        gp.finalStar_Animation = anim;
        gp.finalStarParent_GO = parent.gameObject;
        parent.gameObject.SetActive(false);
    }

    /// <summary>Grows from nothing at a place with a small overshoot.</summary>
    static AnimationClip Pop(string name, Vector2 at, float size) => new(name, 0.45f, (go, time) =>
    {
        var rt = (RectTransform)go.transform;
        // Set on each sample, so playing the clip puts the star back at its place even if
        // something has moved it.
        rt.anchoredPosition = at;
        float k = Maths.Clamp01(time / 0.45f);
        // Rises to 1.15 in the first 70 percent, then eases back to 1. Both branches give 1.15 at
        // k = 0.7, so there is no jump; at k = 0.85 the scale is 1.15 - 0.075 = 1.075.
        float s = k < 0.7f ? 1.15f * k / 0.7f : 1.15f - 0.15f * (k - 0.7f) / 0.3f;
        rt.localScale = new Vector3(size * s);
    });

    /// <summary>
    /// Gives the board a player of its own with the same 0.35 second shrink that FinalStar_Joined
    /// applies, so it can leave without the star's clip. It ends at scale zero, and nothing here
    /// scales it back up.
    /// </summary>
    static void AddBoardDisappear(Gameplay gp, GameObject board)
    {
        var anim = board.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip("Leaderboard_Disappear", 0.35f, (go, time) =>
            go.transform.localScale = new Vector3(1 - Maths.Clamp01(time / 0.35f))));
        gp.leaderboard_Animation = anim;
    }

    // ------------------------------------------------------------------ the offer

    /// <summary>Band borders of the slider and their multipliers, left to right.</summary>
    static readonly (float from, float to, int x)[] Bands =
    {
        (0f, 0.11f, 2), (0.11f, 0.265f, 3), (0.265f, 0.415f, 4), (0.415f, 0.585f, 5),
        (0.585f, 0.732f, 4), (0.732f, 0.887f, 3), (0.887f, 1f, 2),
    };

    static void BuildOffer(Gameplay gp, RectTransform screen, EndScreenTuning t)
    {
        var offer = Node("StarsOffer", screen).Anchor(0.5f, 0.5f, 960, 520).At(0, -110);
        var bar = Node("Slider", offer).Anchor(0.5f, 1, 880, 96, 0.5f, 1).At(0, -40);
        Paint(bar, t.Color(t.colors.sliderBack), ImageShape.RoundedRect, 24);
        // The borders are fractions of the bar's width and go straight into the anchors, so the
        // bands keep their proportions if the bar is resized.
        foreach (var (from, to, x) in Bands)
        {
            var band = Node("x" + x, bar).Stretch(8);
            band.anchorMin = new Vector2(from, 0);
            band.anchorMax = new Vector2(to, 1);
            // Must follow Stretch, whose insets it replaces. The size is relative to the anchors:
            // 4 units narrower and 16 shorter. The middle band is 0.17 * 880 - 4 = 145.6 wide,
            // which leaves a thin gap between neighbours.
            band.sizeDelta = new Vector2(-4, -16);
            // Coloured by multiplier rather than by position, so the two halves of the bar mirror
            // each other. The x2 bands take the default case.
            Paint(band, t.Color(x switch { 5 => t.colors.band5, 4 => t.colors.band4, 3 => t.colors.band3, _ => t.colors.band2 }), ImageShape.RoundedRect, 14);
            Label(Node("Label", band).Stretch(), "x" + x, 40, Color.white, true, Ink);
        }
        // Anchored to the bar's left end at mid height. At 140 against the bar's 96 it sticks out
        // 22 above and below.
        var handle = Node("Handle", bar).Anchor(0, 0.5f, 26, 140);
        var handleImage = Paint(handle, Color.white, ImageShape.RoundedRect, 13);
        handleImage.outlineColor = Ink;
        handleImage.outlineWidth = 5;
        var slider = bar.gameObject.AddComponent<Slider>();
        // Not for the player to drag: the slider and its handle are passed to SliderMultiplier
        // below, along with the movement time.
        slider.interactable = false;

        var watch = Node("GetX", offer).Anchor(0.5f, 1, 640, 150, 0.5f, 1).At(0, -180);
        Paint(watch, t.Color(t.colors.watch), ImageShape.RoundedRect, 64, catchesPointer: true);
        Icon("Video", watch, 80, 40, Color.white, ImageShape.Play);
        var caption = Label(Node("Caption", watch).Anchor(0, 0, 520, 150, 0, 0).At(120, 0), "GET X2", 72, Color.white, true, Ink);
        var watchButton = watch.gameObject.AddComponent<Button>();
        watchButton.AddListener(gp.OnMutliplierButton);

        var decline = Node("NoThanks", offer).Anchor(0.5f, 1, 420, 90, 0.5f, 1).At(0, -370);
        // A clear image instead of a painted face, so only the words of this button are seen.
        var declineHit = decline.gameObject.AddComponent<Image>();
        declineHit.color = Color.clear;
        Label(Node("Caption", decline).Stretch(), "No thanks", 50, t.Color(t.colors.decline), true);
        var declineButton = decline.gameObject.AddComponent<Button>();
        declineButton.AddListener(gp.NoThanks);

        var sm = offer.gameObject.AddComponent<SliderMultiplier>();
        sm.slider = slider;
        sm.getX_Text = caption;
        sm.handle_RT = handle;
        sm.MovementTime = t.sliderMovementTime;
        // Runs from 0 to 1 and is slow at both ends, so a movement that follows it eases in and
        // out.
        sm.ProgressSpeedCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        gp.sliderMultiplier = sm;
        gp.offerWatch_Button = watchButton;
        gp.offerDecline_Button = declineButton;
        gp.starsOffer_GO = offer.gameObject;
        offer.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ the flying stars

    static void BuildFlyingStars(Gameplay gp, RectTransform layer, EndScreenTuning t)
    {
        _ = t;
        // The stars are made once and left inactive to be reused. Gameplay receives only this
        // holder and reaches them as its children, so nothing else should be added to it.
        var holder = Node("FlyingStars", layer).Stretch();
        for (int i = 0; i < FlyingStarCount; i++)
        {
            var star = Node("FlyingStar_" + i, holder).Anchor(0.5f, 0.5f, 84, 84);
            Paint(star, StarYellow, ImageShape.Star).outlineColor = StarEdge;
            star.gameObject.SetActive(false);
        }
        gp.flyingStars_Parent = holder;
    }

    // ------------------------------------------------------------------ the liquid finish

    const float FlaskHeight = 300, FlaskWidth = 220;
    /// <summary>The liquid heights the flask shows as empty and full: a pour ends between 2.5 and 3.2.</summary>
    const float ShownFrom = 1.6f, ShownTo = 3.3f;

    /// <summary>
    /// Builds the pipe, flask, rings and star slots as siblings in one panel, where later ones lie
    /// over earlier ones, so the order of creation is also the drawing order. LiquidFinishScript
    /// gets the parts that move, and LiquidLook gets the nodes that show the liquid.
    /// </summary>
    static void BuildLiquidFinish(Gameplay gp, RectTransform screen, EndScreenTuning t)
    {
        var panel = Node("LiquidFinish", screen).Anchor(0.5f, 0, 1000, 460, 0.5f, 0).At(0, 112);
        Paint(panel, Panel, ImageShape.RoundedRect, 48);
        var lf = panel.gameObject.AddComponent<LiquidFinishScript>();
        lf.tubeSpeed = t.tubeSpeed;
        lf.flowSpeed = t.flowSpeed;
        lf.fillSpeed = t.fillSpeed;
        lf.star_Speed = t.starSpeed;
        // LiquidLook is given these same two liquid materials further down. The images are painted
        // with their own colours and do not take them from here.
        lf.TubeLiquid_Material = new Material("TubeLiquid") { color = t.Color(t.colors.liquid) };
        lf.FillLiquid_Material = new Material("FillLiquid") { color = t.Color(t.colors.liquid) };
        lf.normalRing_Mat = new Material("Ring") { color = t.Color(t.colors.ring) };
        lf.collectedRing_Mat = new Material("RingCollected") { color = t.Color(t.colors.ringCollected) };
        var liquid = t.Color(t.colors.liquid);
        var metal = t.Color(t.colors.metal);
        const float fx = -230; // the flask's centre line

        // Feed pipe from the left edge, the nozzle on it, the clear tube down to the flask.
        Paint(Node("Pipe", panel).Anchor(0, 0.5f, 300, 34, 0, 0.5f).At(0, 180), metal, ImageShape.RoundedRect, 17);
        var nozzle = Node("Nozzle", panel).Anchor(0.5f, 0.5f, 120, 64).At(fx, 180);
        Paint(nozzle, metal, ImageShape.RoundedRect, 20).outlineColor = Ink;
        var nozzleAnim = nozzle.gameObject.AddComponent<AnimationPlayer>();
        // One whole sine wave per loop, so the end meets the start without a jump. Width and
        // height move in opposite directions: at 0.075 seconds the nozzle is 1.06 wide and 0.96
        // high.
        nozzleAnim.AddClip(new AnimationClip("Nozzle_Pour", 0.3f, (go, time) =>
            go.transform.localScale = new Vector3(1 + 0.06f * MathF.Sin(2 * MathF.PI * time / 0.3f), 1 - 0.04f * MathF.Sin(2 * MathF.PI * time / 0.3f), 1), loop: true));
        lf.nozzile_Animation = nozzleAnim;
        var tube = Node("Tube", panel).Anchor(0.5f, 0.5f, 44, 90).At(fx, 110);
        Paint(tube, t.Color(t.colors.glass), ImageShape.RoundedRect, 10).outlineColor = t.Color(t.colors.glassEdge);
        tube.GetComponent<Image>()!.outlineWidth = 4;
        var tubeLiquid = Node("TubeLiquid", tube).Stretch(6);
        // Keeps the 6 unit inset at the sides but drops it at top and bottom, so the liquid
        // reaches both ends of the tube.
        tubeLiquid.sizeDelta = new Vector2(-12, 0);
        Paint(tubeLiquid, liquid, ImageShape.Rect);

        // The stream from the tube's mouth to the flask's floor: the top scaler grows it downwards,
        // the bottom scaler lets its tail fall in.
        float mouth = 65, floor = -185;
        // The mouth is the tube's lower edge, 110 - 45 = 65, so moving or resizing the tube means
        // changing it too. The stream is 65 + 185 = 250 long, and its pivot at the top keeps the
        // upper end in place while it is scaled.
        var top = Node("StreamTop", panel).Anchor(0.5f, 0.5f, 26, mouth - floor, 0.5f, 1).At(fx, mouth);
        var down = Node("StreamDown", top).Stretch();
        // With the pivot at the bottom, scaling this node down pulls its upper end towards the
        // floor. It is a child of the top scaler, so the two scales multiply.
        down.pivot = new Vector2(0.5f, 0);
        Paint(down, liquid, ImageShape.Rect);
        lf.LiquidFlow_TopScaler = top;
        lf.LiquidFlow_DownScaler = down;

        // The flask: liquid from the floor, its rippling surface, the glass over both, the rings.
        var flask = Node("Flask", panel).Anchor(0.5f, 0.5f, FlaskWidth, FlaskHeight).At(fx, floor + FlaskHeight / 2);
        // The body scaler holds the height; the drawn liquid shows the part of it a pour can reach.
        var body = Node("BodyScaler", flask).Anchor(0.5f, 0, FlaskWidth - 20, 10, 0.5f, 0);
        // Starts with no height, 10 units above the flask's bottom.
        var drawn = Node("Liquid", flask).Anchor(0.5f, 0, FlaskWidth - 20, 0, 0.5f, 0).At(0, 10);
        Paint(drawn, liquid, ImageShape.Rect);
        // Anchored to the upper edge of the drawn liquid, so it rises as that node gets taller.
        var topPoint = Node("TopPoint", drawn).Anchor(0.5f, 1, 4, 4);
        lf.BodyScaler_Tr = body;
        lf.TargetTopPoint_Tr = topPoint;
        var surface = Node("Surface", flask).Anchor(0.5f, 0.5f, FlaskWidth - 20, 18);
        Paint(surface, t.Color(t.colors.liquidTop), ImageShape.RoundedRect, 9);
        var look = panel.gameObject.AddComponent<LiquidLook>();
        look.bodyScaler = body;
        look.liquid_RT = drawn;
        look.top = surface;
        look.targetTop = topPoint;
        look.shownFrom = ShownFrom;
        look.shownTo = ShownTo;
        // 280 units, which leaves 10 free at the top and bottom of the flask. The ring heights
        // below use the same 280 and the same shown range, so change them together or the rings
        // will no longer match the liquid.
        look.fullHeight = FlaskHeight - 20;
        // Five ripples at -76, -38, 0, 38 and 76. The outer ones end at 93, inside the surface's
        // half width of 100.
        for (int i = 0; i < 5; i++)
            look.ripples.Add(Node("Ripple_" + i, surface).Anchor(0.5f, 0.5f, 34, 22).At(-76 + 38 * i, 0));
        foreach (var r in look.ripples) Paint(r, t.Color(t.colors.liquidTop), ImageShape.Circle);
        lf.Top_Tr = surface;
        look.tube = lf.TubeLiquid_Material;
        look.tubeLiquid_RT = tubeLiquid;
        look.fill = lf.FillLiquid_Material;
        // The negative inset makes the glass 6 units larger than the flask on each side, and
        // coming after the liquid and its surface it covers both.
        var glass = Node("Glass", flask).Stretch(-6);
        var glassImage = Paint(glass, t.Color(t.colors.glass), ImageShape.RoundedRect, 36);
        glassImage.outlineColor = t.Color(t.colors.glassEdge);
        glassImage.outlineWidth = 6;

        // The end screen waits hidden until the finish, so the flask is published now, not when it first wakes.
        LiquidFinishScript.LiquidFinish_Script = lf;
        // The rings, slots and ring stars below are each made in the order of these levels, so one
        // index means the same ring throughout.
        lf.rings_Levels.AddRange(t.ringLevels);
        for (int i = 0; i < t.ringLevels.Length; i++)
        {
            // Turns a liquid height into a place on the flask: a level of 2.45 is halfway between
            // 1.6 and 3.3, so y = 10 + 280 * 0.5 = 150. Levels outside that range are held at 10
            // or 290 and stay on the flask.
            float y = 10 + (FlaskHeight - 20) * Maths.Clamp01((t.ringLevels[i] - ShownFrom) / (ShownTo - ShownFrom));
            var ring = Node("Ring_" + i, flask).Anchor(0.5f, 0, FlaskWidth + 40, 10, 0.5f, 0.5f).At(0, y);
            lf.rings_MRs.Add(Paint(ring, t.Color(t.colors.ring), ImageShape.RoundedRect, 5));
            // Stars on alternate sides, so that close rings keep their stars apart.
            float side = i % 2 == 0 ? 1 : 0;
            // Even rings carry their star at the right end and odd ones at the left, each pushed
            // 10 units outwards.
            var ringStar = Node("Star", ring).Anchor(side, 0.5f, 40, 40).At(side > 0 ? 10 : -10, 0);
            Paint(ringStar, StarYellow, ImageShape.Star).outlineColor = StarEdge;
        }

        // The slots the ring stars fly into: empty outlines, a star shown in each one earned.
        TextNode("Caption", panel, "THE ROUND'S STARS", 44, Color.white, 520, 70, new Vector2(230, 150), true, Ink);
        lf.count_Text = TextNode("Delivered", panel, "", 38, t.Color(t.colors.decline), 520, 60, new Vector2(230, -150), false);
        var slots = Node("StarSlots", panel).Stretch();
        for (int i = 0; i < t.ringLevels.Length; i++)
        {
            // Centres the row on x = 230 with 150 between slots. Three rings give 80, 230 and 380;
            // a single ring gives 230.
            var at = new Vector2(230 + 150 * (i - (t.ringLevels.Length - 1) / 2f), 10);
            // The empty outline goes on the panel and the filled star into the slots holder. The
            // holder fills the panel, so one position serves both, and its children are just the
            // filled stars in ring order.
            Paint(Node("Slot_" + i, panel).Anchor(0.5f, 0.5f, 124, 124).At(at.X, at.Y), t.Color(t.colors.slot), ImageShape.Star);
            var filled = Node("SlotStar_" + i, slots).Anchor(0.5f, 0.5f, 124, 124).At(at.X, at.Y);
            Paint(filled, StarYellow, ImageShape.Star).outlineColor = StarEdge;
            filled.gameObject.SetActive(false);
        }
        // The outlines were added to the panel after this holder and would cover the filled stars.
        // The curve line and ring stars made below still come later and fly over the slots.
        slots.SetAsLastSibling();
        gp.Stars_Parent = slots;

        // The stars in flight and the curve they follow (points in screen pixels).
        var curveGo = new GameObject("StarCurve");
        // On an object of its own outside the panel, so hiding the panel does not switch the curve
        // off.
        var curve = curveGo.AddComponent<BezierCurve>();
        // Both end points start at zero and so coincide. The handles give the curve its bend, the
        // first upwards and the second downwards.
        curve.controlPoints.Add(Vector3.Zero);
        curve.controlPoints.Add(Vector3.Zero);
        curve.handles.Add(new Vector3(40, 160, 0));
        curve.handles.Add(new Vector3(60, -110, 0));
        lf.star_Curve = curve;
        var line = Node("CurveLine", panel).Stretch();
        var uiLine = line.gameObject.AddComponent<UiLine>();
        // The dots are added in order, so the list runs along the line from one end to the other.
        for (int i = 0; i < 24; i++)
        {
            var dot = Node("Dot_" + i, line).Anchor(0.5f, 0.5f, 10, 10);
            Paint(dot, t.Color(t.colors.ringCollected), ImageShape.Circle);
            uiLine.dots.Add(dot);
        }
        var curveLine = line.gameObject.AddComponent<CurveLineScript>();
        curveLine.lineRenderer = uiLine;
        curveLine.bezierCurve = curve;
        line.gameObject.SetActive(false);
        lf.curveLine_GO = line.gameObject;
        // One flying star per ring, hidden until its flight and added in ring order.
        for (int i = 0; i < t.ringLevels.Length; i++)
        {
            var flying = Node("RingStar_" + i, panel).Anchor(0.5f, 0.5f, 46, 46);
            Paint(flying, StarYellow, ImageShape.Star).outlineColor = StarEdge;
            flying.gameObject.SetActive(false);
            lf.stars_PSs.Add(flying);
        }
        // Keep this last: the reset should find the rings, stars, materials and scalers already
        // assigned.
        lf.ResetLiquid();
    }

    // ------------------------------------------------------------------ the fail screen

    static void BuildFailScreen(Gameplay gp, EndScreenTuning t)
    {
        // A canvas of its own, so the fail screen needs neither the success screen nor the
        // overlay.
        var go = GameObject.CreateUI("FailCanvas");
        go.AddComponent<Canvas>().sortingOrder = 20;
        var scaler = go.AddComponent<CanvasScaler>();
        // Sizes below are in these units: the 860 wide card leaves 110 free on each side.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.fitWhole = true; // the card shows whole on any window shape
        var screen = Node("FailScreen", go.transform).Stretch();
        // Covers the whole screen and catches the pointer, so nothing behind it can be pressed
        // while the card is up.
        Paint(screen, t.Color(t.colors.dim), ImageShape.Rect, 0, catchesPointer: true);
        var card = Node("Card", screen).Anchor(0.5f, 0.5f, 860, 700).At(0, 60);
        Paint(card, t.Color(t.colors.failCard), ImageShape.RoundedRect, 60).outlineColor = CardEdge;
        TextNode("Title", card, "ROUND LOST", 110, t.Color(t.colors.failTitle), 800, 150, new Vector2(0, 220), true, Color.white);
        Paint(Node("Skull", card).Anchor(0.5f, 0.5f, 150, 150).At(0, 60), Ink, ImageShape.Skull);
        // Empty here; Gameplay holds the label and has to fill it before the screen is shown.
        gp.failWinner_Text = TextNode("Winner", card, "", 50, Ink, 800, 80, new Vector2(0, -80), true);
        var restart = Node("Restart", card).Anchor(0.5f, 0.5f, 560, 140).At(0, -220);
        Paint(restart, t.Color(t.colors.restart), ImageShape.RoundedRect, 70, catchesPointer: true).outlineColor = Color.white;
        Label(Node("Caption", restart).Stretch(), "TRY AGAIN", 64, Color.white, true, Ink);
        var button = restart.gameObject.AddComponent<Button>();
        button.AddListener(gp.TryAgain);
        gp.fail_RestartButton = button;
        gp.failScreen = screen.gameObject;
        // Only this node is hidden, and it is the one Gameplay holds. The canvas above it stays
        // active, so switching the node on is enough to show the screen.
        screen.gameObject.SetActive(false);
    }
}
