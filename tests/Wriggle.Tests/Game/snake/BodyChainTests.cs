/*
 * Checks how the body trails the head and how it grows. The head writes a point to the front of
 * positions once it is more than one unit from the last one written, and segments are placed
 * between neighbouring points. Snake prepares a player with an empty history and Travel moves it
 * by calling UpdateSnake directly, with no frames in between. The caller owns the arena that Snake
 * returns and disposes it. Later tests cover size, bulge, legs, pooling and the upgrade wave.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class BodyChainTests
{
    static readonly Vector3 Start = new(0, 0, 0);

    /// <summary>The user's snake set up, moved away from home (where segments are unloaded) with a fresh history.</summary>
    static (TestArena f, Player p) Snake(int segments = 0)
    {
        var f = TestArena.Game();
        f.WaitForArena();
        var p = f.user;
        p.transform.position = Start;
        // A new array holds zeros, which equal Start, so the whole history already lies at the
        // starting point.
        p.positions = new Vector3[200];
        p.positions[0] = Start;
        // The last written place and the counter go back together with the history; otherwise
        // travel would be measured from where the snake stood before.
        p.prevPosWritten = Start;
        p.shiftCounter = 0;
        // The head is already entry 0 of blobs, so five segments make a list of six.
        for (int i = 0; i < segments; i++) p.AddBlob();
        return (f, p);
    }

    /// <summary>Moves the head along +x in small steps, updating the chain after each.</summary>
    static void Travel(Player p, float distance, float step = 0.05f)
    {
        // Rounded, since a float quotient just under a whole number would lose a step if it were
        // cut off.
        int n = (int)MathF.Round(distance / step);
        for (int i = 0; i < n; i++)
        {
            p.transform.position += new Vector3(step, 0, 0);
            p.UpdateSnake();
        }
    }

    [Fact]
    public void A_standing_snake_writes_no_history_and_its_segments_stay()
    {
        var (f, p) = Snake(5);
        using var _ = f;
        Travel(p, 2.2f);
        var before = p.blobs.Select(b => b.transform.position).ToList();
        int written = p.shiftCounter;
        // Updates without movement must neither write points nor let the segments creep forward.
        for (int i = 0; i < 30; i++) p.UpdateSnake();
        Assert.Equal(written, p.shiftCounter);
        Assert.Equal(before, p.blobs.Select(b => b.transform.position).ToList());
    }

    [Fact]
    public void Half_a_unit_after_a_write_every_segment_sits_halfway_between_its_points()
    {
        var (f, p) = Snake(4);
        using var _ = f;
        Travel(p, 4.05f);
        int written = p.shiftCounter;
        var head = p.positions[0];
        // Half a unit is below the one unit that triggers a write, so the points stay and only the
        // blend between them changes.
        p.transform.position = head + new Vector3(0.5f, 0, 0);
        p.UpdateSnake();
        Assert.Equal(written, p.shiftCounter);
        for (int i = 1; i < p.blobs.Count; i++)
        {
            // Segment i moves between points i and i - 1, so the first one follows the newest two
            // points.
            var mid = (p.positions[i - 1] + p.positions[i]) * 0.5f;
            Assert.True(Vector3.Distance(mid, p.blobs[i].transform.position) < 1e-4f, $"segment {i}");
        }
    }

    [Fact]
    public void A_fresh_snake_that_moved_three_and_a_half_units_trails_back_to_its_start()
    {
        var (f, p) = Snake(10);
        using var _ = f;
        Travel(p, 3.5f);
        // Steps of 0.05 make a write fall due after 1 to 1.05 units, depending on float error, and
        // 3.5 units hold three of either.
        Assert.Equal(3, p.shiftCounter);
        for (int i = 3; i < 200; i++) Assert.Equal(Start, p.positions[i]);
        // History points lie one unit of travel apart (each written just past the unit).
        Assert.True(Vector3.Distance(p.positions[0], p.positions[1]) > 1f);
        Assert.True(Vector3.Distance(p.positions[0], p.positions[1]) < 1.06f);
        // After three writes, points 3 and up are still the start. Segment 4 lies between points 3
        // and 4 and has not moved, while segment 3 is already leaving.
        for (int i = 4; i < p.blobs.Count; i++) Assert.Equal(Start, p.blobs[i].transform.position);
    }

    [Fact]
    public void A_full_history_keeps_the_last_two_hundred_points_and_long_chains_stack_at_the_end()
    {
        var (f, p) = Snake(249);
        using var _ = f;
        // With steps of 0.1 points lie at most about 1.1 apart, so 260 units give well over 200
        // writes and push the starting points out.
        Travel(p, 260f, 0.1f);
        Assert.True(p.shiftCounter > 200);
        for (int i = 1; i < 200; i++)
            Assert.InRange(Vector3.Distance(p.positions[i - 1], p.positions[i]), 1f, 1.11f);
        var spot = p.blobs[199].transform.position;
        // The last point has index 199, so segments beyond it have no pair of their own and share
        // the place of segment 199.
        for (int i = 200; i < 250; i++) Assert.Equal(spot, p.blobs[i].transform.position);
        Assert.NotEqual(spot, p.blobs[198].transform.position);
    }

    [Fact]
    public void Segments_closer_than_a_tenth_keep_their_rotation_others_face_the_one_ahead()
    {
        var (f, p) = Snake(3);
        using var _ = f;
        // An odd angle that travel along x would not produce, so a kept rotation can be told from
        // a new one.
        var turned = Maths.Euler(0, 37, 0);
        foreach (var b in p.blobs.Skip(1)) b.transform.rotation = turned;
        // Fresh history: every segment stacks on the start, right under the head.
        p.UpdateSnake();
        Assert.All(p.blobs.Skip(1), b => Assert.Equal(turned, b.transform.rotation));
        Travel(p, 3.2f);
        // After the trip the gaps are about a unit, well over a tenth, so the first segment now
        // faces +x.
        Assert.Equal(1f, p.blobs[1].transform.forward.X, 3);
    }

    [Fact]
    public void Adding_a_segment_puts_it_at_the_tail_in_the_body_colours()
    {
        var (f, p) = Snake();
        using var _ = f;
        Travel(p, 5.5f);
        // A leftover that adding a segment must clear to 0.
        p.blobScore = 2;
        p.AddBlob();
        var blob = p.blobs[1];
        Assert.Equal(0, p.blobScore);
        Assert.Same(p, blob.ThisPlayer);
        Assert.Same(p.rb, blob.follow);
        Assert.Same(p.blobsParent, blob.transform.parent);
        Assert.Equal(p.PlayerLayer, blob.gameObject.layer);
        // With no other segment the tail is the head's own entry, so the new one starts there and
        // not at the end of the history.
        Assert.Equal(p.blobs[0].transform.position, blob.transform.position);
        Assert.Equal(p.playerGradient.Evaluate(2 / 50f), blob.colorSprite!.color);
        Assert.Equal(f.gameplay.DearPartColor, blob.deadBlobColor);
        Assert.True(blob.sphere_Coll!.enabled);
        Assert.Equal(0.2f, blob.weight);
    }

    /// <summary>
    /// The rows fit a scale of score / 1000 capped at 0.75, a head of 1 + scale, a leg scale of 1 -
    /// scale / 4 and a leg length of 1 - 0.65 * scale. For 500 that gives 0.5, 1.5, 0.875 and
    /// 0.675.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 1f, 1f)]
    [InlineData(500, 0.5f, 1.5f, 0.875f, 0.675f)]
    [InlineData(1000, 0.75f, 1.75f, 0.8125f, 0.5125f)]
    [InlineData(4000, 0.75f, 1.75f, 0.8125f, 0.5125f)]
    public void The_size_rule_scales_head_segments_and_legs_with_the_score(int score, float scale, float head, float legScale, float legLength)
    {
        var (f, p) = Snake(2);
        using var _ = f;
        p.score = 0;
        float headWeight = p.blobs[0].weight, tailWeight = p.blobs[2].weight;
        // Eaten or pumped score: the rule, and each segment's bulge swells once.
        p.AddScores(score);
        Assert.Equal(score, p.score);
        // One call gives one bulge whatever the score, even for 0: 0.05 for the head within
        // 0.2..0.4 and 0.02 for a segment within 0..0.2.
        Assert.Equal(Maths.Clamp(headWeight + 0.05f, 0.2f, 0.4f), p.blobs[0].weight, 5);
        Assert.Equal(Maths.Clamp(tailWeight + 0.02f, 0f, 0.2f), p.blobs[2].weight, 5);
        Assert.Equal(scale, p.scale, 5);
        Assert.Equal(new Vector3(head), p.headRoot.transform.localScale);
        Assert.Equal(legScale, p.legScale, 5);
        Assert.Equal(legLength, p.legLength, 5);
        // The head's own entry keeps its 1.2; only headRoot and the segments follow the score.
        Assert.Equal(new Vector3(1.2f), p.blobs[0].transform.localScale);
        Assert.Equal(new Vector3(1 + scale), p.blobs[2].transform.localScale);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 1.5 and 2.5 both give 2 and 3.5 gives 4. The points
    /// count towards the score and towards the next segment alike.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void An_eaten_piece_is_worth_its_multiplier_rounded_halves_to_even(float multiplier, int points)
    {
        var (f, p) = Snake();
        using var _ = f;
        p.eatFragmentsMult = multiplier;
        p.GrowUp();
        Assert.Equal(points, p.score);
        Assert.Equal(points, p.blobScore);
        // A dead snake gains nothing more from eating.
        p.Dead = true;
        p.GrowUp();
        Assert.Equal(points, p.score);
    }

    /// <summary>
    /// The head moves by 0.05 and stays within 0.2..0.4. A segment grows by 0.02 up to 0.2, and
    /// shrinking takes it from 0.5 to 0 in one call.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, true, 0.25f)]
    [InlineData(true, 0.4f, true, 0.4f)]
    [InlineData(false, 0.2f, true, 0.2f)]
    [InlineData(false, 0.1f, true, 0.12f)]
    [InlineData(true, 0.2f, false, 0.2f)]
    [InlineData(true, 0.4f, false, 0.35f)]
    [InlineData(false, 0.5f, false, 0f)]
    public void A_segment_bulges_within_its_limits(bool head, float weight, bool up, float expected)
    {
        var (f, p) = Snake(1);
        using var _ = f;
        var blob = p.blobs[head ? 0 : 1];
        blob.weight = weight;
        if (up) blob.SizeUp(); else blob.SizeDown();
        Assert.Equal(expected, blob.weight, 5);
        // The weight reaches the height sprite only when a frame runs; it goes into red and blue.
        f.runner.Step();
        float w = Math.Clamp(blob.weight, 0, 1);
        if (!head) Assert.Equal(new Color(w, 1, w, 1), blob.heightSprite!.color);
    }

    [Theory]
    [InlineData(1, "SSSSSS")]
    [InlineData(3, "HHSHHS")]
    [InlineData(2, "HSHSHS")]
    public void Walking_legs_show_on_every_nth_segment(int every, string pattern)
    {
        var (f, p) = Snake();
        using var _ = f;
        Assert.True(p.caterpillar_Legs_B);
        p.blobsInterLegs = every;
        // The counter is put at 1 so that the pattern starts fresh. With 3, two segments stay
        // hidden, the third shows its legs, and the count begins again.
        p.blobsInterLegsCounter = 1;
        for (int i = 0; i < pattern.Length; i++) p.AddBlob();
        var shown = string.Concat(p.blobs.Skip(1).Select(b => b.Legs!.activeSelf ? 'S' : 'H'));
        Assert.Equal(pattern, shown);
    }

    [Fact]
    public void Destroying_a_segment_listed_twice_removes_every_entry_and_pools_it_once()
    {
        var (f, p) = Snake(3);
        using var _ = f;
        var pool = PoolManager.Pool_Manager;
        var twice = p.blobs[2];
        // Head, three segments and the double make five entries; removing both copies leaves
        // three. Pooling it twice would let one object be handed out as two segments.
        p.blobs.Add(twice);
        int free = pool.blobs.Count;
        p.DestroyBlob(twice, false);
        Assert.DoesNotContain(twice, p.blobs);
        Assert.Equal(3, p.blobs.Count);
        Assert.False(twice.gameObject.activeSelf);
        Assert.Equal(free + 1, pool.blobs.Count);
        Assert.Single(pool.blobs, b => b == twice);

        p.DestroyAllBlobs();
        Assert.Single(p.blobs);
        // Clearing the body spares the head's entry, which the chain hangs on.
        Assert.True(p.blobs[0].isMainBlob);
    }

    [Fact]
    public void The_upgrade_wave_runs_down_the_body_faster_towards_the_tail()
    {
        var (f, p) = Snake(3);
        using var _ = f;
        p.UpgradeSnake();
        // Four frames are enough for the wave to be playing on all three segments.
        f.runner.Step(4);
        for (int i = 1; i < p.blobs.Count; i++)
        {
            Assert.True(p.blobs[i].blobAnimation!.IsPlaying("Blob_Upgrade"));
            // The speed grows by 0.01 per place in the chain: 1.01, 1.02 and 1.03 here.
            Assert.Equal(1 + 0.01f * i, p.blobs[i].blobAnimation!["Blob_Upgrade"]!.speed, 5);
        }
    }
}
