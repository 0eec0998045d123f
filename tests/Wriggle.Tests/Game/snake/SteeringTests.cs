/*
 * Checks how input becomes movement, and what the same update does to a snake's body, home arrow
 * and unloading. Press, MoveTo and Release write the runner's pointer and step frames, so a
 * gesture reaches the user's snake as it would in play. The snake turns it into velocityTo, which
 * the tests compare with the rigid body's velocity and the head's rotation. Bots take their
 * direction from ai.realVelocity instead. Tests about growth first move the snake away from its
 * base, because segments are unloaded there.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class SteeringTests
{
    /// <summary>
    /// Steps one frame with the pointer down and not yet moved, so the snake records this point as
    /// the origin of the drag before any movement follows.
    /// </summary>
    static void Press(TestArena f, Vector2 at)
    {
        f.runner.pointer = at;
        f.runner.pointerDown = true;
        f.runner.Step();
    }

    static void MoveTo(TestArena f, Vector2 to, int steps = 4)
    {
        var from = f.runner.pointer;
        for (int i = 1; i <= steps; i++)
        {
            // One frame per step, ending exactly on the target when i equals steps. The cast
            // matters: integer division would give 0 until the last step and turn the glide into a
            // single jump.
            f.runner.pointer = Vector2.Lerp(from, to, i / (float)steps);
            f.runner.Step();
        }
    }

    static void Release(TestArena f)
    {
        f.runner.pointerDown = false;
        f.runner.Step();
    }

    static Vector3 Heading(Player p) => Maths.Direction(p.velocityTo);

    [Theory]
    [InlineData(60, 0, 1, 0)]
    [InlineData(-60, 0, -1, 0)]
    [InlineData(0, 60, 0, 1)]
    [InlineData(0, -40, 0, -1)]
    [InlineData(5, 5, 0.7071068f, 0.7071068f)]
    public void A_drag_of_any_length_steers_at_full_speed_with_screen_up_as_world_forward(float dx, float dy, float x, float z)
    {
        // The rows range from about 7 to 60 pixels and all expect OverallSpeed, so length does not
        // affect speed. Screen Y maps to world Z: a drag of (0, 60) heads towards (0, 0, 1), and
        // (5, 5) gives 1 / √2 = 0.7071 on both axes.
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        var start = new Vector2(270, 400);
        Press(f, start);
        MoveTo(f, start + new Vector2(dx, dy));
        Assert.Equal(user.OverallSpeed, user.velocityTo.Length(), 3);
        Assert.Equal(0f, user.velocityTo.Y);
        Assert.Equal(x, Heading(user).X, 3);
        Assert.Equal(z, Heading(user).Z, 3);
        Assert.Equal(user.velocityTo, user.rb.velocity);
        Assert.False(f.gameplay.TutorialFinger!.activeSelf);
    }

    [Fact]
    public void After_release_and_after_a_press_without_movement_the_snake_keeps_its_heading()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        Press(f, new Vector2(200, 300));
        MoveTo(f, new Vector2(200, 360));
        var heading = user.velocityTo;
        Release(f);
        f.runner.Step(10);
        Assert.Equal(heading, user.velocityTo);
        // Presses far from where the first drag ended. The origin must move to the new point,
        // otherwise the jump from (200, 360) to (400, 100) would count as a drag and turn the
        // snake.
        Press(f, new Vector2(400, 100));
        f.runner.Step(5);
        Assert.Equal(heading, user.velocityTo);
        Assert.Equal(heading, user.rb.velocity);
        Assert.Equal(Maths.LookRotation(heading, Maths.Up), user.headRoot.transform.rotation);
    }

    [Fact]
    public void The_drag_origin_trails_a_long_drag_so_a_short_reversal_turns_at_once()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        float radius = user.maxDragCenter;
        Press(f, new Vector2(100, 400));
        MoveTo(f, new Vector2(400, 400), 6);
        // The drag is 300 pixels long, but the origin follows so that it is never more than radius
        // behind the pointer. At X 400 it has therefore come up to 400 - radius.
        Assert.Equal(400 - radius, user.startClickPos.X, 3);
        Assert.True(Heading(user).X > 0.99f);
        // Back by a little more than the trailing radius: far from the press point, yet behind the origin.
        MoveTo(f, new Vector2(400 - radius - 10, 400), 1);
        Assert.True(Heading(user).X < -0.99f);
    }

    [Fact]
    public void Setup_shrinks_the_drag_radius_by_a_third()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        // Dividing by 1.5 leaves two thirds of the configured value, for both radii.
        Assert.Equal(GameData.Current.arena.maxDragCenter / 1.5f, f.user.maxDragCenter, 3);
        Assert.Equal(GameData.Current.arena.maxDrag / 1.5f, f.user.maxDrag, 3);
    }

    [Fact]
    public void While_choosing_an_upgrade_the_snake_stands_but_its_body_still_grows()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        Press(f, new Vector2(200, 300));
        MoveTo(f, new Vector2(260, 300));
        // Away from home, so that the new segment stays on the body and can be counted.
        user.transform.position = Vector3.Zero;
        user.isUpgrading = true;
        user.blobScore = 5;
        f.runner.Step();
        Assert.Equal(Vector3.Zero, user.velocityTo);
        Assert.Equal(Vector3.Zero, user.rb.velocity);
        Assert.Equal(Vector3.Zero, user.lastVelocityTo);
        // One blob for the snake itself plus one new segment. The frame that zeroes the movement
        // still has to run the growth step.
        Assert.Equal(2, user.blobs.Count);
    }

    [Fact]
    public void Before_the_round_nothing_steers_or_grows_but_the_home_arrow_turns()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var user = f.user;
        user.transform.position = Vector3.Zero;
        user.blobScore = 5;
        user.arrowIsActive = true;
        // Turned to a known direction first, so the arrow can only match the base if the game
        // itself rotates it during the frames that follow.
        user.arrowToBase_Tr!.rotation = Quaternion.Identity;
        Press(f, new Vector2(200, 300));
        MoveTo(f, new Vector2(300, 300));
        Assert.Equal(Vector3.Zero, user.velocityTo);
        Assert.Single(user.blobs);
        var toBase = user.ProgressionBase.transform.position - user.transform.position;
        // The arrow turns on the ground plane only, so the height difference is removed before the
        // directions are compared.
        toBase.Y = 0;
        Assert.Equal(Maths.Direction(toBase).Z, user.arrowToBase_Tr.forward.Z, 3);
        Assert.Equal(Maths.Direction(toBase).X, user.arrowToBase_Tr.forward.X, 3);
    }

    [Fact]
    public void With_two_points_per_segment_the_first_point_adds_one_and_then_every_second()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var user = f.user;
        // Away from home, where segments are unloaded as soon as they appear.
        user.transform.position = Vector3.Zero;
        Assert.Equal(2, user.scoreforBlob);
        var counts = new List<int>();
        // Trace of blobScore: 1 adds a segment and pays 2, leaving -1; the next point makes 0 and
        // adds nothing; the third makes 1 again and adds one. After five points there are 3
        // segments and -1 is left, the point owed for the last one.
        for (int i = 0; i < 5; i++)
        {
            user.AddScores(1);
            f.runner.Step();
            counts.Add(user.blobs.Count - 1);
        }
        Assert.Equal([1, 1, 2, 2, 3], counts);
        Assert.Equal(-1, user.blobScore);
    }

    [Fact]
    public void A_bot_steers_along_its_brain_at_most_at_its_speed()
    {
        using var f = TestArena.Game();
        f.StartRound();
        var bot = f.gameplay.PlayersInGame[1];
        f.runner.StepUntil(() => bot.ai!.enabled, 60 * 5, "the bots start");
        // Far above the limit, so the result is cut to OverallSpeed. The second value, of length
        // 1, passes through unchanged: a bot may move slowly, unlike the user, whose drags give
        // full speed.
        bot.ai!.realVelocity = new Vector3(0, 0, 1000);
        f.runner.Step();
        Assert.Equal(new Vector3(0, 0, bot.OverallSpeed), bot.rb.velocity);
        bot.ai.realVelocity = new Vector3(-1, 0, 0);
        f.runner.Step();
        Assert.Equal(new Vector3(-1, 0, 0), bot.rb.velocity);
        Assert.Equal(-1f, bot.headRoot.transform.forward.X, 3);
    }

    [Theory]
    [InlineData(false, AI.State.Collect, true)]
    [InlineData(true, AI.State.Collect, false)]
    [InlineData(true, AI.State.Carry, false)]
    [InlineData(true, AI.State.Build, true)]
    public void At_home_the_user_always_unloads_and_a_bot_only_while_building(bool bot, AI.State state, bool unloads)
    {
        using var f = TestArena.Game();
        f.StartRound();
        var p = f.gameplay.PlayersInGame[bot ? 2 : 0];
        if (p.ai != null) p.ai.state = state;
        p.AddScores(6);
        // Cleared so that the 6 points do not grow segments by themselves. The three added by hand
        // are then the only ones, and with the snake's own blob the count is 4.
        p.blobScore = 0;
        for (int i = 0; i < 3; i++) p.AddBlob();
        Assert.Equal(4, p.blobs.Count);
        p.transform.position = p.ProgressionBase.transform.position + new Vector3(1, 0, 0);
        f.runner.Step(2);
        if (p.ai != null) p.ai.state = state;
        Assert.Equal(unloads ? 1 : 4, p.blobs.Count);
        // Score and segments leave together: a snake that unloads ends with no points and one
        // blob, while one that does not keeps all 6 points and 4 blobs.
        Assert.Equal(unloads ? 0 : 6, p.score);
        if (unloads) Assert.Equal(Vector3.One, p.headRoot.transform.localScale);
    }

    [Fact]
    public void Every_bot_takes_a_different_name_off_the_list()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        var bots = f.gameplay.PlayersInGame.Where(p => p.isBot).ToList();
        var names = bots.Select(b => b.PlayerNickname).ToList();
        Assert.Equal(bots.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, GameData.Current.botNames.names));
        // A name is removed from the shared list when a bot takes it, so the list shrinks by
        // exactly the number of bots. That removal is what keeps two bots from getting the same
        // name.
        Assert.Equal(GameData.Current.botNames.names.Length - bots.Count, f.gameplay.BotNames.Count);
        Assert.All(names, n => Assert.DoesNotContain(n, f.gameplay.BotNames));
        Assert.All(bots, b => Assert.Equal(b.PlayerNickname, b.nickname_Text!.text));
    }

    [Fact]
    public void A_bot_that_keeps_touching_a_wall_turns_home()
    {
        // The rule needs a bot with its brain and the arena's walls, not a whole game.
        using var f = TestArena.Build(new TestArena.Options { Players = 2, Walls = true, Bots = true });
        var bot = f.ctx.players[1];
        var wall = f.world.FindObject("Wall_North")!.GetComponent<BoxCollider>()!;
        // Reports the contact directly, without moving the bot. This one call has to be enough to
        // switch it to Carry and set MustCarry.
        bot.OnCollisionStay(new Collision { collider = wall });
        Assert.Equal(AI.State.Carry, bot.ai!.state);
        Assert.True(bot.ai.MustCarry);
    }

    [Fact]
    public void Setup_puts_the_snake_on_its_layer_and_records_its_start()
    {
        using var f = TestArena.Game();
        f.WaitForArena();
        foreach (var p in f.gameplay.PlayersInGame)
        {
            // Layer names are built from the player id, so the project's layers must include a
            // Player_ entry for each snake and an AI_ entry for each bot's brain.
            Assert.Equal("Player_" + p.playerId, LayerMask.LayerToName(p.coll.gameObject.layer));
            Assert.Equal(p.transform.position, p.startPlayerPos);
            Assert.Equal(p.transform.position, p.positions[0]);
            // The body segments hang under an object without a parent, so moving the snake's own
            // transform does not drag them along.
            Assert.Null(p.blobsParent.parent);
            if (p.ai != null) Assert.Equal("AI_" + p.playerId, LayerMask.LayerToName(p.ai.gameObject.layer));
        }
        Assert.Same(f.user, Player.MainPlayer);
        Assert.Same(f.user, f.gameplay.Player);
    }
}
