namespace Wriggle.Engine.Platform;

using Wriggle.Engine.UI;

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
