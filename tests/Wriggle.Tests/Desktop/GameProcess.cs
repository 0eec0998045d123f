using System.Diagnostics;
using System.Text.Json;
using Wriggle.Game;

namespace Wriggle.Tests.Desktop;

/// <summary>The built game as a separate process, as a user or a script starts it.</summary>
static class GameProcess
{
    public sealed record Result(int code, string stdout, string stderr)
    {
        public string[] ErrorLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public string LastLine => stdout.TrimEnd().Split('\n')[^1];
        public override string ToString() => $"exit {code}; stderr: {stderr}";
    }

    static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Wriggle.Desktop.dll");

    /// <summary>A fresh path for a data folder (not created).</summary>
    public static string NewFolder(string name) =>
        Path.Combine(Path.GetTempPath(), $"wriggle-proc-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public static ProcessStartInfo Info(IEnumerable<string> args, IDictionary<string, string?>? env = null, string[]? runAs = null)
    {
        if (runAs is { Length: 0 }) runAs = null;
        var psi = new ProcessStartInfo(runAs == null ? "dotnet" : runAs[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (runAs != null)
        {
            foreach (var a in runAs[1..]) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test run's own settings must not leak into the game's.
        psi.Environment.Remove("WRIGGLE_DATA_DIR");
        psi.Environment.Remove("WRIGGLE_COHORT");
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return psi;
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, string[]? runAs = null, int timeoutSeconds = 240) =>
        Run(Info(args, env, runAs), timeoutSeconds);

    /// <summary>Runs <paramref name="start"/> to its end (output read), killed after <paramref name="timeoutSeconds"/>.</summary>
    public static Result Run(ProcessStartInfo start, int timeoutSeconds = 240)
    {
        var args = start.ArgumentList;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Starts the game and leaves it running; the caller kills it or waits for it.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var p = Process.Start(Info(args, env))!;
        // Drained, so a full pipe never stalls the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>A command that runs what follows as an unprivileged user, when the tests run as root (who may write anywhere).</summary>
    public static string[]? Unprivileged()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return [];
        if (!File.Exists("/usr/bin/setpriv") || !OthersMayRun(AppContext.BaseDirectory)) return null;
        return ["/usr/bin/setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
    }

    /// <summary>Whether a user without rights can reach the built game (a checkout under /root cannot be).</summary>
    static bool OthersMayRun(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        for (var d = new DirectoryInfo(folder); d != null; d = d.Parent)
            if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        return (File.GetUnixFileMode(Dll) & UnixFileMode.OtherRead) != 0;
    }

    public static void WritePrefs(string folder, string json)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), json);
    }

    public static Dictionary<string, int> ReadInts(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        return doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>The stars the user's saved menu levels cost, bought one level at a time from level 0.</summary>
    public static int PriceOfSavedLevels(Dictionary<string, int> ints)
    {
        int spent = 0;
        foreach (var line in GameData.Current.Catalogue.menuButtons)
        {
            int level = ints.GetValueOrDefault(line.name + "0");
            for (int k = 0; k < level; k++) spent += line.prices[Math.Min(k, line.prices.Count - 1)];
        }
        return spent;
    }

    /// <summary>Data folders for a test's processes, deleted when the test ends.</summary>
    public sealed class Folders : IDisposable
    {
        readonly List<string> made = new();

        public string New(string name)
        {
            var f = NewFolder(name);
            made.Add(f);
            return f;
        }

        public void Dispose()
        {
            foreach (var f in made) DeleteFolder(f);
        }
    }

    public static void DeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
