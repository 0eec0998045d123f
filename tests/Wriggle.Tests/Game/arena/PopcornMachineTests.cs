/*
 * Tests the machine that throws food pieces out of a base: how often it pops, how hard and at what
 * angle, how pieces fly and where they land. Machine builds an arena with a distant owner and a
 * live round; the tests then step frames and read the lists objects, velocity, rotations and
 * timer, in which one index belongs to one piece. Pops are counted by how far the pool's free list
 * shrinks, so a landed piece, which stays in the arena, still counts as popped.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

public class PopcornMachineTests
{
    /// <summary>
    /// Builds the arena, the owner with id 2 and a base at (10, 0, 10), then sets the reservoir
    /// count and radius and turns the round live last. It steps no frame itself. The seed fixes the
    /// random throws, so a run can be repeated.
    /// </summary>
    static (TestArena w, ProgressionBase b, PopcornMachine m) Machine(int reservoirCounter = 0, float radius = 10f,
        float landingHeight = 0.3f, float frameTime = 1f / 60f, int seed = 7, int pieces = 60)
    {
        var w = TestArena.Parts(pieces: pieces, seed: seed, frameTime: frameTime);
        // The owner is far away, so its catcher never takes what the machine throws.
        var owner = w.AddSnake(2, new Vector3(500, 0.5f, 500));
        var (b, m) = w.AddBase(owner, new Vector3(10, 0, 10), landingHeight);
        b.reservoirCounter = reservoirCounter;
        b.progressBaseRadius = radius;
        w.gameplay.isGameLive = true;
        return (w, b, m);
    }

    /// <summary>
    /// Right just while nothing returns to the pool in between and the pool has spare pieces: a
    /// return would hide a pop, and a pool down to its last piece clones one instead of shrinking.
    /// </summary>
    static int Popped(TestArena w, int poolBefore) => poolBefore - w.pool.pieces_MRs.Count;

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 3f)]
    [InlineData(2, 5f)]
    public void Pops_two_more_pieces_a_second_for_each_filled_reservoir(int reservoirCounter, float perSecond)
    {
        var (w, _, m) = Machine(reservoirCounter, pieces: 80);
        int before = w.pool.pieces_MRs.Count;
        w.runner.RunSeconds(10f);
        Assert.Equal(perSecond, m.popPerSec);
        // At five a second the interval is 0.2 s, or twelve frames; waiting a thirteenth gives 600
        // / 13, about 46 pops in ten seconds. The accepted range for that rate is 45 to 50.
        int pops = Popped(w, before);
        // The wait is "more than one interval", so a 60 Hz frame loop pops a little under the rate.
        Assert.InRange(pops, (int)(perSecond * 10f * 0.9f), (int)(perSecond * 10f));
    }

    [Fact]
    public void A_frame_longer_than_the_interval_still_pops_only_one_piece()
    {
        // Two reservoirs give five pops a second, an interval of 0.2 s, and each frame here is 0.3
        // s. Ten frames must give ten pops, although 3 s at that rate would make fifteen: time
        // left over is not saved up.
        var (w, _, _) = Machine(reservoirCounter: 2, frameTime: 0.3f);
        w.Step();
        int before = w.pool.pieces_MRs.Count;
        w.Step(10);
        Assert.Equal(10, Popped(w, before));
    }

    [Fact]
    public void Nothing_pops_while_the_round_is_not_live_but_pieces_in_flight_fly_on_and_land()
    {
        var (w, _, m) = Machine(reservoirCounter: 2);
        w.runner.RunSeconds(1f);
        // A copy, because the machine's own list empties as the pieces land and the landed ones
        // are checked afterwards.
        var flying = m.objects.ToList();
        Assert.NotEmpty(flying);
        w.gameplay.isGameLive = false;
        // Counted after the round has stopped, so the second's worth of earlier pops does not
        // enter the comparison.
        int before = w.pool.pieces_MRs.Count;
        w.runner.RunSeconds(10f);
        Assert.Equal(0, Popped(w, before));
        Assert.Empty(m.objects);
        foreach (var piece in flying)
        {
            Assert.Equal("free", piece.tag);
            Assert.Equal(0.3f, piece.position.Y, 5);
        }
    }

    [Fact]
    public void Doubling_the_zone_radius_throws_two_to_the_power_of_a_third_faster()
    {
        float LaunchSpeed(float radius)
        {
            // Both machines use the same seed, so the random part of the throw is the same for
            // both and cancels out in the ratio, leaving the radius alone.
            var (w, _, m) = Machine(radius: radius, seed: 99);
            // Stops on the frame of the first pop, when the velocity read below has not yet been
            // changed by gravity.
            w.runner.StepUntil(() => m.objects.Count > 0, 120, "the first pop");
            return m.velocity[0].Length();
        }
        float a = LaunchSpeed(10f), b = LaunchSpeed(20f);
        Assert.Equal(MathF.Pow(2f, 0.33f), b / a, 4);
        // Ten to the power 0.33 is about 2.14, so the launch speed must lie between roughly 19.2
        // and 25.7 units a second, with a little slack for rounding.
        Assert.InRange(a, 0.6f * MathF.Pow(10f, 0.33f) * 15f - 1e-3f, 0.8f * MathF.Pow(10f, 0.33f) * 15f + 1e-3f);
    }

    [Fact]
    public void Pieces_leave_from_the_machine_31_to_60_degrees_above_the_horizon_in_the_owners_colour()
    {
        // Twenty reservoirs give 41 pops a second. The interval is longer than one frame and
        // shorter than two, so at best every second frame pops, about 60 in the 120 frames allowed
        // and enough for the fifty wanted.
        var (w, _, m) = Machine(reservoirCounter: 20, pieces: 80);
        var seen = new HashSet<Transform>();
        var bearings = new List<float>();
        for (int frame = 0; frame < 120 && seen.Count < 50; frame++)
        {
            w.Step();
            for (int i = 0; i < m.objects.Count; i++)
            {
                var piece = m.objects[i];
                if (!seen.Add(piece)) continue;
                // Caught the frame it popped: its velocity is still the launch velocity.
                var v = m.velocity[i];
                // The vertical share of the launch velocity is the sine of its angle above the
                // horizon.
                float elevation = MathF.Asin(v.Y / v.Length()) * Maths.Rad2Deg;
                Assert.InRange(elevation, 31f - 0.01f, 60f + 0.01f);
                bearings.Add(MathF.Atan2(v.X, v.Z) * Maths.Rad2Deg);
                var offset = piece.position - m.transform.position;
                Assert.InRange(MathF.Abs(offset.X), 0f, 0.5f + 1e-4f);
                Assert.InRange(MathF.Abs(offset.Z), 0f, 0.5f + 1e-4f);
                Assert.Equal(0f, offset.Y, 4);
                // In flight a piece has no parent and stays on layer 0; the owner's food layer
                // comes with the landing.
                Assert.Null(piece.parent);
                Assert.Equal(0, piece.gameObject.layer);
                Assert.Same(w.gameplay.playerMaterials[2], piece.GetComponent<MeshRenderer>()!.material);
            }
        }
        Assert.True(seen.Count >= 50);
        // Every compass direction: the bearings spread over the whole circle.
        Assert.True(bearings.Min() < -120f && bearings.Max() > 120f, $"bearings {bearings.Min()} .. {bearings.Max()}");
    }

    [Fact]
    public void A_flying_piece_moves_with_last_frames_velocity_before_gravity_acts()
    {
        var (w, _, m) = Machine();
        w.runner.StepUntil(() => m.objects.Count > 0, 120, "the first pop");
        var piece = m.objects[0];
        // Position, velocity and rotation are copied before the step, since the frame changes them
        // all.
        var p0 = piece.position;
        var v0 = m.velocity[0];
        var r0 = piece.rotation;
        w.Step();
        float dt = 1f / 60f;
        // The frame moves the piece by the old velocity and adds gravity afterwards. The other
        // order would shift the piece by an extra gravity * dt * dt each frame and change where it
        // lands.
        Assert.True(Maths.Same(piece.position, p0 + v0 * dt), $"{piece.position} vs {p0 + v0 * dt}");
        Assert.True(Maths.Same(m.velocity[0], v0 + Physics.gravity * dt));
        Assert.Equal(dt, m.timer[0], 6);
        Assert.True(Maths.Angle(r0, piece.rotation) > 0f, "the piece does not tumble");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-2f)]
    public void Pieces_land_at_the_machines_height_as_free_food_on_the_owners_layer(float height)
    {
        var (w, _, m) = Machine(landingHeight: height);
        w.runner.StepUntil(() => m.objects.Count > 0, 120, "the first pop");
        var piece = m.objects[0];
        // Overwritten in flight, so finding "free" after the landing proves that the landing sets
        // the tag.
        piece.gameObject.tag = "Untagged";
        // In flight nothing can touch it.
        Assert.False(piece.GetComponent<Collider>()!.enabled);
        w.runner.StepUntil(() => !m.objects.Contains(piece), 600, "the piece lands");
        Assert.True(piece.GetComponent<Collider>()!.enabled);
        Assert.Equal(height, piece.position.Y, 5);
        Assert.Equal("free", piece.tag);
        Assert.Equal(GameLayers.FoodFor(2), piece.gameObject.layer);
        Assert.True(piece.gameObject.activeSelf);
        // The lists run side by side. A landing that left one of them longer would give later
        // pieces another piece's velocity or timer.
        Assert.Equal(m.objects.Count, m.velocity.Count);
        Assert.Equal(m.objects.Count, m.rotations.Count);
        Assert.Equal(m.objects.Count, m.timer.Count);
        var landedAt = piece.position;
        // Half a second on, the landed piece must lie exactly where it came down.
        w.Step(30);
        Assert.Equal(landedAt, piece.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_walls_close_by_every_piece_drops_inside_them_and_without_walls_some_fly_past(bool walled)
    {
        // The machine stands at (10, 10): walls 13 units from the centre are 3 units away on two sides.
        var (w, _, m) = Machine(reservoirCounter: 5, pieces: 80);
        // Set in both cases, with infinity for no walls, so neither case depends on a limit set
        // elsewhere.
        TestRun.Walls(walled ? 13f : float.PositiveInfinity);
        var thrown = new HashSet<Transform>();
        for (int f = 0; f < 60 * 6; f++)
        {
            w.Step();
            foreach (var o in m.objects) thrown.Add(o);
        }
        w.gameplay.isGameLive = false; // no more pops; what flies lands
        w.runner.StepUntil(() => m.objects.Count == 0, 600, "everything lands");
        Assert.True(thrown.Count > 20, $"only {thrown.Count} thrown");
        // Measured after the last landing, on the larger of the two floor axes, since the walls
        // form a square round the centre.
        float farthest = thrown.Max(t => MathF.Max(MathF.Abs(t.position.X), MathF.Abs(t.position.Z)));
        // Pieces must come down at least ArenaField.Margin short of the wall, not merely on its
        // inner side.
        if (walled) Assert.InRange(farthest, 0f, 13f - ArenaField.Margin + 1e-4f);
        else Assert.True(farthest > 13f, $"the farthest piece lies {farthest} from the centre");
    }

    [Fact]
    public void A_piece_destroyed_in_flight_is_dropped_from_the_lists()
    {
        var (w, _, m) = Machine(reservoirCounter: 5);
        w.runner.StepUntil(() => m.objects.Count >= 3, 120, "three pieces in the air");
        // The middle of three is destroyed, so the piece behind it moves up in the lists.
        var gone = m.objects[1];
        var keep = m.objects[2];
        var keepVelocity = m.velocity[2];
        GameObject.Destroy(gone.gameObject);
        w.Step();
        Assert.DoesNotContain(gone, m.objects);
        int k = m.objects.IndexOf(keep);
        Assert.True(k >= 0);
        // The piece after the gap must keep its own velocity, changed by one frame of gravity. Had
        // the object been removed but not its velocity, this would compare against the destroyed
        // piece's value.
        Assert.True(Maths.Same(m.velocity[k], keepVelocity + Physics.gravity / 60f));
        Assert.Equal(m.objects.Count, m.velocity.Count);
    }
}
