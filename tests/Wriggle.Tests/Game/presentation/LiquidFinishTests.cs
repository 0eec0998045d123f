/*
 * Checks the end-of-round flask at two levels: the script alone, with its speed, rings and
 * material properties set or read directly, and the whole sequence at the end of a real round. The
 * Flask helper builds the lone script with one ring image per level and steps its world by
 * sixtieths of a second. The real-round tests set the user's points, run the timer out and wait
 * for the pour and the star flights. Both kinds reach the script's state through its public
 * fields, and the static LiquidFinish_Script is how the real-round tests find it.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.presentation;

public class LiquidFinishTests
{
    /// <summary>A flask on its own: rings at the given levels, no end screen around it.</summary>
    sealed class Flask : IDisposable
    {
        public readonly World world = new();
        public readonly HeadlessRunner runner;
        public readonly LiquidFinishScript lf;

        public Flask(params float[] levels)
        {
            runner = new HeadlessRunner(world, 1f / 60f);
            world.RegisterScene(0, _ => { });
            world.LoadSceneNow(0);
            lf = new GameObject("Flask").AddComponent<LiquidFinishScript>();
            foreach (var level in levels)
            {
                // The two lists run in parallel: the level at an index belongs to the image at the
                // same index, so they must grow together.
                lf.rings_Levels.Add(level);
                lf.rings_MRs.Add(GameObject.CreateUI("Ring").AddComponent<Image>());
            }
            runner.Step();
        }

        /// <summary>
        /// The static reference outlives the test, so it is cleared to keep later code from finding
        /// this flask.
        /// </summary>
        public void Dispose() => LiquidFinishScript.LiquidFinish_Script = null;
    }

    /// <summary>
    /// The factors fit 0.12 per segment up to 12 and 0.1 per segment at 13: 1 + 12 * 0.12 = 2.44,
    /// but 1 + 13 * 0.1 = 2.3. One more segment therefore gives a slower rise at this boundary.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(12, 2.44f)]
    [InlineData(13, 2.3f)]
    public void Start_fill_speeds_the_rise_by_the_segments_brought_home(int segments, float factor)
    {
        using var flask = new Flask();
        flask.lf.fillSpeed = 0.5f;
        flask.lf.StartFill(segments);
        Assert.Equal(0.5f * factor, flask.lf.fillSpeed, 4);
        // Below the cap a single start is all it takes: the speed is not raised again by itself.
        flask.runner.Step(10);
        Assert.Equal(0.5f * factor, flask.lf.fillSpeed, 4);
    }

    /// <summary>
    /// Both cases would pass the cap at 0.1 per segment: 0.5 * (1 + 4) = 2.5 and 1 * (1 + 1.3) =
    /// 2.3. The comparison is exact because the speed is set to the cap itself, not worked out.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 40)]
    [InlineData(1.0f, 13)]
    public void Start_fill_cuts_the_speed_at_one_point_eight(float start, int segments)
    {
        using var flask = new Flask();
        flask.lf.fillSpeed = start;
        flask.lf.StartFill(segments);
        Assert.Equal(1.8f, flask.lf.fillSpeed);
    }

    [Fact]
    public void Rings_are_collected_one_per_update_in_order_and_a_ring_above_the_liquid_never()
    {
        using var flask = new Flask(1.5f, 2.5f, 3.5f);
        var lf = flask.lf;
        // The height covers the rings at 1.5 and 2.5 at once, yet the first update may take only
        // the lower one. The ring at 3.5 stays above the liquid through all the later updates.
        lf.bodyHeight = 2.7f;

        lf.UpdateBody();
        Assert.Equal(1, lf.RingsCollected);
        Assert.Equal(lf.collectedRing_Mat.color, lf.rings_MRs[0].color);
        Assert.Equal(lf.normalRing_Mat.color, lf.rings_MRs[1].color);
        lf.UpdateBody();
        Assert.Equal(2, lf.RingsCollected);
        for (int i = 0; i < 5; i++) lf.UpdateBody();
        Assert.Equal(2, lf.RingsCollected);
        Assert.Equal(lf.normalRing_Mat.color, lf.rings_MRs[2].color);
    }

    [Fact]
    public void The_pour_drives_the_tube_and_flask_properties_through_its_phases_and_ends_still()
    {
        using var flask = new Flask();
        var lf = flask.lf;
        lf.fillSpeed = 0.5f;
        lf.tubeSpeed = lf.flowSpeed = 2f;
        lf.StartFill(0);
        Assert.True(lf.IsFilling);
        var seen = new List<(float up, float down, float hor, float height)>();
        // The end condition doubles as the recorder, so the samples keep frame order and the
        // checks below can compare neighbours.
        flask.runner.StepUntil(() =>
        {
            seen.Add((lf.TubeLiquid_Material.GetFloat(LiquidFinishScript.UpProperty), lf.TubeLiquid_Material.GetFloat(LiquidFinishScript.DownProperty),
                lf.FillLiquid_Material.GetFloat(LiquidFinishScript.HorSpeedProperty), lf.bodyHeight));
            return lf.FillComplete;
        }, 60 * 10, "the pour ends");

        // The tube fills before it drains, the surface moves only while liquid flows, and the liquid never sinks.
        int full = seen.FindIndex(s => s.up >= 1);
        int draining = seen.FindIndex(s => s.down > 0);
        // This also fails if either phase is missing: FindIndex then gives -1, which puts the
        // value below the range or the upper bound below zero.
        Assert.InRange(full, 0, draining - 1);
        Assert.Contains(seen, s => s.hor == 1.5f);
        Assert.Equal(0f, lf.FillLiquid_Material.GetFloat(LiquidFinishScript.HorSpeedProperty));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].height >= seen[i - 1].height);
        Assert.Equal(1f, lf.TubeLiquid_Material.GetFloat(LiquidFinishScript.DownProperty));
        // Pouring stops at 2; the drain's second at 0.5 per second adds about half a unit.
        Assert.InRange(lf.bodyHeight, 2.45f, 2.6f);
    }

    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.35f, 4)]
    [InlineData(0.05f, 0)]
    [InlineData(0.15f, 2)]
    [InlineData(1f, 10)]
    public void Move_on_curve_takes_the_nearest_point_with_halves_to_the_even_one(float ratio, int point)
    {
        using var flask = new Flask();
        // Eleven points make ten steps, and each point's x is its index. Ratio 0.25 gives 2.5 and
        // goes to 2, while 0.35 gives 3.5 and goes to 4; ratio 1 lands on the last point, 10.
        var points = Enumerable.Range(0, 11).Select(i => new Vector3(i, 0, 0)).ToList();
        var node = new GameObject("Star").transform;
        LiquidFinishScript.MoveOnCurve(node, points, ratio);
        Assert.Equal(points[point], node.position);
    }

    /// <summary>
    /// Pairs of segments and expected stars; 30 segments earn no more than 12 do.
    /// </summary>
    public static TheoryData<int, int> StarsForSegments => new() { { 0, 0 }, { 1, 0 }, { 3, 1 }, { 7, 2 }, { 12, 3 }, { 30, 3 } };

    [Theory]
    [MemberData(nameof(StarsForSegments))]
    public void At_the_end_of_a_real_round_the_flask_fills_the_slots_with_the_stars_of_what_was_brought_home(int segments, int stars)
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        f.user.Points = segments;
        // Running the timer out ends the round, so the points must be set before it.
        gp.GameTimer = 0;
        var lf = LiquidFinishScript.LiquidFinish_Script!;
        // With no stars earned only the pour is awaited, since there is no star flight to finish.
        f.runner.StepUntil(() => lf.FillComplete && (stars == 0 || lf.StarsComplete), 60 * 6, "the flask is done");
        Assert.Same(gp, Gameplay.instance); // done before the next round loads
        Assert.Equal(stars, lf.RingsCollected);
        Assert.Equal(segments == 1 ? "1 point left in your base" : $"{segments} points left in your base", lf.count_Text!.text);
        var slots = gp.Stars_Parent!;
        Assert.Equal(stars, Enumerable.Range(0, slots.childCount).Count(i => slots.GetChild(i).gameObject.activeSelf));
        // Every ring star left its ring and none is left in the air.
        Assert.All(lf.stars_PSs, s => Assert.False(s.gameObject.activeSelf));
        // Rings are collected from the first one up, so just the first few, as many as the stars,
        // have lost their child star.
        for (int i = 0; i < lf.rings_MRs.Count; i++)
            Assert.Equal(i >= stars, lf.rings_MRs[i].transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_ring_star_lands_on_its_slot()
    {
        using var f = TestArena.Game(levelIndex: 2, cycledIndex: 1);
        f.StartRound();
        var gp = f.gameplay;
        f.user.Points = 30;
        gp.GameTimer = 0;
        var lf = LiquidFinishScript.LiquidFinish_Script!;
        var star = lf.stars_PSs[0];
        var slot = gp.Stars_Parent!.GetChild(0);
        Vector3 last = default;
        f.runner.StepUntil(() =>
        {
            // The position is kept only while the star is active, so once the slot lights up this
            // still holds the last place the star was seen in flight.
            if (star.gameObject.activeSelf) last = UiPoints.PositionOf(star);
            return slot.gameObject.activeSelf;
        }, 60 * 6, "the first star lands");
        Assert.True(Vector3.Distance(last, UiPoints.PositionOf(slot)) < 2f, $"landed at {last}, slot at {UiPoints.PositionOf(slot)}");
    }
}
