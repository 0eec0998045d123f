/*
 * Pins down how a snake moves the pieces it has thrown. They live in four parallel lists (objects,
 * velocity, rotations, timer) in which one index stands for one piece, so entries must be added
 * and removed together. Throw fills the lists by hand, which lets a test choose place, speed, spin
 * and age exactly; the test then steps the arena and compares with arithmetic for frames of 1/60
 * s. Pieces move only in a live round, so the tests call GoLive before they expect any flight.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

public class FlyingPiecesTests
{
    const float Frame = 1f / 60f;

    /// <summary>A piece from the pool, put into the snake's flying lists by hand.</summary>
    static Transform Throw(TestArena arena, Player p, Vector3 at, Vector3 velocity, Vector3 spin, float age)
    {
        var piece = arena.pool.GetPieceFromPool().transform;
        piece.SetParent(null, true);
        piece.position = at;
        piece.rotation = Quaternion.Identity;
        p.objects.Add(piece);
        p.velocity.Add(velocity);
        p.rotations.Add(spin);
        p.timer.Add(age);
        return piece;
    }

    /// <summary>
    /// High enough that a piece stays clear of the floor for the few frames these tests run.
    /// </summary>
    static readonly Vector3 Air = new(0, 10, 30);

    [Fact]
    public void A_piece_flies_on_its_velocity_and_falls_with_gravity()
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var p = arena.Bot(3);
        var piece = Throw(arena, p, Air, new Vector3(6, 0, 0), new Vector3(0, 90, 0), 0f);

        arena.Step();

        var g = Physics.gravity;
        Assert.Equal(Air.X + 6 * Frame, piece.position.X, 4);
        // The height has not changed yet, because a piece is moved with its old velocity before
        // gravity is added to it. The fall shows one frame later as g.Y / 3600, about 0.003 units
        // for a gravity of 9.81.
        Assert.Equal(Air.Y, piece.position.Y, 4);
        Assert.Equal(new Vector3(6, 0, 0) + g * Frame, p.velocity[0]);
        Assert.Equal(Frame, p.timer[0], 5);
        // Spin is in degrees per second, so 90 turns the piece by 1.5 degrees in a frame.
        Assert.Equal(90 * Frame, Maths.Angle(Quaternion.Identity, piece.rotation), 2);

        arena.Step();
        Assert.Equal(Air.Y + g.Y * Frame * Frame, piece.position.Y, 4);
    }

    [Fact]
    public void A_landed_piece_past_one_second_is_moved_once_more_and_then_released_where_it_lies()
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var p = arena.Bot(3);
        var ground = new Vector3(0, p.transform.position.Y, 30);
        // The age is judged before the frame's time is added: 1.001 is already past the limit,
        // while 0.99 only becomes about 1.007 by the end of this step and stays listed.
        var young = Throw(arena, p, ground, new Vector3(1, 0, 0), Vector3.Zero, 0.99f);
        var old = Throw(arena, p, ground + new Vector3(5, 0, 0), new Vector3(1, 0, 0), Vector3.Zero, 1.001f);

        arena.Step();

        // One frame at 1 unit per second: the old piece still gets its last move in the very step
        // that releases it.
        Assert.Equal(ground.X + 5 + Frame, old.position.X, 4);
        Assert.DoesNotContain(old, p.objects);
        Assert.Single(p.objects);
        Assert.Same(young, p.objects[0]);
        // If one list kept the old entry, the young piece would go on with another piece's
        // velocity, spin or age.
        Assert.Equal(p.objects.Count, p.velocity.Count);
        Assert.Equal(p.objects.Count, p.rotations.Count);
        Assert.Equal(p.objects.Count, p.timer.Count);
        // The young one crossed 1 s in this frame; it goes in the next one.
        arena.Step();
        Assert.Empty(p.objects);
        // Released means only that the snake stops moving the piece; it stays active in the arena
        // and does not go back to the pool.
        Assert.True(young.gameObject.activeSelf);
        Assert.True(old.gameObject.activeSelf);
    }

    [Fact]
    public void A_piece_still_in_the_air_after_one_second_flies_on_until_it_lands()
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var p = arena.Bot(3);
        float ground = p.transform.position.Y;
        // Thrown straight up at the fastest scatter speed: still about 15 units up after a second.
        var piece = Throw(arena, p, new Vector3(0, ground, 30), new Vector3(0, 20, 0), Vector3.Zero, 0f);

        // About 1.17 s, past the release age, so age alone must not end a flight.
        arena.Step(70);
        Assert.Contains(piece, p.objects);
        Assert.True(piece.position.Y > ground + 10f, $"at {piece.position.Y}");

        // A throw at 20 units per second comes down after roughly 4.1 s under a gravity of 9.81;
        // by now more than 5 s have passed.
        arena.Step(60 * 4);
        Assert.DoesNotContain(piece, p.objects);
        Assert.Equal(ground, piece.position.Y, 4);
        Assert.Empty(p.velocity);
    }

    [Fact]
    public void A_piece_lands_at_the_snake_height_and_stops_dead()
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var p = arena.Bot(3);
        float ground = p.transform.position.Y;
        // In one frame the piece would fall 5/60, about 0.083 units, from a height of only 0.01,
        // so it would end below the floor if it were not held there.
        var piece = Throw(arena, p, new Vector3(0, ground + 0.01f, 30), new Vector3(2, -5, 0), new Vector3(30, 0, 0), 0f);

        arena.Step();

        Assert.Equal(ground, piece.position.Y, 5);
        // Landing clears the velocity and the frame's gravity is added afterwards, so exactly one
        // frame of gravity is left. The five steps below show that this neither sinks the piece
        // nor lets it slide.
        Assert.Equal(Physics.gravity * Frame, p.velocity[0]);
        Assert.Equal(Vector3.Zero, p.rotations[0]);
        var x = piece.position.X;
        arena.Step(5);
        Assert.Equal(ground, piece.position.Y, 5);
        Assert.Equal(x, piece.position.X, 5);
    }

    [Fact]
    public void Pieces_hang_still_while_the_round_is_not_live()
    {
        using var arena = TestArena.Menu();
        var p = arena.Bot(3);
        var piece = Throw(arena, p, Air, new Vector3(6, 3, 0), Vector3.Zero, 0f);

        arena.Step(10);

        Assert.Equal(Air, piece.position);
        // The age stands still too, so a pause does not use up a piece's first second.
        Assert.Equal(0f, p.timer[0]);

        arena.GoLive();
        arena.Step();
        Assert.NotEqual(Air, piece.position);
    }

    public enum Condition { Alive, Dead, Disabled }

    [Theory]
    [InlineData(Condition.Dead)]
    [InlineData(Condition.Disabled)]
    public void Pieces_of_a_dead_or_disabled_snake_fly_on(Condition condition)
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var p = arena.Bot(3);
        if (condition == Condition.Dead) p.Dead = true;
        // Off in both cases, since a dead snake is disabled as well; the flight must not depend on
        // the snake's own update.
        p.enabled = false;
        var piece = Throw(arena, p, Air, new Vector3(6, 0, 0), Vector3.Zero, 0f);

        arena.Step();

        Assert.Equal(Air.X + 6 * Frame, piece.position.X, 4);
    }

    [Fact]
    public void Pieces_that_are_gone_or_back_in_the_pool_leave_the_lists_untouched()
    {
        using var arena = TestArena.Menu();
        arena.GoLive();
        var p = arena.Bot(3);
        var destroyed = Throw(arena, p, Air, Vector3.UnitX, Vector3.Zero, 0f);
        var eaten = Throw(arena, p, Air, Vector3.UnitX, Vector3.Zero, 0f);
        var flying = Throw(arena, p, Air, Vector3.UnitX, Vector3.Zero, 0f);
        GameObject.Destroy(destroyed.gameObject);
        arena.Step();
        arena.pool.ReturnPieceToPool(eaten);
        // Noted after the return to the pool, so that any later change would come from a flight
        // entry still moving the piece.
        var pooledAt = eaten.position;

        arena.Step();

        Assert.Equal(new[] { flying }, p.objects);
        Assert.Equal(pooledAt, eaten.position);
        Assert.Single(p.velocity);
        Assert.Single(p.timer);
    }
}
