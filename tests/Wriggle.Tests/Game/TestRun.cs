using Wriggle.Game;

namespace Wriggle.Tests.Game;

/// <summary>
/// What a test sets of the run kept in statics, in one place: the window, the clock, the services a
/// platform gives, the managers a test stands in for. Nothing here is put back by the test: the fresh run
/// after every test (<see cref="RunState.NewRun"/>) does that.
/// </summary>
static class TestRun
{
    /// <summary>The window is <paramref name="width"/>×<paramref name="height"/>, a banner strip of <paramref name="inset"/> at its foot.</summary>
    public static void Screen(int width, int height, int? inset = null)
    {
        Wriggle.Engine.Presentation.Screen.width = width;
        Wriggle.Engine.Presentation.Screen.height = height;
        if (inset is { } i) Wriggle.Engine.Presentation.Screen.bottomInset = i;
    }

    /// <summary>A banner strip of <paramref name="inset"/> at the window's foot.</summary>
    public static void BannerInset(int inset) => Wriggle.Engine.Presentation.Screen.bottomInset = inset;

    /// <summary>The wall clock stands at <paramref name="ticks"/>.</summary>
    public static void Clock(long ticks) => Wriggle.Engine.Core.Clock.Current = new FixedClock(ticks);

    /// <summary>The advertising service the game talks to.</summary>
    public static T Ads<T>(T ads) where T : IAdsSdk
    {
        Wriggle.Engine.Platform.Ads.Sdk = ads;
        return ads;
    }

    /// <summary>The device's Java bridge (none: a desktop) and the name of its graphics renderer.</summary>
    public static void Device(Func<string, IJavaClass>? bridge, string? renderer = null)
    {
        NativePlugin.JavaBridge = bridge;
        if (renderer != null) DesktopDeviceInfo.RendererName = renderer;
    }

    /// <summary>Whether the window found a sound device.</summary>
    public static void SoundDevice(bool present) => Application.hasSoundDevice = present;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public static void Focus(bool focused) => Application.isFocused = focused;

    /// <summary>The flags a run was started with: <c>--give-up-after</c>, the autopilot's shopping.</summary>
    public static void Flags(float? giveUpAfter = null, bool? autopilotShops = null)
    {
        if (giveUpAfter != null) GameEntry.GiveUpAfter = giveUpAfter;
        if (autopilotShops is { } shops) AutoPilot.shops = shops;
    }

    /// <summary>Data files in <paramref name="folder"/> replace the shipped ones of the same name (<c>--content</c>).</summary>
    public static void Content(string? folder) => GameData.ContentFolder = folder;

    /// <summary>The arena's walls stand <paramref name="halfSize"/> from its centre (infinity: no walls).</summary>
    public static void Walls(float halfSize) => ArenaField.halfSize = halfSize;

    /// <summary>Saved files are read through <paramref name="read"/> (path → bytes).</summary>
    public static void SaveReader(Func<string, byte[]> read) => KeyValueStore.readFile = read;

    /// <summary>Every level lasts <paramref name="seconds"/> (null: as its data says), and the autopilot plays the user's snake.</summary>
    public static void Rounds(float? seconds, bool autoplay)
    {
        ArenaBuilder.RoundSecondsOverride = seconds;
        GameEntry.Autoplay = autoplay;
    }

    /// <summary>Keys move the selection only inside open panels.</summary>
    public static void NavigationInPanelsOnly(bool only) => Wriggle.Engine.UI.Navigation.onlyInPanels = only;

    /// <summary>The log file is opened through <paramref name="open"/> (path → stream).</summary>
    public static void LogOpener(Func<string, Stream>? open) => Wriggle.Engine.Diagnostics.LogFile.openStream = open;

    /// <summary>A test's own object stands in for a manager the game would publish when it wakes.</summary>
    public static Gameplay Publish(Gameplay g) => Gameplay.instance = g;
    public static Player PublishUser(Player user) => Player.MainPlayer = user;
    public static ABTests Publish(ABTests ab) => ABTests.ABManager = ab;
}
