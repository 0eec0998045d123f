/*
 * Plays out one snake draining a rival's base, and checks the ground lookup that decides who owns
 * the zone under a snake. Pair sets up both players, their pumping legs and the live territory.
 * Pumping needs two coroutines: SuckToReservoir, which picks the base and sends out legs and is
 * stopped when the snake leaves, and ReservoirSuckingCoroutine, which keeps running between
 * visits. The tests start and stop these directly and move snakes by setting their positions, then
 * read reservoir content, scores and zones.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Territory;

public class PumpingTests
{
    /// <summary>The user and one rival 60 units apart, the territory built, the round live.</summary>
    static (TestArena f, Player user, Player rival) Pair()
    {
        var f = TestArena.Territory();
        var user = f.AddPlayer(new Vector3(-30, 0, 0));
        var rival = f.AddPlayer(new Vector3(30, 0, 0));
        f.world.Build(() =>
        {
            foreach (var p in f.players)
            {
                p.my_ReservoirMaterial_0 = Material.Solid("sides " + p.playerId, Color.red);
                p.my_ReservoirMaterial_1 = Material.Solid("top " + p.playerId, Color.blue);
                // Each snake gets three pumping legs, each with its own ReservoirPoint as the
                // marker it reaches for.
                for (int i = 0; i < 3; i++)
                {
                    var legGo = new GameObject($"Reservoir leg {p.playerId}.{i}");
                    legGo.transform.SetParent(p.transform, false);
                    var leg = legGo.AddComponent<Leg>();
                    leg.mesh = legGo.AddComponent<MeshRenderer>();
                    leg.ReservoirPoint = new GameObject("Point").transform;
                    p.reservoirLegsT.Add(leg);
                }
            }
        });
        // The blobs and legs are in place before the territory is built and the round goes live.
        f.AddBlobs(user, 4);
        f.AddBlobs(rival, 1);
        f.BuildTerritory(live: true);
        return (f, user, rival);
    }

    [Fact]
    public void A_snake_inside_a_rival_base_pumps_its_reservoir_into_its_own_score_in_its_own_colour()
    {
        var (f, user, rival) = Pair();
        var pb = rival.ProgressionBase;
        var r = pb.reservoirs[0];
        pb.UpdateProgressBar(1f);
        rival.Points = 30;
        // 2.5 s is enough for the shown fill, which moves half a reservoir a second, to catch up
        // with the full content before pumping starts.
        f.Step(150);
        Assert.Equal(200f, r.ScoresInReservoir);

        user.transform.position = pb.transform.position + new Vector3(-6, 0.5f, 1);
        user.suckingSpeed = 40f;
        user.StartCoroutine(user.ReservoirSuckingCoroutine());
        var suck = user.StartCoroutine(user.SuckToReservoir(pb));
        // Checked before any frame is stepped: starting the coroutine is enough to set the base.
        Assert.Same(pb, user.progressionBaseToSuck);

        int mostLegs = 0;
        bool theirColour = false;
        for (int i = 0; i < 240; i++)
        {
            f.Step();
            mostLegs = Math.Max(mostLegs, user.suckedLegCount);
            // Accumulated over all frames, because the colour is worn for part of the run only. It
            // counts when every renderer in use has one of the user's two materials in the same
            // frame.
            theirColour |= r.inUse_MRs.Count > 0 && r.inUse_MRs.TrueForAll(mr => mr.material == user.my_ReservoirMaterial_0 || mr.material == user.my_ReservoirMaterial_1);
        }

        Assert.True(mostLegs >= 1, "no leg took hold");
        Assert.True(r.ScoresInReservoir < 190f, $"reservoir still holds {r.ScoresInReservoir}");
        // Nothing is lost on the way: what has left the reservoir equals what the base has booked
        // as sucked.
        Assert.Equal(200f - r.ScoresInReservoir, pb.ScoreSucked, 2);
        // The score may trail the drained amount by up to one unit, but must never run ahead of
        // it.
        Assert.InRange(200f - r.ScoresInReservoir - user.score, 0f, 1f);
        Assert.Contains(r, pb.Sucked_Reservoirs);
        Assert.True(rival.Points < 30);
        Assert.True(theirColour, "the drained reservoir never wore the pumper's colour");
        Assert.Same(user.my_ReservoirMaterial_0, r.Enemy_ReservoirMaterial_0);

        // Leaving the trigger stops new legs; the attached ones finish their cycle and let go.
        user.StopCoroutine(suck);
        f.Step(120);
        Assert.Equal(0, user.suckedLegCount);
        Assert.Empty(user.reservoirsToSuck);
        Assert.All(user.reservoirLegsT, l => Assert.True(l.isFree));
        // Two more seconds without pumping, after which the reservoir is back in its owner's
        // material.
        f.Step(120);
        Assert.True(r.MyMaterial);

        // Coming back in: the pumping starts over, on the routine the first visit used.
        user.progressionBaseToSuck = null;
        user.StartCoroutine(user.SuckToReservoir(pb));
        Assert.Same(pb, user.progressionBaseToSuck);
        f.runner.StepUntil(() => user.suckedLegCount >= 1, 60, "a leg takes hold again");
    }

    [Fact]
    public void No_leg_reaches_a_base_whose_reservoirs_are_empty_or_out_of_reach()
    {
        var (f, user, rival) = Pair();
        var pb = rival.ProgressionBase;
        // Well within reach, so the empty reservoirs alone keep the legs back in this half.
        user.transform.position = pb.transform.position + new Vector3(-6, 0.5f, 0);
        user.StartCoroutine(user.SuckToReservoir(pb));
        f.Step(60);
        Assert.Equal(0, user.suckedLegCount);

        pb.UpdateProgressBar(1f);
        // Now the reservoir is full but 40 units off, so distance is what keeps the legs back. The
        // blobs are moved too, so that no part of the snake stays near the base.
        user.transform.position = pb.transform.position + new Vector3(-40, 0.5f, 0);
        foreach (var b in user.blobs) b.transform.position = user.transform.position;
        f.Step(60);
        Assert.Equal(0, user.suckedLegCount);
        Assert.Empty(pb.Sucked_Reservoirs);
    }

    [Fact]
    public void The_ground_test_names_the_zone_under_the_snake()
    {
        var (f, user, rival) = Pair();
        // The spot outside both zones comes last, so the lookup must also clear the zone found
        // just before.
        var cases = new (Vector3 at, ProgressionBase? expected)[]
        {
            (user.ProgressionBase.transform.position + new Vector3(3, 0.5f, 4), user.ProgressionBase),
            (rival.ProgressionBase.transform.position + new Vector3(-5, 0.5f, -2), rival.ProgressionBase),
            (new Vector3(0, 0.5f, 60), null),
        };
        foreach (var (at, expected) in cases)
        {
            user.transform.position = at;
            user.GetTerritoryOn();
            Assert.Same(expected, user.territoryOn);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_snake_on_its_own_zone_survives_a_hit_and_one_off_it_does_not(bool onOwnZone, bool killed)
    {
        var (f, user, rival) = Pair();
        f.world.Build(() =>
        {
            var s = SoundManager.Build(new GameObject("Listener"));
            s.enableSound = true;
        });
        var sound = SoundManager.Sound_Manager!;
        sound.enableSound = true;
        // The rival is the one being hit, so its own base is the refuge; (0, 0.5, 50) lies in
        // neither zone.
        rival.transform.position = onOwnZone ? rival.ProgressionBase.transform.position + new Vector3(2, 0.5f, 2) : new Vector3(0, 0.5f, 50);

        rival.CheckTerritoryAndDeath(user, playSound: true);

        Assert.Equal(onOwnZone ? rival.ProgressionBase : null, rival.territoryOn);
        // The death sound serves as the sign of a kill, which is why a SoundManager is built and
        // playSound is true.
        Assert.Equal(killed, sound.death_AS!.isPlaying);
    }
}
