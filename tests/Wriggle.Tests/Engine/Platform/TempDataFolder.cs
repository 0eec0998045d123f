using Wriggle.Engine;

namespace Wriggle.Tests.Engine.Platform;

/// <summary>A fresh, empty data folder for one test (a fresh install); removed afterwards.</summary>
sealed class TempDataFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "wriggle-test-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder() => DataFolder.Override(path);

    public void Dispose()
    {
        DataFolder.Override(null);
        if (Directory.Exists(path)) Directory.Delete(path, true);
    }
}
