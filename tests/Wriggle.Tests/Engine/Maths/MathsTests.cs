/*
 * Checks the engine's vector, rotation and number helpers in Maths, and the random generator Rand.
 * The Maths tests concentrate on thresholds and degenerate input, where a wrong result would be a
 * NaN or a vector that isn't of unit length. Rand keeps one static state for all callers, so tests
 * that depend on its draws call InitState first to be repeatable.
 */
namespace Wriggle.Tests.Engine.MathTests;

using M = Wriggle.Engine.Maths.Maths;

public class MathsTests
{
    /// <summary>
    /// The threshold is a length of 0.00001. The fourth row has a length of about 0.000007, below
    /// it although two parts are non-zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0.00002f, 0f, 0f, 1f, 0f, 0f)]   // just above the threshold: still a unit vector
    [InlineData(0.00001f, 0f, 0f, 0f, 0f, 0f)]   // at the threshold: zero
    [InlineData(0.000005f, 0.000005f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Direction_is_unit_or_zero_at_the_threshold(float x, float y, float z, float ex, float ey, float ez)
    {
        var d = M.Direction(new Vector3(x, y, z));
        Assert.Equal(ex, d.X, 5);
        Assert.Equal(ey, d.Y, 5);
        Assert.Equal(ez, d.Z, 5);
        // Every row has z = 0, so the 2D overload must give the same length, 1 or 0, as the 3D
        // one.
        var d2 = M.Direction(new Vector2(x, y));
        Assert.Equal(new Vector2(d.X, d.Y).Length(), d2.Length(), 5);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.000009f, true)]   // squared 8.1e-11
    [InlineData(0.000011f, false)]  // squared 1.21e-10
    [InlineData(1f, false)]
    public void Vectors_are_the_same_within_squared_1e_10(float offset, bool same)
    {
        var a = new Vector3(5, -2, 7);
        // Added to 5, the offset is rounded to float steps of about 4.8e-7, so the rows need some
        // margin on either side of 0.00001 to land where they should.
        Assert.Equal(same, M.Same(a, a + new Vector3(offset, 0, 0)));
    }

    /// <summary>
    /// 2.5 goes down to 2 but 3.5 goes up to 4, unlike rounding that sends halves away from zero.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-0.4f, 0)]
    public void Rounding_sends_halves_to_the_even_neighbour(float v, int expected) =>
        Assert.Equal(expected, M.RoundToInt(v));

    [Fact]
    public void Look_rotation_faces_forward_with_up_as_close_to_world_up_as_it_can()
    {
        // None of these is vertical, so each has a well-defined level right axis for the checks
        // below.
        var dirs = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 1), new Vector3(-2, -1, 0.5f), new Vector3(0, 0, -1), new Vector3(0.3f, -4, 0) };
        foreach (var v in dirs)
        {
            var q = M.LookRotation(v);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            var up = Vector3.Transform(Vector3.UnitY, q);
            var right = Vector3.Transform(Vector3.UnitX, q);
            Assert.True(M.Same(Vector3.Normalize(v), f) || (Vector3.Normalize(v) - f).Length() < 1e-5f, $"{v}: forward {f}");
            // A right axis with no height means no roll: the view may pitch and turn but not lean
            // sideways.
            Assert.True(MathF.Abs(right.Y) < 1e-5f, $"{v}: right {right} leans");
            Assert.True(up.Y > 0f, $"{v}: up {up}");
            // Left-handed: right = up × forward.
            Assert.True((Vector3.Cross(up, f) - right).Length() < 1e-5f);
        }
    }

    [Fact]
    public void Look_rotation_of_degenerate_directions_is_safe()
    {
        Assert.Equal(Quaternion.Identity, M.LookRotation(Vector3.Zero));
        // The length of 0.000001 is below the threshold used by Direction, so it counts as no
        // direction at all.
        Assert.Equal(Quaternion.Identity, M.LookRotation(new Vector3(0.000001f, 0, 0)));
        // Looking straight up is parallel to world up, so the cross product that would give the
        // right axis is zero. Normalising that would produce NaN; the result must still face up.
        var straightUp = M.LookRotation(Vector3.UnitY);
        Assert.True((Vector3.Transform(Vector3.UnitZ, straightUp) - Vector3.UnitY).Length() < 1e-5f);
        Assert.False(float.IsNaN(straightUp.W));
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void Lerp_clamps_its_parameter(float a, float b, float t, float expected) =>
        Assert.Equal(expected, M.Lerp(a, b, t), 5);

    /// <summary>
    /// The value has a period of twice the length. 1.5 with length 1 is on the way back, 2 - 1.5 =
    /// 0.5; 2.25 has started again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2.25f, 1f, 0.25f)]
    [InlineData(3f, 2f, 1f)]
    public void Ping_pong_goes_up_and_back(float t, float length, float expected) =>
        Assert.Equal(expected, M.PingPong(t, length), 5);

    [Fact]
    public void Angle_between_vectors_and_rotations()
    {
        Assert.Equal(90f, M.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // A zero vector has no direction, and its angle to anything is given as 0, not NaN.
        Assert.Equal(0f, M.Angle(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(30f, M.Angle(Quaternion.Identity, M.Euler(0, 30, 0)), 2);
        Assert.Equal(new Vector3(0, 0, 1), M.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
        // A step longer than the distance left stops at the target and doesn't overshoot.
        Assert.Equal(new Vector3(0, 0, 5), M.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 10f));
    }
}

public class RandTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence()
    {
        Rand.InitState(1234);
        var first = Enumerable.Range(0, 20).Select(_ => Rand.Range(0f, 1f)).ToArray();
        Rand.InitState(1234);
        var second = Enumerable.Range(0, 20).Select(_ => Rand.Range(0f, 1f)).ToArray();
        // A neighbouring seed must already give another sequence.
        Rand.InitState(1235);
        var other = Enumerable.Range(0, 20).Select(_ => Rand.Range(0f, 1f)).ToArray();
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Whole_numbers_cover_a_to_b_excluding_b(int a, int b)
    {
        Rand.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Rand.Range(a, b));
        // Set equality checks both sides: each value from a to b - 1 came up in the 2000 draws,
        // and b never did.
        Assert.Equal(Enumerable.Range(a, b - a).ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_whole_number_range_gives_its_start()
    {
        Assert.Equal(4, Rand.Range(4, 4));
        // A range that runs backwards counts as empty too, so the first argument comes back and
        // nothing is thrown.
        Assert.Equal(4, Rand.Range(4, 1));
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 3f)]
    [InlineData(5f, 2f)]
    [InlineData(-0.001f, 0.001f)]
    public void Floats_stay_between_the_ends(float a, float b)
    {
        Rand.InitState(99);
        // The ends may be given in either order, as in the row 5 to 2, so they are sorted before
        // the range check.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            var v = Rand.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
        }
        // The draws spread over the whole range.
        Assert.True(min < lo + (hi - lo) * 0.01f && max > hi - (hi - lo) * 0.01f);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e6f)]
    [InlineData(5f, 2f)]
    [InlineData(1e6f, 1e6f + 1f)]
    public void Both_ends_of_a_float_range_can_come_out(float a, float b)
    {
        // Unit turns raw bits into a fraction from 0 to 1, both included. 0xFF still gives exactly
        // 0, so the lowest eight bits don't show there, and the largest input gives exactly 1.
        Assert.Equal(0f, Rand.Unit(0u));
        Assert.Equal(0f, Rand.Unit(0xFFu));
        Assert.Equal(1f, Rand.Unit(uint.MaxValue));
        Assert.Equal(a, Rand.Between(a, b, Rand.Unit(0u)));
        // Compared with no tolerance: a plain a + (b - a) * t can miss b by a rounding error when
        // t is 1. It must also hold when a is above b.
        Assert.Equal(b, Rand.Between(a, b, Rand.Unit(uint.MaxValue)));
        float mid = Rand.Between(a, b, 0.5f);
        Assert.InRange(mid, MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void Points_inside_the_unit_sphere_and_circle()
    {
        Rand.InitState(3);
        for (int i = 0; i < 500; i++)
        {
            Assert.True(Rand.insideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Rand.insideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
