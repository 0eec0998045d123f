/*
 * Builds the bonus chest in code and wires it to its script, so the returned component is ready
 * for the game to drive. Build first copies each level's chest window from the data, then creates
 * the model and trigger, then fills the upgrade list, and adds the card panel and banner only if
 * the arena has an overlay. That order matters: BuildPanel counts the chest's upgrades to decide
 * how many cards to make. The panel, its cards and the banner are created inactive and have to be
 * switched on before they show.
 */
using static Wriggle.Game.SceneParts;
using static Wriggle.Game.UiParts;

namespace Wriggle.Game;

/// <summary>The bonus chest: its model and trigger, its notification, and the card panel it opens.</summary>
public static class ChestBuild
{
    /// <summary>
    /// One name for two uses: it is stored on the chest and also given to the clip in
    /// BuildNotification, so the script can find the clip by it. The two must stay equal.
    /// </summary>
    public const string NotificationClip = "ChestNotification";

    public static BonusChestScript Build(ArenaContext ctx)
    {
        var data = GameData.Current;
        var tuning = data.objects.chest;
        // Stops at the shorter of the two lists, so a level without data keeps the window it
        // already had.
        for (int li = 0; li < ctx.gameplay.levels.Count && li < data.levels.levels.Length; li++)
        {
            var w = data.levels.levels[li].objects.chestWindow;
            // Only a pair of numbers counts as a window. Any other length, such as an empty array,
            // becomes (-1, -1).
            ctx.gameplay.levels[li].ChestWindow = w.Length == 2 ? new Vector2(w[0], w[1]) : new Vector2(-1f, -1f);
        }

        var go = new GameObject("BonusChest");
        var chest = go.AddComponent<BonusChestScript>();
        chest.notificationClip = NotificationClip;
        chest.piecesMaterial = Material.Solid("ChestPiece", GameData.ColorOf(tuning.pieceColor));

        var root = Child("Chest", go.transform);
        chest.chest_Tr = root.transform;
        BuildModel(chest, root.transform, tuning);
        // The trigger is a sibling of the visible box rather than its child, so hiding or
        // animating the box leaves it alone.
        var trigger = TriggerSphere("Chest Trigger", root.transform, GameLayers.BaseTrigger, tuning.triggerRadius, null);
        trigger.gameObject.layer = GameLayers.BaseTrigger;
        trigger.transform.localPosition = new Vector3(0, 0.5f, 0);
        trigger.gameObject.AddComponent<ChestTrigger>().chest = chest;

        // Uses the manager already published, or else the first one found in the world. With
        // neither, the upgrade list gets nothing here and the panel still gets its one free card.
        var pm = ProgressManager.Progress_Manager ?? FirstOf<ProgressManager>(ctx.world);
        if (pm != null) chest.upgrades.AddRange(pm.inGameUpgrades);
        if (ctx.overlay != null)
        {
            BuildPanel(chest, ctx.overlay);
            BuildNotification(chest, ctx.overlay);
        }
        return chest;
    }

    /// <summary>
    /// Gives the first match, or null if the world holds none.
    /// </summary>
    static T? FirstOf<T>(World world) where T : Component
    {
        var all = world.FindAll<T>(true);
        return all.Count > 0 ? all[0] : null;
    }

    static void BuildModel(BonusChestScript chest, Transform root, ChestData tuning)
    {
        var box = Child("Bonus Box", root);
        chest.bonusBox_GO = box;
        // Everything below is a multiple of this size except the beam's height and position, so
        // resizing the chest changes the beam's width only.
        float s = tuning.size;
        var wood = Material.Solid("ChestWood", GameData.ColorOf(tuning.boxColor));
        var gold = Material.Solid("ChestTrim", GameData.ColorOf(tuning.trimColor));
        var beam = Material.Transparent("ChestBeam", GameData.ColorOf(tuning.trimColor) with { a = 0.28f });
        beam.lit = false;
        MeshObject("Body", box.transform, Shapes.Cube, wood, new Vector3(0, 0.35f * s, 0), new Vector3(s, 0.7f * s, 0.7f * s));
        var lid = MeshObject("Lid", box.transform, Shapes.Cylinder, wood, new Vector3(0, 0.7f * s, 0), new Vector3(0.7f * s, s, 0.7f * s));
        // A cylinder stands along y. The quarter turn about z lays it along x, so its y scale of s
        // becomes the lid's length and matches the body's width.
        lid.transform.localRotation = Maths.Euler(0, 0, 90);
        lid.transform.localScale = new Vector3(0.7f * s, s, 0.7f * s);
        foreach (float x in new[] { -0.32f, 0.32f })
            MeshObject("Band", box.transform, Shapes.Cube, gold, new Vector3(x * s, 0.55f * s, 0), new Vector3(0.12f * s, 1.05f * s, 0.74f * s));
        // Centred at z -0.37, just beyond the body's front face at -0.35, so the lock stands out
        // from the wood.
        MeshObject("Lock", box.transform, Shapes.Cube, gold, new Vector3(0, 0.62f * s, -0.37f * s), new Vector3(0.22f * s, 0.28f * s, 0.08f * s));
        // A column of light so the chest shows from across the arena.
        MeshObject("Beam", box.transform, Shapes.Cylinder, beam, new Vector3(0, 7f, 0), new Vector3(1.4f * s, 14f, 1.4f * s));
    }

    /// <summary>
    /// The card panel: the free choice (the first card and its button) in the cards holder, the rewarded
    /// choice (the other cards and the video button) beside it.
    /// </summary>
    static void BuildPanel(BonusChestScript chest, RectTransform overlay)
    {
        var panel = Node("ChestBonusPanel", overlay).Stretch();
        Paint(panel, Panel, ImageShape.Rect, 0, catchesPointer: true);
        TextNode("Title", panel, "BONUS CHEST!", 110, StarYellow, 1000, 150, new Vector2(0, 700), true, Ink);

        var free = Node("ChestCards", panel).Anchor(0.5f, 0.5f, 900, 600).At(0, 280);
        chest.chestCards_RectTr = free;
        // At least one card, so the free choice exists even with no upgrades.
        int cards = Math.Max(1, chest.upgrades.Count);
        // The free card must be added first: progressCards then holds it at index 0, with the
        // rewarded cards after it in the order of their numbers.
        chest.progressCards.Add(Card(free, "Card_0", 340, 420, new Vector2(0, 70)));
        chest.getOne_Button = MakeButton(free, "GetOne", "TAKE ONE", Amber, new Vector2(0, -230), 520, chest.GetOne);

        var all = Node("AllCards", panel).Anchor(0.5f, 0.5f, 1000, 600).At(0, -420);
        chest.twoCardsParent_GO = all.gameObject;
        TextNode("Or", all, "or take them all", 48, Color.white, 900, 70, new Vector2(0, 290), true, Ink);
        for (int i = 1; i < cards; i++)
        {
            // Centres cards 1 and up on the holder, 300 apart. With 3 cards in all, i = 1 gives (1
            // - 1.5) * 300 = -150 and i = 2 gives 150; with 4 they land at -300, 0 and 300.
            float x = (i - (cards) / 2f) * 300f;
            chest.progressCards.Add(Card(all, "Card_" + i, 260, 330, new Vector2(x, 60)));
        }
        var getAll = MakeButton(all, "GetAll", "   GET ALL", UiColour(Ui.video), new Vector2(0, -210), 560, chest.GetAll);
        Icon("Play", (RectTransform)getAll.transform, 56, 70, Color.white, ImageShape.Play);

        chest.chestBonus_Panel_GO = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Text and badge sizes follow the card's width and text positions its height, so the large
    /// free card and the smaller ones share one layout: the name is 47.6 high on a 340 card and
    /// 36.4 on a 260 one. The name stays empty until the script fills it.
    /// </summary>
    static ProgressCard Card(RectTransform parent, string name, float width, float height, Vector2 at)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, width, height).At(at.X, at.Y);
        var face = Paint(rt, Cream, ImageShape.RoundedRect, 40);
        face.outlineColor = CardEdge;
        face.outlineWidth = 5;
        var card = rt.gameObject.AddComponent<ProgressCard>();
        var badge = Node("Badge", rt).Anchor(0.5f, 1, width * 0.45f, width * 0.45f, 0.5f, 1).At(0, -24);
        Paint(badge, Amber, ImageShape.Circle);
        card.cardIcon = Paint(Node("Icon", badge).Stretch(24), Color.white, ImageShape.Star);
        card.cardName_Text = TextNode("Name", rt, "", width * 0.14f, Ink, width - 24, 60, new Vector2(0, -height * 0.08f));
        TextNode("LevelCaption", rt, "LEVEL", width * 0.085f, UiColour(Ui.caption), width - 40, 36, new Vector2(0, -height * 0.25f), true);
        card.level_Text = TextNode("Level", rt, "1", width * 0.15f, Ink, width - 40, 60, new Vector2(0, -height * 0.36f));
        rt.gameObject.SetActive(false);
        return card;
    }

    static Button MakeButton(RectTransform parent, string name, string caption, Color color, Vector2 at, float width, Action onClick)
    {
        var rt = Node(name, parent).Anchor(0.5f, 0.5f, width, 130).At(at.X, at.Y);
        // A corner radius of 65 is half the 130 height, which gives the button fully round ends.
        Paint(rt, color, ImageShape.RoundedRect, 65, catchesPointer: true);
        Label(Node("Caption", rt).Stretch(), caption, 56, Color.white, true, Ink);
        var button = rt.gameObject.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A banner that drops in at the top, holds and leaves while the chest shows up.</summary>
    static void BuildNotification(BonusChestScript chest, RectTransform overlay)
    {
        // Anchored by its lower edge, 300 units above the bottom of the overlay. The clip changes
        // only the scale, so the banner grows and shrinks in place.
        var banner = Node("ChestNotification", overlay).Anchor(0.5f, 0, 760, 150, 0.5f, 0).At(0, 300);
        Paint(banner, Panel, ImageShape.RoundedRect, 75);
        Icon("Chest", banner, 96, 30, StarYellow, ImageShape.Star);
        Label(Node("Caption", banner).Anchor(0, 0, 600, 150, 0, 0).At(140, 0), "A CHEST APPEARED!", 54, Color.white, true, Ink, TextAnchor.MiddleLeft);
        var anim = banner.gameObject.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip(NotificationClip, 2.4f, (g, t) =>
        {
            // Grows for 0.25 seconds, holds at full size until 2.1, then shrinks over the last
            // 0.3. Half size comes at 0.125 on the way in and at 2.25 on the way out. If the clip
            // length changes, the 2.4 and 2.1 here must change with it.
            float k = t < 0.25f ? t / 0.25f : t > 2.1f ? (2.4f - t) / 0.3f : 1f;
            g.transform.localScale = new Vector3(Maths.Clamp01(k));
        }));
        chest.bonusChestNotification = anim;
        banner.gameObject.SetActive(false);
    }
}
