namespace Wriggle.Engine;

/// <summary>The advertising, analytics and consent services the game talks to.</summary>
public interface IAdsSdk
{
    void ShowBanner();
    void HideBanner();
    /// <summary>Whether a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable(bool logging);
    /// <summary>Shows a rewarded video; the callback tells whether it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> onComplete);
    /// <summary>Shows an interstitial; with <paramref name="ignoreConditions"/> the service's own pacing is waived.</summary>
    void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false);
    void ReportRoundStarted(string level);
    void ReportRoundFinished(bool won, int score, string level);
    void ReportRewardedButtonShown(string placement);
    /// <summary>The install's cohort name, or null when there is none.</summary>
    string? CohortName { get; }
    void ShowConsentSettings();
}

/// <summary>Where the game finds the services; replaced at start-up by the desktop stand-in or a test double.</summary>
public static class Ads
{
    public static IAdsSdk Sdk = new SilentAds();

    /// <summary>Answers like a service with nothing to show.</summary>
    public sealed class SilentAds : IAdsSdk
    {
        public string? CohortName { get; set; }
        public void ShowBanner() { }
        public void HideBanner() { }
        public bool IsRewardedVideoAvailable(bool logging) => false;
        public void ShowRewardedVideo(Action<bool> onComplete) => onComplete(false);
        public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false) => onComplete?.Invoke();
        public void ReportRoundStarted(string level) { }
        public void ReportRoundFinished(bool won, int score, string level) { }
        public void ReportRewardedButtonShown(string placement) { }
        public void ShowConsentSettings() { }
    }
}

/// <summary>
/// Advertising services that show screens of their own over the game. Synthetic play reads it to
/// know when the game is covered and what a player would press.
/// </summary>
public interface IAdScreens
{
    /// <summary>An advert or the consent panel covers the game.</summary>
    bool Blocking { get; }
    /// <summary>A rewarded video is running: it ends by itself.</summary>
    bool PlayingRewardedVideo { get; }
    /// <summary>The button that moves the covering screen on without a reward, once it can be pressed.</summary>
    Button? DismissButton { get; }
}
