using System.Runtime.InteropServices;
using Wriggle.Engine;

namespace Wriggle.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way its Quit does: the frame finishes, the saves are written,
/// the closing line is logged and the data folder let go. A second signal while the first is being handled
/// ends the process at once, for a game that no longer answers.
/// </summary>
public static class QuitSignals
{
    static int received;

    public static IDisposable Listen()
    {
        received = 0;
        var held = new List<PosixSignalRegistration>();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                held.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref received) > 1) return;
                    context.Cancel = true;
                    Application.Quit($"{name} received");
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(held);
    }

    sealed class Registrations(List<PosixSignalRegistration> held) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in held) r.Dispose();
        }
    }
}
