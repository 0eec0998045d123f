namespace Wriggle.Game;

/// <summary>
/// One owner's rewarded-video offer: a tap while the owner's video is pending is ignored, and the reward is
/// given only for a video watched to its end.
/// </summary>
public sealed class RewardedVideo
{
    /// <summary>A video was asked for and has not answered yet.</summary>
    public bool pending { get; private set; }

    /// <summary>
    /// Asks for a video unless one is pending; <paramref name="onWatched"/> runs if it is watched to its end,
    /// <paramref name="onAnswered"/> once it answers either way. False when the tap was ignored.
    /// </summary>
    public bool Show(Action onWatched, Action? onAnswered = null)
    {
        if (pending) return false;
        pending = true;
        Ads.Sdk.ShowRewardedVideo(watched =>
        {
            pending = false;
            if (watched) onWatched();
            onAnswered?.Invoke();
        });
        return true;
    }
}
