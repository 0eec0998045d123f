/*
 * Opens KeyValueStore on files that are damaged, foreign, oddly encoded, too large or not
 * readable, and checks what is kept, what is dropped and what is left beside the file. WithFile
 * prepares a folder before the store is constructed, because the constructor does the reading.
 * Capture gathers the log lines that warn of a loss. Later tests make saves fail through the
 * beforeCommit and readFile hooks and count failures, writes and log lines, including those of
 * batches.
 */
using Wriggle.Tests.Game;
using System.Text;
using System.Text.Json;

namespace Wriggle.Tests.Engine.Storage;

/// <summary>What a damaged, foreign or unreadable save file keeps, and how failing saves are told.</summary>
public class SaveFileToleranceTests
{
    /// <summary>
    /// Returns the lines logged while body runs. The listener is taken off in finally because the
    /// static event would otherwise keep it for the tests that follow.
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

    /// <summary>
    /// Writes the bytes just as given, so a test can use other encodings or bytes that are no text
    /// at all.
    /// </summary>
    static (string folder, string file) WithFile(string name, byte[] content)
    {
        var folder = TestDataFolder.Fresh(name);
        var file = Path.Combine(folder, KeyValueStore.FileName);
        File.WriteAllBytes(file, content);
        return (folder, file);
    }

    /// <summary>
    /// GetBytes adds no byte-order mark, so a file made from text starts directly with its first
    /// character.
    /// </summary>
    static (string folder, string file) WithFile(string name, string content) => WithFile(name, Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Both texts are valid JSON objects, but neither has ints or strings at the top level: one is
    /// flat, the other nests them under data. The 7 inside is not picked up, so Level_Index gives
    /// the default 1.
    /// </summary>
    [Theory]
    [InlineData("{\"Level_Index\": 7, \"CurrencyAmount\": 1234}")]
    [InlineData("{\"version\": 3, \"data\": {\"ints\": {\"Level_Index\": 7}}}")]
    public void A_file_of_another_shape_is_set_aside_and_kept_not_overwritten(string content)
    {
        var (folder, file) = WithFile("foreign", content);
        KeyValueStore s = null!;
        var lines = Capture(() => s = new KeyValueStore(folder));

        Assert.Equal(1, s.GetInt("Level_Index", 1));
        Assert.Equal(content, File.ReadAllText(file + ".corrupt-1"));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("shape") && l.Message.Contains(".corrupt-1"));
        // This save writes a new file at the old path, and the copy set aside must not change with
        // it.
        s.SetInt("Level_Index", 2);
        Assert.Equal(content, File.ReadAllText(file + ".corrupt-1"));
    }

    [Fact]
    public void Members_the_store_does_not_know_survive_a_save()
    {
        var (folder, file) = WithFile("unknown", "{\"ints\": {\"a\": 1}, \"floats\": {\"Volume\": 0.5}, \"meta\": {\"writer\": \"tool\", \"list\": [1, 2]}}");
        var s = new KeyValueStore(folder);
        // Changing one known value writes the whole file anew, which is the moment when members
        // the store only carries along could get lost.
        s.SetInt("a", 2);

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(2, doc.RootElement.GetProperty("ints").GetProperty("a").GetInt32());
        Assert.Equal(0.5, doc.RootElement.GetProperty("floats").GetProperty("Volume").GetDouble());
        Assert.Equal("tool", doc.RootElement.GetProperty("meta").GetProperty("writer").GetString());
        Assert.Equal(2, doc.RootElement.GetProperty("meta").GetProperty("list").GetArrayLength());
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    /// <summary>
    /// Each value fails to be an int in its own way: text that is no number, a fraction with or
    /// without quotes, 1e20 far past the int range, or another kind of value. NaN and -Infinity are
    /// not even JSON, yet the rest of the file must still be read.
    /// </summary>
    [Theory]
    [InlineData("\"seven\"")]
    [InlineData("\"7.5\"")]
    [InlineData("7.5")]
    [InlineData("1e20")]
    [InlineData("NaN")]
    [InlineData("-Infinity")]
    [InlineData("true")]
    [InlineData("[7]")]
    [InlineData("null")]
    public void A_bad_value_drops_that_key_alone_and_the_original_is_kept_beside(string badValue)
    {
        // The bad value comes first, with good ones after it and in the other section, so a reader
        // that gave up at the first fault would lose 250, 4 and Ada.
        var content = "{\"ints\": {\"Level_Index\": " + badValue + ", \"CurrencyAmount\": 250, \"Speed0\": 4}, \"strings\": {\"Player_Name\": \"Ada\"}}";
        var (folder, file) = WithFile("badvalue", content);
        KeyValueStore s = null!;
        var lines = Capture(() => s = new KeyValueStore(folder));

        Assert.False(s.HasKey("Level_Index"));
        Assert.Equal((250, 4, "Ada"), (s.GetInt("CurrencyAmount"), s.GetInt("Speed0"), s.GetString("Player_Name")));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Level_Index\""));
        // The copy is needed because the next save rewrites the file without the dropped value.
        Assert.Equal(content, File.ReadAllText(file + ".corrupt-1"));
        Assert.True(File.Exists(file));  // the file itself stays where it is until the next save
        Assert.True(s.canSave);
        s.SetInt("Level_Index", 3);
        var again = new KeyValueStore(folder);
        Assert.Equal((3, 250), (again.GetInt("Level_Index"), again.GetInt("CurrencyAmount")));
    }

    /// <summary>
    /// What counts is the value and not the notation: 70E-1 is 70 times a tenth, so 7, and zeros
    /// after the point leave a number whole. Quotes and blanks around it are accepted too, while
    /// 7.5 is dropped in either form by the test above.
    /// </summary>
    [Theory]
    [InlineData("7.0")]
    [InlineData("7e0")]
    [InlineData("70E-1")]
    [InlineData("7.000000000000000000000")]
    [InlineData("\"7\"")]
    [InlineData("\" 7 \"")]
    [InlineData("\"7.0\"")]
    public void A_whole_number_in_any_form_reads_as_that_number(string written)
    {
        var content = "{\"ints\": {\"Level_Index\": " + written + ", \"CurrencyAmount\": \"1234\"}, \"strings\": {}}";
        var (folder, _) = WithFile("wholenumber", content);
        var s = new KeyValueStore(folder);
        Assert.Equal((7, 1234), (s.GetInt("Level_Index"), s.GetInt("CurrencyAmount")));
        // An unusual notation loses nothing, so no key is reported as dropped and no copy is made.
        Assert.Empty(s.droppedKeys);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_name_with_a_byte_that_is_not_utf8_drops_the_name_alone()
    {
        // "Zoë" saved by something writing Latin-1: one byte 0xEB the file's UTF-8 cannot hold.
        byte[] content = [.. Encoding.ASCII.GetBytes("{\"ints\": {\"Level_Index\": 7, \"CurrencyAmount\": 1234}, \"strings\": {\"Player_Name\": \"Zo"), 0xEB,
            .. Encoding.ASCII.GetBytes("\", \"Other\": \"fine\"}}")];
        var (folder, file) = WithFile("latin1", content);
        KeyValueStore s = null!;
        var lines = Capture(() => s = new KeyValueStore(folder));
        // Level_Index comes before the bad byte and Other after it in the same section, so reading
        // has to carry on past the damage.
        Assert.Equal((7, 1234, "fine"), (s.GetInt("Level_Index"), s.GetInt("CurrencyAmount"), s.GetString("Other")));
        Assert.False(s.HasKey("Player_Name"));
        Assert.Equal(["Player_Name"], s.droppedKeys);
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"Player_Name\" (bytes that are not text)"));
        // Compared as bytes, because decoding both as text would turn 0xEB into a replacement
        // character and could hide a change.
        Assert.Equal(content, File.ReadAllBytes(file + ".corrupt-1"));
        Assert.True(s.canSave);
    }

    [Fact]
    public void A_string_where_a_number_belongs_and_a_number_where_a_string_belongs_drop_only_themselves()
    {
        // The rule is not the same in both directions: a quoted number is accepted among the ints,
        // but the bare 42 is not turned into text among the strings.
        var (folder, _) = WithFile("kinds", "{\"ints\": {\"a\": 1}, \"strings\": {\"Player_Name\": 42, \"b\": \"ok\"}}");
        var s = new KeyValueStore(folder);
        Assert.Equal((1, "ok", false), (s.GetInt("a"), s.GetString("b"), s.HasKey("Player_Name")));
    }

    public static TheoryData<string, byte[]> Encodings()
    {
        // The ë lies outside ASCII, so a wrong guess between encodings shows in the name even
        // where the digits would come out right.
        const string json = "{\"ints\": {\"Level_Index\": 6, \"CurrencyAmount\": 90}, \"strings\": {\"Player_Name\": \"Zoë\"}}";
        // GetBytes leaves the byte-order mark out, so rows that need one put GetPreamble in front.
        // Without a mark the encoding has to be told from the content, where the opening brace is
        // 7B 00 in little-endian and 00 7B in big-endian UTF-16. Encoding.UTF32 is little-endian,
        // so the big-endian rows build a UTF32Encoding whose first argument sets the byte order
        // and whose second asks for a mark.
        var data = new TheoryData<string, byte[]>
        {
            { "utf-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(json)] },
            { "utf-16 little-endian", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(json)] },
            { "utf-16 big-endian", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(json)] },
            { "utf-16 little-endian without a mark", Encoding.Unicode.GetBytes(json) },
            { "utf-16 big-endian without a mark", Encoding.BigEndianUnicode.GetBytes(json) },
            { "utf-32 little-endian", [.. Encoding.UTF32.GetPreamble(), .. Encoding.UTF32.GetBytes(json)] },
            { "utf-32 big-endian", [.. new UTF32Encoding(true, true).GetPreamble(), .. new UTF32Encoding(true, true).GetBytes(json)] },
            { "utf-32 little-endian without a mark", Encoding.UTF32.GetBytes(json) },
            { "utf-32 big-endian without a mark", new UTF32Encoding(true, false).GetBytes(json) },
            { "comments and a trailing comma", Encoding.UTF8.GetBytes("// saved by hand\n{\"ints\": {\"Level_Index\": 6, /* was 5 */ \"CurrencyAmount\": 90,}, \"strings\": {\"Player_Name\": \"Zoë\"}}") },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Byte_order_marks_utf16_and_comments_are_read(string what, byte[] content)
    {
        var (folder, _) = WithFile("encoding", content);
        var s = new KeyValueStore(folder);
        // Compares the tuples through Assert.True so that a failure can name the encoding.
        Assert.True((6, 90, "Zoë") == (s.GetInt("Level_Index"), s.GetInt("CurrencyAmount"), s.GetString("Player_Name")), what);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_file_larger_than_a_save_keeps_what_it_holds_and_is_kept_beside()
    {
        // Valid, but 5 MB: a megabyte name, a big member of another program, and blank space.
        var json = "{\"ints\": {\"Level_Index\": 7, \"CurrencyAmount\": 1234}, \"strings\": {\"Player_Name\": \"" + new string('a', 1 << 20)
            + "\"}, \"other\": \"" + new string('b', 3 << 20) + "\"" + new string(' ', 1 << 20) + "}";
        var (folder, file) = WithFile("oversized", json);
        // Makes sure the file lies between the two limits, where it is too large for a normal save
        // but still read. The parts add up to 1 + 3 + 1 times 1,048,576 bytes, plus a little JSON
        // around them.
        Assert.InRange(new FileInfo(file).Length, KeyValueStore.MaxFileBytes + 1, KeyValueStore.HardMaxFileBytes);
        var s = new KeyValueStore(folder);
        // The long name is cut to MaxStringLength and not dropped, and the numbers come through
        // whole.
        Assert.Equal((7, 1234, KeyValueStore.MaxStringLength), (s.GetInt("Level_Index"), s.GetInt("CurrencyAmount"), s.GetString("Player_Name").Length));
        Assert.True(File.Exists(file + ".corrupt-1"));
        Assert.True(s.canSave);
        s.SetInt("CurrencyAmount", 1300);
        // At most 64 KB can hold neither the full name nor the 3 MB member, so this save writes
        // the shortened name and leaves the big member out, although small unknown members are
        // carried along.
        Assert.InRange(new FileInfo(file).Length, 1, 64 * 1024);
        Assert.Equal((7, 1300), (new KeyValueStore(folder).GetInt("Level_Index"), new KeyValueStore(folder).GetInt("CurrencyAmount")));
    }

    [Fact]
    public void A_leftover_temporary_folder_is_moved_aside_and_saves_work()
    {
        var folder = TestDataFolder.Fresh("strandedtmp");
        var tmp = Path.Combine(folder, KeyValueStore.FileName + ".tmp");
        // A folder with the temporary file's name stands in the way of writing that file. The
        // store has to rename it and keep what is inside, not delete it.
        Directory.CreateDirectory(tmp);
        File.WriteAllText(Path.Combine(tmp, "inside"), "kept");
        var s = new KeyValueStore(folder);
        s.SetInt("Level_Index", 4);
        Assert.False(s.savesFailing);
        Assert.Equal(4, new KeyValueStore(folder).GetInt("Level_Index"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(tmp + ".stray-1", "inside")));
    }

    [Fact]
    public void A_file_far_too_large_to_be_a_save_is_set_aside_unread()
    {
        var folder = TestDataFolder.Fresh("huge");
        var file = Path.Combine(folder, KeyValueStore.FileName);
        // SetLength gives the file its size without any content being written, here one byte past
        // the hard limit. The braceless using closes it before the store opens it.
        using (var fs = File.Create(file)) fs.SetLength(KeyValueStore.HardMaxFileBytes + 1);
        var s = new KeyValueStore(folder);
        Assert.False(s.HasKey("Level_Index"));
        Assert.True(File.Exists(file + ".corrupt-1"));
        Assert.True(s.canSave);
    }

    [Fact]
    public void A_file_that_may_not_be_read_is_never_moved_nor_overwritten_and_saving_is_off()
    {
        var (folder, file) = WithFile("denied", "{\"ints\": {\"Level_Index\": 9}}");
        var before = File.ReadAllBytes(file);
        // The reader is static and shared by the stores of the whole process, so the current one
        // is kept here and put back in finally, even if the constructor throws.
        var reader = KeyValueStore.readFile;
        KeyValueStore s = null!;
        List<Log.Entry> lines;
        try
        {
            // Throwing from the reader gives the same refusal on each platform, whereas real file
            // permissions depend on the system and the user running the tests.
            TestRun.SaveReader(p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied."));
            lines = Capture(() => s = new KeyValueStore(folder));
        }
        // The store reads as usual again for the rest of this test.
        finally { TestRun.SaveReader(reader); }

        // The file may hold good values the store could not see, and a save would replace the 9
        // with a 1. Saving therefore stays off for this store.
        Assert.False(s.canSave);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("without saving"));
        var saveLines = Capture(() =>
        {
            s.SetInt("Level_Index", 1);
            s.SetInt("CurrencyAmount", 5);
        });
        Assert.False(s.Save());
        Assert.Equal(before, File.ReadAllBytes(file));
        // Lists the whole folder, so neither a copy set aside nor a temporary file may have
        // appeared.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // Two setters and the explicit Save make three refused saves.
        Assert.Equal(3, s.failedSaves);
        Assert.Single(saveLines, l => l.Level == LogLevel.Error);  // once, not once per save
        Assert.True(s.savesFailing);
    }

    [Fact]
    public void A_failing_save_is_logged_once_per_cause_and_recovery_is_told()
    {
        var s = new KeyValueStore(TestDataFolder.Fresh("once"));
        string cause = "No space left on device";
        // The lambda captures the variable and not its value, so changing cause between the loops
        // changes the message without a new hook.
        s.beforeCommit = _ => throw new IOException(cause);
        var lines = Capture(() =>
        {
            for (int i = 0; i < 20; i++) s.SetInt("CurrencyAmount", i);
            cause = "Read-only file system";
            for (int i = 0; i < 5; i++) s.SetInt("Level_Index", i + 2);
        });
        // The loops make 20 + 5 = 25 failed saves. The first set to 0 counts as well, because the
        // key did not exist yet. Two different messages give two error lines.
        Assert.Equal(25, s.failedSaves);
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Error));
        Assert.True(s.savesFailing);

        s.beforeCommit = null;
        var recovered = Capture(() => s.SetInt("CurrencyAmount", 100));
        Assert.False(s.savesFailing);
        Assert.Contains(recovered, l => l.Message.Contains("works again"));
        // The save that works writes all values held in memory, so Level_Index arrives too with
        // its last value, 4 + 2 = 6.
        Assert.Equal((100, 6), (new KeyValueStore(s.folder).GetInt("CurrencyAmount"), new KeyValueStore(s.folder).GetInt("Level_Index")));

        // A cause seen before the recovery is told again when it comes back.
        s.beforeCommit = _ => throw new IOException("No space left on device");
        Assert.Single(Capture(() => s.SetInt("CurrencyAmount", 1)), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Values_changed_in_a_batch_reach_the_disk_in_one_write_or_not_at_all()
    {
        var folder = TestDataFolder.Fresh("batch");
        var s = new KeyValueStore(folder);
        s.SetInt("CurrencyAmount", 500);
        // Taken after the first set, which has already written, so the batch is measured by the
        // difference alone.
        int writes = s.writes;

        using (s.Batch())
        {
            s.SetInt("CurrencyAmount", 440);
            using (s.Batch()) s.SetInt("Speed0", 1);  // nested: the outer scope writes
            // A new store reads the disk while the outer batch is still open: closing the nested
            // one has written nothing, so 500 is still there.
            Assert.Equal(500, new KeyValueStore(folder).GetInt("CurrencyAmount"));
        }
        Assert.Equal(writes + 1, s.writes);
        var disk = new KeyValueStore(folder);
        Assert.Equal((440, 1), (disk.GetInt("CurrencyAmount"), disk.GetInt("Speed0")));

        // A batch whose write fails leaves both old values on disk.
        s.beforeCommit = _ => throw new IOException("disk pulled out");
        // The write happens when the scope is disposed, so the hook throws there. The exception
        // must not leave the using statement, or the test would end here.
        using (s.Batch())
        {
            s.SetInt("CurrencyAmount", 380);
            s.SetInt("Speed0", 2);
        }
        disk = new KeyValueStore(folder);
        Assert.Equal((440, 1), (disk.GetInt("CurrencyAmount"), disk.GetInt("Speed0")));

        // Setting a value to what it already is writes nothing.
        s.beforeCommit = null;
        // Writes the 380 and the 2 left in memory by the failed batch, so that nothing is pending
        // when the counter is read again.
        s.Save();
        writes = s.writes;
        s.SetInt("CurrencyAmount", 380);
        using (s.Batch()) s.SetString("Player_Name", s.GetString("Player_Name"));
        Assert.Equal(writes + 1, s.writes); // only the string, which did not exist before
    }

    /// <summary>
    /// Only the bare words are replaced, and a minus sign goes with its word. The last row has
    /// escaped quotes inside a string: a scan that took them for the end of the string would
    /// replace the inner NaN as well.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": \"NaN\"}", "{\"a\": \"NaN\"}")]                   // inside a string: untouched
    [InlineData("{\"a\": NaN, \"b\": Infinity}", "{\"a\": null, \"b\": null}")]
    [InlineData("{\"NaNa\": -Infinity}", "{\"NaNa\": null}")]
    [InlineData("{\"a\": \"say \\\"NaN\\\"\", \"b\": NaN}", "{\"a\": \"say \\\"NaN\\\"\", \"b\": null}")]
    public void Non_numbers_outside_strings_read_as_null(string text, string expected)
    {
        Assert.Equal(expected, KeyValueStore.WithoutNonNumbers(text));
    }
}
