using Wriggle.Tests.Engine.Storage;

namespace Wriggle.Tests.Engine.Platform;

/// <summary>A fresh, empty data folder for one test (a fresh install); the run's scratch folder comes back afterwards.</summary>
sealed class TempDataFolder : IDisposable
{
    public readonly string path = TestDataFolder.Fresh("install");

    public TempDataFolder() => DataFolder.Override(path);

    public void Dispose()
    {
        DataFolder.Override(TestDataFolder.Root);
        if (Directory.Exists(path)) Directory.Delete(path, true);
    }
}
