using Wriggle.Engine.Core;

namespace Wriggle.Engine.Platform;

/// <summary>Where the game finds the services; replaced at start-up by the desktop stand-in or a test double.</summary>
public static class Ads
{
    [RunState(typeof(SilentAds))] public static IAdsSdk Sdk = new SilentAds();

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
