/*
 * Stands in for the ad service so that tests decide the outcome. Install hands a new instance to
 * TestRun.Ads and returns it. An interstitial is counted and completes at once, while a rewarded
 * video either answers at once with the watches flag or parks its callback until the test calls
 * Answer.
 */
namespace Wriggle.Tests.Game.Upgrades;

/// <summary>An advertising service whose answers the test sets, recording what it was asked.</summary>
internal sealed class TestAds : IAdsSdk
{
    public bool rewardedAvailable;
    public bool watches = true;
    /// <summary>When false, a rewarded video's answer waits until <see cref="Answer"/>.</summary>
    public bool answerAtOnce = true;
    public int interstitials;
    public int rewardedShown;
    public readonly List<string> reports = new();
    Action<bool>? pending;

    public static TestAds Install()
    {
        return TestRun.Ads(new TestAds());
    }

    public void Answer(bool watched)
    {
        // The field is emptied before the callback runs, so a callback that asks for another video
        // can park a new one without losing it, and a second Answer does nothing.
        var p = pending;
        pending = null;
        p?.Invoke(watched);
    }

    public string? CohortName => null;
    public void ShowBanner() { }
    public void HideBanner() { }
    public bool IsRewardedVideoAvailable(bool logging) => rewardedAvailable;
    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        rewardedShown++;
        if (answerAtOnce) onComplete(watches);
        else pending = onComplete;
    }
    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false)
    {
        interstitials++;
        onComplete?.Invoke();
    }
    public void ReportRoundStarted(string level) { }
    public void ReportRoundFinished(bool won, int score, string level) { }
    public void ReportRewardedButtonShown(string placement) => reports.Add(placement);
    public void ShowConsentSettings() { }
}
