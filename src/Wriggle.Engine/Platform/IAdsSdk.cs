namespace Wriggle.Engine.Platform;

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
    /// <summary>The advertising consent screen (personalised ads).</summary>
    void ShowConsentSettings();
    /// <summary>The privacy screen (what is counted about play); a service with one screen for both shows that one.</summary>
    void ShowPrivacySettings() => ShowConsentSettings();
}
