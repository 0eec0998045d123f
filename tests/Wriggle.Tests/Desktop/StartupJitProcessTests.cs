namespace Wriggle.Tests.Desktop;

/// <summary>
/// The runtime's list of what a start compiles, kept in the data folder so the next start compiles it on
/// another core: it must change only how fast a run loads, never what it plays, and no state of the file
/// may stop a start.
/// </summary>
public sealed class StartupJitProcessTests : IDisposable
{
    readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var f in folders) GameProcess.DeleteFolder(f);
    }

    string Folder(string name)
    {
        var f = GameProcess.NewFolder("jit-" + name);
        folders.Add(f);
        return f;
    }

    static readonly string[] Round = ["--headless", "--autoplay", "--seed", "9", "--seconds", "20"];

    static string ListIn(string dir) => Path.Combine(dir, "startup.jitprofile");

    [Theory]
    [InlineData("the list a start wrote")]
    [InlineData("damaged bytes")]
    [InlineData("an empty file")]
    [InlineData("a folder under its name")]
    public void A_fresh_folder_plays_the_same_round_whatever_compile_list_it_holds(string list)
    {
        var first = Folder("first");
        var plain = GameProcess.Run([.. Round, "--data-dir", first]);
        Assert.True(plain.code == 0, plain.ToString());
        Assert.True(new FileInfo(ListIn(first)).Length > 0, "the run left no compile list in its folder");

        // A second folder holding only the list, so it starts from the same (empty) progress.
        var second = Folder("second");
        Directory.CreateDirectory(second);
        switch (list)
        {
            case "the list a start wrote": File.Copy(ListIn(first), ListIn(second)); break;
            case "damaged bytes": File.WriteAllBytes(ListIn(second), [.. File.ReadAllBytes(ListIn(first)).Take(200), .. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))]); break;
            case "an empty file": File.WriteAllBytes(ListIn(second), []); break;
            case "a folder under its name": Directory.CreateDirectory(ListIn(second)); break;
        }
        var again = GameProcess.Run([.. Round, "--data-dir", second]);
        Assert.True(again.code == 0, again.ToString());
        Assert.Equal(plain.LastLine, again.LastLine);
        Assert.DoesNotContain(again.ErrorLines, l => l.Contains("jitprofile", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("none", true, true)]
    [InlineData("its own", true, false)]
    [InlineData("a folder under its name", true, false)]
    [InlineData("none", false, false)]
    public void A_folder_without_a_list_begins_from_the_shipped_one_and_keeps_its_own(string has, bool shipped, bool copied)
    {
        var game = Folder("game");
        var data = Folder("data");
        Directory.CreateDirectory(game);
        Directory.CreateDirectory(data);
        if (shipped) File.WriteAllText(ListIn(game), "shipped");
        if (has == "its own") File.WriteAllText(ListIn(data), "own");
        if (has == "a folder under its name") Directory.CreateDirectory(ListIn(data));

        Assert.Equal(copied, Wriggle.Desktop.StartupJit.Seed(data, game));
        string? now = File.Exists(ListIn(data)) ? File.ReadAllText(ListIn(data)) : null;
        Assert.Equal(has switch { "its own" => "own", "none" when copied => "shipped", _ => null }, now);
    }
}
