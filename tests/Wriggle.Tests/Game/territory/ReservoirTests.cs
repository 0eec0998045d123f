/*
 * Checks how a base's reservoirs fill, drain, refill and show their content. Each reservoir holds
 * up to 200; TargetProgressValue mirrors the content the other way round (0 full, 1 empty), and
 * thisProgressValue, the shown fill, moves towards it frame by frame. UpdateProgressBar fills the
 * current reservoir, ChangeInfluencePower completes it and opens the next, and SuckFromReservoir
 * drains it, books the loss on the base and charges the owner points. Base builds the objects and
 * must call SetBase before any of this is tested.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class ReservoirTests
{
    const int Parts = 4;

    /// <summary>A base with three reservoirs of four liquid parts (each with a top) and four bricks.</summary>
    static (TestArena f, ProgressionBase b) Base(bool bricks = false)
    {
        var f = TestArena.Territory();
        var owner = f.AddPlayer(Vector3.Zero, bot: true);
        var b = owner.ProgressionBase;
        f.world.Build(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var r = new GameObject("Reservoir " + i).AddComponent<ReservoirScript>();
                r.transform.SetParent(b.transform, false);
                var body = new GameObject("Body");
                body.transform.SetParent(r.transform, false);
                r.progressionBase = b;
                // Chooses the look: bricks when true, liquid when false. Both sets are built
                // either way, so a test can check that the other one is hidden.
                r.discreteBase = bricks;
                r.liquidBase_GO = new GameObject("Liquid");
                r.discreteBase_GO = new GameObject("Bricks");
                r.liquidBase_GO.transform.SetParent(body.transform, false);
                r.discreteBase_GO.transform.SetParent(body.transform, false);
                for (int k = 0; k < Parts; k++)
                {
                    var part = new GameObject("Liquid " + k);
                    part.AddComponent<MeshRenderer>();
                    // The top is recognised by this name when materials are assigned, so it gets
                    // the second material and its parent part the first.
                    var top = new GameObject(ReservoirScript.TopPartName);
                    top.AddComponent<MeshRenderer>();
                    top.transform.SetParent(part.transform, false);
                    part.transform.SetParent(r.liquidBase_GO.transform, false);
                    r.liquid_GOs.Add(part);
                    var brick = new GameObject("Brick " + k);
                    brick.AddComponent<MeshRenderer>();
                    brick.transform.SetParent(r.discreteBase_GO.transform, false);
                    r.bricks_GOs.Add(brick);
                }
                b.reservoirs.Add(r);
            }
            // One layout for each counter value: a single reservoir in the centre at counter 0,
            // then positions 120° apart at distance 4, with the pillar widening from 1 to 3.
            for (int c = 0; c < 3; c++)
                b.reservoirInfos.Add(new ReservoirInfo { firstInCenter = c == 0, angles = { 0, 120, 240 }, distance = 4, centralBaseScale = 1 + c, centralBaseHeight = 2 });
            b.centralBase_Tr = new GameObject("Pillar").transform;
            // Differs from the 600 the total has after SetBase, which matches three reservoirs of
            // 200.
            b.ScoresToFinish = 400;
        });
        f.Step();
        b.SetBase(5f);
        return (f, b);
    }

    /// <summary>
    /// Compared by reference in the colour checks, so each must stay a distinct object; 0 is for
    /// the sides and 1 for the tops.
    /// </summary>
    static readonly Material Own0 = new("own sides"), Own1 = new("own top"), Enemy0 = new("enemy sides"), Enemy1 = new("enemy top");

    [Fact]
    public void At_counter_zero_one_empty_reservoir_stands_and_a_level_up_adds_the_next()
    {
        var (_, b) = Base();
        Assert.Equal([true, false, false], b.reservoirs.Select(r => r.gameObject.activeSelf));
        Assert.Same(b.reservoirs[0], b.thisReservoir);
        Assert.Equal((0f, 1f), (b.reservoirs[0].ScoresInReservoir, b.reservoirs[0].TargetProgressValue));
        Assert.Equal(Vector3.Zero, b.reservoirs[0].transform.GetChild(0).localPosition);
        Assert.Equal(600f, b.ScoresToFinish);

        // Completes reservoir 0 to its 200 and makes reservoir 1 the current one, starting empty.
        b.ChangeInfluencePower(2f, false);

        Assert.Equal([true, true, false], b.reservoirs.Select(r => r.gameObject.activeSelf));
        Assert.Equal((200f, 0f), (b.reservoirs[0].ScoresInReservoir, b.reservoirs[0].TargetProgressValue));
        Assert.Equal((0f, 1f), (b.reservoirs[1].ScoresInReservoir, b.reservoirs[1].TargetProgressValue));
        Assert.Same(b.reservoirs[1], b.thisReservoir);
        // Placed round the pillar by the layout for counter 1.
        Assert.Equal(new Vector3(0, 0, 4), b.reservoirs[1].transform.GetChild(0).localPosition);
        // The body is pushed 4 units out along the reservoir's own z and the reservoir is turned,
        // so the two together put it at about (3.46, 0, -2) from the base.
        Assert.Equal(120f, Maths.ToEuler(b.reservoirs[1].transform.rotation).Y, 2);
        Assert.Equal(new Vector3(2, 2, 2), b.centralBase_Tr!.localScale);
    }

    [Fact]
    public void The_shown_fill_follows_at_half_a_reservoir_a_second_and_hides_the_first_parts_first()
    {
        var (f, b) = Base();
        var r = b.reservoirs[0];
        b.UpdateProgressBar(0.5f);
        Assert.Equal(100f, r.ScoresInReservoir);
        Assert.Equal(0.5f, r.TargetProgressValue);

        f.Step(31); // about 0.5 s: from empty (1) down to a little under 0.75
        Assert.Equal(1f - 31f / 120f, r.thisProgressValue, 3);
        // At about 0.742 just over a quarter is filled, so one part of four shows. 31 frames are
        // used because 30 would land right on the 0.75 boundary.
        Assert.Equal([false, false, false, true], r.inUse_GOs.Select(g => g.activeSelf));
        // 61 frames would carry the fill to about 0.492, but it stops at the target of 0.5.
        f.Step(30);
        Assert.Equal(0.5f, r.thisProgressValue);
        Assert.Equal([false, false, true, true], r.inUse_GOs.Select(g => g.activeSelf));
        // The percentage follows the content: 100 of 600.
        Assert.Equal(17, b.ProgressPercent);
    }

    [Fact]
    public void Pumping_from_full_to_empty_takes_capacity_over_speed_and_wears_the_pumpers_colour()
    {
        var (f, b) = Base();
        var r = b.reservoirs[0];
        r.SetReservoir(Own0, Own1);
        b.UpdateProgressBar(1f);
        // A full reservoir takes 120 frames to show, so 150 make sure the drain starts from a
        // shown fill of 0.
        f.Step(150);
        Assert.Equal(0f, r.thisProgressValue);
        r.Enemy_ReservoirMaterial_0 = Enemy0;
        r.Enemy_ReservoirMaterial_1 = Enemy1;

        float drained = 0f;
        int frames = 0;
        while (r.ScoresInReservoir > 0f && frames < 10000)
        {
            f.Step();
            // The argument is a rate per second, so each frame removes about 3.33 units. The
            // returned amounts are summed to check that the last, partial draw is not overstated.
            drained += r.SuckFromReservoir(200f);
            frames++;
        }
        // 200 units at 200 a second: 1 s of frames.
        Assert.InRange(frames, 59, 61);
        Assert.Equal(200f, drained, 2);
        Assert.Equal(200f, b.ScoreSucked, 2);
        Assert.Equal(1f, r.TargetProgressValue);
        f.Step();
        Assert.All(r.inUse_MRs, mr => Assert.Same(mr.gameObject.name == ReservoirScript.TopPartName ? Enemy1 : Enemy0, mr.material));
        // The shown fill lags: at most half a reservoir a second, so it is still draining after 1 s.
        Assert.InRange(r.thisProgressValue, 0.3f, 0.99f);
        // Together with the frames already run this passes the 120 needed for the shown fill to
        // reach empty.
        f.Step(70);
        Assert.Equal(1f, r.thisProgressValue);
        // The pumper's colour lasts until the shown fill is empty, not just the content; one frame
        // later the owner's materials are back.
        f.Step();
        Assert.All(r.inUse_MRs, mr => Assert.Same(mr.gameObject.name == ReservoirScript.TopPartName ? Own1 : Own0, mr.material));
    }

    [Theory]
    [InlineData(5f, 10, 9, 3f, 2)]      // 2.5 segments' worth in one call: one point, the rest waits
    [InlineData(1.5f, 10, 10, 1.5f, 2)] // below one segment's worth: no point yet
    [InlineData(2f, 10, 10, 2f, 2)]     // exactly one segment's worth is not more than it
    [InlineData(5f, 0, 0, 3f, 2)]       // never below zero
    [InlineData(5f, 1005, 1000, 3f, 2)] // above the cap the first charge drops to 1000
    [InlineData(5f, 10, 9, 4f, 1)]      // the cheapest segment: still one point a call, the rest waits
    public void A_pumping_call_charges_the_owner_at_most_one_point(float amount, int points, int expectedPoints, float left, int price)
    {
        var (f, b) = Base();
        // The price of a segment is the amount that must be exceeded before a point is charged,
        // and it is what gets deducted: 5 at price 2 leaves 3, at price 1 leaves 4.
        b.Player.scoreforBlob = price;
        var r = b.reservoirs[0];
        b.UpdateProgressBar(1f);
        b.Player.Points = points;
        f.Step();
        // Dividing by the frame time cancels the multiplication inside, so exactly this amount is
        // drawn in one call.
        r.SuckFromReservoir(amount / Time.deltaTime);
        Assert.Equal(expectedPoints, b.Player.Points);
        Assert.Equal(left, r.amountSuckedForPoints, 3);
    }

    [Fact]
    public void Refilling_a_pumped_reservoir_stops_at_its_level_and_never_passes_capacity()
    {
        var (f, b) = Base();
        var r = b.reservoirs[0];
        b.UpdateProgressBar(0.5f);   // the owner's progress gave it 100
        f.Step();
        b.AddSuckedReservoir(r);
        // Adding the same reservoir twice must leave one entry.
        b.AddSuckedReservoir(r);
        Assert.Single(b.Sucked_Reservoirs);
        r.SuckFromReservoir(10f / Time.deltaTime);
        Assert.Equal(90f, r.ScoresInReservoir, 3);

        // 94 is still below the 100 it held before pumping, so the reservoir stays listed as
        // sucked.
        r.AddToSuckedReservoir(4);
        Assert.Equal(94f, r.ScoresInReservoir, 3);
        Assert.Contains(r, b.Sucked_Reservoirs);
        // Back at 100 the debt is paid: the reservoir leaves the list and the base's ScoreSucked
        // returns to 0.
        r.AddToSuckedReservoir(6);
        Assert.Equal(100f, r.ScoresInReservoir, 3);
        Assert.DoesNotContain(r, b.Sucked_Reservoirs);
        Assert.Equal(0f, b.ScoreSucked, 3);

        // Far more than fits: the content stops at the capacity of 200, and ScoreSucked stays at 0
        // instead of going negative.
        r.AddToSuckedReservoir(500);
        Assert.Equal(200f, r.ScoresInReservoir);
        Assert.Equal(0f, r.TargetProgressValue);
        Assert.Equal(0f, b.ScoreSucked);
    }

    [Fact]
    public void The_brick_look_uses_the_bricks_last_first_and_hides_the_liquid()
    {
        var (_, b) = Base(bricks: true);
        var r = b.reservoirs[0];
        // Parts at the front of inUse_GOs are hidden first, so the reversed order makes Brick 3
        // the first to go as the reservoir drains.
        Assert.Equal(["Brick 3", "Brick 2", "Brick 1", "Brick 0"], r.inUse_GOs.Select(g => g.name));
        Assert.True(r.discreteBase_GO!.activeSelf);
        Assert.False(r.liquidBase_GO!.activeSelf);
        // Bricks have no top part, so there is one renderer for each brick.
        Assert.Equal(Parts, r.inUse_MRs.Count);
        Assert.Equal(Parts, r.suckedParts.Count);
    }

    [Theory]
    [InlineData(0f, 600f, 0)]
    [InlineData(75f, 600f, 12)]   // 12.5 → 12
    [InlineData(81f, 600f, 14)]   // 13.5 → 14
    [InlineData(600f, 600f, 100)]
    [InlineData(900f, 600f, 100)]
    [InlineData(5f, 0f, 100)]     // no capacity: anything collected is all of it
    [InlineData(0f, 0f, 0)]
    public void Percent_is_clamped_and_rounds_halves_to_even(float collected, float capacity, int expected)
    {
        // 12.5 and 13.5 together pin the rounding: rounding halves up would give 13 for the first.
        // A zero capacity is handled apart from the division, and 900 of 600 is held at 100.
        Assert.Equal(expected, ProgressionBase.PercentOf(collected, capacity));
    }

    [Fact]
    public void The_percentage_sums_the_active_reservoirs_and_labels_base_and_snake()
    {
        var (f, b) = Base();
        f.world.Build(() =>
        {
            b.blobsPercentText = new GameObject("pct").AddComponent<WorldText>();
            b.Player.percentText = new GameObject("snake pct").AddComponent<WorldText>();
        });
        b.ChangeInfluencePower(1f, false);   // reservoir 0 full, reservoir 1 filling
        // Puts a quarter of 200 into reservoir 1, which makes 200 + 50 = 250 with the full
        // reservoir 0. 250 of 600 is 41.67, shown as 42.
        b.UpdateProgressBar(0.25f);
        b.UpdateProgressPercent();
        Assert.Equal(250f, b.CollectedScore);
        Assert.Equal(42, b.ProgressPercent);
        Assert.Equal("42%", b.blobsPercentText!.text);
        Assert.Equal("42%", b.Player.percentText!.text);
    }
}
