/*
 * Exercises booster spawning, the effects on a snake and the path through the catcher, each in a
 * started round. Round builds the arena, Manager gives the spawner of the current one, and Place
 * forces a wanted kind onto the field. Tests that need control over spawning call StopBusters
 * first, so that boosters appear only through their own calls. Many also move the user to (500, 0,
 * 500), because a spawn too near the user is given up. Effects are then timed by stepping the
 * runner for fractions of the booster's duration.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Arena;

/// <summary>Boosters in the arena the builder makes: the spawner, the effects on a snake, the eating path.</summary>
public class BusterTests
{
    /// <summary>
    /// The level number counts from 1 and the cycled index from 0, capped at 5: level 2 gives 1,
    /// level 5 gives 4. The caller owns the returned arena and disposes it.
    /// </summary>
    static TestArena Round(int level)
    {
        var f = TestArena.Game(levelIndex: level, cycledIndex: Math.Min(level - 1, 5), roundSeconds: 140);
        f.StartRound();
        return f;
    }

    /// <summary>
    /// Read afresh on each use, so it follows the arena of the running test.
    /// </summary>
    static BustersManager Manager => BustersManager.Busters_Manager!;

    /// <summary>
    /// Single makes this a check as well: it throws when no booster of the kind is active, or more
    /// than one.
    /// </summary>
    static BusterScript Lying(BusterType kind) => Manager.instances.Single(b => b.ThisBusterType == kind && b.gameObject.activeSelf);

    /// <summary>Places boosters until one of <paramref name="kind"/> lies, by hand, with nobody near the circle.</summary>
    static BusterScript Place(BusterType kind)
    {
        // CreateBuster picks the kind itself, so several calls may be needed and other kinds can
        // be left lying too. If the kind already lies, nothing is placed. After 40 vain attempts
        // the loop ends and Lying throws.
        for (int i = 0; i < 40 && !Manager.busterTypesOnLevel.Contains(kind); i++) Manager.CreateBuster();
        return Lying(kind);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void Boosters_appear_from_the_second_level_on(int level, bool expected)
    {
        using var f = Round(level);
        float period = Manager.interBustersTime;
        // The first spawn is due after half a period; the extra half second covers it without
        // reaching the second one.
        f.runner.RunSeconds(period * 0.5f + 0.5f);
        Assert.Equal(expected, Manager.placed > 0);
        Assert.Equal(expected, Manager.instances.Any(b => b.gameObject.activeInHierarchy));
        Assert.Equal(0, f.world.errorCount);
    }

    [Fact]
    public void Spawns_run_on_real_time_half_a_period_first_then_whole_periods_even_while_the_round_is_slowed()
    {
        using var f = Round(2);
        Manager.StopBusters();
        float period = Manager.interBustersTime;
        // At a tenth of the speed, a spawner on scaled time would need five real periods for its
        // first half period. The wait below allows about three, so it would fail.
        f.gameplay.ChangeTimeScale(0.1f);
        float start = (float)f.world.time.unscaledTime;
        Manager.StartBusters();
        var times = new List<float>();
        int last = Manager.placed;
        f.runner.StepUntil(() =>
        {
            // Skipped placements count too: a spawn that found no room near the user still marks a
            // tick of the timer.
            if (Manager.placed + Manager.skippedPlacements != last)
            {
                last = Manager.placed + Manager.skippedPlacements;
                times.Add((float)f.world.time.unscaledTime - start);
            }
            return times.Count == 3;
        }, (int)(period * 3 * 60) + 60, "three spawns");
        // A tick is seen only at a frame's end, so one and a half frames of error are allowed. The
        // spawns are expected at 0.5, 1.5 and 2.5 periods.
        float frame = f.runner.frameTime * 1.5f;
        Assert.InRange(times[0], period * 0.5f - frame, period * 0.5f + frame);
        Assert.InRange(times[1] - times[0], period - frame, period + frame);
        Assert.InRange(times[2] - times[1], period - frame, period + frame);
    }

    [Fact]
    public void At_most_one_of_each_kind_lies_and_an_eaten_kind_can_come_again()
    {
        using var f = Round(2);
        Manager.StopBusters();
        // With the user far out of the way every draw lands.
        f.user.transform.position = new Vector3(500, 0, 500);
        for (int i = 0; i < 4; i++) Manager.CreateBuster();
        Assert.Equal(4, Manager.busterTypesOnLevel.Distinct().Count());
        int made = Manager.instances.Count;

        // With all four kinds lying there is none left to draw, so this call changes neither the
        // list nor the placed count.
        Manager.CreateBuster();
        Assert.Equal(4, Manager.busterTypesOnLevel.Count);
        Assert.Equal(4, Manager.placed);

        var magnet = Lying(BusterType.Magnet);
        f.user.ApplyBuster(magnet);
        Assert.False(magnet.gameObject.activeSelf);
        Assert.DoesNotContain(BusterType.Magnet, Manager.busterTypesOnLevel);
        // Magnet is now the one kind missing, so a single call must bring it back, and in the same
        // object.
        Manager.CreateBuster();
        Assert.Same(magnet, Lying(BusterType.Magnet));
        // The same objects come back: nothing is made during the round.
        Assert.Equal(made, Manager.instances.Count);
    }

    [Theory]
    [InlineData(50f, 0f, 0f)]
    [InlineData(50f, 50f, 0f)]
    [InlineData(45f, 20f, -30f)]
    public void A_booster_never_lands_within_40_of_the_users_snake(float radius, float userX, float userZ)
    {
        // The three cases put the user at the centre, on the circle, and about 36 units from the
        // centre of a circle of 45. In the first each point is 50 away; in the others part of the
        // circle is too close and must be refused.
        using var f = Round(2);
        Manager.StopBusters();
        Manager.maxRadius = radius;
        f.user.transform.position = new Vector3(userX, 0, userZ);
        for (int i = 0; i < 200; i++)
        {
            // Placement is random, so many draws are made; each must lie on the circle itself, not
            // merely inside it.
            Assert.True(Manager.TryPlace(out var p));
            var flat = new Vector2(p.X, p.Z);
            Assert.InRange(flat.Length(), radius - 0.01f, radius + 0.01f);
            Assert.True(Vector3.Distance(p, f.user.transform.position) >= 40f, $"{p} is near the user");
        }
    }

    [Fact]
    public void A_circle_with_no_point_40_from_the_user_gives_the_spawn_up_and_tries_again_next_period()
    {
        using var f = Round(2);
        Manager.StopBusters();
        // Each point of this circle is 30 from a user at its centre, under the required 40. With
        // the user at x = 60, the far side is up to 90 away.
        Manager.maxRadius = 30f;
        f.user.transform.position = Vector3.Zero;
        Manager.CreateBuster();
        Assert.Equal(1, Manager.skippedPlacements);
        Assert.Equal(0, Manager.placed);
        Assert.Empty(Manager.busterTypesOnLevel);

        // The user moves off: the next attempt finds room.
        f.user.transform.position = new Vector3(60, 0, 0);
        Manager.CreateBuster();
        Assert.Equal(1, Manager.placed);
        Assert.Single(Manager.busterTypesOnLevel);
    }

    [Fact]
    public void The_level_sets_the_circle_radius()
    {
        using var f = Round(4);
        Assert.Equal(GameData.Current.levels.levels[3].objects.busterRadius, Manager.maxRadius);
    }

    [Fact]
    public void A_length_booster_doubles_the_body_one_segment_at_a_time_paying_for_each_and_adds_nothing_to_a_head_alone()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var user = f.user;
        f.user.transform.position = new Vector3(500, 0, 500);
        Assert.Single(user.blobs);
        // A lone head has no segments to double, so the booster is used up and counted but charges
        // nothing.
        user.ApplyBuster(Place(BusterType.Length));
        f.runner.RunSeconds(1);
        Assert.Single(user.blobs);
        Assert.Equal(0, user.blobScore);

        // Builds a body of a head and three segments by hand, adding the price of each segment
        // before it is made.
        for (int i = 0; i < 3; i++) { user.blobScore += user.scoreforBlob; user.AddBlob(); }
        int blobScore = user.blobScore;
        Assert.Equal(4, user.blobs.Count);
        user.ApplyBuster(Place(BusterType.Length));
        // The first of the three new segments comes at once and the others follow one interval
        // apart. At half an interval there are still 5, and after three and a half intervals
        // growth has stopped at 7.
        Assert.Equal(5, user.blobs.Count);
        f.runner.RunSeconds(user.lengthBusterInterBlobsTime * 0.5f);
        Assert.Equal(5, user.blobs.Count);
        f.runner.RunSeconds(user.lengthBusterInterBlobsTime * 3f);
        Assert.Equal(7, user.blobs.Count);
        // Each segment took its score, as one grown from food does: the next food pays for them first.
        Assert.Equal(blobScore - 3 * user.scoreforBlob, user.blobScore);
        // One point less than the price of the three segments, so no new one may grow yet.
        user.AddScores(3 * user.scoreforBlob - 1);
        f.runner.RunSeconds(0.5f);
        Assert.Equal(7, user.blobs.Count);
        user.AddScores(user.scoreforBlob);
        f.runner.RunSeconds(0.5f);
        Assert.Equal(8, user.blobs.Count);
        // Two, because the booster eaten by the lone head counts as well.
        Assert.Equal(2, user.bustersEaten[(int)BusterType.Length]);
    }

    [Fact]
    public void Every_kind_turns_its_face_to_the_round_camera_and_glows_in_its_own_colour()
    {
        using var f = Round(2);
        Manager.StopBusters();
        f.user.transform.position = new Vector3(500, 0, 500);
        var kinds = Enum.GetValues<BusterType>();
        foreach (var kind in kinds) Place(kind);
        var cam = Camera.main!;
        var glows = new HashSet<Color>();
        for (int frame = 0; frame < 40; frame++)
        {
            f.runner.Step();
            foreach (var kind in kinds)
            {
                var model = Lying(kind).model_Tr!;
                var toCamera = Vector3.Normalize(cam.transform.position - model.position);
                var face = Vector3.Transform(Vector3.UnitZ, model.rotation);
                // Within the sway of facing the camera: never edge on.
                Assert.True(Vector3.Dot(face, toCamera) > MathF.Cos((Lying(kind).swayAngle + 2f) * MathF.PI / 180f), $"{kind} turned away: {face} against {toCamera}");
            }
        }
        foreach (var kind in kinds) glows.Add(Lying(kind).transform.Find("Glow")!.GetComponent<MeshRenderer>()!.material!.color);
        // The set drops equal colours, so a full count means no two kinds share one.
        Assert.Equal(kinds.Length, glows.Count);
    }

    [Fact]
    public void Two_speed_boosters_in_a_row_last_a_full_duration_after_the_second()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var user = f.user;
        f.user.transform.position = new Vector3(500, 0, 500);
        float d = user.busterDuration;
        float before = user.OverallSpeed;
        user.ApplyBuster(Place(BusterType.Speed));
        Assert.Equal(user.SpeedBusterMult, user.thisSpeedBusterMult);
        Assert.Equal(before * user.SpeedBusterMult, user.OverallSpeed, 3);
        var trail = user.GetComponentInChildren<BusterEffects>()!.speedTrail_GO!;
        // The multiplier changes inside ApplyBuster, but the trail is looked at only after frames
        // have run; the same holds when it ends below.
        f.runner.Step(2);
        Assert.True(trail.activeInHierarchy);

        f.runner.RunSeconds(d * 0.5f);
        user.ApplyBuster(Place(BusterType.Speed));
        // Now 1.4 durations after the first booster and 0.9 after the second: the effect is still
        // on, so the second restarted the timer. The multiplier is unchanged, so two boosters do
        // not stack.
        f.runner.RunSeconds(d * 0.9f);
        Assert.Equal(user.SpeedBusterMult, user.thisSpeedBusterMult);
        f.runner.RunSeconds(d * 0.1f + 0.1f);
        Assert.Equal(1f, user.thisSpeedBusterMult);
        f.runner.Step(1);
        Assert.False(trail.activeInHierarchy);
    }

    [Fact]
    public void Two_magnets_in_a_row_end_a_duration_after_the_first_and_widen_the_catch_meanwhile()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var user = f.user;
        f.user.transform.position = new Vector3(500, 0, 500);
        float d = user.busterDuration;
        var catcher = user.FoodCatcher!;
        float normal = catcher.localScale.X;
        user.ApplyBuster(Place(BusterType.Magnet));
        // The catcher's own scale follows the magnet scaler in a frame update, so a step is needed
        // before it is read, here and after the effect ends.
        f.runner.Step(1);
        Assert.Equal(user.magnetBonusMult, user.magnetBonusScaler_Tr!.localScale.X);
        Assert.Equal(normal * user.magnetBonusMult, catcher.localScale.X, 3);
        f.runner.RunSeconds(d * 0.5f);
        user.ApplyBuster(Place(BusterType.Magnet));
        // Just over one duration after the first magnet and half of one after the second. Unlike
        // speed, a second magnet does not push the end back.
        f.runner.RunSeconds(d * 0.5f + 0.1f);
        Assert.Equal(1f, user.magnetBonusScaler_Tr.localScale.X);
        f.runner.Step(1);
        Assert.Equal(normal, catcher.localScale.X, 3);
    }

    [Fact]
    public void A_shield_is_eaten_with_no_effect_and_a_dead_snake_gets_nothing()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var user = f.user;
        f.user.transform.position = new Vector3(500, 0, 500);
        var shield = Place(BusterType.Shield);
        float speed = user.OverallSpeed;
        // The shield leaves the field and is counted, yet the speed stays the same.
        user.ApplyBuster(shield);
        Assert.False(shield.gameObject.activeSelf);
        Assert.Equal(speed, user.OverallSpeed);
        Assert.Equal(1, user.bustersEaten[(int)BusterType.Shield]);

        var speedBuster = Place(BusterType.Speed);
        user.Dead = true;
        user.ApplyBuster(speedBuster);
        // A refused booster must stay on the field with its kind still listed, or the spawner
        // could lay a second one beside it.
        Assert.True(speedBuster.gameObject.activeSelf);
        Assert.Equal(1f, user.thisSpeedBusterMult);
        Assert.Contains(BusterType.Speed, Manager.busterTypesOnLevel);
    }

    [Fact]
    public void A_bot_eats_a_booster_through_its_catcher_and_it_is_not_counted_as_food()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var bot = f.gameplay.PlayersInGame[1];
        f.user.transform.position = new Vector3(500, 0, 500);
        var speed = Place(BusterType.Speed);
        int score = bot.score;
        int pooled = PoolManager.Pool_Manager.pieces_MRs.Count;
        bot.FoodCatcher!.GetComponent<FoodCatcher>()!.OnTriggerEnter(speed.GetComponent<Collider>()!);
        // The tag changes as soon as the catcher takes it, while the effect waits until the
        // booster has been eaten some frames later.
        Assert.Equal("taken", speed.tag);
        f.runner.StepUntil(() => !speed.gameObject.activeSelf, 60, "the booster is eaten");
        Assert.Equal(bot.SpeedBusterMult, bot.thisSpeedBusterMult);
        Assert.Equal(score, bot.score);
        Assert.Equal(1, bot.bustersEaten[(int)BusterType.Speed]);
        // A booster must not enter the food pool, which would otherwise hand it out as a piece.
        Assert.Equal(pooled, PoolManager.Pool_Manager.pieces_MRs.Count);
        Assert.DoesNotContain(BusterType.Speed, Manager.busterTypesOnLevel);

        // Laid out again, it is free food-like for catchers.
        Manager.CreateBuster();
        // The spawner reuses the object, so speed is the booster just placed; its tag, layer and
        // size must be back to those of an uneaten one.
        Place(BusterType.Speed);
        Assert.Equal("free", speed.tag);
        Assert.Equal(GameLayers.Fresh, speed.gameObject.layer);
        Assert.Equal(1f, speed.transform.localScale.X, 3);
    }

    [Fact]
    public void A_booster_taken_back_with_a_dead_snakes_catch_lets_its_kind_appear_again()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var bot = f.gameplay.PlayersInGame[1];
        f.user.transform.position = new Vector3(500, 0, 500);
        var length = Place(BusterType.Length);
        bot.FoodCatcher!.GetComponent<FoodCatcher>()!.OnTriggerEnter(length.GetComponent<Collider>()!);
        // Death hands everything being eaten to the piece pool.
        PoolManager.Pool_Manager.ReturnPieceToPool(length.transform);
        Assert.DoesNotContain(BusterType.Length, Manager.busterTypesOnLevel);
        Assert.DoesNotContain(PoolManager.Pool_Manager.pieces_MRs, mr => mr.gameObject == length.gameObject);
        // Also an assertion: Place throws if the kind cannot lie again.
        Place(BusterType.Length);
    }

    [Fact]
    public void Revive_ends_the_speed_and_magnet_effects()
    {
        using var f = Round(2);
        Manager.StopBusters();
        var bot = f.gameplay.PlayersInGame[1];
        f.user.transform.position = new Vector3(500, 0, 500);
        bot.ApplyBuster(Place(BusterType.Speed));
        bot.ApplyBuster(Place(BusterType.Magnet));
        // Out in the open, away from every zone.
        var open = new Vector3(-100, 0, 100);
        bot.transform.position = open;
        // The stored positions move along with the transform, so the snake's recorded path does
        // not stretch back to where it was before.
        bot.prevPos = bot.prevPosWritten = open;
        for (int i = 0; i < bot.positions.Length; i++) bot.positions[i] = open;
        f.runner.Step(1);
        // Called directly, with the user as the other snake, so that death does not depend on two
        // snakes meeting.
        bot.CheckTerritoryAndDeath(f.user, false);
        Assert.True(bot.Dead);
        f.runner.StepUntil(() => !bot.Dead, 60 * 10, "the bot revives");
        Assert.Equal(1f, bot.thisSpeedBusterMult);
        Assert.Equal(1f, bot.magnetBonusScaler_Tr!.localScale.X);
    }

    [Fact]
    public void Stopping_keeps_the_lying_boosters_and_places_no_more()
    {
        using var f = Round(2);
        // Spawns are due at 0.5 and 1.5 periods, so two attempts have been made by now, placed or
        // skipped.
        f.runner.RunSeconds(Manager.interBustersTime * 1.5f + 0.5f);
        int placed = Manager.placed + Manager.skippedPlacements;
        Assert.True(placed >= 2, $"{placed} spawns");
        var lying = Manager.instances.Where(b => b.gameObject.activeSelf).ToList();
        Manager.StopBusters();
        f.runner.RunSeconds(Manager.interBustersTime * 2);
        Assert.Equal(placed, Manager.placed + Manager.skippedPlacements);
        // Snakes go on playing, so a booster may be eaten meanwhile. One that is gone must have
        // lost its "free" tag to a catcher; one still tagged free must still be active.
        Assert.All(lying, b => Assert.True(b.gameObject.activeSelf || !b.CompareTag("free")));
    }
}
