/*
 * Drives a pair of walking legs through simulated frames and checks where their feet go. Walker
 * builds a snake in a test arena, initialises its legs and steps once, so every test starts from
 * feet that already have a target_Pos. Tests then move target_Pos by hand to put a foot too far
 * behind or ahead, and step the arena to see whether IsReturning turns on. The body moves only in
 * tests that call Walk, which hooks the runner's BeforeFrame.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Snake;

public class WalkingLegTests
{
    /// <summary>A snake with its head feet planted, walking along +z at <paramref name="speed"/> when told to.</summary>
    static (TestArena w, Player p, Caterpillar_Leg left, Caterpillar_Leg right) Walker(float speed)
    {
        var w = TestArena.Parts();
        var p = w.AddSnake(0, new Vector3(0, 0.5f, 0), speed: speed);
        foreach (var leg in p.caterpillar_Legs) leg.InitializeLeg(p, null);
        w.Step();
        return (w, p, p.caterpillar_Legs[0], p.caterpillar_Legs[1]);
    }

    /// <summary>
    /// Shifts the body by speed × frame time before each frame, about 0.167 units a frame at speed
    /// 10, so leg code in that frame already sees the new position.
    /// </summary>
    static void Walk(TestArena w, Player p, float speed) =>
        w.runner.BeforeFrame = r => p.transform.position += new Vector3(0, 0, speed * r.frameTime);

    [Fact]
    public void Feet_are_planted_on_the_ground_within_their_spread_and_paired()
    {
        var (_, _, left, right) = Walker(10f);
        Assert.Same(right, left.neighbourLeg);
        Assert.Same(left, right.neighbourLeg);
        foreach (var leg in new[] { left, right })
        {
            Assert.Equal(0f, leg.target_Pos.Y);
            // With z left at 0 this is the middle of the foot's range; targetOffset.Z is the
            // allowed spread to either side of it.
            var rest = leg.transform.parent!.TransformPoint(new Vector3(leg.targetOffset.X, leg.contactHeight, 0));
            Assert.Equal(rest.X, leg.target_Pos.X, 4);
            Assert.InRange(leg.target_Pos.Z, rest.Z - leg.targetOffset.Z - 1e-4f, rest.Z + leg.targetOffset.Z + 1e-4f);
        }
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(4f, false)]
    [InlineData(10f, true)]
    public void A_foot_left_behind_glides_to_its_rest_point_at_three_times_the_snakes_speed(float speed, bool afterAnEarlierStep)
    {
        var (w, p, left, right) = Walker(speed);
        Walk(w, p, speed);
        if (afterAnEarlierStep)
        {
            // The leg's step routine serves again: the second step starts from where the foot now is.
            left.target_Pos = new Vector3(left.target_Pos.X, 0, p.transform.position.Z - 2f);
            w.Step();
            w.runner.StepUntil(() => !left.IsReturning && !right.IsReturning, 200, "the first steps end");
        }
        left.target_Pos = new Vector3(left.target_Pos.X, 0, p.transform.position.Z - 3.5f);
        var track = new List<Vector3>();
        w.Step();
        Assert.True(left.IsReturning);
        track.Add(left.target_Pos);
        // The position is recorded before the flag is tested, so the landing position is the last
        // entry in track.
        w.runner.StepUntil(() => { track.Add(left.target_Pos); return !left.IsReturning; }, 200, "the step ends");

        // At speed 10 the foot may move 0.5 units a frame, at speed 4 only 0.2.
        float perFrame = speed * 3f / 60f;
        for (int i = 1; i < track.Count; i++)
        {
            float moved = (track[i] - track[i - 1]).Length();
            Assert.True(moved <= perFrame + 1e-4f, $"frame {i}: the foot moved {moved}, more than {perFrame}");
            Assert.Equal(0f, track[i].Y);
        }
        // The foot gains on the body: it covers the gap at twice the body's speed.
        int steps = track.Count - 1;
        Assert.True(steps > 10, "too short a step to measure");
        // The last move may be cut short on landing, so it is left out, and one more frame is
        // allowed as slack. With 12 steps, 11 moves are measured and 10 full ones demanded, at
        // 90%.
        float fullFrames = steps - 2;
        Assert.True((track[^2] - track[0]).Length() >= perFrame * fullFrames * 0.9f, "the foot dawdled");
        var rest = left.transform.parent!.TransformPoint(new Vector3(left.targetOffset.X, left.contactHeight, left.targetOffset.Z));
        // It came down on the rest point; the body has walked on for the frame in which the step ended.
        Assert.Equal(rest.X, left.target_Pos.X, 3);
        Assert.InRange(rest.Z - left.target_Pos.Z, 0f, speed / 60f + 1e-3f);
    }

    [Fact]
    public void A_foot_stays_planted_while_its_neighbour_steps_and_the_leg_only_stretches_to_its_limit()
    {
        var (w, p, left, right) = Walker(10f);
        // Both feet are well behind and the right one is farther back, yet the left one steps
        // first and the right has to wait.
        left.target_Pos = new Vector3(left.target_Pos.X, 0, -3f);
        var planted = new Vector3(right.target_Pos.X, 0, -6f);
        right.target_Pos = planted;
        Walk(w, p, 10f);
        w.Step();
        Assert.True(left.IsReturning);
        Assert.False(right.IsReturning);
        while (left.IsReturning)
        {
            Assert.Equal(planted, right.target_Pos);
            Assert.Equal(right.maxZScale, right.transform.localScale.Z, 5);
            w.Step();
        }
        // Once the neighbour is down, this one takes its turn.
        w.Step();
        Assert.True(right.IsReturning);
    }

    [Fact]
    public void A_far_foot_ahead_of_the_body_does_not_step()
    {
        // Walk is not called, so the body stands still and only the placed feet could cause a
        // step.
        var (w, _, left, right) = Walker(10f);
        left.target_Pos = new Vector3(left.target_Pos.X, 0, 4f);
        right.target_Pos = new Vector3(right.target_Pos.X, 0, 0.1f);
        w.Step(5);
        Assert.False(left.IsReturning);
        Assert.Equal(4f, left.target_Pos.Z);
        // The leg points at its foot.
        var towards = Vector3.Normalize(left.target_Pos - left.transform.position);
        // A dot product above 0.9999 allows less than one degree between the leg and the line to
        // its foot.
        Assert.True(Vector3.Dot(left.transform.forward, towards) > 0.9999f);
    }
}
