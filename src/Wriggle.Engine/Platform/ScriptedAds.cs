namespace Wriggle.Engine.Platform;

/// <summary>
/// A test double of the advertising services: records every call in order and answers as the test says.
/// Rewarded videos and interstitials either answer at once or stay pending until the test answers them.
/// </summary>
public sealed class ScriptedAds : IAdsSdk
{
    public readonly record struct Call(string name, string detail = "");

    public readonly List<Call> calls = new();
    public string? CohortName { get; set; }
    /// <summary>Answer to the availability question.</summary>
    public bool rewardedAvailable = true;
    /// <summary>The watched answer given at once; null keeps the request pending until <see cref="AnswerRewarded"/>.</summary>
    public bool? rewardedAnswer = true;
    /// <summary>False keeps interstitials pending until <see cref="CompleteInterstitial"/>.</summary>
    public bool completeInterstitialsAtOnce = true;
    public bool bannerShown;

    readonly Queue<Action<bool>> pendingRewarded = new();
    readonly Queue<Action?> pendingInterstitials = new();

    public int PendingRewardedCount => pendingRewarded.Count;
    public int PendingInterstitialCount => pendingInterstitials.Count;

    public int Count(string name) => calls.Count(c => c.name == name);

    public void ShowBanner() { bannerShown = true; calls.Add(new(nameof(ShowBanner))); }
    public void HideBanner() { bannerShown = false; calls.Add(new(nameof(HideBanner))); }

    public bool IsRewardedVideoAvailable(bool logging)
    {
        calls.Add(new(nameof(IsRewardedVideoAvailable), logging ? "logging" : ""));
        return rewardedAvailable;
    }

    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        calls.Add(new(nameof(ShowRewardedVideo)));
        if (rewardedAnswer is bool answer) onComplete(answer);
        else pendingRewarded.Enqueue(onComplete);
    }

    /// <summary>Answers the oldest pending rewarded video.</summary>
    public void AnswerRewarded(bool watched)
    {
        if (pendingRewarded.Count == 0) throw new InvalidOperationException("No rewarded video is pending.");
        pendingRewarded.Dequeue()(watched);
    }

    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false)
    {
        calls.Add(new(nameof(ShowInterstitial), ignoreConditions ? "ignoreConditions" : ""));
        if (completeInterstitialsAtOnce) onComplete?.Invoke();
        else pendingInterstitials.Enqueue(onComplete);
    }

    /// <summary>Closes the oldest pending interstitial.</summary>
    public void CompleteInterstitial()
    {
        if (pendingInterstitials.Count == 0) throw new InvalidOperationException("No interstitial is pending.");
        pendingInterstitials.Dequeue()?.Invoke();
    }

    public void ReportRoundStarted(string level) => calls.Add(new(nameof(ReportRoundStarted), level));
    public void ReportRoundFinished(bool won, int score, string level) => calls.Add(new(nameof(ReportRoundFinished), $"{(won ? "won" : "lost")} {score} {level}"));
    public void ReportRewardedButtonShown(string placement) => calls.Add(new(nameof(ReportRewardedButtonShown), placement));
    public void ShowConsentSettings() => calls.Add(new(nameof(ShowConsentSettings)));
}
