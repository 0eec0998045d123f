/*
 * Builds the small test scene in a world of its own and clicks in it through the headless runner,
 * to show that a click goes by its position: two hit the button and are counted, one misses.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.dev;

public class TestSceneTests
{
    [Fact]
    public void Clicking_the_button_counts_into_the_label_and_a_miss_does_not()
    {
        var world = new World();
        world.RegisterScene(0, TestScene.Build);
        world.LoadSceneNow(0);
        var runner = new HeadlessRunner(world);
        runner.Step(3);

        var button = world.FindAll<Button>().Single();
        var label = world.FindObject("Clicks")!.GetComponent<Text>()!;
        var centre = ((RectTransform)button.transform).ScreenRect().center;

        runner.Click(centre);
        runner.Click(centre);
        // The same x but 200 pixels higher, which is clear of the button.
        runner.Click(new Vector2(centre.X, centre.Y + 200));
        runner.Step();

        Assert.Equal("Clicks: 2", label.text);
        Assert.Equal(0, world.errorCount);
    }
}
