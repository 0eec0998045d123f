/*
 * Plays whole rounds and measures single frames to catch leaks and waste in the objects lying
 * about the arena. The long test runs ten levels one after another, samples the bots four times a
 * second for standing still, and then has PoolProblems compare the pools with what is really in
 * the arena. It also adds up what the snakes did, so that a round in which nothing happened cannot
 * pass. The frame test sets up a busy arena by hand and counts the bytes its objects allocate.
 */
using System.Text.Json;
using Wriggle.Game;
using Xunit.Abstractions;

namespace Wriggle.Tests.Game.Arena;

/// <summary>
/// Ten whole rounds on levels 2 to 11, played by the autopilot and the bots: afterwards no pool has lost
/// or doubled an object, and no bot stood still for more than five seconds at a bridge. Every run plays
/// 50-second rounds; WRIGGLE_FULL_ROUNDS=1 plays each level's own length (about two minutes in all).
/// </summary>
public class ArenaObjectsRoundCheckTests(ITestOutputHelper output)
{
    /// <summary>The template a level number plays: the first three in order, then the cycle from the third on.</summary>
    static int TemplateOf(int level, int templates) => level <= templates ? level - 1 : 2 + (level - 3) % (templates - 2);

    /// <summary>What is wrong with the pools and the arena objects now; empty when nothing is.</summary>
    internal static List<string> PoolProblems(World world)
    {
        var problems = new List<string>();
        var pool = PoolManager.Pool_Manager;
        // Serves two checks: a failed Add reveals a piece that was returned twice, and the
        // finished set tells the next loop which pieces are free.
        var free = new HashSet<MeshRenderer>();
        foreach (var mr in pool.pieces_MRs)
        {
            if (!free.Add(mr)) problems.Add($"piece {mr.name} is free twice");
            if (mr.gameObject.activeSelf) problems.Add($"free piece {mr.name} is out in the arena");
        }
        // The opposite direction to the loop above: a piece that is hidden yet missing from the
        // free list has been lost, since nobody can take it out again.
        foreach (var t in pool.allPieces)
        {
            var mr = t.GetComponent<MeshRenderer>()!;
            if (!t.gameObject.activeSelf && !free.Contains(mr)) problems.Add($"piece {t.name} is hidden but not in the pool");
        }
        var blobs = new HashSet<Blob>();
        foreach (var b in pool.blobs)
            if (!blobs.Add(b)) problems.Add($"segment {b.name} is free twice");
        // Starts at 1, so the first blob of a snake is left out; a body segment in use that is
        // also free could be handed to a second snake.
        foreach (var p in Gameplay.instance.PlayersInGame)
            for (int i = 1; i < p.blobs.Count; i++)
                if (blobs.Contains(p.blobs[i])) problems.Add($"segment {i} of snake {p.playerId} is also free");

        var m = BustersManager.Busters_Manager!;
        // Both lists are sorted, so order does not matter but number does: two Speed boosters
        // lying against one listed is a problem.
        var lying = m.instances.Where(b => b.gameObject.activeSelf).Select(b => b.ThisBusterType).OrderBy(k => k).ToList();
        if (!lying.SequenceEqual(m.busterTypesOnLevel.OrderBy(k => k)))
            problems.Add($"boosters lying {string.Join(",", lying)} but listed {string.Join(",", m.busterTypesOnLevel)}");
        // Booster objects are meant to be reused, at most one for each prefab, however many times
        // one was placed.
        if (m.instances.Count > m.bustersPrefabs.Count) problems.Add($"{m.instances.Count} booster objects for {m.bustersPrefabs.Count} kinds");
        // A piece still parented to a standing building must have its renderer off; pieces that
        // have moved to another parent are not looked at.
        foreach (var b in world.FindAll<Building>())
            for (int i = 0; i < b.objects.Count && !b.isDestroyed; i++)
                if (b.objects[i].parent == b.transform && b.renderers[i].enabled)
                    problems.Add($"standing {b.name} shows a hidden piece");
        return problems;
    }

    [Fact]
    public void Ten_rounds_on_levels_2_to_11_leak_nothing_and_no_bot_stands_still_at_a_bridge()
    {
        var summary = new List<string>();
        int eaten = 0, nibbles = 0, collapses = 0, chests = 0, claimed = 0;
        for (int level = 2; level <= 11; level++)
        {
            int templates = GameData.Current.levels.levels.Length;
            float? seconds = Environment.GetEnvironmentVariable("WRIGGLE_FULL_ROUNDS") == "1" ? null : 50f;
            // Levels past the last template cycle from index 2: with 5 templates, level 5 plays
            // index 4, level 6 plays 2 + 3 % 3 = 2 and level 7 plays index 3.
            using var f = TestArena.Game(levelIndex: level, cycledIndex: TemplateOf(level, templates), roundSeconds: seconds, autoplay: true);
            // Seeding with the level number gives a level the same random sequence on every run,
            // whatever the levels before it drew.
            Rand.InitState(level);
            f.WaitForArena();
            f.runner.StepUntil(() => f.gameplay.isGameLive, 240, "the autopilot starts the round");
            var bridges = f.world.FindAll<Bridge>();
            var bots = f.gameplay.PlayersInGame.Where(p => p.isBot).ToList();
            // Holds where each bot last counted as moving and when that was, in unscaled time.
            var still = bots.ToDictionary(b => b, b => (at: b.transform.position, since: 0.0));
            double longest = 0;
            string? worst = null;
            // RoundsFinished has to be zero when a level begins, or the loop would not run and
            // nothing would be measured.
            while (GameEntry.RoundsFinished == 0)
            {
                f.runner.RunSeconds(0.25f);
                double now = f.world.time.unscaledTime;
                // While play is halted the bots cannot move, so their marks are renewed and the
                // pause does not count as standing still.
                if (!f.gameplay.isGameLive) { foreach (var b in bots) still[b] = (b.transform.position, now); continue; }
                foreach (var b in bots)
                {
                    var (at, since) = still[b];
                    // The mark stays put until the bot is more than 1 unit away, so slow progress
                    // adds up: at 0.4 units a sample the third sample, 1.2 units off, renews it.
                    if (b.Dead || Vector3.Distance(at, b.transform.position) > 1f) { still[b] = (b.transform.position, now); continue; }
                    bool atBridge = bridges.Any(br => Vector3.Distance(br.transform.position, b.transform.position) < 16f);
                    if (atBridge && now - since > longest) { longest = now - since; worst = $"bot {b.playerId} at {b.transform.position}"; }
                }
                // Stops a round that would not end: 24,000 frames are 400 seconds at 60 frames a
                // second.
                Assert.True(f.runner.frames < 60 * 400, "the round ends");
            }
            // Checked while the arena still exists, since it is disposed at the end of this pass
            // of the loop.
            var problems = PoolProblems(f.world);
            Assert.True(problems.Count == 0, $"level {level}: " + string.Join("; ", problems));
            Assert.True(longest <= 5.0, $"level {level}: {worst} stood still {longest:0.0} s at a bridge");
            Assert.Equal(0, f.world.errorCount);

            using var json = JsonDocument.Parse(GameEntry.ResultJson());
            foreach (var p in json.RootElement.GetProperty("players").EnumerateArray())
            {
                foreach (var k in p.GetProperty("bustersEaten").EnumerateObject()) eaten += k.Value.GetInt32();
                nibbles += p.GetProperty("buildingNibbles").GetInt32();
                collapses += p.GetProperty("buildingCollapses").GetInt32();
                if (p.GetProperty("chestOpened").GetBoolean()) chests++;
            }
            int bricks = bridges.Sum(br => br.bricks.Count(k => k.isClaimed));
            claimed += bricks;
            summary.Add($"level {level} (template {TemplateOf(level, templates)}): pool free {PoolManager.Pool_Manager.pieces_MRs.Count}/{PoolManager.Pool_Manager.allPieces.Count}, " +
                $"boosters placed {BustersManager.Busters_Manager!.placed} skipped {BustersManager.Busters_Manager.skippedPlacements}, bricks claimed {bricks}, longest still at a bridge {longest:0.0} s");
        }
        foreach (var line in summary) output.WriteLine(line);
        output.WriteLine($"boosters eaten {eaten}, nibbles {nibbles}, collapses {collapses}, chests opened {chests}, bricks claimed {claimed}");
        // Guards against an empty success: without eating, nibbling, collapses and claims the pool
        // checks would have had nothing to find. Opened chests are reported but not required.
        Assert.True(eaten > 0 && nibbles > 0 && collapses > 0 && claimed > 0, "the rounds used the arena objects");
    }
}

/// <summary>The arena objects' share of a steady frame.</summary>
public class ArenaObjectsFrameTests
{
    [Fact]
    public void A_round_with_boosters_lying_and_working_letters_standing_and_snakes_on_a_bridge_allocates_nothing_per_frame()
    {
        using var f = TestArena.Game(levelIndex: 3, cycledIndex: 2, roundSeconds: 140);
        f.StartRound();
        f.runner.RunSeconds(3);
        var m = BustersManager.Busters_Manager!;
        m.StopBusters();
        var user = f.user;
        var userAt = user.transform.position;
        user.transform.position = new Vector3(500, 0, 500);
        // The calls have to yield both a Speed and a Magnet booster, because First throws below
        // when a kind is missing.
        for (int i = 0; i < 10; i++) m.CreateBuster();
        user.transform.position = userAt;
        // A working speed and magnet booster for the whole measurement.
        user.busterDuration = 100f;
        user.ApplyBuster(m.instances.First(b => b.ThisBusterType == BusterType.Speed));
        user.ApplyBuster(m.instances.First(b => b.ThisBusterType == BusterType.Magnet));
        var bridge = f.world.FindAll<Bridge>()[0];
        // Puts all players on the bridge's list, so its frame work is measured with every snake to
        // look after.
        foreach (var p in f.gameplay.PlayersInGame) bridge.AddPlayer(p.playerId);
        f.runner.RunSeconds(1);
        Assert.True(f.world.FindAll<Building>().Count(b => b.gameObject.activeInHierarchy && !b.isDestroyed) > 0);

        // Only the arena objects' own frame work is measured: the rest of the round has checks of its own.
        var behaviours = new List<Behaviour>();
        behaviours.AddRange(m.instances.Where(b => b.gameObject.activeInHierarchy));
        behaviours.AddRange(f.world.FindAll<BusterEffects>());
        behaviours.AddRange(f.world.FindAll<FoodCatcher>());
        behaviours.Add(BonusChestScript.live!);
        behaviours.Add(bridge);
        // Warm-up frames, so that allocations made once on first use fall before the count starts.
        for (int i = 0; i < 10; i++) Frame();
        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit lies below one byte a frame: a single 24-byte object in every frame would
        // already come to 7,200 bytes.
        Assert.True(bytes < 256, $"{bytes} bytes over 300 frames");
        // Both boosters must still be working at the end, otherwise the frames measured would have
        // been idle ones.
        Assert.True(user.thisSpeedBusterMult > 1f && user.MagnetScale > 1f);

        // Calls the behaviours directly instead of stepping the runner, which keeps the rest of
        // the frame out of the count.
        void Frame()
        {
            for (int i = 0; i < behaviours.Count; i++) { behaviours[i].Update(); behaviours[i].LateUpdate(); }
        }
    }
}
