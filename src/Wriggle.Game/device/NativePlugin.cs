namespace Wriggle.Game;

/// <summary>A Java class reached through the phone's bridge: static methods without arguments that return text.</summary>
public interface IJavaClass
{
    string CallStatic(string method);
}

/// <summary>
/// The chipset table ("Pid", Pid.json): its entries. Read and checked at start like every data file
/// (every member present, numbers finite, no unknown member); an empty table matches nothing.
/// </summary>
public sealed class Pd
{
    public const string File = "Pid.json";

    public Pmi[] pi = [];
}

/// <summary>One chipset entry: a model name, its match keys and its performance value.</summary>
public sealed class Pmi
{
    public string Mn = "";
    public string[] Ks = [];
    public float Pv;
}

/// <summary>
/// Device descriptions from the device-information plugin, and the matching of them against the
/// chipset table. Without the plugin (every desktop) the descriptions are fixed fallbacks.
/// </summary>
public static class NativePlugin
{
    public const string cPluginPath = "com.qarnix.android_native_plugin.Main";

    /// <summary>Opens a Java class by name; none on platforms without the bridge.</summary>
    [RunState] public static Func<string, IJavaClass>? JavaBridge;

    static IJavaClass? _nativePlugin;
    static Pd? _pr;

    /// <summary>Forgets the plugin handle and the table (tests swap the bridge and the table).</summary>
    [RunState] public static void Reset()
    {
        _nativePlugin = null;
        _pr = null;
    }

    static bool IsPlugiInitialized()
    {
        if (_nativePlugin == null)
        {
            try
            {
                if (JavaBridge == null) throw new InvalidOperationException("no Java bridge on this platform");
                _nativePlugin = JavaBridge(cPluginPath);
            }
            catch (Exception e)
            {
                Log.Warning($"Cannot open {cPluginPath}: {e.Message}");
                _nativePlugin = null;
            }
        }
        if (_nativePlugin == null) Log.Error("Error");
        return _nativePlugin != null;
    }

    static string Call(string method, string fallback)
    {
        if (!IsPlugiInitialized()) return fallback;
        try
        {
            return _nativePlugin!.CallStatic(method);
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    public static string GetHwi() => Call("GetHardwareInfo", "Error");
    public static string Gbi() => Call("GetBoardInfo", "Pid");
    public static string Gci() => Call("GetCpuInfo", "Pid");

    static bool Lpd()
    {
        if (_pr != null && _pr.pi.Length > 0) return true;
        // Read and checked at start with the other data files (from --content when it holds Pid.json).
        _pr = GameData.Current.chipsets;
        return _pr.pi.Length > 0;
    }

    /// <summary>The first entry with a key whose every part occurs in the normalised description.</summary>
    public static Pmi? Get(Pd table, string description)
    {
        var normal = Normalise(description);
        foreach (var entry in table.pi)
            foreach (var key in entry.Ks)
            {
                var parts = key.Replace(" ", "").Split(';');
                bool all = true;
                foreach (var part in parts)
                    if (!normal.Contains(part.ToLowerInvariant(), StringComparison.Ordinal)) { all = false; break; }
                if (all) return entry;
            }
        return null;
    }

    static string Normalise(string s)
    {
        var b = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (c is not (' ' or '\\' or '/' or '.' or '-' or '_' or ':' or ';')) b.Append(c);
        return b.ToString().ToLowerInvariant();
    }

    public static List<Pmi> GetPms() => GetPms(out _);

    public static List<Pmi> GetPms(out string debugMessage)
    {
        debugMessage = "";
        var list = new List<Pmi>();
        if (!Lpd()) return list;
        var table = _pr!;
        var board = Get(table, Gbi());
        if (board != null) list.Add(board);
        var hardware = Get(table, GetHwi());
        if (hardware != null) list.Add(hardware);
        foreach (var line in Gci().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.ToLowerInvariant().Contains("hardware", StringComparison.Ordinal)) continue;
            var cpu = Get(table, line);
            if (cpu != null) list.Add(cpu);
            break;
        }
        return list;
    }

    /// <summary>Uses this table instead of the "Pid" resource (for tests).</summary>
    public static void UseTable(Pd? table) => _pr = table;
}
