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
    public int Count(string call) => calls.Count(c => c.StartsWith(call, StringComparison.Ordinal));
    public void ShowBanner() => calls.Add("banner");
    public void HideBanner() => calls.Add("hideBanner");
    public bool IsRewardedVideoAvailable(bool logging) => videoAvailable;
    public void ShowRewardedVideo(Action<bool> onComplete) { calls.Add("rewarded"); onComplete(watchVideos); }
    public void ShowInterstitial(Action? onComplete = null, bool ignoreConditions = false) { calls.Add(ignoreConditions ? "interstitial!" : "interstitial"); onComplete?.Invoke(); }
    public void ReportRoundStarted(string level) => calls.Add("started " + level);
    public void ReportRoundFinished(bool won, int score, string level) => calls.Add($"finished {won} {score} {level}");
    public void ReportRewardedButtonShown(string placement) => calls.Add("button " + placement);
    public void ShowConsentSettings() => calls.Add("consent");
}
