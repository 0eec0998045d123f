/*
 * Plays rounds of the whole game in an arena made by TestArena.Game, stepping its runner instead
 * of waiting on real time. The autoplay tests leave the controls to the autopilot and check the
 * finished round's result. The others set the runner's pointer and pointerDown before a Step and
 * look at the snake's wanted velocity, velocityTo. Each test owns its arena through using, so it
 * is disposed of when the test ends.
 */
using System.Text.Json;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

public class GameRoundTests
{
    [Fact]
    public void Autoplay_plays_a_round_to_the_end_and_the_next_round_loads()
    {
        using var f = TestArena.Game(roundSeconds: 9, autoplay: true);
        f.WaitForArena();
        // Kept so that the wait for the next round can tell a new controller from this one.
        var first = f.gameplay;
        var user = f.user;
        var start = user.transform.position;
        Assert.Equal(0, f.world.errorCount);

        f.runner.StepUntil(() => f.gameplay.isGameLive, 240, "the autopilot taps the start control");
        Assert.Single(f.ads.calls, "started 1");
        // Six seconds stay inside the nine-second round, so the snake is measured while still
        // riding.
        f.runner.RunSeconds(6);
        Assert.True(user.distanceTravelled > 20, $"travelled {user.distanceTravelled}");
        Assert.True(Vector3.Distance(start, user.transform.position) > 3);
        Assert.True(user.shiftCounter > 10);

        f.runner.StepUntil(() => GameEntry.RoundsFinished == 1, 60 * 30, "the round ends");
        // A new instance alone is not enough: the wait also needs its bases to be registered, and
        // it allows for there being no instance between rounds.
        f.runner.StepUntil(() => Gameplay.instance != first && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 60 * 5, "the next round loads");

        Assert.Equal(0, f.world.errorCount);
        Assert.Equal(1, f.ads.Count("finished"));
        // Read after the next round has loaded, so the result must still describe the finished
        // one.
        using var json = JsonDocument.Parse(GameEntry.ResultJson());
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("roundsFinished").GetInt32());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal(9f, root.GetProperty("roundTime").GetSingle());
        var players = root.GetProperty("players");
        Assert.Equal(8, players.GetArrayLength());
        for (int i = 0; i < 8; i++) Assert.Equal(i, players[i].GetProperty("id").GetInt32());
        Assert.All(players.EnumerateArray(), p => Assert.False(p.GetProperty("dead").GetBoolean()));
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_round()
    {
        string Run()
        {
            using var f = TestArena.Game(roundSeconds: 5, autoplay: true);
            // Seeded after the arena is made and before the first step here, so both runs draw the
            // same numbers from this point on.
            Rand.InitState(42);
            f.runner.StepUntil(() => GameEntry.RoundsFinished == 1, 60 * 20, "the round ends");
            var u = f.user;
            return $"{u.transform.position} {u.distanceTravelled} {GameEntry.ResultJson()}";
        }
        // The runs follow each other in one process, so state that the first leaves behind and the
        // second picks up would also show as a difference.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_click_on_the_start_control_starts_the_round_and_does_not_steer()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var user = f.user;
        var tap = f.gameplay.tapToStart_RT!.ScreenRect().center;
        f.runner.Click(tap);
        Assert.True(f.gameplay.isGameLive);
        // The press that starts the round must not also be taken as the beginning of a steering
        // drag.
        Assert.Equal(Vector3.Zero, user.lastVelocityTo);
    }

    [Fact]
    public void A_drag_that_begins_on_a_control_does_not_steer_the_snake()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        var control = GameObject.CreateUI("Test control", f.gameplay.gameScreen!.transform);
        var rt = ((RectTransform)control.transform).Anchor(0.5f, 0.5f, 300, 300);
        control.AddComponent<Image>();
        control.AddComponent<Button>();
        f.runner.Step();
        var centre = rt.ScreenRect().center;
        f.runner.pointer = centre;
        f.runner.pointerDown = true;
        f.runner.Step();
        // Moves the held pointer 150 pixels in all, a clear drag; it is ignored because of where
        // the press began.
        for (int i = 0; i < 5; i++)
        {
            f.runner.pointer += new Vector2(0, 30);
            f.runner.Step();
        }
        Assert.Equal(Vector3.Zero, user.velocityTo);
        // The release ends the ignored drag, so the next press is judged afresh by its own
        // starting point.
        f.runner.pointerDown = false;
        f.runner.Step();
        // A press beside the control steers again.
        f.runner.pointer = new Vector2(40, 60);
        f.runner.pointerDown = true;
        f.runner.Step();
        f.runner.pointer = new Vector2(90, 60);
        f.runner.Step();
        Assert.True(user.velocityTo.X > 0);
    }

    [Fact]
    public void The_snake_stops_at_the_wall_keeps_its_speed_and_then_turns_along_the_wall()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        float half = GameData.Current.arena.arenaHalfSize;
        user.transform.position = new Vector3(half - 20, 0, 0);
        f.runner.pointer = new Vector2(200, 300);
        f.runner.pointerDown = true;
        f.runner.Step();
        // Only x changes, so the drag points the snake straight at the wall, which is 20 units
        // ahead. It is then released and the snake rides on by itself.
        f.runner.pointer = new Vector2(260, 300);
        f.runner.Step();
        f.runner.pointerDown = false;
        f.runner.RunSeconds(4);
        Assert.InRange(user.transform.position.X, half - 4, half);
        // Being blocked must not shrink the wanted velocity: its length still equals the full
        // speed to three decimals.
        Assert.Equal(user.OverallSpeed, user.velocityTo.Length(), 3);
        // Left pushing into the wall, it does not stay stuck there: it heads along the wall.
        Assert.True(user.velocityTo.X <= 1e-3f, $"still heading into the wall: {user.velocityTo}");
        // The snake began at z 0 and was steered along x alone, so more than 3 units of z can only
        // come from turning at the wall.
        Assert.True(MathF.Abs(user.transform.position.Z) > 3, $"still at {user.transform.position}");
    }
}
