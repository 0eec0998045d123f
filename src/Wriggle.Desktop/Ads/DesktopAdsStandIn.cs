using Wriggle.Game;

namespace Wriggle.Desktop;

/// <summary>
/// What the desktop shows where a phone would show adverts: a quiet banner strip, an interstitial card
/// that can be closed after a short countdown, a full-screen rewarded "video" that pays when its
/// countdown runs out and not when closed early, and a consent panel. Like a real network it has a
/// video to offer only now and then: the first one loads a few seconds after start, the next one a
/// while after each watched. A video closed early stays loaded, so the offer it was for can play it again. Everything runs in real time, so it works while the game is slowed down,
/// and its overlay survives scene loads and catches the pointer. Reports go to the log and to
/// "analytics.jsonl". Every completion callback runs exactly once.
/// </summary>
public sealed class DesktopAdsStandIn : IAdsSdk, IAdScreens
{
    public const string CohortVariable = "WRIGGLE_COHORT";

    /// <summary>Real seconds between two interstitials that keep to the pacing conditions.</summary>
    public float interstitialPacingSeconds = 60f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialCloseDelay = 2.5f;
    /// <summary>Real seconds a rewarded video runs before it counts as watched.</summary>
    public float rewardedWatchSeconds = 15f;
    /// <summary>Real seconds from start until the first rewarded video has loaded.</summary>
    public float rewardedFirstLoadSeconds = 4f;
    /// <summary>Real seconds after a watched video until the next one has loaded (a video closed early stays ready).</summary>
    public float rewardedReloadSeconds = 45f;

    readonly AnalyticsLog analytics;
    AdsOverlay? overlay;
    bool bannerWanted;
    float lastInterstitialAt = float.NegativeInfinity;
    bool? lastAvailability;
    float rewardedReadyAt = float.NaN;

    /// <summary>Makes a stand-in the game's advertising services (windowed runs; headless runs keep the silent default).</summary>
    public static DesktopAdsStandIn Install(string? cohortName = null)
    {
        var standIn = new DesktopAdsStandIn();
        if (!string.IsNullOrWhiteSpace(cohortName)) standIn.CohortName = cohortName;
        Ads.Sdk = standIn;
        return standIn;
    }

    /// <summary>Reports go to "analytics.jsonl" in the game's data folder.</summary>
    public DesktopAdsStandIn() : this(() => DataFolder.Path) { }

    /// <param name="dataFolder">Folder of "analytics.jsonl"; null writes nothing to disk.</param>
    public DesktopAdsStandIn(string? dataFolder) : this(() => dataFolder) { }

    DesktopAdsStandIn(Func<string?> folder)
    {
        analytics = new AnalyticsLog(folder);
        var fromEnvironment = Environment.GetEnvironmentVariable(CohortVariable);
        // Passed on as given: the game decides what a name means.
        CohortName = string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment;
    }

    /// <summary>The install's cohort name: "--cohort NAME" sets it; the environment variable gives the first value; none by default.</summary>
    public string? CohortName { get; set; }

    /// <summary>Whether rewarded videos can be had; a setting for trying the game without them.</summary>
    public bool RewardedVideosEnabled { get; set; } = true;

    public string? AnalyticsFile => analytics.FilePath;
    public bool BannerVisible => bannerWanted && overlay != null && overlay.banner.activeSelf;
    /// <summary>An interstitial or rewarded video is on screen.</summary>
    public bool ShowingAd => overlay != null && overlay.exists && overlay.ShowingAd;
    public bool Blocking => Overlay is { Blocking: true };
    public bool PlayingRewardedVideo => Overlay is { PlayingRewardedVideo: true };
    public Button? DismissButton => Overlay?.DismissButton;
    /// <summary>Real seconds until the next rewarded video has loaded (0 when one is ready).</summary>
    public float RewardedReadyIn => Math.Max(0f, ReadyAt - Now);
    /// <summary>The overlay of the current world, once something was shown.</summary>
    public AdsOverlay? Overlay => overlay != null && overlay.exists ? overlay : null;

    public bool AnalyticsAllowed
    {
        get => SavedKeys.AnalyticsConsent.Read(1) == 1;
        set => SavedKeys.AnalyticsConsent.Write(value ? 1 : 0);
    }

    public bool PersonalisedAdsAllowed
    {
        get => SavedKeys.PersonalisedAdsConsent.Read(0) == 1;
        set => SavedKeys.PersonalisedAdsConsent.Write(value ? 1 : 0);
    }

    // ------------------------------------------------------------------ banner

    public void ShowBanner()
    {
        bannerWanted = true;
        var o = EnsureOverlay();
        if (o == null || o.banner.activeSelf) return;
        o.banner.SetActive(true);
        Report("banner_shown");
    }

    public void HideBanner()
    {
        bannerWanted = false;
        if (Overlay is { } o) o.banner.SetActive(false);
    }

    // ------------------------------------------------------------------ rewarded video

    public bool IsRewardedVideoAvailable(bool logging)
    {
        bool available = RewardedVideosEnabled && !ShowingAd && Now >= ReadyAt;
        if (logging && lastAvailability != available) Log.Info($"Rewarded video available: {available}");
        lastAvailability = available;
        return available;
    }

    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var o = RewardedVideosEnabled && !ShowingAd && Now >= ReadyAt ? EnsureOverlay() : null;
        if (o == null)
        {
            Report("rewarded_unavailable");
            onComplete(false);
            return;
        }
        Report("rewarded_shown");
        o.OpenRewarded(watched =>
        {
            // Only a video watched to the end is spent; one closed early is still there for the next press.
            if (watched) rewardedReadyAt = Now + rewardedReloadSeconds;
            Report("rewarded_finished", ("watched", watched));
            onComplete(watched);
        }, rewardedWatchSeconds);
    }

    // ------------------------------------------------------------------ interstitial

    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false)
    {
        float now = Now;
        bool paced = !ignoreConditions && now - lastInterstitialAt < interstitialPacingSeconds;
        var o = paced || ShowingAd ? null : EnsureOverlay();
        if (o == null)
        {
            Report("interstitial_skipped", ("reason", paced ? "paced" : "busy"));
            onComplete?.Invoke();
            return;
        }
        lastInterstitialAt = now;
        Report("interstitial_shown", ("ignoreConditions", ignoreConditions));
        o.OpenInterstitial(() =>
        {
            Report("interstitial_closed");
            onComplete?.Invoke();
        }, interstitialCloseDelay, PersonalisedAdsAllowed);
    }

    // ------------------------------------------------------------------ reports

    public void ReportRoundStarted(string level) => Report("round_started", ("level", level));

    public void ReportRoundFinished(bool won, int score, string level) =>
        Report("round_finished", ("won", won), ("score", score), ("level", level));

    public void ReportRewardedButtonShown(string placement) => Report("rewarded_button_shown", ("placement", placement));

    void Report(string name, params (string key, object? value)[] fields)
    {
        // Read each time: the saved choice lives in the data folder, which start-up may still change.
        analytics.recordToFile = AnalyticsAllowed;
        analytics.Write(name, CohortName, fields);
    }

    // ------------------------------------------------------------------ consent

    public void ShowConsentSettings()
    {
        EnsureOverlay()?.OpenConsent(this, privacy: false);
    }

    public void ShowPrivacySettings()
    {
        EnsureOverlay()?.OpenConsent(this, privacy: true);
    }

    internal void ConsentSaved() =>
        Report("consent_saved", ("analytics", AnalyticsAllowed), ("personalisedAds", PersonalisedAdsAllowed));

    // ------------------------------------------------------------------ overlay

    static float Now => World.Current == null ? 0f : Time.realtimeSinceStartup;

    /// <summary>When the next video is ready; the first load starts with the first question.</summary>
    float ReadyAt
    {
        get
        {
            if (float.IsNaN(rewardedReadyAt)) rewardedReadyAt = Now + rewardedFirstLoadSeconds;
            return rewardedReadyAt;
        }
    }

    /// <summary>The overlay in the current world, built on first use; null when no world runs.</summary>
    AdsOverlay? EnsureOverlay()
    {
        var world = World.Current;
        if (world == null) return null;
        if (overlay != null && overlay.exists && overlay.gameObject.World == world) return overlay;
        // An overlay left in another world can never be closed: answer what it still holds.
        overlay?.AbandonPending();
        overlay = AdsOverlay.Build(world);
        overlay.banner.SetActive(bannerWanted);
        return overlay;
    }
}
