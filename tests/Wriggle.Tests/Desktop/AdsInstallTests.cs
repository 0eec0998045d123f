/*
 * Builds a headless world from three sets of command-line flags and checks which object lands in
 * the static Ads.Sdk and whether its rewarded videos are on. Dispose clears the data folder
 * override before deleting the GUID-named folder.
 */
using Wriggle.Desktop;
using Wriggle.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>Which advertising services a run gets.</summary>
public sealed class AdsInstallTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "wriggle-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DataFolder.Override(null);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Theory]
    // flags, stand-in installed, videos on
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--autoplay" }, true, true)]
    [InlineData(new[] { "--autoplay", "--no-videos" }, true, false)]
    public void Headless_runs_get_the_stand_in_only_when_the_autopilot_plays(string[] flags, bool standIn, bool videos)
    {
        GameSetup.CreateWorld(new LaunchOptions { headless = true, dataDir = dataDir }, flags);
        Assert.Equal(standIn, Ads.Sdk is DesktopAdsStandIn);
        if (Ads.Sdk is DesktopAdsStandIn ads) Assert.Equal(videos, ads.RewardedVideosEnabled);
    }
}
