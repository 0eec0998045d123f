using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wriggle.Tests;

/// <summary>
/// The test folders are compiled into several assemblies (tests/Directory.Build.props). A file of tests
/// that no assembly compiles never runs, and one that two compile runs twice with both copies' statics:
/// the build itself says neither, so this asks the build what each test project compiles.
/// </summary>
public partial class TestProjectsTests
{
    [GeneratedRegex(@"\[\w*(Fact|Theory)\b")]
    private static partial Regex TestAttribute();

    static string TestsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wriggle.sln"))) return Path.Combine(dir.FullName, "tests");
        throw new DirectoryNotFoundException("no Wriggle.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The full paths of the files a project compiles, as the build evaluates it.</summary>
    static Process Evaluate(string project)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "msbuild", project, "-getItem:Compile", "-nologo" }) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return Process.Start(psi)!;
    }

    static IEnumerable<string> CompiledBy(Process p, string project)
    {
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"evaluating {project} failed: {output}{errors}");
        using var json = JsonDocument.Parse(output);
        return json.RootElement.GetProperty("Items").GetProperty("Compile").EnumerateArray()
            .Select(i => Path.GetFullPath(i.GetProperty("FullPath").GetString()!)).ToList();
    }

    static bool BuildOutput(string path) =>
        path.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj");

    [Fact]
    public void Every_file_of_tests_is_compiled_by_exactly_one_test_assembly_and_every_fixture_by_one_at_least()
    {
        var tests = TestsFolder();
        var projects = Directory.GetFiles(tests, "*.csproj", SearchOption.AllDirectories).Where(p => !BuildOutput(p)).Order().ToArray();
        // Evaluated side by side: each is a process of its own.
        var running = projects.Select(p => (project: p, process: Evaluate(p))).ToArray();
        var compilers = new Dictionary<string, List<string>>();
        foreach (var (project, process) in running)
            foreach (var file in CompiledBy(process, project))
            {
                if (!compilers.TryGetValue(file, out var list)) compilers[file] = list = [];
                list.Add(Path.GetFileNameWithoutExtension(project));
            }

        var faults = new List<string>();
        foreach (var file in Directory.GetFiles(tests, "*.cs", SearchOption.AllDirectories).Where(f => !BuildOutput(f)).Order())
        {
            var by = compilers.GetValueOrDefault(Path.GetFullPath(file)) ?? [];
            bool hasTests = TestAttribute().IsMatch(File.ReadAllText(file));
            var name = Path.GetRelativePath(tests, file);
            if (by.Count == 0) faults.Add($"{name}: compiled by no test project");
            else if (hasTests && by.Count > 1) faults.Add($"{name}: its tests are compiled by {string.Join(" and ", by)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
