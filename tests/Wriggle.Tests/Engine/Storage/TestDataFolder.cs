using System.Runtime.CompilerServices;

namespace Wriggle.Tests.Engine.Storage;

/// <summary>Points the game's data folder at a scratch folder for the whole test run, so no test touches the user's saves.</summary>
static class TestDataFolder
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), $"wriggle-tests-{Environment.ProcessId}");

#pragma warning disable CA2255 // the test assembly's own start-up
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        Directory.CreateDirectory(Root);
        DataFolder.Override(Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        };
    }

    /// <summary>A fresh empty folder under the scratch root.</summary>
    public static string Fresh(string name)
    {
        var p = Path.Combine(Root, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(p);
        return p;
    }
}
