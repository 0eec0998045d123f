using static Wriggle.Game.SceneParts;

namespace Wriggle.Game;

/// <summary>
/// Combat's part of the arena: every snake's cutter tuning, attack trigger, attack legs and reappear
/// clip; once, the developer key. The kill popup itself is part of the screens.
/// </summary>
public static class CombatBuild
{
    /// <summary>The head pops back in when a killed snake reappears.</summary>
    public static readonly AnimationClip PlayerAppear = new("Player_Appear", 0.45f, (go, t) =>
    {
        float k = Maths.Clamp01(t / 0.45f);
        // Grows past its size, then settles; exactly 1 at the end.
        float s = k < 0.65f ? 1.12f * Smooth(k / 0.65f) : 1.12f - 0.12f * Smooth((k - 0.65f) / 0.35f);
        go.transform.localScale = new Vector3(s);
    });

    static float Smooth(float k) => k * k * (3f - 2f * k);

    /// <summary>A snake's cutter tuning, attack trigger, attack legs and reappear clip; with the user's snake, the developer key.</summary>
    public static void SnakeParts(ArenaContext ctx, Player player) => SnakeParts(ctx, player, GameData.Current.combat);

    public static void SnakeParts(ArenaContext ctx, Player player, CombatTuning tuning)
    {
        player.CutterSpeedMult = tuning.CutterSpeedMult;
        player.CutterSpeedDuration = tuning.CutterSpeedDuration;

        BuildAttackTrigger(player, tuning);
        SetAttackLegCount(player, tuning.attackLegs);
        if (player.headAnimation != null && player.headAnimation["Player_Appear"] == null) player.headAnimation.AddClip(PlayerAppear);

        // Once per arena, with the user's snake.
        if (!player.isBot && ctx.world != null && ctx.world.FindAll<CombatDeveloperKeys>(true).Count == 0)
            new GameObject("CombatDeveloperKeys").AddComponent<CombatDeveloperKeys>();
    }

    /// <summary>
    /// The attack trigger rides on a point ahead of the head. It sits on the snake's own brain layer,
    /// which meets every other snake's segments but never its own, so an attacker only grabs rivals.
    /// </summary>
    static void BuildAttackTrigger(Player player, CombatTuning tuning)
    {
        if (player.snakeKillerScript != null) return;
        var anchor = player.headRoot != null ? player.headRoot.transform : player.transform;
        var target = Child("Attack Target", anchor);
        target.transform.localPosition = tuning.attackTriggerOffset.ToVector();

        var sphere = TriggerSphere("Attack Trigger " + player.playerId, player.transform, GameLayers.AI(player.playerId), tuning.attackTriggerRadius, target.transform.position);
        var go = sphere.gameObject;
        var killer = go.AddComponent<SnakeKillerScript>();
        killer.player = player;
        killer.trigger = sphere;
        killer.target_Tr = target.transform;
        player.snakeKillerScript = killer;
        // Off until the snake owns the ability.
        go.SetActive(false);
    }

    /// <summary>
    /// Tops the snake's attack legs up to <paramref name="count"/> with copies of its first one, or takes
    /// the extra ones away.
    /// </summary>
    static void SetAttackLegCount(Player player, int count)
    {
        var legs = player.attackLegsT;
        while (legs.Count > count)
        {
            var extra = legs[^1];
            legs.RemoveAt(legs.Count - 1);
            extra.gameObject.SetActive(false);
        }
        if (legs.Count == 0) return;
        var parent = legs[0].transform.parent;
        while (legs.Count < count)
        {
            var leg = GameObject.Instantiate(legs[0], parent);
            leg.name = "Attack Leg " + legs.Count;
            legs.Add(leg);
        }
    }
}
