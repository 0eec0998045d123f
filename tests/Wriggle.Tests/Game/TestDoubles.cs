/*
 * Replaces the clock and the advertising service with objects a test controls. The clock returns
 * whatever was last assigned to it. The advertising double writes most calls into one list of
 * strings in the order they came, which tests read through Count, and answers a rewarded video at
 * once or, when held, at AnswerHeld.
 */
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
    /// <summary>Videos stay pending until <see cref="AnswerHeld"/>.</summary>
    public bool holdVideos { get; set; }
    /// <summary>
    /// Held answers leave in the order the videos were asked for; AnswerHeld with nothing pending
    /// throws, because the queue is empty.
    /// </summary>
    readonly Queue<Action<bool>> held = new();
    public void AnswerHeld(bool watched) => held.Dequeue()(watched);
    public string? CohortName { get; set; }
    /// <summary>
    /// Matches by prefix, so "interstitial" also counts the "interstitial!" entries, while
    /// "finished True" counts the won rounds.
    /// </summary>
    public int Count(string call) => calls.Count(c => c.StartsWith(call, StringComparison.Ordinal));
    public void ShowBanner() => calls.Add("banner");
    public void HideBanner() => calls.Add("hideBanner");
    public bool IsRewardedVideoAvailable(bool logging) => videoAvailable;
    public void ShowRewardedVideo(Action<bool> onComplete)
    {
        calls.Add("rewarded");
        // Without holding, the callback runs before ShowRewardedVideo returns, so the caller sees
        // its result within the same call.
        if (holdVideos) held.Enqueue(onComplete);
        else onComplete(watchVideos);
    }
    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false) { calls.Add(ignoreConditions ? "interstitial!" : "interstitial"); onComplete?.Invoke(); }
    public void ReportRoundStarted(string level) => calls.Add("started " + level);
    public void ReportRoundFinished(bool won, int score, string level) => calls.Add($"finished {won} {score} {level}");
    public void ReportRewardedButtonShown(string placement) => calls.Add("button " + placement);
    public void ShowConsentSettings() => calls.Add("consent");
}
