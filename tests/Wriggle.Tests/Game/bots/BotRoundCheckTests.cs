using System.Text;
using Wriggle.Game;
using Wriggle.Tests.Game;
using Xunit.Abstractions;

namespace Wriggle.Tests.Game.Bots;

/// <summary>A test that runs only when the environment variable WRIGGLE_LONG is 1 (it plays whole rounds).</summary>
public sealed class LongFactAttribute : FactAttribute
{
    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("WRIGGLE_LONG") != "1") Skip = "long check: run with WRIGGLE_LONG=1";
    }
}

/// <summary>
/// Whole rounds of the real arena, headless, on different levels and in both brains' cohorts: every bot
/// must unload at least once a round, and none may stand still (under 0.2 units in a second) for more
/// than 5 seconds in a row. The user's snake plays on autopilot. Every test run plays the ten rounds of one
/// known seed; to play new ones:
/// <c>WRIGGLE_LONG=1 dotnet test --filter FullyQualifiedName~BotRoundCheck --logger "console;verbosity=detailed"</c>
/// (WRIGGLE_ROUNDS=n plays fewer rounds). Each run prints its seed; WRIGGLE_SEED=that seed plays the same
/// rounds again.
/// </summary>
[Trait("Category", "Long")]
public class BotRoundCheckTests(ITestOutputHelper output)
{
    const float Dt = 1f / 60f;
    const float RoundSeconds = 150f;
    static readonly int DebugBot = int.TryParse(Environment.GetEnvironmentVariable("WRIGGLE_BOTDEBUG_ID"), out var id) ? id : 0;
    static readonly int DebugEvery = DebugBot != 0 ? 30 : 600;

    sealed class BotTrack
    {
        public int id;
        public readonly Vector3[] window = new Vector3[60];
        public int samples;
        public float stillFor, longestStill;
        /// <summary>Time the brain has held itself stuck: a bot can slide along a wall, moving but going nowhere.</summary>
        public float markedFor, longestMarked;
        public int unloads, lastPoints;
        public float lastGain = -10f;
    }

    /// <summary>A seed whose ten rounds passed when the rules and content were last tuned; a change that breaks them shows here.</summary>
    const long KnownSeed = 639336972286179565;

    [Fact]
    public void Ten_seeded_rounds_every_bot_unloads_and_none_stays_stuck() => PlayTenRounds(KnownSeed);

    [LongFact]
    public void Ten_new_rounds_every_bot_unloads_and_none_stays_stuck() => PlayTenRounds(Clock.Ticks);

    void PlayTenRounds(long defaultSeed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wriggle-botcheck-" + Guid.NewGuid().ToString("N"));
        var oldFolder = DataFolder.Path;
        var report = new StringBuilder();
        var failures = new List<string>();
        try
        {
            int rounds = int.TryParse(Environment.GetEnvironmentVariable("WRIGGLE_ROUNDS"), out var n) ? n : 10;
            long seed = long.TryParse(Environment.GetEnvironmentVariable("WRIGGLE_SEED"), out var given) ? given : defaultSeed;
            report.AppendLine($"seed {seed}");
            for (int round = 0; round < rounds; round++)
            {
                // The level draws its round from the clock once the snakes are placed.
                TestRun.Clock(seed + round);
                int level = 1 + round;
                string cohort = round % 2 == 0 ? "Control" : "NewAI";
                DataFolder.Override(Path.Combine(folder, "r" + round));
                Prefs.Reload();
                Prefs.SetInt("Level_Index", level);
                Prefs.SetInt("Cycled_Level_Index", round % 6);
                var tracks = PlayRound(cohort, out var header);
                report.AppendLine($"round {round}: level {level}, {cohort}, {header}");
                if (tracks.Count == 0) failures.Add($"round {round} had no bots");
                foreach (var t in tracks)
                {
                    report.AppendLine($"  bot {t.id}: unloads {t.unloads}, points {t.lastPoints}, longest still {t.longestStill:0.0} s, held stuck {t.longestMarked:0.0} s");
                    if (t.unloads == 0) failures.Add($"round {round} bot {t.id} never unloaded");
                    if (t.longestStill > 5f) failures.Add($"round {round} bot {t.id} stood still {t.longestStill:0.0} s");
                }
            }
        }
        finally
        {
            DataFolder.Override(oldFolder);
            Prefs.Reload();
            GameEntry.Configure([]);
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        output.WriteLine(report.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + report);
    }

    List<BotTrack> PlayRound(string cohort, out string header)
    {
        // A round left live by an earlier test (or round) must not pass for this one.
        GameStatics.Reset(newRun: true);
        GameEntry.Configure(["--autoplay", "--cohort", cohort]);
        var world = new World();
        var runner = new HeadlessRunner(world, Dt);
        GameEntry.AttachTo(runner);
        GameEntry.RegisterScenes(world);
        world.LoadSceneNow(0);
        runner.StepUntil(() => Gameplay.instance != null && Gameplay.instance.exists && Gameplay.instance.gameObject.World == world
            && Gameplay.instance.isGameLive, 60 * 30, "the round starts");
        var gp = Gameplay.instance;
        var tracks = new List<BotTrack>();
        foreach (var p in gp.PlayersInGame)
            if (p.isBot && p.gameObject.activeSelf) tracks.Add(new BotTrack { id = p.playerId });

        float t = 0f;
        while (gp.exists && !gp.GameFinished && t < RoundSeconds + 30f)
        {
            // The level-up cards slow the round down until the user picks; the check passes on them.
            var pm = ProgressManager.Progress_Manager;
            if (pm != null && pm.playerUpgrading) pm.CloseUpgradePanel();
            runner.Step();
            if (!gp.isGameLive || world.time.timeScale < 0.99f) continue;
            t += Dt;
            // WRIGGLE_BOTDEBUG=1 prints every bot's state every ten seconds (every half second for the bot WRIGGLE_BOTDEBUG_ID
            // names); =2 prints a bot standing still, with the colliders and food around it, each second.
            if (Environment.GetEnvironmentVariable("WRIGGLE_BOTDEBUG") == "1" && (int)(t / Dt) % DebugEvery == 0)
                foreach (var track in tracks)
                {
                    if (DebugBot != 0 && track.id != DebugBot) continue;
                    var p = FindBot(gp, track.id); var ai = p.ai!;
                    output.WriteLine($"t={t:0} bot {p.playerId} {ai.state} entries {p.blobs.Count} score {p.score} est {ai.foodEstimate}/{ai.greedEstimate} pos {p.transform.position:0} base {Vector3.Distance(p.transform.position, p.ProgressionBase.transform.position):0} pt {ai.pointNumber} path {ai.currentIsland?.paths.IndexOf(ai.currentPath!)} stuck {ai.isStuck} nav {ai.UseNavMesh} spd {p.OverallSpeed:0.0} sfb {p.scoreforBlob}");
                }
            foreach (var track in tracks)
            {
                var p = FindBot(gp, track.id);
                // Points come one per landed segment; a pause between gains starts a new unload.
                if (p.Points > track.lastPoints)
                {
                    if (t - track.lastGain > 1.5f) track.unloads++;
                    track.lastGain = t;
                }
                track.lastPoints = p.Points;
                var pos = p.transform.position;
                int slot = track.samples % track.window.Length;
                var aSecondAgo = track.window[slot];
                track.window[slot] = pos;
                track.samples++;
                if (p.Dead || p.ai == null || !p.ai.isActiveAndEnabled || track.samples <= track.window.Length) { track.stillFor = track.markedFor = 0f; continue; }
                track.markedFor = p.ai.isStuck ? track.markedFor + Dt : 0f;
                track.longestMarked = MathF.Max(track.longestMarked, track.markedFor);
                if (Vector3.Distance(pos, aSecondAgo) < 0.2f)
                {
                    track.stillFor += Dt;
                    track.longestStill = MathF.Max(track.longestStill, track.stillFor + 1f);
                    if (Environment.GetEnvironmentVariable("WRIGGLE_BOTDEBUG") == "2" && track.stillFor > 2f && (int)(track.stillFor / Dt) % 60 == 0) DumpStuck(world, p, t);
                }
                else track.stillFor = 0f;
            }
        }
        bool old = false;
        foreach (var p in gp.PlayersInGame) if (p.isBot && p.ai != null) old = p.ai.oldAI;
        header = $"{tracks.Count} bots, {(old ? "old" : "new")} brain";
        return tracks;
    }

    void DumpStuck(World world, Player p, float t)
    {
        var ai = p.ai!;
        var pos = p.transform.position;
        output.WriteLine($"STUCK t={t:0.0} bot {p.playerId} {ai.state} stuck {ai.isStuck} tv {ai.targetVelocity:0.0} rv {ai.GetVelocity():0.0} pos {pos:0.0} pt {ai.pointNumber} entries {p.blobs.Count} must {ai.MustCarry} move {p.LastMoveMag:0.000}");
        foreach (var c in world.FindAll<Collider>())
        {
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var (mn, mx) = c.bounds;
            if (pos.X < mn.X - 7 || pos.X > mx.X + 7 || pos.Z < mn.Z - 7 || pos.Z > mx.Z + 7) continue;
            if (c.GetComponent<Blob>() != null) continue;
            if (c.gameObject.name == "Piece")
            {
                output.WriteLine($"   piece {c.transform.position:0.00} tag {c.gameObject.tag} layer {c.gameObject.layer} parent {c.transform.parent?.gameObject.name} ignored {p.CheckIgnorePiece(c.transform)}");
                continue;
            }
            output.WriteLine($"   near {c.gameObject.name} {c.GetType().Name} trig {c.isTrigger} layer {c.gameObject.layer} min {mn:0.0} max {mx:0.0} rb {c.attachedRigidbody != null}");
        }
    }

    static Player FindBot(Gameplay gp, int id)
    {
        foreach (var p in gp.PlayersInGame)
            if (p.playerId == id) return p;
        throw new InvalidOperationException("no bot " + id);
    }
}
