using System.Reflection;

namespace Wriggle.Engine.Resources;

/// <summary>Text resources embedded in an assembly, looked up by name (the file name, or its path under the content folder).</summary>
public static class TextResources
{
    static readonly List<Assembly> sources = new();

    public static void AddSource(Assembly a)
    {
        lock (sources) if (!sources.Contains(a)) sources.Add(a);
    }

    /// <summary>The text of the named resource, or null when there is none.</summary>
    public static string? Load(string name)
    {
        lock (sources)
            foreach (var a in sources)
            {
                using var s = a.GetManifestResourceStream(name) ?? a.GetManifestResourceStream(name + ".json");
                if (s == null) continue;
                using var r = new StreamReader(s);
                return r.ReadToEnd();
            }
        return null;
    }
}
