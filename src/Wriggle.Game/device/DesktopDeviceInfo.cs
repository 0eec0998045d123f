using System.Text;

namespace Wriggle.Game;

/// <summary>
/// The desktop's answer to the device-information plugin: reads this machine instead of a phone.
/// The board is the firmware's board name where the OS offers one, the hardware is the graphics
/// renderer of the window (or the CPU model without one), and the CPU text names both on its
/// "Hardware" line, so the chipset table can rate a desktop by its renderer.
/// </summary>
public sealed class DesktopDeviceInfo : IJavaClass
{
    /// <summary>The window's graphics renderer, set by the desktop once its window is open; empty headless.</summary>
    [RunState("")] public static string RendererName = "";

    readonly Func<string, string?> readFile;

    /// <summary>Reads the machine through <paramref name="readFile"/> (path → text, or null when there is none).</summary>
    public DesktopDeviceInfo(Func<string, string?>? readFile = null) => this.readFile = readFile ?? ReadOrNull;

    /// <summary>Installs the stand-in as the plugin's bridge.</summary>
    public static void Install() => NativePlugin.JavaBridge = _ => new DesktopDeviceInfo();

    public string CallStatic(string method) => method switch
    {
        "GetBoardInfo" => BoardName(),
        "GetHardwareInfo" => RendererName.Length > 0 ? RendererName : CpuModel(),
        "GetCpuInfo" => CpuText(),
        _ => throw new MissingMethodException(NativePlugin.cPluginPath, method),
    };

    string BoardName()
    {
        var board = readFile("/sys/class/dmi/id/board_name")?.Trim();
        if (string.IsNullOrEmpty(board)) return "unknown board";
        var vendor = readFile("/sys/class/dmi/id/board_vendor")?.Trim();
        return string.IsNullOrEmpty(vendor) ? board : vendor + " " + board;
    }

    /// <summary>The first "model name" of /proc/cpuinfo (the first "Hardware" or "Processor" on ARM), else the OS's architecture.</summary>
    public string CpuModel()
    {
        var text = readFile("/proc/cpuinfo");
        if (text != null)
        {
            string? fallback = null;
            foreach (var raw in text.Split('\n'))
            {
                int colon = raw.IndexOf(':');
                if (colon < 0) continue;
                var name = raw[..colon].Trim().ToLowerInvariant();
                var value = raw[(colon + 1)..].Trim();
                if (value.Length == 0) continue;
                if (name == "model name") return value;
                if (fallback == null && name is "hardware" or "processor" && !char.IsDigit(value[0])) fallback = value;
            }
            if (fallback != null) return fallback;
        }
        return System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture + " processor";
    }

    string CpuText()
    {
        var b = new StringBuilder();
        b.Append("Processor : ").Append(CpuModel()).Append('\n');
        b.Append("Cores : ").Append(Environment.ProcessorCount).Append('\n');
        b.Append("Hardware : ").Append(CpuModel());
        if (RendererName.Length > 0) b.Append(" / ").Append(RendererName);
        b.Append('\n');
        return b.ToString();
    }

    static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
