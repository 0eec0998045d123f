/*
 * Starts the whole game without a window for a test, with recorded advertising, a clock that
 * stands still and saved values in a temporary folder. The constructor clears the static state,
 * stores the test's settings, swaps in the fakes and loads scene 0; stepping the runner then
 * brings the arena up. Much of the game's state is static, so two fixtures alive at once would
 * overwrite each other. Dispose puts the earlier services back and clears the rest.
 */
using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>A clock that reads what the test says.</summary>
sealed class FixedClock(long ticks) : IClock
{
    public long Ticks { get; set; } = ticks;
}

/// <summary>Records the advertising calls and answers as told.</summary>
sealed class RecordingAds : IAdsSdk
{
    public readonly List<string> calls = new();
    public bool videoAvailable { get; set; }
    public bool watchVideos { get; set; }
    public string? CohortName { get; set; }
    /// <summary>
    /// Matches by prefix, so "finished" counts "finished True 120 1" whatever the result, and
    /// "interstitial" also counts the "interstitial!" entries made when conditions are ignored.
    /// </summary>
    public int Count(string call) => calls.Count(c => c.StartsWith(call, StringComparison.Ordinal));
    public void ShowBanner() => calls.Add("banner");
    public void HideBanner() => calls.Add("hideBanner");
    public bool IsRewardedVideoAvailable(bool logging) => videoAvailable;
    /// <summary>
    /// The callback runs before this returns, so the caller gets its reward answer within the same
    /// call.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> onComplete) { calls.Add("rewarded"); onComplete(watchVideos); }
    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false) { calls.Add(ignoreConditions ? "interstitial!" : "interstitial"); onComplete?.Invoke(); }
    public void ReportRoundStarted(string level) => calls.Add("started " + level);
    public void ReportRoundFinished(bool won, int score, string level) => calls.Add($"finished {won} {score} {level}");
    public void ReportRewardedButtonShown(string placement) => calls.Add("button " + placement);
    public void ShowConsentSettings() => calls.Add("consent");
}

/// <summary>The whole game in a headless world: boot scene, then the arena.</summary>
sealed class GameFixture : IDisposable
{
    public readonly World world;
    public readonly HeadlessRunner runner;
    public readonly RecordingAds ads = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the clock below hold the
    /// services from before the swap.
    /// </summary>
    readonly IAdsSdk previousAds = Ads.Sdk;
    readonly IClock previousClock = Clock.Current;

    public GameFixture(int levelIndex = 1, int cycledIndex = 0, float? roundSeconds = null, bool autoplay = false, string? cohort = null,
        int screenWidth = 540, int screenHeight = 960)
    {
        // Comes before the level numbers are stored, since it deletes all saved values and clears
        // the round length and autoplay set below.
        ResetGlobals();
        Prefs.SetInt("Level_Index", levelIndex);
        Prefs.SetInt("Cycled_Level_Index", cycledIndex);
        ArenaBuilder.RoundSecondsOverride = roundSeconds;
        GameEntry.Autoplay = autoplay;
        ads.CohortName = cohort;
        Ads.Sdk = ads;
        Clock.Current = new FixedClock(637_000_000_000_000_000);
        world = new World();
        runner = new HeadlessRunner(world, 1f / 60f, screenWidth, screenHeight);
        GameEntry.AttachTo(runner);
        GameEntry.RegisterScenes(world);
        world.LoadSceneNow(0);
    }

    /// <summary>Saved values of the tests go to a folder of their own, never the user's.</summary>
    public static readonly string DataDir = Path.Combine(Path.GetTempPath(), "wriggle-game-tests-" + Environment.ProcessId);

    public static void ResetGlobals()
    {
        // The folder is switched before DeleteAll, so the deletion falls on the test folder.
        DataFolder.Override(DataDir);
        Prefs.MemoryOnly = false;
        // A seeded run's round sequence must not carry into the next test's rounds.
        Level.RoundSeeds = null;
        Prefs.DeleteAll();
        ABTests.ABManager = null;
        EntryPoint_Manager.EntryPointManager = null;
        Player.MainPlayer = null;
        Gameplay.instance = null!;
        PoolManager.Pool_Manager = null!;
        GameEntry.ResetResults();
        GameEntry.Autoplay = false;
        ArenaBuilder.RoundSecondsOverride = null;
        AutoPilot.Reset();
        Input.Reset();
    }

    public Gameplay Gameplay => Gameplay.instance;
    /// <summary>
    /// Looked up on each use: once the next round has replaced the controller, this gives that
    /// round's first snake.
    /// </summary>
    public Player User => Gameplay.PlayersInGame[0];

    /// <summary>Runs until the arena is loaded and every player is set up (the end of its first frame).</summary>
    public void WaitForArena()
    {
        runner.StepUntil(() => world.activeSceneIndex == 1 && Gameplay.instance != null && Gameplay.instance.ProgressionBases.Count > 0, 120, "the arena is set up");
    }

    public void StartRound()
    {
        WaitForArena();
        Gameplay.StartGame();
        runner.Step(3);
    }

    public void Dispose()
    {
        Ads.Sdk = previousAds;
        Clock.Current = previousClock;
        ResetGlobals();
    }
}
