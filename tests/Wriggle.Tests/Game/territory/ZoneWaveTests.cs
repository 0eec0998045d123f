/*
 * Checks how a change of influence power reaches the drawn zone over time. A sharp change sets the
 * power at once, while a level-up restarts it from zero and grows it frame by frame at the wave
 * speed. In both cases the polygon is redrawn by one rebuild at the end of the frame, so the tests
 * change the power, step the arena and then read the radius. OneBase builds the single base, with
 * its trigger and reservoirs, that they share.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class ZoneWaveTests
{
    static (TestArena f, InfluenceScript inf, ProgressionBase b) OneBase(float waveSpeed = 2f, int reservoirs = 0)
    {
        var f = TestArena.Territory();
        var b = f.AddPlayer(Vector3.Zero).ProgressionBase;
        b.upgradeWaveSpeed = waveSpeed;
        f.world.Build(() =>
        {
            var trigger = new GameObject("trigger");
            trigger.transform.SetParent(b.transform, false);
            b.progressionBase_Trigger = trigger.transform;
            for (int i = 0; i < reservoirs; i++)
            {
                var r = new GameObject("reservoir " + i).AddComponent<ReservoirScript>();
                r.transform.SetParent(b.transform, false);
                r.progressionBase = b;
                b.reservoirs.Add(r);
            }
        });
        var inf = f.AddInfluence();
        f.Step();
        return (f, inf, b);
    }

    /// <summary>
    /// With a single base the zone is a plain circle, so its first point gives the radius of the
    /// whole outline.
    /// </summary>
    static float DrawnRadius(ProgressionBase b) => Vector3.Distance(b.zonePointInfos[0].ConflictPoint, b.transform.position);

    [Fact]
    public void A_sharp_change_rebuilds_at_the_end_of_the_frame_and_scales_the_trigger_by_the_power()
    {
        var (f, _, b) = OneBase();
        b.ChangeInfluencePower(2f, true);
        Assert.Equal(20f, b.progressBaseRadius);
        // The radius follows the power immediately, but the polygon stays empty until the frame
        // ends.
        Assert.Empty(b.zonePointInfos);
        f.Step();
        Assert.Equal(71, b.zonePointInfos.Count);
        Assert.Equal(20f, DrawnRadius(b), 3);
        Assert.Equal(new Vector3(2f), b.progressionBase_Trigger!.localScale);
    }

    [Fact]
    public void Requests_within_one_frame_start_one_rebuild_that_sees_the_last_power()
    {
        var (f, inf, b) = OneBase();
        inf.UpdateAreas();
        // The pending coroutine marks a rebuild as already requested. Later requests leave it
        // alone, and it is cleared once the rebuild has run, so the next change can start a new
        // one.
        var first = inf.updateAreaCoroutine;
        Assert.NotNull(first);
        b.ChangeInfluencePower(1.5f, true);
        b.ChangeInfluencePower(2.5f, true);
        Assert.Same(first, inf.updateAreaCoroutine);
        f.Step();
        Assert.Null(inf.updateAreaCoroutine);
        Assert.Equal(25f, DrawnRadius(b), 3);
    }

    [Fact]
    public void A_level_up_drops_the_zone_to_a_sliver_and_regrows_it_over_the_wave()
    {
        var (f, _, b) = OneBase(waveSpeed: 2f, reservoirs: 3);
        b.ChangeInfluencePower(2f, true);
        f.Step();

        b.ChangeInfluencePower(3f, false);
        // The first step runs at once, from zero, not from the old power.
        Assert.Equal(3f * 2f / 60f, b.InfluencePower, 4);
        Assert.Equal(1, b.reservoirCounter);
        var radii = new List<float>();
        for (int i = 0; i < 40; i++) { f.Step(); radii.Add(DrawnRadius(b)); }

        Assert.True(radii[0] < 3f, $"first rebuilt radius {radii[0]}");
        // The radius may never shrink during the wave; the small allowance is for rounding.
        for (int i = 1; i < radii.Count; i++) Assert.True(radii[i] >= radii[i - 1] - 1e-4f);
        // 1 / upgradeWaveSpeed = 0.5 s = 30 frames.
        Assert.Equal(30f, radii[28], 3);
        Assert.True(radii[26] < 30f);
        Assert.Equal(30f, radii[^1], 3);
        Assert.Equal(3f, b.InfluencePower);
    }

    [Fact]
    public void A_second_level_up_during_the_wave_restarts_it_from_zero()
    {
        var (f, _, b) = OneBase(waveSpeed: 1f, reservoirs: 2);
        b.ChangeInfluencePower(2f, false);
        f.Step(20);
        // After 21 steps of 2 / 60 the power is about 0.7, so the wave is clearly under way but
        // not finished.
        Assert.InRange(b.InfluencePower, 0.5f, 1f);

        b.ChangeInfluencePower(4f, false);
        Assert.Equal(4f / 60f, b.InfluencePower, 4);
        // The counter stops at the last reservoir.
        Assert.Equal(1, b.reservoirCounter);
        // A full wave at speed 1 takes 60 steps, and the call has already made the first, so 61
        // frames are enough to finish.
        f.Step(61);
        Assert.Equal(4f, b.InfluencePower);
    }

    /// <summary>
    /// Growth per frame is the target power times the wave speed times the frame time, which is
    /// zero here. The sharp change does not depend on the wave and sets the power directly.
    /// </summary>
    [Fact]
    public void With_no_wave_speed_the_zone_stays_at_zero_until_a_sharp_change()
    {
        var (f, _, b) = OneBase(waveSpeed: 0f);
        b.ChangeInfluencePower(2f, false);
        f.Step(30);
        Assert.Equal(0f, b.InfluencePower);
        b.ChangeInfluencePower(2f, true);
        f.Step(30);
        Assert.Equal(2f, b.InfluencePower);
    }
}
