using Wriggle.Engine;

namespace Wriggle.Game;

// Combat's part of the arena: every snake's cutter tuning, attack trigger, attack legs and reappear
// clip; once, the kill popup (unless the screens already have one) and the developer key.
public static partial class ArenaBuilder
{
    static CombatTuning? combatTuning;

    /// <summary>Combat's tuning, read once from its data file.</summary>
    internal static CombatTuning CombatTuning => combatTuning ??= CombatTuning.Load();

    static partial void BuildSnakeCombat(ArenaContext ctx, Player player) => BuildSnakeCombatParts(ctx, player, CombatTuning);

    /// <summary>The head pops back in when a killed snake reappears.</summary>
    public static readonly AnimationClip PlayerAppear = new("Player_Appear", 0.45f, (go, t) =>
    {
        float k = Maths.Clamp01(t / 0.45f);
        // Grows past its size, then settles; exactly 1 at the end.
        float s = k < 0.65f ? 1.12f * Smooth(k / 0.65f) : 1.12f - 0.12f * Smooth((k - 0.65f) / 0.35f);
        go.transform.localScale = new Vector3(s);
    });

    static float Smooth(float k) => k * k * (3f - 2f * k);

    internal static void BuildSnakeCombatParts(ArenaContext ctx, Player player, CombatTuning tuning)
    {
        player.CutterSpeedMult = tuning.CutterSpeedMult;
        player.CutterSpeedDuration = tuning.CutterSpeedDuration;

        BuildAttackTrigger(player, tuning);
        SetAttackLegCount(player, tuning.attackLegs);
        if (player.headAnimation != null && player.headAnimation["Player_Appear"] == null) player.headAnimation.AddClip(PlayerAppear);

        if (player.isBot) return;
        if (ctx.gameplay != null && ctx.gameplay.killPopup_Animation == null && ctx.overlay != null) BuildKillPopupPanel(ctx.gameplay, ctx.overlay);
        if (ctx.world != null && ctx.world.FindAll<CombatDeveloperKeys>(true).Count == 0) new GameObject("CombatDeveloperKeys").AddComponent<CombatDeveloperKeys>();
    }

    /// <summary>
    /// The attack trigger rides on a point ahead of the head. It sits on the snake's own brain layer,
    /// which meets every other snake's segments but never its own, so an attacker only grabs rivals.
    /// </summary>
    static void BuildAttackTrigger(Player player, CombatTuning tuning)
    {
        if (player.snakeKillerScript != null) return;
        var anchor = player.headRoot != null ? player.headRoot.transform : player.transform;
        var target = new GameObject("Attack Target");
        target.transform.SetParent(anchor, false);
        target.transform.localPosition = tuning.attackTriggerOffset.ToVector();

        var go = new GameObject("Attack Trigger " + player.playerId);
        go.transform.SetParent(player.transform, false);
        go.transform.position = target.transform.position;
        int layer = Layers.NameToLayer("AI_" + player.playerId);
        if (layer >= 0) go.layer = layer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = tuning.attackTriggerRadius;
        var killer = go.AddComponent<SnakeKillerScript>();
        killer.player = player;
        killer.trigger = sphere;
        killer.target_Tr = target.transform;
        player.snakeKillerScript = killer;
        // Off until the snake owns the ability.
        go.SetActive(false);
    }

    /// <summary>Tops the attack legs up to <paramref name="count"/> (copies of the first one) or takes the extra ones away.</summary>
    static void SetAttackLegCount(Player player, int count)
    {
        var legs = player.attackLegsT;
        while (legs.Count > count)
        {
            var extra = legs[^1];
            legs.RemoveAt(legs.Count - 1);
            extra.gameObject.SetActive(false);
        }
        if (legs.Count >= count) return;

        if (player.attackLegsT_Parent_GO == null)
        {
            var holder = new GameObject("Attack Legs");
            holder.transform.SetParent(player.transform, false);
            player.attackLegsT_Parent_GO = holder;
        }
        var parent = player.attackLegsT_Parent_GO.transform;
        while (legs.Count < count)
        {
            var leg = legs.Count > 0 ? GameObject.Instantiate(legs[0], parent) : BuildPlainLeg(parent);
            leg.name = "Attack Legs " + legs.Count;
            legs.Add(leg);
        }
    }

    /// <summary>A thin limb along +z from its root, two units long at scale 1, folded to nothing.</summary>
    static Leg BuildPlainLeg(Transform parent)
    {
        var go = new GameObject("Attack Leg");
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(1f, 1f, 0f);
        var limb = new GameObject("Limb");
        limb.transform.SetParent(go.transform, false);
        limb.transform.localPosition = new Vector3(0f, 0f, 1f);
        limb.transform.localScale = new Vector3(0.22f, 0.22f, 2f);
        var mr = limb.AddComponent<MeshRenderer>();
        mr.mesh = plainLegMesh ??= MakeUnitBox();
        mr.enabled = false;
        var leg = go.AddComponent<Leg>();
        leg.mesh = mr;
        leg.startOffset = new Vector3(0f, 1.35f, 0f);
        return leg;
    }

    static Mesh? plainLegMesh;

    static Mesh MakeUnitBox()
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        int[] t = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5];
        var mesh = new Mesh { name = "AttackLimb" };
        mesh.SetData(v, t);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A small dark pill at the top of the screen: skull, then the victim's name.</summary>
    static void BuildKillPopupPanel(Gameplay gp, RectTransform overlay)
    {
        var popup = ((RectTransform)GameObject.CreateUI("KillPopup", overlay).transform).Anchor(0.5f, 1f, 620, 150, 0.5f, 1f);
        popup.anchoredPosition = new Vector2(0, -200);
        var back = popup.gameObject.AddComponent<Image>();
        back.shape = ImageShape.RoundedRect;
        back.cornerRadius = 75;
        back.color = Color.FromHex("#1E2235C8");
        back.raycastTarget = false;

        var skull = ((RectTransform)GameObject.CreateUI("Skull", popup).transform).Anchor(0f, 0.5f, 100, 100, 0f, 0.5f);
        skull.anchoredPosition = new Vector2(30, 0);
        var skullImage = skull.gameObject.AddComponent<Image>();
        skullImage.shape = ImageShape.Skull;
        skullImage.color = Color.white;
        skullImage.raycastTarget = false;

        var name = ((RectTransform)GameObject.CreateUI("Victim", popup).transform).Anchor(0f, 0f, 460, 150, 0f, 0f);
        name.anchoredPosition = new Vector2(140, 0);
        var text = name.gameObject.AddComponent<Text>();
        text.fontSize = 60;
        text.bold = true;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        gp.victimName_Text = text;

        var anim = popup.gameObject.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip("Skull_Animation_Appear", 0.25f, (go, t) => go.transform.localScale = new Vector3(Smooth(Maths.Clamp01(t / 0.25f)))));
        anim.AddClip(new AnimationClip("Skull_Animation_Disappear", 0.25f, (go, t) => go.transform.localScale = new Vector3(1f - Smooth(Maths.Clamp01(t / 0.25f)))));
        gp.killPopup_Animation = anim;
        popup.gameObject.SetActive(false);
    }
}

/// <summary>Tuning of tail cutting and attacks, read from content/combat.json.</summary>
public sealed class CombatTuning : IValidated
{
    public const string FileName = "combat.json";

    public float CutterSpeedMult = 1.6f;
    public float CutterSpeedDuration = 1.5f;
    public float attackTriggerRadius = 6f;
    public Vec3Data attackTriggerOffset = new() { z = 3f };
    public int attackLegs = 3;

    public static CombatTuning Load()
    {
        TextResources.AddSource(typeof(CombatTuning).Assembly);
        return DataFiles.Load<CombatTuning>(FileName);
    }

    public void Validate(DataCheck check)
    {
        // Below 1 a cut would slow the cutter down; far above it the snake outruns the walls' contacts.
        check.Range(nameof(CutterSpeedMult), CutterSpeedMult, 1f, 4f);
        check.Range(nameof(CutterSpeedDuration), CutterSpeedDuration, 0f, 30f);
        check.Range(nameof(attackTriggerRadius), attackTriggerRadius, 0.1f, 50f);
        check.Require(attackTriggerOffset != null, "attackTriggerOffset is missing");
        check.Range(nameof(attackLegs), attackLegs, 0, 32);
    }
}
