/*
 * Runs bodies through a `PhysicsFixture` world and checks where they end up and which messages
 * they cause. Each test makes its colliders and bodies first, sets velocity or another property,
 * calls `Step`, then reads the position or takes the log. The numbers rest on a fixed step of 0.02
 * s, so a velocity of 10 covers 0.2 units a step and 10 units in 50 steps. `Take` hands over the
 * log gathered so far and empties it, so each check sees just the messages since the last one.
 * Driven bodies get their velocity again before every step, because a contact takes away the part
 * that points into the obstacle.
 */
namespace Wriggle.Tests.Engine.Physics;

public class SolidBodyTests
{
    [Fact]
    public void The_velocity_set_by_the_game_is_the_velocity_of_the_step()
    {
        // Ten steps of 0.02 s make 0.2 s, so (3, 0, -4) gives a shift of (0.6, 0, -0.8). The
        // velocity must come out unchanged: no drag is applied.
        var f = new PhysicsFixture();
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        rb.velocity = new Vector3(3, 0, -4);
        f.Step(10);
        AssertNear(new Vector3(0.6f, 0, -0.8f), rb.position, 1e-4f);
        AssertNear(new Vector3(3, 0, -4), rb.velocity, 1e-4f);

        // Zero has to stop the body at once; any leftover motion would show within three steps.
        rb.velocity = Vector3.Zero;
        f.Step(3);
        AssertNear(new Vector3(0.6f, 0, -0.8f), rb.position, 1e-4f);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it()
    {
        var f = new PhysicsFixture();
        f.world.physics.gravity = new Vector3(0, -10, 0);
        var falling = f.Head("falling", Vector3.Zero, 0.5f);
        falling.useGravity = true;
        var floating = f.Head("floating", new Vector3(10, 0, 0), 0.5f);
        // Each step adds -10 × 0.02 = -0.2 to the velocity, so five steps give -1.
        f.Step(5);
        Assert.InRange(falling.velocity.Y, -1.01f, -0.99f);
        // Each step moves with the velocity gravity gave it in that step: 0.2+0.4+…+1.0 times 0.02 s.
        Assert.InRange(falling.position.Y, -0.0601f, -0.0599f);
        Assert.Equal(0f, floating.position.Y, 5);
        // The static property must read the value that was set on the fixture's own world.
        Assert.Equal(new Vector3(0, -10, 0), Wriggle.Engine.Physics.Physics.gravity);
    }

    [Fact]
    public void A_wall_stops_a_body_and_reports_the_collision()
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 20));
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        // Without the wall these 50 steps would carry the head to x = 10, well past it.
        for (int i = 0; i < 50; i++) { rb.velocity = new Vector3(10, 0, 0); f.Step(); }

        // Face of the wall at x = 4.5, head radius 0.5.
        Assert.InRange(rb.position.X, 3.9f, 4.02f);
        var log = f.Take();
        // The hit must be the first message the head gets, ahead of any touch.
        Assert.Equal("head hit wall", log.First(l => l.StartsWith("head")));
        Assert.Contains("wall hit head", log);
        Assert.Contains("head touch wall", log);
        var probe = rb.GetComponent<Probe>()!;
        // The normal handed to the head points from the wall back towards the head.
        AssertNear(new Vector3(-1, 0, 0), probe.lastNormal, 0.05f);

        // Five steps back cover 1 unit, enough to break the contact and get the part message.
        for (int i = 0; i < 5; i++) { rb.velocity = new Vector3(-10, 0, 0); f.Step(); }
        Assert.Contains("head part wall", f.Take());
    }

    [Fact]
    public void A_body_pushed_into_a_wall_at_an_angle_slides_along_it()
    {
        var f = new PhysicsFixture();
        // The wall is 200 long in z, so a slide of 10 units can't run off its end.
        f.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 200), probe: false);
        var rb = f.Head("head", new Vector3(3.9f, 0, 0), 0.5f);
        for (int i = 0; i < 50; i++) { rb.velocity = new Vector3(10, 0, 10); f.Step(); }
        Assert.InRange(rb.position.X, 3.9f, 4.02f);
        // Without friction the along-wall part of the velocity is kept whole: 10 units/s for 1 s.
        Assert.InRange(rb.position.Z, 9.5f, 10.01f);
    }

    [Theory]
    [InlineData(20f, 0.1f, 0.3f)]
    [InlineData(40f, 0.1f, 0.3f)]
    [InlineData(40f, 0.05f, 0.2f)]
    public void A_fast_body_does_not_tunnel_through_a_thin_wall(float speed, float thickness, float radius)
    {
        // At speed 40 a step covers 0.8 units. From x = 0.37 the head gets to 4.37, still clear of
        // the wall, and the next full step would put its centre at 5.17, beyond the wall's middle
        // at 5.05. Looking at end positions alone would find it already on the far side.
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(5.05f, 0, 0), new Vector3(thickness, 4, 20), probe: false);
        var rb = f.Head("head", new Vector3(0.37f, 0, 0), radius);
        for (int i = 0; i < 30; i++)
        {
            rb.velocity = new Vector3(speed, 0, 0);
            f.Step();
            // Checked after each step, not just at the end, so a head that slips through and comes
            // back still fails.
            Assert.True(rb.position.X < 5.05f - thickness / 2, $"step {i}: head at x = {rb.position.X}");
        }
        // Guards against the opposite error, a head held up well before it gets to the wall.
        Assert.True(rb.position.X > 4.5f - radius);
    }

    [Fact]
    public void A_capsule_head_is_stopped_too()
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 0, 6), new Vector3(20, 4, 1), probe: false);
        var head = f.Capsule("head", Vector3.Zero, 0.4f, 1.6f);
        // The capsule's length runs along its local y; a quarter turn about x lays it along z, the
        // way it travels.
        head.transform.eulerAngles = new Vector3(90, 0, 0);
        var rb = head.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // With rotation frozen the contact can't tip the capsule, which the last check confirms. A
        // tilt would also change how far its tip reaches.
        rb.freezeRotation = true;
        for (int i = 0; i < 40; i++) { rb.velocity = new Vector3(0, 0, 12); f.Step(); }
        // The capsule lies along z: its tip (0.8 ahead) rests on the wall face at z = 5.5.
        Assert.InRange(rb.position.Z, 4.6f, 4.72f);
        AssertNear(new Vector3(90, 0, 0), rb.transform.eulerAngles, 0.01f);
    }

    [Fact]
    public void Layers_that_do_not_collide_let_a_body_pass_a_wall()
    {
        var f = new PhysicsFixture();
        Layers.IgnoreLayerCollision(3, 4);
        var wall = f.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 20));
        wall.gameObject.layer = 4;
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        rb.gameObject.layer = 3;
        for (int i = 0; i < 50; i++) { rb.velocity = new Vector3(10, 0, 0); f.Step(); }
        // The full 10 units are covered, so the wall didn't even slow the head.
        Assert.True(rb.position.X > 9.9f);
        Assert.Empty(f.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_on_a_layer_that_meets_nothing_stops_bodies_once_its_layer_meets_theirs(bool byMovingTheWall)
    {
        var f = new PhysicsFixture();
        // The loop includes layer 4 itself, so the wall starts with no layer at all to collide
        // with.
        for (int l = 0; l < Layers.Count; l++) Layers.IgnoreLayerCollision(4, l);
        var wall = f.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 20));
        wall.gameObject.layer = 4;
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        rb.gameObject.layer = 3;
        for (int i = 0; i < 50; i++) { rb.velocity = new Vector3(10, 0, 0); f.Step(); }
        Assert.True(rb.position.X > 9.9f);
        Assert.Empty(f.Take());

        rb.transform.position = Vector3.Zero;
        // Either the wall goes to layer 5, which still meets layer 3, or the pair 3 and 4 is
        // switched back on by passing false. The wall's transform stays untouched in both cases,
        // so the change has to be noticed without any movement.
        if (byMovingTheWall) wall.gameObject.layer = 5;
        else Layers.IgnoreLayerCollision(3, 4, false);
        for (int i = 0; i < 50; i++) { rb.velocity = new Vector3(10, 0, 0); f.Step(); }
        Assert.InRange(rb.position.X, 3.9f, 4.02f);
        Assert.Contains("head touch wall", f.Take());
    }

    [Fact]
    public void A_kinematic_body_is_not_moved_by_physics_but_follows_its_transform()
    {
        var f = new PhysicsFixture();
        var pusher = f.Head("pusher", Vector3.Zero, 0.5f);
        pusher.isKinematic = true;
        pusher.velocity = new Vector3(10, 0, 0);
        f.Step(5);
        // Compared exactly: the velocity of 10 must not shift a kinematic body at all.
        Assert.Equal(Vector3.Zero, pusher.position);

        var head = f.Head("head", new Vector3(3, 0, 0), 0.5f);
        f.Step();
        // Moved by code onto the free head: the free head is pushed aside, the kinematic one stays.
        pusher.MovePosition(new Vector3(2.5f, 0, 0));
        // The centres are now 0.5 apart while the radii add up to 1, so the head has to be pushed
        // towards x = 3.5. The check accepts anything beyond 3.2.
        f.Step(10);
        Assert.Equal(new Vector3(2.5f, 0, 0), pusher.position);
        Assert.True(head.position.X > 3.2f, $"head at {head.position}");
        Assert.Contains("head hit pusher", f.Take());
    }

    [Fact]
    public void A_teleport_by_code_moves_the_body()
    {
        var f = new PhysicsFixture();
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        rb.velocity = new Vector3(5, 0, 0);
        f.Step(10);
        rb.transform.position = new Vector3(-20, 0, 7);
        // The step starts from the new place and keeps the old velocity: -20 + 5 × 0.02 = -19.9.
        f.Step();
        AssertNear(new Vector3(-19.9f, 0, 7), rb.position, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_makes_no_collision_with_a_wall()
    {
        var f = new PhysicsFixture();
        // The wall spans x from 0 to 1, so the head overlaps it from the start and hits in the
        // first step.
        f.Box("wall", new Vector3(0.5f, 0, 0), new Vector3(1, 4, 20));
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        f.Step();
        Assert.Contains("head hit wall", f.Take());
        rb.isKinematic = true;
        f.Step(2);
        // The contact ends in silence: no touch goes on, and no part message comes either.
        Assert.Empty(f.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_driven_into_a_low_obstacle_rides_up_unless_its_height_is_frozen(bool frozen)
    {
        var f = new PhysicsFixture();
        // The radii add up to 1 and the stone's centre lies 0.6 lower, so they meet when the head
        // is 0.8 short of it, at x = 2.2. The contact then pushes upwards as well as back.
        f.Sphere("stone", new Vector3(3, -0.6f, 0), 0.5f);
        var rb = f.Head("head", Vector3.Zero, 0.5f);
        rb.freezePositionY = frozen;
        for (int i = 0; i < 40; i++) { rb.velocity = new Vector3(6, 0, 0); f.Step(); }
        if (frozen)
        {
            // Exact zeros, since a frozen axis must take up no drift from the contact.
            Assert.Equal(0f, rb.position.Y);
            Assert.Equal(0f, rb.velocity.Y);
            // Still stopped or deflected sideways by the stone, never lifted over it.
            Assert.True(rb.position.X > 1f, $"moved to {rb.position}");
        }
        else Assert.True(rb.position.Y > 0.05f, $"expected the stone to lift the body, got {rb.position}");
    }

    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each component. Euler angles
    /// are compared as plain numbers, so 90 and -270 would not match.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
