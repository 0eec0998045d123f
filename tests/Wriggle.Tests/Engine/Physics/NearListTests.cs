namespace Wriggle.Tests.Engine.Physics;

/// <summary>
/// A collider that moves only inside its loose tree box looks for new overlaps among the colliders it was
/// last found near. These cases change what that list was made from (layers, switches, bodies, places) and
/// then nudge the collider a little, so only a list kept up to date finds the overlap.
/// </summary>
public class NearListTests
{
    // Two trigger spheres of radius 1, 2.3 apart: their loose boxes overlap, the spheres do not. A nudge of
    // 0.35 makes them overlap while the mover stays well inside its loose box.
    static readonly Vector3 StillAt = new(2.3f, 0, 0);
    static readonly Vector3 Nudge = new(0.35f, 0, 0);
    const int MoverLayer = 8, StillLayer = 10, IgnoredLayer = 9;

    sealed class Scene
    {
        public readonly PhysicsFixture f = new();
        public readonly SphereCollider mover;
        public SphereCollider still;

        public Scene()
        {
            Layers.IgnoreLayerCollision(MoverLayer, IgnoredLayer);
            mover = f.Sphere("mover", Vector3.Zero, 1f, trigger: true);
            mover.gameObject.layer = MoverLayer;
            still = f.Sphere("still", StillAt, 1f, trigger: true, probe: false);
            still.gameObject.layer = StillLayer;
            Settle(f, mover, still);
        }
    }

    /// <summary>
    /// A collider made small and then given its size can sit in a loose box with no room to spare: moved away
    /// and back, each gets its box with the full margin around it.
    /// </summary>
    static void Settle(PhysicsFixture f, params Collider[] colliders)
    {
        var at = colliders.Select(c => c.transform.position).ToArray();
        for (int i = 0; i < colliders.Length; i++) colliders[i].transform.position = at[i] + new Vector3(1000 + 100 * i, 0, 0);
        f.Step();
        for (int i = 0; i < colliders.Length; i++) colliders[i].transform.position = at[i];
        f.Step();
        f.Take();
    }

    static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["other on an ignored layer and back"] = s => { s.still.gameObject.layer = IgnoredLayer; s.f.Step(); s.still.gameObject.layer = StillLayer; },
        ["other on an ignored layer"] = s => s.still.gameObject.layer = IgnoredLayer,
        ["mover on an ignored layer and back"] = s => { s.mover.gameObject.layer = IgnoredLayer; s.f.Step(); s.mover.gameObject.layer = MoverLayer; },
        ["layers made to ignore each other and meet again"] = s =>
        {
            Layers.IgnoreLayerCollision(MoverLayer, StillLayer);
            s.f.Step();
            Layers.IgnoreLayerCollision(MoverLayer, StillLayer, false);
        },
        ["layers that ignored each other made to meet"] = s =>
        {
            s.still.gameObject.layer = IgnoredLayer;
            s.f.Step();
            Layers.IgnoreLayerCollision(MoverLayer, IgnoredLayer, false);
        },
        ["layers made to ignore each other"] = _ => Layers.IgnoreLayerCollision(MoverLayer, StillLayer),
        ["other switched off and on"] = s => { s.still.enabled = false; s.f.Step(); s.still.enabled = true; },
        ["other switched off"] = s => s.still.enabled = false,
        ["other's object deactivated and back"] = s => { s.still.gameObject.SetActive(false); s.f.Step(); s.still.gameObject.SetActive(true); },
        ["other teleported away and back"] = s => { s.still.transform.position = new Vector3(100, 0, 0); s.f.Step(); s.still.transform.position = StillAt; },
        ["other sent to no finite place and back"] = s =>
        {
            s.still.transform.position = new Vector3(float.PositiveInfinity, 0, 0);
            s.f.Step();
            s.still.transform.position = StillAt;
        },
        ["mover teleported away and back"] = s => { s.mover.transform.position = new Vector3(0, 0, -100); s.f.Step(); s.mover.transform.position = Vector3.Zero; },
        ["other replaced by a new collider in its place"] = s => Replace(s, StillLayer),
        ["other made on an ignored layer and moved to a meeting one"] = s =>
        {
            Replace(s, IgnoredLayer);
            s.still.gameObject.layer = StillLayer;
        },
        ["other made far too big and back"] = s => { s.still.radius = 30f; s.f.Step(); s.still.radius = 1f; },
        ["contact offset raised and lowered"] = s => { s.f.world.physics.contactOffset = 3f; s.f.Step(); s.f.world.physics.contactOffset = 0.01f; },
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>Destroys the still collider and makes a new one in its place, on <paramref name="layer"/>.</summary>
    static void Replace(Scene s, int layer)
    {
        GameObject.Destroy(s.still.gameObject);
        s.f.Step();
        s.still = s.f.Sphere("still", StillAt, 1f, trigger: true, probe: false);
        s.still.gameObject.layer = layer;
        Settle(s.f, s.still);
    }

    static bool StillMeets(string change) =>
        change is not ("other on an ignored layer" or "layers made to ignore each other" or "other switched off");

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_nudge_inside_the_loose_box_finds_the_overlap_after_a_change(string change)
    {
        var s = new Scene();
        s.f.Step(2);
        Changes[change](s);
        s.f.Step(2);
        // Whatever passed while the change was made, the spheres are apart now.
        s.f.Take();
        var loose = s.mover.proxy!.fat;
        s.mover.transform.position += Nudge;
        s.f.Step();
        Assert.Equal(loose, s.mover.proxy!.fat);
        Assert.Equal(StillMeets(change) ? ["mover enter still"] : [], s.f.Take());
        s.mover.transform.position -= Nudge;
        s.f.Step();
        Assert.Equal(StillMeets(change) ? ["mover exit still"] : [], s.f.Take());
    }

    [Fact]
    public void The_other_side_finds_the_overlap_when_it_is_the_one_nudged()
    {
        var s = new Scene();
        var loose = s.still.proxy!.fat;
        s.still.transform.position -= Nudge;
        s.f.Step();
        Assert.Equal(loose, s.still.proxy!.fat);
        Assert.Equal(["mover enter still"], s.f.Take());
    }

    [Fact]
    public void A_solid_pair_is_found_within_the_contact_offset_once_the_offset_is_raised()
    {
        // 1.2 apart: the loose boxes stay 0.2 apart, so only the offset brings them near.
        var f = new PhysicsFixture();
        var head = f.Head("head", Vector3.Zero, 1f);
        var wall = f.Sphere("wall", new Vector3(3.2f, 0, 0), 1f, probe: false);
        Settle(f, head.GetComponent<SphereCollider>()!, wall);
        f.world.physics.contactOffset = 1.5f;
        head.transform.position = new Vector3(0, 0, 0.1f);
        f.Step();
        Assert.Equal(["head hit wall"], f.Take());
    }

    public enum BodyChange { LeavesTheBody, BodyDestroyed }

    [Theory]
    [InlineData(BodyChange.LeavesTheBody)]
    [InlineData(BodyChange.BodyDestroyed)]
    public void Colliders_that_shared_a_body_meet_once_they_no_longer_do(BodyChange how)
    {
        var f = new PhysicsFixture();
        var snake = f.Object("snake", Vector3.Zero, probe: false);
        var rb = snake.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var a = f.Sphere("a", Vector3.Zero, 1f, trigger: true);
        a.transform.SetParent(snake.transform, true);
        var b = f.Sphere("b", StillAt, 1f, trigger: true, probe: false);
        b.transform.SetParent(snake.transform, true);
        Settle(f, a, b);
        a.transform.position += Nudge;
        f.Step(2);
        Assert.Empty(f.Take());
        a.transform.position -= Nudge;
        f.Step();

        if (how == BodyChange.LeavesTheBody) b.transform.SetParent(null, true);
        else GameObject.Destroy(rb);
        f.Step(2);
        var loose = a.proxy!.fat;
        a.transform.position += Nudge;
        f.Step();
        Assert.Equal(loose, a.proxy!.fat);
        Assert.Equal(["a enter b"], f.Take());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Overlaps_reported_in_a_moving_crowd_are_the_ones_that_are_there(int seed)
    {
        // Small steps (mostly inside the loose boxes), now and then a jump, a layer swap or a switch;
        // after every step the pairs entered and not exited must be exactly the touching ones. Positions lie
        // on a 0.1 grid and radii are 0.47, so no distance sits on the edge.
        var f = new PhysicsFixture();
        Layers.IgnoreLayerCollision(8, 9);
        var rng = new Random(seed);
        var balls = new List<SphereCollider>();
        for (int i = 0; i < 60; i++)
        {
            var c = f.Sphere("b" + i.ToString("00"), Grid(rng, 4), 0.47f, trigger: true);
            c.gameObject.layer = 8 + rng.Next(3);
            balls.Add(c);
        }
        var live = new HashSet<string>();
        for (int step = 0; step < 150; step++)
        {
            foreach (var c in balls)
            {
                int roll = rng.Next(100);
                var t = c.transform;
                if (roll < 60) t.position = Clamp(t.position + new Vector3(rng.Next(-2, 3), 0, rng.Next(-2, 3)) * 0.1f);
                else if (roll < 63) t.position = Grid(rng, 4);
                else if (roll < 65) c.gameObject.layer = 8 + rng.Next(3);
                else if (roll < 67) c.enabled = !c.enabled;
            }
            f.Step();
            foreach (var line in f.Take())
            {
                var parts = line.Split(' ');
                if (string.CompareOrdinal(parts[0], parts[2]) > 0) continue;
                var key = parts[0] + " " + parts[2];
                if (parts[1] == "enter") Assert.True(live.Add(key), $"step {step}: {key} entered twice");
                else if (parts[1] == "exit") Assert.True(live.Remove(key), $"step {step}: {key} exited unentered");
            }
            // Switching off and changing layers end pairs without a message.
            live.RemoveWhere(k =>
            {
                var ab = k.Split(' ');
                var a = balls[int.Parse(ab[0][1..])];
                var b = balls[int.Parse(ab[1][1..])];
                return !a.enabled || !b.enabled || !Layers.Collide(a.gameObject.layer, b.gameObject.layer);
            });
            var expected = new HashSet<string>();
            for (int i = 0; i < balls.Count; i++)
                for (int j = i + 1; j < balls.Count; j++)
                {
                    var a = balls[i]; var b = balls[j];
                    if (!a.enabled || !b.enabled || !Layers.Collide(a.gameObject.layer, b.gameObject.layer)) continue;
                    if (Vector3.Distance(a.transform.position, b.transform.position) <= 0.94f) expected.Add(a.name + " " + b.name);
                }
            Assert.True(expected.SetEquals(live), $"step {step}: missing [{string.Join(", ", expected.Except(live))}], extra [{string.Join(", ", live.Except(expected))}]");
        }
    }

    [Fact]
    public void Colliders_out_of_a_reserved_pool_crowding_a_trigger_for_the_first_time_allocate_nothing()
    {
        // The crowd is the biggest the trigger has seen: its list and every piece's list are new highs,
        // which the room made with the pools must already hold. The pieces lie in the corners of the
        // trigger's loose box, near it but outside it.
        var f = new PhysicsFixture();
        // Pieces pass through each other, as food does.
        Layers.IgnoreLayerCollision(9, 9);
        var rng = new Random(5);
        var zone = f.Sphere("zone", Vector3.Zero, 10f, trigger: true, probe: false);
        var pieces = new List<SphereCollider>();
        for (int i = 0; i < 210; i++)
        {
            Vector3 at;
            do at = new Vector3(rng.Next(-105, 106) / 10f, 0, rng.Next(-105, 106) / 10f);
            while (at.Length() < 10.5f);
            var piece = f.Sphere("piece", at, 0.3f, trigger: true, probe: false);
            piece.gameObject.layer = 9;
            piece.gameObject.SetActive(false);
            pieces.Add(piece);
        }
        f.world.physics.ReserveColliders(2000);
        int seen = 0, touching = 0;
        void Crowd(int from, int to)
        {
            for (int i = from; i < to; i++) pieces[i].gameObject.SetActive(true);
            f.Step(2);
            seen = zone.proxy!.nearCount;
            touching = f.world.physics.pairCount;
            for (int i = from; i < to; i++) pieces[i].transform.position += new Vector3(0.05f, 0, 0);
            f.Step();
            for (int i = from; i < to; i++) pieces[i].gameObject.SetActive(false);
            f.Step();
        }
        Crowd(0, 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Crowd(10, 210);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((200, 0), (seen, touching));
        Assert.Equal(0L, bytes);
        Assert.Same(zone, f.world.physics.Raycast(new Vector3(-20, 0, 0), Vector3.UnitX, out var hit, 40f) ? hit.collider : null);
    }

    static Vector3 Grid(Random rng, int half) => new(rng.Next(-half * 10, half * 10 + 1) * 0.1f, 0, rng.Next(-half * 10, half * 10 + 1) * 0.1f);

    static Vector3 Clamp(Vector3 p) => Vector3.Clamp(p, new Vector3(-4, 0, -4), new Vector3(4, 0, 4));
}
