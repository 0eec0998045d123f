/*
 * Checks what the combat build leaves on the snakes of a menu arena against
 * GameData.Current.combat: bonus values, attack legs, the attack trigger and its layer. It also
 * covers the refusal of bad tuning and the developer key, which needs both a live round and
 * developer mode.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

public class CombatBuildTests
{
    [Fact]
    public void Every_snake_gets_the_tuned_cutter_bonus_an_idle_attack_trigger_and_its_attack_legs()
    {
        using var arena = TestArena.Menu();
        var tuning = GameData.Current.combat;

        foreach (var p in arena.gameplay.PlayersInGame)
        {
            Assert.Equal(tuning.CutterSpeedMult, p.CutterSpeedMult);
            Assert.Equal(tuning.CutterSpeedDuration, p.CutterSpeedDuration);
            Assert.Equal(tuning.attackLegs, p.attackLegsT.Count);
            // Equal counts with and without Distinct show that no leg is listed twice.
            Assert.Equal(tuning.attackLegs, p.attackLegsT.Distinct().Count());
            var killer = p.snakeKillerScript!;
            Assert.Same(p, killer.player);
            Assert.False(killer.gameObject.activeSelf);
            Assert.Equal(tuning.attackTriggerRadius, ((SphereCollider)killer.trigger!).radius);
            Assert.True(killer.trigger.isTrigger);
            Assert.NotNull(p.headAnimation!["Player_Appear"]);
        }
        Assert.Single(arena.world.FindAll<CombatDeveloperKeys>(true));
    }

    [Fact]
    public void The_attack_trigger_meets_every_rival_snake_but_not_its_own()
    {
        using var arena = TestArena.Menu();
        var players = arena.gameplay.PlayersInGame;
        foreach (var attacker in players)
        {
            int layer = attacker.snakeKillerScript!.gameObject.layer;
            // Each snake is also paired with itself, where the expected answer is false; that
            // keeps an attacker from hitting its own body.
            foreach (var other in players)
                Assert.Equal(other != attacker, Layers.Collide(layer, other.PlayerLayer));
        }
    }

    [Theory]
    [InlineData("\"CutterSpeedMult\": 0.5", "CutterSpeedMult")]
    [InlineData("\"attackTriggerRadius\": 0", "attackTriggerRadius")]
    [InlineData("\"attackLegs\": -1", "attackLegs")]
    public void A_bad_tuning_value_names_the_file_and_the_field(string entry, string field)
    {
        // The JSON holds nothing but the bad entry, so no other written value can cause the
        // refusal.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<CombatTuning>(CombatTuning.FileName, "{ " + entry + " }"));
        Assert.Contains(CombatTuning.FileName, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_developer_key_gives_the_user_the_attack_ability_during_a_round()
    {
        using var arena = TestArena.Menu();
        var trigger = arena.user.snakeKillerScript!.gameObject;
        // A full press takes two frames, down and then up, so the next call starts from a released
        // key.
        void Press()
        {
            Input.BeginFrame(Vector2.Zero, false);
            Input.SetKey(KeyCode.X, true);
            arena.world.Tick(1f / 60f);
            Input.BeginFrame(Vector2.Zero, false);
            Input.SetKey(KeyCode.X, false);
            arena.world.Tick(1f / 60f);
        }

        Prefs.SetInt(SavedKeys.DeveloperMode.key, 1);
        // Developer mode is on but the round isn't live yet, so the press must do nothing.
        Press();
        Assert.False(trigger.activeSelf);

        // Live, but outside developer mode: the key is an ordinary key.
        arena.GoLive();
        Prefs.SetInt(SavedKeys.DeveloperMode.key, 0);
        Press();
        Assert.False(trigger.activeSelf);

        Prefs.SetInt(SavedKeys.DeveloperMode.key, 1);
        Press();
        // The setting is shared beyond this arena, so it is removed before the last assertions,
        // where a failure would otherwise leave it set.
        Prefs.DeleteKey(SavedKeys.DeveloperMode.key);

        Assert.True(trigger.activeSelf);
        // The user stands first in PlayersInGame, so Skip(1) leaves the bots, whose triggers must
        // stay off.
        Assert.All(arena.gameplay.PlayersInGame.Skip(1), p => Assert.False(p.snakeKillerScript!.gameObject.activeSelf));
    }
}
