/*
 * Checks the enter, stay and exit messages of trigger overlaps: who gets them, in which step, and
 * what ends an overlap with or without an exit. A test builds objects through `PhysicsFixture`,
 * changes something between steps, and compares the log that `Take` returns and empties. Objects
 * made with `probe: false` log nothing themselves, which keeps the expected lists short. A new
 * overlap gives an enter in its first step and stays in later ones. Shapes that move apart give an
 * exit, whereas switching off, destroying, changing layer or joining the same body ends the
 * overlap silently.
 */
namespace Wriggle.Tests.Engine.Physics;

public class TriggerTests
{
    [Fact]
    public void A_piece_moved_through_a_trigger_enters_stays_and_exits_on_both_sides()
    {
        // The radii add up to 1.3, so the piece is out of reach at 5, inside at 1.2 and just
        // outside at 1.31.
        var f = new PhysicsFixture();
        f.Sphere("catcher", Vector3.Zero, 1f, trigger: true);
        var piece = f.Sphere("piece", new Vector3(5, 0, 0), 0.3f, trigger: true);
        f.Step();
        Assert.Empty(f.Take());

        piece.transform.position = new Vector3(1.2f, 0, 0);
        f.Step();
        // The step that finds the overlap gives enters alone; stays begin with the next one.
        Assert.Equal(["catcher enter piece", "piece enter catcher"], f.Take());
        f.Step(2);
        Assert.Equal(["catcher stay piece", "piece stay catcher", "catcher stay piece", "piece stay catcher"], f.Take());

        // Only 0.01 beyond touching: the exit must follow the true shapes, with no margin that
        // keeps the pair alive.
        piece.transform.position = new Vector3(1.31f, 0, 0);
        f.Step();
        Assert.Equal(["catcher exit piece", "piece exit catcher"], f.Take());
        f.Step();
        Assert.Empty(f.Take());
    }

    [Fact]
    public void Stay_messages_reach_a_listener_added_to_an_overlap_that_had_none()
    {
        var f = new PhysicsFixture();
        var a = f.Sphere("a", Vector3.Zero, 1f, trigger: true, probe: false);
        f.Sphere("b", new Vector3(0.5f, 0, 0), 1f, trigger: true, probe: false);
        // The overlap starts and runs for three steps with nobody to tell.
        f.Step(3);
        Assert.Empty(f.Take());

        a.gameObject.AddComponent<Probe>().log = f.log;
        f.Step();
        // The late listener gets a stay and no enter, because the overlap is not new. Were the
        // lack of listeners remembered from its start, nothing would arrive.
        Assert.Equal(["a stay b"], f.Take());
    }

    [Fact]
    public void A_collider_that_comes_back_out_of_a_pool_gets_the_stays_of_its_own_object()
    {
        // Colliders switched off and on again take whatever slot is free: the one a silent collider
        // left must not keep its silence for the listener that takes it.
        var f = new PhysicsFixture();
        var silent = f.Sphere("silent", Vector3.Zero, 1f, trigger: true, probe: false);
        var listener = f.Sphere("listener", new Vector3(40, 0, 0), 1f, trigger: true);
        f.Sphere("other", new Vector3(0.5f, 0, 0), 1f, trigger: true, probe: false);
        listener.gameObject.SetActive(false);
        // "silent" and "other" overlap during these steps with no listener on either side, while
        // "listener" is out of the world.
        f.Step(2);
        silent.gameObject.SetActive(false);
        f.Step();
        // At -0.5 the listener is 1 unit from "other", well within the combined radius of 2.
        listener.transform.position = new Vector3(-0.5f, 0, 0);
        listener.gameObject.SetActive(true);
        f.Step(3);
        // Three steps give one enter and two stays; missing stays would mean the old silence was
        // carried over.
        Assert.Equal(["listener enter other", "listener stay other", "listener stay other"], f.Take());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(40)]
    public void Colliders_that_come_out_after_room_was_made_for_them_meet_as_any_others(int reserved)
    {
        var f = new PhysicsFixture();
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        // The cases reserve nothing, fewer than the 20 pieces to come, and more than them. The
        // catcher is already in the world, so making room must not disturb it.
        f.world.physics.ReserveColliders(reserved);
        var pieces = new List<SphereCollider>();
        for (int i = 0; i < 20; i++)
        {
            var piece = f.Sphere("piece", new Vector3(10 + i, 0, 0), 0.3f, trigger: true, probe: false);
            piece.gameObject.SetActive(false);
            pieces.Add(piece);
        }
        f.Step();
        // Switched-off pieces don't count, which leaves just the catcher.
        Assert.Equal(1, f.world.physics.colliderCount);

        // Out of the pool, into the catcher, and back: every one enters and leaves once.
        foreach (var p in pieces) { p.gameObject.SetActive(true); p.transform.position = new Vector3(0.5f, 0, 0); }
        // All 20 pieces now lie inside the catcher and overlap each other as well, but having no
        // probes they log nothing. They share one name, so the messages are counted rather than
        // listed.
        f.Step();
        foreach (var p in pieces) p.transform.position = new Vector3(30, 0, 0);
        f.Step();
        var log = f.Take();
        Assert.Equal(20, log.Count(l => l == "catcher enter piece"));
        Assert.Equal(20, log.Count(l => l == "catcher exit piece"));
        // The pieces at x = 30 are out of reach but still switched on: 20 and the catcher.
        Assert.Equal(21, f.world.physics.colliderCount);
        // The ray runs along +x and must meet the catcher's near side before the pieces behind it.
        Assert.True(f.world.physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit, 100f));
        Assert.Same(catcher, hit.collider);
        // Nothing is left where the room was made.
        Assert.False(f.world.physics.Raycast(new Vector3(-1e6f - 1f, -1e6f + 0.5f, -1e6f + 0.5f), Vector3.UnitX, out _, 1e3f));
    }

    /// <summary>
    /// Pairs sit close to the limit. Two spheres reach 1.3: 1.29 touches, while (0.92, 0.92) is
    /// 1.301 away. A box turned by 45 degrees reaches 0.707 along x instead of 0.5, so against the
    /// unit sphere 1.6 overlaps (0.893 left) and 1.8 does not (1.093 left). For the box corner at
    /// (1.3, 1.3) the nearest point is (0.8, 0.8), 1.13 from the sphere's centre. An upright
    /// capsule reaches 1 along y, so with the sphere the limit there is 2, between 1.9 and 2.1.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, bool> ShapePairs => new()
    {
        // shape A at the origin, shape B placed at an offset with a rotation (Euler degrees), overlapping or not
        { "sphere", "sphere", new(1.29f, 0, 0), Vector3.Zero, true },
        { "sphere", "sphere", new(0.92f, 0.92f, 0), Vector3.Zero, false },
        { "sphere", "box", new(1.45f, 0, 0), Vector3.Zero, true },
        // The box's corner region: its bounds overlap the sphere, the box does not.
        { "sphere", "box", new(1.3f, 1.3f, 0), Vector3.Zero, false },
        { "sphere", "box", new(1.6f, 0, 0), new(0, 0, 45), true },
        { "sphere", "box", new(1.8f, 0, 0), new(0, 0, 45), false },
        { "sphere", "capsule", new(0, 1.9f, 0), Vector3.Zero, true },
        { "sphere", "capsule", new(0, 2.1f, 0), Vector3.Zero, false },
        { "sphere", "capsule", new(1.29f, 0.5f, 0), Vector3.Zero, true },
        { "sphere", "capsule", new(1.35f, 0, 0), Vector3.Zero, false },
        { "sphere", "capsule", new(1.5f, 0, 0), new(0, 0, 90), true },
        { "box", "box", new(0.95f, 0, 0), new(0, 45, 0), true },
        { "box", "box", new(1.3f, 0, 0), new(0, 45, 0), false },
        { "box", "capsule", new(0, 0, 0.75f), new(90, 0, 0), true },
        { "box", "capsule", new(0.9f, 0, 0), Vector3.Zero, false },
        { "capsule", "capsule", new(0.55f, 0, 0), new(0, 0, 90), true },
        { "capsule", "capsule", new(0.65f, 0, 0), Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Overlap_follows_the_shapes_not_their_bounds(string shapeA, string shapeB, Vector3 offset, Vector3 euler, bool overlap)
    {
        // Sphere radius 1 (or 0.3 as B); box 1×1×1; capsule radius 0.3, height 2 along local y.
        var f = new PhysicsFixture();
        // "a" is made first, which puts its message first in the expected log.
        Make(f, shapeA, "a", Vector3.Zero, Vector3.Zero, asB: false);
        Make(f, shapeB, "b", offset, euler, asB: true);
        f.Step();
        var log = f.Take();
        if (overlap) Assert.Equal(["a enter b", "b enter a"], log);
        else Assert.Empty(log);
    }

    /// <summary>
    /// `asB` changes the sphere's radius alone; boxes and capsules are the same on both sides. A
    /// shape name other than "sphere" or "box" gives a capsule.
    /// </summary>
    static void Make(PhysicsFixture f, string shape, string name, Vector3 at, Vector3 euler, bool asB)
    {
        Collider c = shape switch
        {
            "sphere" => f.Sphere(name, at, asB ? 0.3f : 1f, trigger: true),
            "box" => f.Box(name, at, Vector3.One, trigger: true),
            _ => f.Capsule(name, at, 0.3f, 2f, trigger: true),
        };
        // Turned after it is made but before the first step, so the first overlap test already has
        // to use the rotation.
        c.transform.eulerAngles = euler;
    }

    /// <summary>
    /// Three ways to take one side out of the world: its collider alone, the trigger's whole
    /// object, or the piece's object.
    /// </summary>
    public enum SwitchOff { ColliderDisabled, TriggerObjectInactive, PieceObjectInactive }

    [Theory]
    [InlineData(SwitchOff.ColliderDisabled, true)]
    [InlineData(SwitchOff.ColliderDisabled, false)]
    [InlineData(SwitchOff.TriggerObjectInactive, true)]
    [InlineData(SwitchOff.TriggerObjectInactive, false)]
    [InlineData(SwitchOff.PieceObjectInactive, true)]
    public void Switching_off_ends_overlaps_without_exit_and_switching_on_enters_again(SwitchOff how, bool stepWhileOff)
    {
        var f = new PhysicsFixture();
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        var piece = f.Sphere("piece", new Vector3(0.5f, 0, 0), 0.3f, trigger: true);
        f.Step(2);
        Assert.Equal(["catcher enter piece", "piece enter catcher", "catcher stay piece", "piece stay catcher"], f.Take());

        // Nothing moves here, so any later message comes from the switching alone.
        Set(false);
        // With frames shorter than the fixed step, the catcher may come back before any step has run.
        if (stepWhileOff)
        {
            f.Step(2);
            Assert.Empty(f.Take());
        }
        // Even when no step ran in between, the pair must count as new. Going on with stays would
        // leave a handler that reset itself on being switched on waiting for an enter.
        Set(true);
        f.Step();
        // Sorted because the two sides may come in either order once a collider has left and come
        // back.
        Assert.Equal(["catcher enter piece", "piece enter catcher"], f.Take().Order(StringComparer.Ordinal));
        f.Step();
        Assert.Equal(["catcher stay piece", "piece stay catcher"], f.Take().Order(StringComparer.Ordinal));

        // Shared by both directions, so what was switched off is exactly what comes back on.
        void Set(bool on)
        {
            switch (how)
            {
                case SwitchOff.ColliderDisabled: catcher.enabled = on; break;
                case SwitchOff.TriggerObjectInactive: catcher.gameObject.SetActive(on); break;
                default: piece.gameObject.SetActive(on); break;
            }
        }
    }

    [Fact]
    public void A_parent_deactivated_takes_its_child_colliders_out_silently()
    {
        var f = new PhysicsFixture();
        f.Sphere("sense", Vector3.Zero, 3f, trigger: true);
        var holder = f.Object("holder", Vector3.Zero, probe: false);
        var seg = f.Sphere("segment", new Vector3(1, 0, 0), 0.5f, trigger: true);
        seg.transform.SetParent(holder.transform, true);
        f.Step();
        // Drops the first enters so that the next check covers the deactivation only.
        f.Take();

        // The segment's own object is not touched; it has to leave because its parent is inactive.
        holder.SetActive(false);
        f.Step();
        Assert.Empty(f.Take());
        holder.SetActive(true);
        f.Step();
        // Coming back counts as a new overlap on both sides, so these are enters and not stays.
        Assert.Equal(["sense enter segment", "segment enter sense"], f.Take());
    }

    [Fact]
    public void A_destroyed_piece_leaves_without_exit()
    {
        var f = new PhysicsFixture();
        f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        var piece = f.Sphere("piece", Vector3.Zero, 0.3f, trigger: true);
        f.Step();
        f.Take();
        GameObject.Destroy(piece.gameObject);
        // Destroy does not act at once: the piece still takes part in the first of these steps,
        // which gives one pair of stays, and is gone by the second.
        f.Step(2);
        Assert.Equal(["catcher stay piece", "piece stay catcher"], f.Take());
        // The pair itself must be gone too, not merely silent.
        Assert.Equal(0, f.world.physics.pairCount);
    }

    [Fact]
    public void A_handler_that_switches_its_trigger_off_gets_no_more_messages_in_that_step()
    {
        var f = new PhysicsFixture();
        var attack = f.Sphere("attack", Vector3.Zero, 2f, trigger: true, probe: false);
        var grabber = attack.gameObject.AddComponent<FirstOnly>();
        f.Sphere("s1", new Vector3(0.5f, 0, 0), 0.3f, trigger: true);
        f.Sphere("s2", new Vector3(-0.5f, 0, 0), 0.3f, trigger: true);
        // s1 was made before s2, so its enter is handled first and switches the attack off while
        // s2's is still to come.
        f.Step();
        // Switched off by its own handler: neither s2 nor the segments' side hear of it.
        Assert.Equal(["s1"], grabber.grabbed);
        Assert.Empty(f.Take());

        // Switching on again starts afresh: s1 enters a second time and the handler turns the
        // trigger off once more.
        attack.enabled = true;
        f.Step();
        Assert.Equal(["s1", "s1"], grabber.grabbed);
    }

    /// <summary>
    /// Notes what it meets and disables its own collider inside the callback, so the physics has to
    /// cope with a pair ending while messages are being sent. It needs a `SphereCollider` on the
    /// same object.
    /// </summary>
    sealed class FirstOnly : Behaviour
    {
        public readonly List<string> grabbed = new();
        public override void OnTriggerEnter(Collider other)
        {
            grabbed.Add(other.name);
            GetComponent<SphereCollider>()!.enabled = false;
        }
    }

    /// <summary>
    /// The last row ignores a pair the piece isn't part of: 8 and 9 are off, the piece is on 10, so
    /// messages still come.
    /// </summary>
    public static TheoryData<int, int, bool, bool> LayerCases => new()
    {
        // catcher layer, piece layer, ignore that pair, expect messages
        { 8, 9, false, true },
        { 8, 9, true, false },
        { 8, 8, true, false },
        { 8, 10, true, true },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Layer_pairs_that_do_not_collide_produce_nothing(int catcherLayer, int pieceLayer, bool ignore, bool expect)
    {
        var f = new PhysicsFixture();
        // The pair switched off is 8 with itself when both layers are equal, otherwise 8 with 9,
        // even for a piece on layer 10.
        if (ignore) Layers.IgnoreLayerCollision(8, catcherLayer == pieceLayer ? 8 : 9);
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        catcher.gameObject.layer = catcherLayer;
        var piece = f.Sphere("piece", Vector3.Zero, 0.3f);
        piece.gameObject.layer = pieceLayer;
        f.Step(2);
        // Four is one enter and one stay for each side over two steps. The piece is solid, so a
        // single trigger in the pair is enough.
        Assert.Equal(expect ? 4 : 0, f.Take().Length);
    }

    [Fact]
    public void Changing_a_layer_ends_or_starts_the_overlap_without_exit()
    {
        var f = new PhysicsFixture();
        Layers.IgnoreLayerCollision(8, 0);
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        catcher.gameObject.layer = 8;
        var piece = f.Sphere("piece", Vector3.Zero, 0.3f);
        piece.gameObject.layer = 9;
        f.Step();
        Assert.Equal(["catcher enter piece", "piece enter catcher"], f.Take());

        // A piece being eaten goes to layer 0, which the catcher ignores.
        piece.gameObject.layer = 0;
        f.Step();
        // No exit is sent, although the piece hasn't moved and was inside the step before.
        Assert.Empty(f.Take());
        piece.gameObject.layer = 9;
        f.Step();
        // Back on a layer that meets the catcher, the piece enters anew.
        Assert.Equal(["catcher enter piece", "piece enter catcher"], f.Take());
    }

    [Fact]
    public void Messages_reach_the_object_that_holds_the_rigid_body()
    {
        var f = new PhysicsFixture();
        var snake = f.Object("snake", Vector3.Zero);
        var rb = snake.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var head = f.Sphere("head", Vector3.Zero, 0.5f);
        head.transform.SetParent(snake.transform, false);
        // A probe above the body's object shows that messages stop at the body and don't climb to
        // every parent.
        var unrelated = f.Object("world", Vector3.Zero);
        snake.transform.SetParent(unrelated.transform, false);
        f.Sphere("base", new Vector3(0.5f, 0, 0), 2f, trigger: true);
        f.Step();
        // The head's overlap is told to the head and to the object holding its body. The base
        // hears of it once, with the head as the other collider.
        Assert.Equal(["head enter base", "snake enter base", "base enter head"], f.Take());
    }

    [Fact]
    public void Colliders_of_one_rigid_body_do_not_trigger_each_other()
    {
        var f = new PhysicsFixture();
        var rb = f.Head("snake", Vector3.Zero, 0.5f);
        var catcher = f.Sphere("catcher", Vector3.Zero, 2f, trigger: true);
        catcher.transform.SetParent(rb.transform, false);
        f.Sphere("piece", new Vector3(1, 0, 0), 0.3f, trigger: true);
        f.Step();
        // No "catcher enter snake": the catcher rides on the snake's own body.
        Assert.Equal(["catcher enter piece", "snake enter piece", "piece enter catcher"], f.Take());
    }

    [Fact]
    public void A_collider_whose_holder_joins_a_body_rides_on_it_from_then_on()
    {
        // Only the holder's parent changes, not the collider's own.
        var f = new PhysicsFixture();
        // "snake" has a body but no collider; it hears only through the colliders that ride on it.
        var snake = f.Object("snake", Vector3.Zero);
        var rb = snake.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var a = f.Sphere("a", Vector3.Zero, 1f, trigger: true);
        a.transform.SetParent(snake.transform, true);
        var holder = f.Object("holder", new Vector3(1.5f, 0, 0), probe: false);
        var b = f.Sphere("b", new Vector3(1.5f, 0, 0), 1f, trigger: true);
        b.transform.SetParent(holder.transform, true);
        f.Step();
        // "b" has no body above it yet, so it and "a" can overlap, and "snake" hears of it through
        // "a".
        Assert.Equal(["a enter b", "snake enter b", "b enter a"], f.Take());

        // "a" and "b" now share one body, which ends their overlap without an exit.
        holder.transform.SetParent(snake.transform, true);
        f.Step(2);
        Assert.Empty(f.Take());
        // "c" is 1.5 from "b" and 3 from "a", where the reach is 2, so only "b" can meet it. That
        // "snake" hears too proves "b" now belongs to its body.
        f.Sphere("c", new Vector3(3f, 0, 0), 1f, trigger: true, probe: false);
        f.Step();
        Assert.Equal(["b enter c", "snake enter c"], f.Take());
    }

    [Fact]
    public void A_silent_overlap_gets_stays_once_its_collider_joins_a_body_that_listens()
    {
        // No component comes or goes: only the collider's body changes, to one whose object takes stays.
        var f = new PhysicsFixture();
        var snake = f.Object("snake", new Vector3(0, 10, 0));
        var rb = snake.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var holder = f.Object("holder", Vector3.Zero, probe: false);
        var b = f.Sphere("b", Vector3.Zero, 1f, trigger: true, probe: false);
        b.transform.SetParent(holder.transform, true);
        f.Sphere("c", new Vector3(0.5f, 0, 0), 1f, trigger: true, probe: false);
        f.Step(2);
        Assert.Empty(f.Take());

        // "b" keeps its place in the world although "snake" is 10 units higher, so its overlap
        // with "c" goes on unbroken.
        holder.transform.SetParent(snake.transform, true);
        f.Step(2);
        // Two stays and no enter: the overlap is old, only its listener is new.
        Assert.Equal(["snake stay c", "snake stay c"], f.Take());
    }

    /// <summary>
    /// What is changed to bring the piece within reach; none of these sets a position.
    /// </summary>
    public enum Grow { Radius, Center, Scale, ParentScale }

    [Theory]
    [InlineData(Grow.Radius)]
    [InlineData(Grow.Center)]
    [InlineData(Grow.Scale)]
    [InlineData(Grow.ParentScale)]
    public void Changing_a_trigger_by_code_without_moving_it_is_seen_in_the_next_step(Grow how)
    {
        var f = new PhysicsFixture();
        var holder = f.Object("holder", Vector3.Zero, probe: false);
        var catcher = f.Sphere("catcher", Vector3.Zero, 1f, trigger: true);
        catcher.transform.SetParent(holder.transform, false);
        // The piece is 1.5 away and the reach is 1 + 0.3 = 1.3, so it starts outside. A radius or
        // scale of 1.5 raises the reach to 1.8; moving the centre by 0.5 cuts the distance to 1.
        f.Sphere("piece", new Vector3(1.5f, 0, 0), 0.3f, trigger: true, probe: false);
        f.Step();
        Assert.Empty(f.Take());

        switch (how)
        {
            case Grow.Radius: catcher.radius = 1.5f; break;
            case Grow.Center: catcher.center = new Vector3(0.5f, 0, 0); break;
            case Grow.Scale: catcher.transform.localScale = new Vector3(1.5f); break;
            // Here only the parent changes, so the collider has to notice a scale that isn't set
            // on its own transform.
            default: holder.transform.localScale = new Vector3(1.5f); break;
        }
        f.Step();
        Assert.Equal(["catcher enter piece"], f.Take());
    }

    [Fact]
    public void Turning_a_solid_collider_into_a_trigger_starts_its_trigger_overlaps()
    {
        var f = new PhysicsFixture();
        var a = f.Sphere("a", Vector3.Zero, 1f);
        f.Sphere("b", Vector3.Zero, 1f);
        f.Step();
        // Two static solids: nothing.
        Assert.Empty(f.Take());
        // The spheres already lie on each other, so the switch alone must start the overlap,
        // without movement.
        a.isTrigger = true;
        f.Step();
        Assert.Equal(["a enter b", "b enter a"], f.Take());
        a.isTrigger = false;
        f.Step();
        // Back to two static solids, the overlap ends with no exit.
        Assert.Empty(f.Take());
    }

    [Fact]
    public void A_static_trigger_moved_by_code_every_frame_sweeps_up_pieces()
    {
        var f = new PhysicsFixture();
        var catcher = f.Sphere("catcher", Vector3.Zero, 1f, trigger: true);
        // Pieces stand 3 apart at x = 3 to 15, and the catcher's path ends at 29.5, past them all.
        for (int i = 1; i <= 5; i++) f.Sphere($"p{i}", new Vector3(i * 3, 0, 0), 0.3f, trigger: true, probe: false);
        var entered = new List<string>();
        for (int s = 0; s < 60; s++)
        {
            // Moves half a unit per step against a reach of 1.3 on either side, so it can't jump
            // over a piece between two steps.
            catcher.transform.position = new Vector3(s * 0.5f, 0, 0);
            f.Step();
            foreach (var line in f.Take())
                if (line.StartsWith("catcher enter")) entered.Add(line[^2..]);
        }
        // Each piece enters once and in order. The last two characters of a line are the piece's
        // name, which holds for single digits.
        Assert.Equal(["p1", "p2", "p3", "p4", "p5"], entered);
    }

    [Fact]
    public void A_sphere_on_a_zone_mesh_overlaps_it_until_the_mesh_is_rebuilt_elsewhere()
    {
        var f = new PhysicsFixture();
        var zone = f.Object("zone", Vector3.Zero).AddComponent<MeshCollider>();
        var mesh = PhysicsFixture.Square(0, 0, 5);
        zone.sharedMesh = mesh;
        // The centre is 0.5 above the flat mesh and the radius 0.6, so the sphere dips through its
        // surface.
        f.Sphere("sense", new Vector3(3, 0.5f, 3), 0.6f, trigger: true);
        f.Sphere("far", new Vector3(9, 0.5f, 0), 0.6f, trigger: true, probe: false);
        f.Step();
        Assert.Equal(["zone enter sense", "sense enter zone"], f.Take());

        // Rebuilt in place (same mesh object), the way a zone regrows.
        mesh.SetData([new(6, 0, -5), new(6, 0, 5), new(12, 0, 5), new(12, 0, -5)], [0, 1, 2, 0, 2, 3]);
        // The new square covers x from 6 to 12: "sense" ends at 3.6 and is left out, "far" at 9 is
        // now on it. The collider is never given the mesh again, so it must notice that the data
        // changed.
        f.Step();
        // Unlike switching off, a shape that moves away does send exits, and they come ahead of
        // the new enter.
        Assert.Equal(["zone exit sense", "sense exit zone", "zone enter far"], f.Take());
    }

    [Fact]
    public void Same_moves_give_the_same_messages()
    {
        // Arrays are compared element by element, so the order of messages has to repeat as well
        // as their content.
        Assert.Equal(Run(), Run());

        static string[] Run()
        {
            var f = new PhysicsFixture();
            // The same seed and the same order of draws give both runs equal positions; without it
            // they would differ from the start.
            Rand.InitState(7);
            var pieces = new List<SphereCollider>();
            for (int i = 0; i < 300; i++)
                pieces.Add(f.Sphere($"p{i}", new Vector3(Rand.Range(0f, 40f), 0, Rand.Range(0f, 40f)), 0.3f, trigger: true, probe: false));
            var movers = new List<SphereCollider>();
            for (int i = 0; i < 6; i++) movers.Add(f.Sphere($"m{i}", new Vector3(i * 7, 0, 0), 2f, trigger: true));
            var all = new List<string>();
            for (int s = 0; s < 100; s++)
            {
                // Six triggers sweep along z while one piece a step jumps somewhere random, so
                // pairs keep starting and ending in a changing order.
                for (int i = 0; i < movers.Count; i++) movers[i].transform.position = new Vector3(i * 7, 0, s * 0.4f);
                pieces[s % pieces.Count].transform.position = new Vector3(Rand.Range(0f, 40f), 0, Rand.Range(0f, 40f));
                f.Step();
                all.AddRange(f.Take());
            }
            return all.ToArray();
        }
    }
}
