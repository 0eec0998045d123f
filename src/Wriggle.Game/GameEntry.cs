using System.Globalization;
using System.Text;
using System.Text.Json;
using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Start-up of the game: its command-line flags, its scenes, the frame prelude for synthetic play
/// and the result line of a run.
/// Flags: <c>--autoplay</c> (the user's snake plays itself), <c>--cohort NAME</c> (or the environment
/// variable <c>WRIGGLE_COHORT</c>), <c>--round-seconds S</c> (every round lasts S seconds),
/// <c>--test-scene</c> (the renderer's test scene instead of the game).
/// Developer key in a round: K adds score to the user's snake.
/// </summary>
public static class GameEntry
{
    public static bool Autoplay;
    public static bool UseTestScene;
    /// <summary>Opens the settings panel over the first menu (<c>--settings</c>, for looking at it).</summary>
    public static bool OpenSettingsAtStart;
    /// <summary>Shows the arena from high above, in its scenery (<c>--overview</c>, for looking at the whole scene).</summary>
    public static bool Overview;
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
                case "--test-scene": UseTestScene = true; break;
                case "--finger": FingerMouse.ForcedByFlag = true; break;
                case "--settings": OpenSettingsAtStart = true; break;
                case "--overview": Overview = true; break;
                case "--cohort":
                    if (i + 1 >= args.Length) throw new ArgumentException("--cohort needs a name");
                    cohort = args[++i];
                    break;
                case "--round-seconds":
                    if (i + 1 >= args.Length || !float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0 && s < 100000))
                        throw new ArgumentException("--round-seconds needs a positive number of seconds");
                    ArenaBuilder.RoundSecondsOverride = s;
                    i++;
                    break;
            }
        }
        CohortName = string.IsNullOrWhiteSpace(cohort) ? null : cohort.Trim();
        if (CohortName == null) return;
        if (Ads.Sdk is DesktopAdsStandIn standIn) standIn.CohortName = CohortName;
        else if (Ads.Sdk is Ads.SilentAds silent) silent.CohortName = CohortName;
    }

    /// <summary>The cohort name from <c>--cohort</c> or <c>WRIGGLE_COHORT</c>; hand it to the advertising stand-in when installing one later.</summary>
    public static string? CohortName { get; private set; }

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
        if (Autoplay) AutoPilot.Apply(ref pointer, ref down, frameSeconds);
    }

    /// <summary>Hooks the frame prelude into a headless runner.</summary>
    public static void AttachTo(HeadlessRunner runner) =>
        runner.BeforeFrame += r => BeforeFrame(ref r.pointer, ref r.pointerDown, r.frameTime);

    // ------------------------------------------------------------------ results

    public sealed record PlayerResult(int id, string name, int points, int score, int segments, bool dead, int tailsCut, int kills, int deaths);
    public sealed record RoundResult(int level, int cycledLevel, float roundTime, float elapsed, bool won, List<PlayerResult> players);

    /// <summary>The last finished round, if any.</summary>
    public static RoundResult? LastRound { get; private set; }
    public static int RoundsFinished { get; private set; }

    internal static void RecordRound(Gameplay gp, bool won)
    {
        RoundsFinished++;
        LastRound = Snapshot(gp, won);
    }

    static RoundResult Snapshot(Gameplay gp, bool won)
    {
        var players = new List<PlayerResult>();
        foreach (var p in gp.PlayersInGame)
            players.Add(new PlayerResult(p.playerId, p.PlayerNickname, p.Points, p.score, Math.Max(0, p.blobs.Count - 1), p.Dead, p.tailsCut, p.kills, p.deaths));
        return new RoundResult(gp.LevelIndex, gp.CycledLevelIndex, gp.thisLevel?.levelTime ?? 0, gp.CommonTimer, won, players);
    }

    public static void ResetResults()
    {
        LastRound = null;
        RoundsFinished = 0;
    }

    /// <summary>
    /// One line of JSON: the last finished round (or the round in progress when none has finished),
    /// with level number, round time and every player's id, points, score, segments and death.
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
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
