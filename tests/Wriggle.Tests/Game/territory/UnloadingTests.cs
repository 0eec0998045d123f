/*
 * Checks how a snake's segments fly to its base and become points, experience or reservoir refill,
 * how legs pump a rival's reservoirs, and how score changes the body's size. The tests start from
 * Round, which builds a live arena with one player at the origin, and then move time on by hand
 * with f.Step, so durations are asserted as frame counts. The pumping tests add a rival, fill its
 * reservoirs and start the sucking coroutine themselves.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class UnloadingTests
{
    /// <summary>
    /// The segment count includes blobs[0], which stays with the snake, so a round of 6 has 5
    /// segments that can be unloaded. One frame runs before SetInitialStat and SetBase, so those
    /// two act on objects that have already been through a frame.
    /// </summary>
    static (TestArena f, Player user, UpgradeCatalogue c, ProgressManager pm) Round(int segments)
    {
        var f = TestArena.Territory();
        var user = f.AddPlayer(Vector3.Zero);
        f.AddReservoirs(user.ProgressionBase, 3);
        f.AddBlobs(user, segments);
        f.AddGameplay(live: true);
        var c = TestArena.FreshCatalogue();
        var pm = f.AddProgressManager(c);
        f.Step();
        pm.SetInitialStat(user);
        user.ProgressionBase.SetBase(user.unloadDist * 0.5f);
        return (f, user, c, pm);
    }

    /// <summary>
    /// The single segment is blobs[0], which unloading leaves in place. Sixty frames outlast the
    /// longest flight of 0.7 s, or 42 frames, so a late landing would still be caught.
    /// </summary>
    [Fact]
    public void A_snake_of_one_segment_unloads_nothing()
    {
        var (f, user, _, _) = Round(segments: 1);
        user.UnloadAllBlobs();
        f.Step(60);
        Assert.Equal(0, user.Points);
        Assert.True(user.blobs[0].gameObject.activeSelf);
    }

    [Fact]
    public void Six_segments_land_five_within_their_flight_times_for_five_points()
    {
        var (f, user, _, _) = Round(segments: 6);
        // Taken before the unload starts, so the same five objects can be checked later whatever
        // happens to user.blobs.
        var flying = user.blobs.Skip(1).ToList();
        var home = user.ProgressionBase.transform.position;
        user.UnloadAllBlobs();

        var landedAt = new List<int>();
        var colours = new List<Color>();
        int frame = 0, before = 0;
        while (frame < 60)
        {
            f.Step();
            frame++;
            // Records the frame once per point gained in it: if Points goes from 1 to 3 in frame
            // 35, then 35 is added twice. The old count is replaced only at the end of the pass,
            // because the colour sample needs it too.
            for (int i = before; i < user.Points; i++) landedAt.Add(frame);
            // In the frame the last one lands, every segment has reached the landed shade.
            if (user.Points == 5 && before < 5) colours.AddRange(flying.Select(b => b.heightSprite!.color));
            before = user.Points;
        }
        Assert.Equal(5, user.Points);
        Assert.Equal(5, user.Experience);
        // 0.5 to 0.7 s at 60 frames a second.
        Assert.All(landedAt, fr => Assert.InRange(fr, 30, 43));
        Assert.All(flying, b => Assert.False(b.gameObject.activeSelf));
        // Flat drops the height. The limit is the corner of a square reaching 2 units from home
        // along each axis, about 2.83, with a little room for rounding.
        Assert.All(flying, b => Assert.InRange(Vector3.Distance(Maths.Flat(b.transform.position), home), 0f, 2f * MathF.Sqrt(2f) + 1e-3f));
        // Without this count the colour check below would pass on an empty list if the sample had
        // never been taken.
        Assert.Equal(5, colours.Count);
        Assert.All(colours, c =>
        {
            // The differences of all four channels are summed, so the tolerance applies to the
            // colour as a whole.
            Assert.True(MathF.Abs(c.r - 0.2f) + MathF.Abs(c.g - 0.2f) + MathF.Abs(c.b - 0.2f) + MathF.Abs(c.a - 1f) < 1e-4f, c.ToString());
        });
        Assert.True(user.blobs[0].gameObject.activeSelf);
    }

    /// <summary>
    /// Both cases end at 7 points, as 5 + 2 or 2 + 5, because blobs[0] is never counted. The cards
    /// have to be closed from the frame hook, since an open one holds the flights still and the
    /// landings would miss their frame limits.
    /// </summary>
    [Theory]
    [InlineData(6, 3)]
    [InlineData(3, 6)]
    public void Unloads_one_after_another_each_land_their_own_segments_once(int first, int second)
    {
        var (f, user, _, pm) = Round(segments: first);
        // The level-up cards that the landings open are closed at once.
        f.runner.BeforeFrame = _ => { if (user.isUpgrading || pm.playerUpgrading) pm.CloseUpgradePanel(); };
        user.UnloadAllBlobs();
        f.Step(60);
        Assert.Equal(first - 1, user.Points);
        // Keeps blobs[0] and drops the landed segments, so the second unload can only count the
        // new ones.
        user.blobs.RemoveRange(1, user.blobs.Count - 1);

        // The next body, and the unloading routine serving again.
        f.AddBlobs(user, second - 1);
        var flying = user.blobs.Skip(1).ToList();
        user.UnloadAllBlobs();
        int frames = f.runner.StepUntil(() => user.Points == first + second - 2, 60, "the second unload lands");
        Assert.InRange(frames, 30, 43);
        // A few frames more would reveal a segment that scored twice.
        f.Step(5);
        Assert.Equal(first + second - 2, user.Points);
        Assert.All(flying, b => Assert.False(b.gameObject.activeSelf));
        Assert.True(user.blobs[0].gameObject.activeSelf);
    }

    [Fact]
    public void Flights_stand_still_while_the_user_picks_an_upgrade()
    {
        var (f, user, _, pm) = Round(segments: 3);
        user.UnloadAllBlobs();
        // Ten frames are fewer than the 30 of the quickest flight, so both segments are still in
        // the air when the pause begins.
        f.Step(10);
        var at = user.blobs[1].transform.position;
        pm.playerUpgrading = true;
        f.Step(60);
        Assert.Equal(at, user.blobs[1].transform.position);
        Assert.Equal(0, user.Points);
        pm.playerUpgrading = false;
        f.Step(60);
        Assert.Equal(2, user.Points);
    }

    /// <summary>
    /// Each call adds a point, but while a pumped reservoir is listed the unload returns 2 units to
    /// it instead of giving experience. The level goes 95, 97, 99 and then 100, where the cap cuts
    /// the last refill to 1 and takes the reservoir off the list. The fourth call finds the list
    /// empty and gives the first experience.
    /// </summary>
    [Fact]
    public void Unloads_refill_a_pumped_reservoir_before_they_give_experience()
    {
        var (f, user, _, _) = Round(segments: 1);
        var b = user.ProgressionBase;
        var r = b.reservoirs[0];
        b.UpdateProgressBar(0.5f);       // the user's progress gave it 100
        f.Step();
        // The argument is a rate per second, so dividing by the frame time makes this one call
        // drain 5 units, from 100 to 95.
        r.SuckFromReservoir(5f / Time.deltaTime);
        b.AddSuckedReservoir(r);
        Assert.Equal(95f, r.ScoresInReservoir, 3);

        user.BlobUnloaded();
        user.BlobUnloaded();
        Assert.Equal((2, 0), (user.Points, user.Experience));
        Assert.Equal(99f, r.ScoresInReservoir, 3);
        Assert.Contains(r, b.Sucked_Reservoirs);

        user.BlobUnloaded();             // back at (and capped by) its level: no longer pumped
        Assert.Equal((3, 0), (user.Points, user.Experience));
        Assert.Empty(b.Sucked_Reservoirs);

        user.BlobUnloaded();
        Assert.Equal((4, 1), (user.Points, user.Experience));
    }

    [Fact]
    public void The_pump_speed_is_shared_between_the_attached_legs()
    {
        var (f, user, _, _) = Round(segments: 1);
        var rival = f.AddPlayer(new Vector3(60, 0, 0));
        f.AddReservoirs(rival.ProgressionBase, 2);
        // The counter is the index of the last reservoir in use, so 1 covers two of them.
        rival.ProgressionBase.reservoirCounter = 1;
        rival.ProgressionBase.SetReservoirs();
        var (r1, r2) = (rival.ProgressionBase.reservoirs[0], rival.ProgressionBase.reservoirs[1]);
        r1.UpdateProgression(1f); r2.UpdateProgression(1f);

        user.suckingSpeed = 60f;
        // One entry per attached leg. The speed of 60 is split into three shares of 20, so r1 with
        // two entries loses 40 a second and r2 loses 20.
        user.reservoirsToSuck.AddRange([r1, r1, r2]);
        user.StartCoroutine(user.ReservoirSuckingCoroutine());
        f.Step(60);

        float d1 = 200f - r1.ScoresInReservoir, d2 = 200f - r2.ScoresInReservoir;
        // 61 drains (the routine's first step runs at once) of a sixtieth of a second at 60 units a second.
        Assert.Equal(61f, d1 + d2, 2);
        // About 40.67 units against 20.33.
        Assert.Equal(2f, d1 / d2, 3);
        // Whole units become score; what was drained and not yet scored is less than one unit.
        Assert.InRange(d1 + d2 - user.score, 0f, 1f);
    }

    [Fact]
    public void Pumping_less_than_one_unit_a_frame_adds_up_to_whole_units()
    {
        var (f, user, _, _) = Round(segments: 2);
        var rival = f.AddPlayer(new Vector3(60, 0, 0));
        f.AddReservoirs(rival.ProgressionBase, 1);
        rival.ProgressionBase.SetReservoirs();
        rival.ProgressionBase.reservoirs[0].UpdateProgression(1f);
        user.suckingSpeed = 15f;         // a quarter unit a frame
        user.reservoirsToSuck.Add(rival.ProgressionBase.reservoirs[0]);
        user.StartCoroutine(user.ReservoirSuckingCoroutine());

        // The coroutine's first drain happens at the start call, so after n steps n + 1 quarters
        // are gone. The score reaches 1 after the third step and 2 after the seventh, and the
        // eighth leaves 2.25 drained with the score still 2.
        var r = rival.ProgressionBase.reservoirs[0];
        var scores = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            f.Step();
            scores.Add(user.score);
            // The small addition keeps a drained amount such as 0.99999, which is really 1, from
            // being rounded down to 0.
            Assert.Equal((int)MathF.Floor(200f - r.ScoresInReservoir + 1e-3f), user.score);
        }
        // A quarter unit a frame: a whole unit every fourth frame.
        Assert.Equal(2, scores[^1]);
        Assert.Equal(2, user.blobScore);
    }

    [Fact]
    public void Nothing_is_pumped_before_the_round_is_live()
    {
        var (f, user, _, _) = Round(segments: 1);
        // Switched off only after Round has built everything, so the live flag is the one thing
        // that holds the pump back. At this speed a live round would drain about 30 units in these
        // 30 frames.
        Gameplay.instance.isGameLive = false;
        var rival = f.AddPlayer(new Vector3(60, 0, 0));
        f.AddReservoirs(rival.ProgressionBase, 1);
        rival.ProgressionBase.SetReservoirs();
        rival.ProgressionBase.reservoirs[0].UpdateProgression(1f);
        user.suckingSpeed = 60f;
        user.reservoirsToSuck.Add(rival.ProgressionBase.reservoirs[0]);
        user.StartCoroutine(user.ReservoirSuckingCoroutine());
        f.Step(30);
        Assert.Equal(200f, rival.ProgressionBase.reservoirs[0].ScoresInReservoir);
    }

    [Fact]
    public void The_nearest_reservoir_must_hold_something_and_lie_within_about_31_units()
    {
        var (f, user, _, _) = Round(segments: 1);
        var rival = f.AddPlayer(new Vector3(100, 0, 0));
        f.AddReservoirs(rival.ProgressionBase, 3);
        var pb = rival.ProgressionBase;
        pb.reservoirCounter = 2;
        pb.SetReservoirs();
        foreach (var r in pb.reservoirs) r.UpdateProgression(1f);
        user.progressionBaseToSuck = pb;
        // Bodies at bearings 0, 120 and 240, 4 units out.
        var east = pb.transform.position + new Vector3(30, 0, 0);
        // The body at bearing 0 is 6 units from this point.
        Assert.Same(pb.reservoirs[0], user.GetNearestReservoir(pb.transform.position + new Vector3(0, 0, 10)));
        Assert.Same(pb.reservoirs[1], user.GetNearestReservoir(pb.transform.position + new Vector3(10, 0, -5)));
        // This point is 40 units east of the base and about 36.6 from the nearest body, which is
        // out of reach.
        Assert.Null(user.GetNearestReservoir(east + new Vector3(10, 0, 0)));
        pb.reservoirs[1].UpdateProgression(0f);   // emptied: skipped
        // With the second reservoir empty, the first wins narrowly, at about 13.45 units against
        // 13.79 for the third.
        Assert.Same(pb.reservoirs[0], user.GetNearestReservoir(pb.transform.position + new Vector3(10, 0, -5)));
        // Equal distances: the earlier reservoir wins.
        pb.reservoirs[1].UpdateProgression(1f);
        // The third body is only 4 units from the centre and would beat the two placed 5 units
        // away, so it is emptied to leave a pure tie.
        pb.reservoirs[2].UpdateProgression(0f);
        pb.reservoirs[0].transform.GetChild(0).position = pb.transform.position + new Vector3(-5, 0, 0);
        pb.reservoirs[1].transform.GetChild(0).position = pb.transform.position + new Vector3(5, 0, 0);
        Assert.Same(pb.reservoirs[0], user.GetNearestReservoir(pb.transform.position));
    }

    /// <summary>
    /// The scale is the score divided by 1000, capped at 0.75. At the cap the legs have scale
    /// 0.8125 and length 0.5125, while blobs[0] keeps its own size of 1.2 at any of these scores.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(300, 0.3f)]
    [InlineData(1000, 0.75f)]
    [InlineData(2000, 0.75f)]
    public void Scores_resize_head_segments_and_legs(int scoreAdded, float expectedScale)
    {
        var (_, user, _, _) = Round(segments: 3);
        user.AddScores(scoreAdded);
        Assert.Equal(scoreAdded, user.score);
        Assert.Equal(scoreAdded, user.blobScore);
        Assert.Equal(expectedScale, user.scale, 4);
        Assert.Equal(new Vector3(1f + expectedScale), user.headRoot.transform.localScale);
        Assert.Equal(1f - 0.25f * expectedScale, user.legScale, 4);
        Assert.Equal(1f - 0.65f * expectedScale, user.legLength, 4);
        Assert.Equal(new Vector3(1.2f), user.blobs[0].transform.localScale);
        Assert.Equal(new Vector3(1f + expectedScale), user.blobs[2].transform.localScale);
    }
}
