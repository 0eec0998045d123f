/*
 * Plays one autoplayed round and prints what the chest, the boosters, the letter buildings and the
 * bridges did, to be read by eye; it asserts nothing about those values.
 */
using System.Text.Json;
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

[Collection("game")]
public class ArenaObjectsRoundTests
{
    [Fact]
    public void Scratch()
    {
        using var f = new GameFixture(levelIndex: 3, cycledIndex: 2, roundSeconds: 60, autoplay: true);
        f.WaitForArena();
        f.runner.StepUntil(() => f.Gameplay.isGameLive, 240, "start");
        // Samples once per simulated second, 58 times, to stay within the 60-second round. A line
        // is printed only while the chest is shown or once it is opened, so the first k printed
        // tells when it appeared.
        for (int k = 0; k < 58; k++) { f.runner.RunSeconds(1); var c = BonusChestScript.live!; if (c.isShown || c.opened) Console.WriteLine($"t{k} chest shown {c.isShown} opened {c.opened} closed {c.closed} live {f.Gameplay.isGameLive} user {f.User.transform.position} chest {c.chest_Tr!.position}"); }
        var m = BustersManager.Busters_Manager!;
        Console.WriteLine($"placed {m.placed} skipped {m.skippedPlacements} lying {string.Join(",", m.busterTypesOnLevel)} letters {f.Gameplay.LettersCount} err {f.world.errorCount}");
        foreach (var b in f.world.FindAll<Building>()) Console.WriteLine($"{b.name} counter {b.destroyCounter} collapses {b.collapses} objects {b.objects.Count}");
        Console.WriteLine(GameEntry.ResultJson());
        foreach (var br in f.world.FindAll<Bridge>()) Console.WriteLine($"{br.name} holds {br.holds} on {string.Join(",", br.playerIds)} bricks {string.Join(",", br.bricks.Select(b => b.isClaimed ? b.id.ToString() : "."))}");
    }
}
