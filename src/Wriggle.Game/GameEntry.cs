using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Wriggle.Game;

/// <summary>
/// Start-up of the game: its command-line flags, its scenes, the frame prelude for synthetic play
/// and the result line of a run.
/// Flags: <c>--autoplay</c> (the user's snake plays itself), <c>--autoplay-shop</c> (and spends its stars
/// on upgrades in the menu), <c>--cohort NAME</c> (or the environment
/// variable <c>WRIGGLE_COHORT</c>), <c>--round-seconds S</c> (every round lasts S seconds),
/// <c>--give-up-after S</c> (each round is given up after S seconds), <c>--test-scene</c> (the renderer's
/// test scene instead of the game).
/// Developer keys in a round: K adds score to the user's snake, G gives the round up.
/// </summary>
public static class GameEntry
{
    [RunState] public static bool Autoplay;
    /// <summary>With <c>--give-up-after S</c> every round is given up S seconds after it starts (the lose sequence, for screenshots).</summary>
    [RunState] public static float? GiveUpAfter;
    [RunState] public static bool UseTestScene;
    /// <summary>Opens the settings panel over the first menu (<c>--settings</c>, for looking at it).</summary>
    [RunState] public static bool OpenSettingsAtStart;
    /// <summary>Shows the arena from high above, in its scenery (<c>--overview</c>, for looking at the whole scene).</summary>
    [RunState] public static bool Overview;
    public const int TestSceneIndex = 99;

    /// <summary>Reads the game's own command-line flags (the desktop passes all of them); others are ignored.</summary>
    public static void Configure(string[] args)
    {
        string? cohort = Environment.GetEnvironmentVariable("WRIGGLE_COHORT");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--autoplay": Autoplay = true; break;
                case "--autoplay-shop": Autoplay = AutoPilot.shops = true; break;
                case "--test-scene": UseTestScene = true; break;
                case "--finger": FingerMouse.ForcedByFlag = true; break;
                case "--settings": OpenSettingsAtStart = true; break;
                case "--overview": Overview = true; break;
                case "--crowd":
                    CrowdCue.Wanted = i + 1 < args.Length ? CrowdCue.Parse(args[++i]) : null;
                    if (CrowdCue.Wanted == null) throw new ArgumentException("--crowd needs SEGMENTS,PIECES (for example 60,3000)");
                    break;
                case "--cohort":
                    if (i + 1 >= args.Length) throw new ArgumentException("--cohort needs a name");
                    cohort = args[++i];
                    break;
                case "--give-up-after":
                    if (i + 1 >= args.Length || !float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var g) || !(g >= 0 && g < 100000))
                        throw new ArgumentException("--give-up-after needs a number of seconds, 0 or more");
                    GiveUpAfter = g;
                    i++;
                    break;
                case "--round-seconds":
                    if (i + 1 >= args.Length || !float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0 && s < 100000))
                        throw new ArgumentException("--round-seconds needs a positive number of seconds");
                    ArenaBuilder.RoundSecondsOverride = s;
                    i++;
                    break;
            }
        }
        ShotCue.Configure(args);
        CohortName = string.IsNullOrWhiteSpace(cohort) ? null : cohort.Trim();
        if (CohortName == null) return;
        if (Ads.Sdk is Ads.SilentAds silent) silent.CohortName = CohortName;
    }

    /// <summary>The cohort name from <c>--cohort</c> or <c>WRIGGLE_COHORT</c>; hand it to the advertising stand-in when installing one later.</summary>
    [RunState] public static string? CohortName { get; private set; }

    public static void RegisterScenes(World world)
    {
        TextResources.AddSource(typeof(GameEntry).Assembly);
        world.RegisterScene(TestSceneIndex, TestScene.Build);
        if (UseTestScene)
        {
            world.RegisterScene(0, TestScene.Build);
            world.RegisterScene(1, TestScene.Build);
            return;
        }
        // The desktop loads the data first; a host that did not gets it read and checked here, before any
        // scene: a bad file stops the game with the file and the field in the message.
        _ = GameData.Current;
        world.RegisterScene(0, BootScene.Build);
        world.RegisterScene(1, ArenaBuilder.Build);
    }

    /// <summary>
    /// The frame prelude: call it before each frame's <see cref="Input.BeginFrame"/> with the pointer the
    /// host read; with <c>--autoplay</c> it replaces the pointer with the autopilot's.
    /// </summary>
    public static void BeforeFrame(ref Vector2 pointer, ref bool down, float frameSeconds)
    {
        if (Autoplay && !InputFromReplay) AutoPilot.Apply(ref pointer, ref down, frameSeconds);
        ShotCue.Check(frameSeconds);
        CrowdCue.Check();
    }

    /// <summary>
    /// Set while a replay hands every step its recorded input: the autopilot of an autoplayed round then
    /// steers nothing (its steering is in the recording), though the round still counts as autoplayed.
    /// </summary>
    [RunState] public static bool InputFromReplay;

    /// <summary>True once the arena's round has begun (live, or over): a replay of the arena is worth keeping.</summary>
    public static bool RoundBegun => Gameplay.instance is { exists: true } gp && (gp.isGameLive || gp.GameFinished);

    /// <summary>The arena's menu is set up: from this frame on a press starts the round and the drag steers.</summary>
    public static bool Playable => Gameplay.instance is { exists: true } gp && gp.ProgressionBases.Count > 0;

    /// <summary>The level of the arena's round (the saved level when no arena is open).</summary>
    public static int RoundLevel => Gameplay.instance is { exists: true } gp ? gp.LevelIndex : LastRound?.level ?? 0;

    /// <summary>The user's snake head, while a round has one (for the desktop's pose log).</summary>
    public static Transform? UserTransform => Player.MainPlayer is { exists: true } p ? p.transform : null;

    /// <summary>What the main menu's "Watch last round" does: the desktop plays the newest replay.</summary>
    [RunState] public static Action? WatchLastRound;
    /// <summary>Whether the data folder held replays when the run started (part of what a replay starts from).</summary>
    [RunState] public static bool ReplaysAtStart;

    /// <summary>
    /// Every way of leaving the game or a round comes through here before it saves and goes: the pause
    /// menu's Quit, the window closed, a signal, the run's end. A finished round keeps what it won.
    /// </summary>
    public static void BeforeLeaving()
    {
        var gp = Gameplay.instance;
        if (gp != null && gp.exists) gp.KeepFinishedRound();
    }

    /// <summary>Hooks the frame prelude into a headless runner.</summary>
    public static void AttachTo(HeadlessRunner runner) =>
        runner.BeforeFrame += r => BeforeFrame(ref r.pointer, ref r.pointerDown, r.frameTime);

    // ------------------------------------------------------------------ results

    public sealed record PlayerResult(int id, string name, int points, int score, int segments, bool dead, int tailsCut, int kills, int deaths,
        int[] bustersEaten, int buildingNibbles, int buildingCollapses, bool chestOpened, int revives, int bricksClaimed, float stillSeconds);
    public sealed record RoundResult(int level, int cycledLevel, float roundTime, float elapsed, bool won, List<PlayerResult> players)
    {
        /// <summary>The user's place on the final board, 1 for first; 0 when the round had no final board.</summary>
        public int place { get; init; }
        /// <summary>Stars of the place, before any multiplier.</summary>
        public int starsEarned { get; init; }
        /// <summary>The video multiplier taken (1 when declined or not offered).</summary>
        public int multiplier { get; init; } = 1;
        /// <summary>The saved star total after the payout; null until the payout.</summary>
        public int? starsSaved { get; init; }
        /// <summary>Stars paid: the place's stars times the multiplier.</summary>
        public int starsPaid { get; init; }
    }

    /// <summary>The last finished round, if any.</summary>
    public static RoundResult? LastRound { get; private set; }
    public static int RoundsFinished { get; private set; }

    internal static void RecordRound(Gameplay gp, bool won)
    {
        RoundsFinished++;
        var place = gp.PlayerLeaderboardElement is { } row && gp.GameFinished ? row.transform.GetSiblingIndex() + 1 : 0;
        LastRound = Snapshot(gp, won) with { place = place, starsEarned = gp.PlayerLeaderboardElement?.EarnedCurrencyCount ?? 0, starsSaved = null };
    }

    /// <summary>The payout of the round just recorded: what the user was paid and the saved total.</summary>
    internal static void RecordPayout(Gameplay gp, int paid, int multiplier, int savedTotal)
    {
        if (LastRound == null) return;
        _ = gp;
        LastRound = LastRound with { multiplier = multiplier, starsSaved = savedTotal, starsPaid = paid };
    }

    static RoundResult Snapshot(Gameplay gp, bool won)
    {
        var players = new List<PlayerResult>();
        foreach (var p in gp.PlayersInGame)
            players.Add(new PlayerResult(p.playerId, p.PlayerNickname, p.Points, p.score, Math.Max(0, p.blobs.Count - 1), p.Dead, p.tailsCut, p.kills, p.deaths,
                (int[])p.bustersEaten.Clone(), p.buildingNibbles, p.buildingCollapses, p.chestOpened, p.revives, p.bricksClaimed, p.stillSeconds));
        return new RoundResult(gp.LevelIndex, gp.CycledLevelIndex, gp.thisLevel?.levelTime ?? 0, gp.CommonTimer, won, players);
    }

    [RunState] public static void ResetResults()
    {
        LastRound = null;
        RoundsFinished = 0;
    }

    /// <summary>
    /// One line of JSON: the last finished round (or the round in progress when none has finished),
    /// with level number, round time, the user's place and payout (stars of the place, multiplier
    /// taken, stars paid, saved total after the payout) and every player's id, points, score,
    /// segments and death, and what each did in the round (cuts, kills, deaths, revives, boosters, nibbles, collapses, chest, bricks, seconds standing still).
    /// </summary>
    public static string ResultJson()
    {
        var round = LastRound;
        bool finished = round != null;
        if (round == null && Gameplay.instance != null && Gameplay.instance.exists) round = Snapshot(Gameplay.instance, false);

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("roundsFinished", RoundsFinished);
            w.WriteBoolean("finished", finished);
            if (round != null)
            {
                w.WriteNumber("level", round.level);
                w.WriteNumber("cycledLevel", round.cycledLevel);
                w.WriteNumber("roundTime", round.roundTime);
                w.WriteNumber("elapsed", MathF.Round(round.elapsed, 2));
                w.WriteBoolean("won", round.won);
                w.WriteStartObject("user");
                w.WriteNumber("place", round.place);
                w.WriteNumber("starsEarned", round.starsEarned);
                w.WriteNumber("multiplier", round.multiplier);
                w.WriteNumber("starsPaid", round.starsPaid);
                if (round.starsSaved is int saved) w.WriteNumber("starsSaved", saved);
                else w.WriteNull("starsSaved");
                w.WriteEndObject();
                w.WriteStartArray("players");
                foreach (var p in round.players)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", p.id);
                    w.WriteString("name", p.name);
                    w.WriteNumber("Points", p.points);
                    w.WriteNumber("score", p.score);
                    w.WriteNumber("segments", p.segments);
                    w.WriteBoolean("dead", p.dead);
                    w.WriteNumber("tailsCut", p.tailsCut);
                    w.WriteNumber("kills", p.kills);
                    w.WriteNumber("deaths", p.deaths);
                    w.WriteStartObject("bustersEaten");
                    foreach (BusterType kind in Enum.GetValues<BusterType>())
                        w.WriteNumber(kind.ToString(), (int)kind < p.bustersEaten.Length ? p.bustersEaten[(int)kind] : 0);
                    w.WriteEndObject();
                    w.WriteNumber("buildingNibbles", p.buildingNibbles);
                    w.WriteNumber("buildingCollapses", p.buildingCollapses);
                    w.WriteBoolean("chestOpened", p.chestOpened);
                    w.WriteNumber("revives", p.revives);
                    w.WriteNumber("bricksClaimed", p.bricksClaimed);
                    w.WriteNumber("stillSeconds", MathF.Round(p.stillSeconds, 2));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
