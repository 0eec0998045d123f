using System.Globalization;

namespace Wriggle.Game;

/// <summary>Rates the device as low (0), medium (1) or high (2) from the chipset table.</summary>
public static class PerformanceManager
{
    [RunState(2)] public static int DefaultPerformanceLevel = 2;
    [RunState(140000)] public static int AndroidMediumThreshold = 140000;
    [RunState(300000)] public static int AndroidHighThreshold = 300000;

    /// <summary>
    /// Doubled braces are format escapes: the output starts and ends with two literal braces.
    /// </summary>
    const string DebugFormat = "{{{{[[platform:{0}]][[perfLevel:{1}]][[deviceName:{2}]][[deviceModel:{3}]][[graphics:{4}]]{5}}}}}";

    public static int GetPerformanceLevel(out string debugMessage)
    {
        string platformText = "";
        int level = GetAndroidPerformanceLevel(ref platformText);
        LastLevel = level;
        debugMessage = string.Format(CultureInfo.InvariantCulture, DebugFormat,
            Platform, level, DeviceName, DeviceModel, GraphicsDeviceName, platformText);
        return level;
    }

    static int GetAndroidPerformanceLevel(ref string platformText)
    {
        var matches = NativePlugin.GetPms();
        // With no table or no match the default level applies, and platformText stays empty.
        if (matches.Count == 0) return DefaultPerformanceLevel;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var m in matches)
        {
            min = MathF.Min(min, m.Pv);
            max = MathF.Max(max, m.Pv);
        }
        platformText += "[[minValue:" + min.ToString(CultureInfo.InvariantCulture) + "]][[maxValue: " + max.ToString(CultureInfo.InvariantCulture) + "]]";
        // The weakest match decides; max only goes into the debug text. Values 100000 and 350000
        // give level 0.
        return LevelFor(min);
    }

    /// <summary>The level for the lowest matched value; both thresholds are strict.</summary>
    public static int LevelFor(float lowestValue)
    {
        // With the default thresholds, exactly 300000 gives 1 and exactly 140000 gives 0.
        if (lowestValue > AndroidHighThreshold) return 2;
        if (lowestValue > AndroidMediumThreshold) return 1;
        return 0;
    }

    /// <summary>The platform the game runs on, as the debug text names it.</summary>
    public static string Platform => OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "desktop";

    static string DeviceName => Environment.MachineName;
    static string DeviceModel => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    static string GraphicsDeviceName => DesktopDeviceInfo.RendererName.Length > 0 ? DesktopDeviceInfo.RendererName : "unknown";

    /// <summary>The level found at boot (-1 before the boot asked); the settings panel shows it for automatic quality.</summary>
    [RunState(-1)] public static int LastLevel = -1;
}
