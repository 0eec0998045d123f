/*
 * Lets the autopilot play from the main menu with 400 to spend, then works out from the saved
 * levels what it must have bought. The currency left has to match that sum, which ties each
 * purchase to its listed price.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.dev;

public class AutoPilotShopTests : IDisposable
{
    public void Dispose()
    {
        TestArena.ResetGlobals();
    }

    [Fact]
    public void The_shopping_autopilot_buys_through_the_menu_buttons_and_then_starts_the_round()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, autoplay: true);
        TestRun.Flags(autopilotShops: true);
        f.WaitForArena();
        f.gameplay.CurrencyAmount = 400;
        f.runner.StepUntil(() => f.gameplay.isGameLive, 60 * 30, "the round starts");

        var menu = GameData.Current.Catalogue.menuButtons;
        int spent = 0;
        // Adds up the price of each level bought, with the last price repeating once the list runs
        // out: prices 10 and 20 at level 3 give 10 + 20 + 20 = 50.
        foreach (var line in menu)
            for (int k = 0; k < SavedLevels.Get(line.name, 0); k++) spent += line.prices[Math.Min(k, line.prices.Count - 1)];
        Assert.True(spent > 0);
        Assert.Equal(400 - spent, f.gameplay.CurrencyAmount);
        // Started only once nothing more was affordable.
        Assert.All(menu, line => Assert.True(line.IsMaxed(0) || line.GetPrice(0) > f.gameplay.CurrencyAmount, line.name));
    }
}
