/*
 * Checks the legs a snake uses to grab objects and to pump reservoirs, stage by stage. A leg is
 * taken from a list, tied to a target with Follow, then run through stage coroutines: 0 grows it
 * to the target, 1 holds it on a reservoir, 2 pulls an object in, and 3 releases it for reuse.
 * TestArena.Run starts a stage and returns a check for its end, which StepUntil polls frame by
 * frame. Stage times are therefore measured in frames of 1/60 s.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class WorkingLegTests
{
    static (TestArena w, Player p, Transform target) Setup(Vector3 targetAt)
    {
        var w = TestArena.Parts();
        var p = w.AddSnake(0, Vector3.Zero);
        var target = new GameObject("Target").transform;
        target.position = targetAt;
        w.Step();
        return (w, p, target);
    }

    [Fact]
    public void GetLegFromList_hands_out_the_first_free_leg_and_none_when_all_are_held()
    {
        var (_, p, target) = Setup(new Vector3(3, 0, 0));
        Assert.Same(p.legsT[0], p.GetLegFromList(p.legsT));
        p.legsT[0].Follow(target, p.transform, Vector3.Zero);
        // Leaving leg 1 free between two held legs shows that the search returns the first gap,
        // not the leg after the last one handed out.
        p.legsT[2].Follow(target, p.transform, Vector3.Zero);
        Assert.Same(p.legsT[1], p.GetLegFromList(p.legsT));
        foreach (var l in p.legsT) l.Follow(target, p.transform, Vector3.Zero);
        Assert.Null(p.GetLegFromList(p.legsT));
        Assert.Null(p.GetLegFromList(new List<Leg>()));
    }

    [Fact]
    public void Follow_roots_the_leg_at_its_anchor_and_stretches_it_to_half_the_distance()
    {
        var (_, p, target) = Setup(new Vector3(0, 0, 6));
        var leg = p.legsT[0];
        // The leg is rooted at startOffset from the snake, so shifting the target by the same
        // offset makes the distance exactly 6 and the expected scale 6 / 2 = 3.
        target.position += leg.startOffset;
        Assert.False(leg.mesh!.enabled);
        leg.Follow(target, p.transform, Vector3.Zero);
        Assert.False(leg.isFree);
        Assert.True(leg.mesh.enabled);
        var offset = p.legsT[0].startOffset;
        Assert.True(Maths.Same(leg.transform.position, p.transform.position + offset));
        Assert.Equal(3f, leg.transform.localScale.Z, 4);
        Assert.Equal(3f, leg.startLength, 4);
        // Its mesh, two units long at scale 1, now reaches the target exactly.
        var tip = leg.transform.TransformPoint(new Vector3(0, 0, 2));
        Assert.True((tip - target.position).Length() < 1e-3f, $"tip at {tip}");

        // At 0.0005 units the target is too close to give a usable direction, so the leg takes the
        // identity rotation and does not turn towards +x.
        target.position = leg.transform.position + new Vector3(0.0005f, 0, 0);
        leg.CalculateLengthT();
        Assert.Equal(Quaternion.Identity, leg.transform.localRotation);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    public void Reach_grows_the_leg_over_the_last_fifth_of_a_second_whatever_the_stage_time(float stageTime)
    {
        var (w, p, target) = Setup(new Vector3(4, 0.35f, 0));
        var leg = p.legsT[0];
        leg.Follow(target, p.transform, Vector3.Zero);
        var lengths = new List<(float remaining, float z)>();
        float remaining = stageTime;
        var done = TestArena.Run(p, Reach());
        // Wraps the stage so that the leg's length is sampled right after each MoveNext, paired
        // with the stage time then left. Passing on inner.Current keeps the stage's own waits.
        System.Collections.IEnumerator Reach()
        {
            var inner = p.Leg_Stage_0(leg, target, stageTime);
            while (inner.MoveNext())
            {
                remaining -= Time.deltaTime;
                lengths.Add((remaining, leg.transform.localScale.Z));
                yield return inner.Current;
            }
        }
        Assert.True(leg.isBusy);
        w.runner.StepUntil(done, 100, "the reach ends");
        // The snake stands at the origin, so the target's length is the distance between them:
        // about 4.015, giving a full scale of about 2.008.
        float full = target.position.Length() * 0.5f;
        foreach (var (r, z) in lengths)
        {
            // Growth depends on the time left, not the time elapsed: at 0.05 s left the leg has 1
            // - 0.05 / 0.2 = 75% of its length. Time left can dip below zero on the last frame,
            // hence the Max.
            if (r >= 0.2f) Assert.Equal(0f, z, 5);
            else Assert.Equal(full * (1f - Math.Max(r, 0f) / 0.2f), z, 3);
        }
        Assert.Equal(full, lengths[^1].z, 4);
        // One frame per 1/60 s of stage time (one more where the sum of frame times falls just short).
        int frames = Maths.RoundToInt(stageTime * 60f);
        Assert.InRange(lengths.Count, frames, frames + 1);
    }

    [Fact]
    public void Pull_lands_the_object_on_the_anchor_at_a_tenth_of_its_size_with_or_without_a_leg()
    {
        var (w, p, target) = Setup(new Vector3(5, 0, 5));
        target.localScale = new Vector3(2f);
        var leg = p.legsT[0];
        leg.Follow(target, p.transform, Vector3.Zero);
        var done = TestArena.Run(p, p.Leg_Stage_2(leg, target, 0.3f));
        int frames = w.runner.StepUntil(done, 100, "the pull ends");
        // 0.3 s is 18 frames; one either way absorbs rounding in the summed frame times.
        Assert.InRange(frames, 17, 19);
        Assert.True(Maths.Same(target.position, p.transform.position));
        Assert.True(Maths.Same(target.localScale, new Vector3(0.2f)));

        // Without a leg the object goes straight to the snake, wherever it has moved meanwhile.
        var other = new GameObject("Other").transform;
        other.position = new Vector3(-4, 0, 0);
        done = TestArena.Run(p, p.Leg_Stage_2(null, other, 0.3f));
        w.Step(5);
        // Moving the snake in mid-pull shows that the end point is read while the pull runs and
        // not fixed at its start.
        p.transform.position = new Vector3(0, 0, 3);
        w.runner.StepUntil(done, 100, "the pull ends");
        Assert.True(Maths.Same(other.position, new Vector3(0, 0, 3)));
    }

    [Fact]
    public void Reach_and_pull_run_again_for_the_next_piece_start_from_that_piece()
    {
        var (w, p, first) = Setup(new Vector3(5, 0, 5));
        first.localScale = new Vector3(2f);
        var leg = p.legsT[0];
        leg.Follow(first, p.transform, Vector3.Zero);
        w.runner.StepUntil(TestArena.Run(p, p.Leg_Stage_0(leg, first, 0.2f)), 100, "the first reach ends");
        w.runner.StepUntil(TestArena.Run(p, p.Leg_Stage_2(leg, first, 0.3f)), 100, "the first pull ends");
        // Frees the leg before Follow ties it to the second piece, the same order as a full
        // working cycle.
        p.Leg_Stage_3(leg);

        var second = new GameObject("Second").transform;
        // Kept apart from the transform because the pull moves the piece, and both the path and
        // the shrink below are measured from here.
        var start = new Vector3(-6, 0, 0);
        second.position = start;
        leg.Follow(second, p.transform, Vector3.Zero);
        var reach = TestArena.Run(p, p.Leg_Stage_0(leg, second, 0.4f));
        w.Step(6);
        // A tenth of a second into a 0.4 s stage the leg has not begun to grow.
        Assert.False(reach());
        Assert.Equal(0f, leg.transform.localScale.Z, 5);
        w.runner.StepUntil(reach, 100, "the second reach ends");
        Assert.Equal(3f, leg.transform.localScale.Z, 3);

        var pull = TestArena.Run(p, p.Leg_Stage_2(leg, second, 0.4f));
        w.Step(10);
        Assert.False(pull());
        // On its way from its own start to the snake, and shrunk by as much of the way from its own size.
        var anchor = p.transform.position;
        // The share of the way covered, taken from the position itself, so the checks below need
        // no exact timing. A start or size left over from the first piece, at (5, 0, 5) and scale
        // 2, would fail them.
        float k = (second.position - start).Length() / (anchor - start).Length();
        Assert.InRange(k, 0.2f, 0.8f);
        Assert.True(Maths.Same(second.position, start + (anchor - start) * k), $"the piece is at {second.position}");
        // The scale runs from 1 to 0.1, so halfway in it is 1 - 0.45 = 0.55.
        Assert.Equal(1f - 0.9f * k, second.localScale.X, 3);
    }

    [Fact]
    public void Release_frees_folds_and_hides_the_leg()
    {
        var (_, p, target) = Setup(new Vector3(2, 0, 0));
        // With every leg held, the search at the end can only return leg 1 if the release really
        // freed it.
        foreach (var l in p.legsT) l.Follow(target, p.transform, Vector3.Zero);
        var leg = p.legsT[1];
        leg.isBusy = true;
        p.Leg_Stage_3(leg);
        Assert.True(leg.isFree);
        Assert.False(leg.isBusy);
        Assert.Null(leg.Parent_Tr);
        Assert.Null(leg.FollowTo_Tr);
        Assert.False(leg.mesh!.enabled);
        Assert.Equal(new Vector3(1, 1, 0), leg.transform.localScale);
        Assert.Same(leg, p.GetLegFromList(p.legsT));
    }

    /// <summary>
    /// What happens to the hold after half a second; every value but Stays should end it early.
    /// </summary>
    public enum Hold { Stays, TurnsAway, Stretches, ReservoirEmpties }

    [Theory]
    [InlineData(Hold.Stays)]
    [InlineData(Hold.TurnsAway)]
    [InlineData(Hold.Stretches)]
    [InlineData(Hold.ReservoirEmpties)]
    public void A_pumping_leg_holds_until_the_snake_turns_away_stretches_it_or_the_reservoir_is_empty(Hold what)
    {
        var w = TestArena.Parts();
        var p = w.AddSnake(0, Vector3.Zero);
        ReservoirScript reservoir = null!;
        w.world.Build(() => reservoir = new GameObject("Reservoir").AddComponent<ReservoirScript>());
        reservoir.transform.position = new Vector3(0, 0, 6);
        // Half full: this value runs from 0 for full to 1 for empty, so the hold does not end for
        // want of content.
        reservoir.TargetProgressValue = 0.5f;
        w.Step();
        var leg = p.reservoirLegsT[0];
        var point = leg.ReservoirPoint!;
        // Pumping parents the marker to the reservoir it hits.
        point.SetParent(reservoir.transform, true);
        point.position = new Vector3(0, 0.35f, 4);
        leg.Follow(point, p.transform, Vector3.Zero);

        var done = TestArena.Run(p, p.Leg_Stage_1(leg, point, reservoir, 2f));
        w.Step(30);
        Assert.False(done());
        switch (what)
        {
            // 50° off the line to the reservoir, 10% farther: still holding.
            case Hold.Stays: p.transform.position = RotatedAround(point.position, 50f, 4.4f); break;
            // The distance stays at 4, as at the start, so the angle alone makes the leg let go;
            // the limit lies between 50° and 65°.
            case Hold.TurnsAway: p.transform.position = RotatedAround(point.position, 65f, 4f); break;
            // Limit 1.5 × 16 = 24 in squared distance: 5 units is past it.
            case Hold.Stretches: p.transform.position = new Vector3(0, 0, -1f); break;
            case Hold.ReservoirEmpties: reservoir.TargetProgressValue = 1f; break;
        }
        w.Step();
        if (what == Hold.Stays)
        {
            // Brings the total to 91 frames, about 1.5 s, still inside the 2 s stage.
            w.Step(60);
            Assert.False(done());
            // The stage runs out at 2 s, then the short random pause.
            w.runner.StepUntil(done, 60, "the hold times out");
        }
        else
        {
            // Lets go after a pause of at most 0.1 s.
            int frames = w.runner.StepUntil(done, 8, "the leg lets go");
            Assert.InRange(frames, 0, 7);
        }
    }

    /// <summary>A point at <paramref name="distance"/> from <paramref name="centre"/>, <paramref name="degrees"/> off the −z side.</summary>
    static Vector3 RotatedAround(Vector3 centre, float degrees, float distance)
    {
        // Zero degrees at distance 4 from z = 4 gives the origin, where the snake starts. 50° at
        // 4.4 gives about (3.37, 0, 1.17), a squared distance of 19.36 and so under the stretch
        // limit of 24.
        float r = degrees * Maths.Deg2Rad;
        return new Vector3(centre.X + MathF.Sin(r) * distance, 0f, centre.Z - MathF.Cos(r) * distance);
    }

    [Fact]
    public void A_bots_pumping_leg_does_not_hold()
    {
        var w = TestArena.Parts();
        var bot = w.AddSnake(3, Vector3.Zero, bot: true);
        ReservoirScript reservoir = null!;
        w.world.Build(() => reservoir = new GameObject("Reservoir").AddComponent<ReservoirScript>());
        // A full reservoir and a 5 s stage rule out emptiness or timeout as the reason the stage
        // ends.
        reservoir.TargetProgressValue = 0f;
        w.Step();
        var leg = bot.reservoirLegsT[0];
        leg.Follow(leg.ReservoirPoint!, bot.transform, Vector3.Zero);
        var done = TestArena.Run(bot, bot.Leg_Stage_1(leg, leg.ReservoirPoint!, reservoir, 5f));
        // No frame has been stepped since Run, so the bot's stage finishes without waiting at all.
        Assert.True(done());
    }
}
