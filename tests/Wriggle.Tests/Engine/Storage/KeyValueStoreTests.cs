/*
 * Tests KeyValueStore on real files: a store reads its file when constructed and saves when a
 * value changes, so a second store on the same folder shows what has reached the disk. Fresh
 * folders keep the tests apart, and Capture collects what is logged meanwhile. A second class
 * tests how DataFolder chooses its path and how Prefs follows it. Those settings belong to the
 * whole process, so EnvScope puts them back when a test ends.
 */
using System.Text.Json;

namespace Wriggle.Tests.Engine.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// The event is static and outlives the test, so the listener is removed in finally even when
    /// the body throws. Otherwise it would go on collecting lines from later tests.
    /// </summary>
    static List<Log.Entry> Capture(Action body)
    {
        var lines = new List<Log.Entry>();
        void Listen(Log.Entry e) => lines.Add(e);
        Log.MessageLogged += Listen;
        try { body(); }
        finally { Log.MessageLogged -= Listen; }
        return lines;
    }

    [Fact]
    public void Values_persist_across_store_instances()
    {
        var folder = TestDataFolder.Fresh("persist");
        var a = new KeyValueStore(folder);
        a.SetInt("Level_Index", 3);
        a.SetInt("CurrencyAmount", -20);
        a.SetString("Player_Name", "Zoë \"the\" snake");
        a.SetInt("Speed0", int.MaxValue);

        // No call to Save comes before this: the setters have written the file themselves.
        var b = new KeyValueStore(folder);
        Assert.Equal(3, b.GetInt("Level_Index", 1));
        Assert.Equal(-20, b.GetInt("CurrencyAmount"));
        Assert.Equal("Zoë \"the\" snake", b.GetString("Player_Name", "Blob"));
        Assert.Equal(int.MaxValue, b.GetInt("Speed0"));
        Assert.True(b.HasKey("Player_Name"));
        // A save goes through a temporary file in the same folder, and a successful one leaves
        // none behind.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Absent_keys_give_the_default_and_a_key_holds_one_kind_of_value()
    {
        var s = new KeyValueStore(TestDataFolder.Fresh("defaults"));
        Assert.Equal(1, s.GetInt("Level_Index", 1));
        Assert.Equal("Blob", s.GetString("Player_Name", "Blob"));
        Assert.Equal(0, s.GetInt("nothing"));
        Assert.Equal("", s.GetString("nothing"));
        Assert.False(s.HasKey("nothing"));

        s.SetString("k", "text");
        // A key holding the other kind counts as absent, so the getter gives the default. Setting
        // an int afterwards removes the text instead of keeping both.
        Assert.Equal(5, s.GetInt("k", 5));
        s.SetInt("k", 2);
        Assert.Equal("none", s.GetString("k", "none"));
        Assert.Equal(2, new KeyValueStore(s.folder).GetInt("k"));
        // Null is stored as empty text and the key then exists, so the default x is not used
        // below.
        s.SetString("null", null);
        Assert.Equal("", s.GetString("null", "x"));
    }

    [Fact]
    public void Deleting_keys_is_saved()
    {
        var folder = TestDataFolder.Fresh("delete");
        var s = new KeyValueStore(folder);
        s.SetInt("a", 1);
        s.SetString("b", "two");
        s.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        s.DeleteKey("missing");
        Assert.False(new KeyValueStore(folder).HasKey("a"));
        Assert.True(new KeyValueStore(folder).HasKey("b"));
        s.DeleteAll();
        Assert.False(new KeyValueStore(folder).HasKey("b"));
    }

    /// <summary>
    /// The texts fail in different ways: cut off, without content, null or an array where an object
    /// belongs, a value of the wrong kind, or no JSON at all. In each case Level_Index is not
    /// readable, so the default 1 is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"Level_Index\": 4")]          // cut off mid-write
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Level_Index\": \"four\"}}")]  // wrong kind of value
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_fresh(string content)
    {
        var folder = TestDataFolder.Fresh("corrupt");
        var file = Path.Combine(folder, KeyValueStore.FileName);
        File.WriteAllText(file, content);

        KeyValueStore s = null!;
        // The constructor reads the file, so the construction itself has to run inside Capture for
        // the warning to be seen.
        var lines = Capture(() => s = new KeyValueStore(folder));

        Assert.Equal(1, s.GetInt("Level_Index", 1));
        var aside = file + ".corrupt-1";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside));

        // The folder must be usable straight away: this save creates a new file at the path the
        // bad one had.
        s.SetInt("Level_Index", 2);
        Assert.Equal(2, new KeyValueStore(folder).GetInt("Level_Index"));

        // A second bad file goes beside the first instead of over it.
        File.WriteAllText(file, "{");
        _ = new KeyValueStore(folder);
        Assert.True(File.Exists(file + ".corrupt-2"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Unknown_fields_and_empty_sections_are_tolerated()
    {
        var folder = TestDataFolder.Fresh("tolerant");
        // A section the store does not use and a section that is null are no damage, so the store
        // must not leave a copy beside the file.
        File.WriteAllText(Path.Combine(folder, KeyValueStore.FileName), "{\"ints\": {\"a\": 1}, \"floats\": {}, \"strings\": null}");
        var s = new KeyValueStore(folder);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temporary_file()
    {
        var folder = TestDataFolder.Fresh("atomic");
        var file = Path.Combine(folder, KeyValueStore.FileName);
        var s = new KeyValueStore(folder);
        s.SetInt("CurrencyAmount", 10);
        var before = File.ReadAllBytes(file);

        string? tempSeen = null;
        // The hook gets the path of the temporary file after it is written and before it replaces
        // the real one. Throwing here therefore ends the save at the point where both files exist.
        s.beforeCommit = tmp =>
        {
            tempSeen = tmp;
            Assert.True(File.Exists(tmp));
            throw new IOException("disk pulled out");
        };
        // The setter itself does not throw: the IOException ends up as an error line in the log.
        var lines = Capture(() => s.SetInt("CurrencyAmount", 99));

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.NotNull(tempSeen);
        Assert.Equal(folder, Path.GetDirectoryName(tempSeen)); // same folder, so the rename is atomic
        Assert.False(File.Exists(tempSeen));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("disk pulled out"));
        Assert.Equal(99, s.GetInt("CurrencyAmount")); // still held, saved on the next try

        s.beforeCommit = null;
        // Nothing is set again before this call, so the 99 that reaches the disk is the value held
        // since the failed save.
        Assert.True(s.Save());
        Assert.Equal(99, new KeyValueStore(folder).GetInt("CurrencyAmount"));
    }

    [Fact]
    public void An_unwritable_folder_is_reported_not_thrown()
    {
        // A plain file stands where a parent folder would have to be, so the store's folder cannot
        // be created whatever rights the user has.
        var blocker = Path.Combine(TestDataFolder.Fresh("unwritable"), "a-file");
        File.WriteAllText(blocker, "in the way");
        var s = new KeyValueStore(Path.Combine(blocker, "data"));
        List<Log.Entry> lines = null!;
        lines = Capture(() => s.SetInt("a", 1));
        Assert.False(s.Save());
        Assert.Equal(1, s.GetInt("a"));
        Assert.Contains(lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_file_is_readable_json_of_ints_and_strings()
    {
        var folder = TestDataFolder.Fresh("format");
        var s = new KeyValueStore(folder);
        s.SetInt("b", 2);
        s.SetInt("a", 1);
        s.SetString("name", "x");
        // Parsed without the store, so the layout itself is pinned: an object named ints and an
        // object named strings, each mapping keys to plain values.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, KeyValueStore.FileName)));
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("a").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("strings").GetProperty("name").GetString());
    }
}

public class DataFolderTests
{
    /// <summary>
    /// Remembers variables before changing them and restores them on Dispose, along with the folder
    /// the tests normally use. Set returns the scope itself, so several calls can be chained in one
    /// using declaration.
    /// </summary>
    sealed class EnvScope : IDisposable
    {
        readonly Dictionary<string, string?> saved = new();
        public EnvScope Set(string name, string? value)
        {
            // Only the value before the first change is kept. Saving again on a second Set of the
            // same name would record the test's own value as the one to restore. A null records
            // that the variable was not set, and restoring null removes it.
            if (!saved.ContainsKey(name)) saved[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, value);
            return this;
        }
        public void Dispose()
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
            // Needed even when no variable was changed, since the tests also move the folder by
            // Override.
            DataFolder.Override(TestDataFolder.Root);
        }
    }

    [Fact]
    public void Override_beats_the_environment_which_beats_the_default()
    {
        using var env = new EnvScope().Set(DataFolder.EnvironmentVariable, "/tmp/from-env");
        DataFolder.Override("/tmp/from-flag");
        Assert.Equal(Path.GetFullPath("/tmp/from-flag"), DataFolder.Path);
        // Null withdraws the override, which leaves the environment variable next in line.
        DataFolder.Override(null);
        Assert.Equal(Path.GetFullPath("/tmp/from-env"), DataFolder.Path);
        env.Set(DataFolder.EnvironmentVariable, null);
        DataFolder.Override(null);
        Assert.Equal(DataFolder.UserDefault(), DataFolder.Path);
    }

    /// <summary>
    /// A null expectation stands for the fallback below the home folder, used when the XDG value is
    /// relative or empty.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/wriggle")]
    [InlineData("relative/xdg", null)]  // not absolute: ignored
    [InlineData("", null)]
    public void On_linux_the_default_follows_xdg(string xdg, string? expected)
    {
        // The XDG rule applies to Linux only; elsewhere the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var home = TestDataFolder.Fresh("home");
        using var env = new EnvScope().Set("XDG_DATA_HOME", xdg).Set("HOME", home);
        Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "wriggle"), DataFolder.UserDefault());
    }

    [Fact]
    public void Prefs_follow_the_data_folder()
    {
        // Sets no variable: the scope is here for its Dispose, which ends the override even if an
        // assertion fails.
        using var env = new EnvScope();
        var one = TestDataFolder.Fresh("prefs-one");
        var two = TestDataFolder.Fresh("prefs-two");
        DataFolder.Override(one);
        Prefs.SetInt("Level_Index", 5);
        Prefs.SetString("Player_Name", "One");
        // Prefs has to follow the change without being told. The values of the first folder must
        // be out of sight now and back again once that folder is chosen anew.
        DataFolder.Override(two);
        Assert.False(Prefs.HasKey("Level_Index"));
        Assert.Equal(1, Prefs.GetInt("Level_Index", 1));
        DataFolder.Override(one);
        Assert.Equal(5, Prefs.GetInt("Level_Index"));
        Assert.Equal("One", Prefs.GetString("Player_Name", "Blob"));
        Prefs.DeleteKey("Level_Index");
        Prefs.Reload();
        Assert.False(Prefs.HasKey("Level_Index"));
        Assert.True(Prefs.Save());
        Assert.True(File.Exists(Path.Combine(one, KeyValueStore.FileName)));
    }
}
