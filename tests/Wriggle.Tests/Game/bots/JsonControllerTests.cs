/*
 * Exercises JsonController, which turns a list of points into a string such as "1 0 2.5|-3 0 4",
 * stores it in a numbered JSON file and reads it back. The test class gets a new instance for each
 * test, with its own temporary folder set through DataFolder and a list that gathers log messages.
 * Failures are checked mainly through that log, since ReadData answers a bad or missing file with
 * an empty list, not an exception. The last test drives the component through key input and world
 * ticks to record a trail. Dispose undoes the static changes made by the constructor.
 */
using Wriggle.Game;

namespace Wriggle.Tests.Game.Bots;

/// <summary>Path files: encoding, writing, reading and their failures, and the recording key.</summary>
public sealed class JsonControllerTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "wriggle-paths-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder from before the
    /// override and Dispose can put it back.
    /// </summary>
    readonly string oldFolder = DataFolder.Path;
    readonly List<string> log = new();
    readonly World world = new();
    readonly JsonController jc;

    public JsonControllerTests()
    {
        DataFolder.Override(folder);
        Log.MessageLogged += OnLog;
        jc = new GameObject("JsonController").AddComponent<JsonController>();
    }

    void OnLog(Log.Entry e) => log.Add(e.Message);

    /// <summary>
    /// Log and DataFolder are static and outlive the test. Without this, later tests would write
    /// into a deleted folder and their messages would still reach this list. Some tests create no
    /// file, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        DataFolder.Override(oldFolder);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// The values reach the ends of the float range and include fractions such as 1/3 that have no
    /// exact decimal form. They are compared for equality, so the text must carry enough digits to
    /// rebuild the same float.
    /// </summary>
    public static TheoryData<Vector3[]> PointLists => new()
    {
        new[] { new Vector3(1, 0, 2.5f), new Vector3(-3, 0, 4) },
        new[] { new Vector3(0.1f, -0.0001f, 12345.678f) },
        new[] { new Vector3(float.MaxValue, float.Epsilon, -1e-7f), new Vector3(1f / 3f, 2f / 3f, -7.25f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(PointLists))]
    public void Saved_points_read_back_unchanged(Vector3[] points)
    {
        jc.fileIndex = 3;
        jc.SaveData([.. points]);

        Assert.Equal("data3.json", jc.fileName);
        Assert.Equal(Path.Combine(folder, "JsonPathFiles", "data3.json"), jc.filePath);
        Assert.Contains("data3.json - saved!", log);
        Assert.Equal(points, jc.ReadData(3));
        Assert.Contains("Read from - data3.json", log);
    }

    [Fact]
    public void A_path_file_is_one_indented_record_with_the_encoded_string()
    {
        jc.fileIndex = 0;
        jc.SaveData([new Vector3(1, 0, 2.5f), new Vector3(-3, 0, 4)]);
        var text = File.ReadAllText(Path.Combine(folder, "JsonPathFiles", "data0.json"));
        // Line endings are made uniform because the indented writer may use those of the platform.
        Assert.Equal("{\n  \"path\": \"1 0 2.5|-3 0 4\"\n}", text.ReplaceLineEndings("\n"));
        Assert.Equal("1 0 2.5|-3 0 4", jc.pathData.path);
    }

    [Fact]
    public void Saving_replaces_the_file_and_leaves_nothing_beside_it()
    {
        jc.fileIndex = 1;
        jc.SaveData([new Vector3(9, 9, 9), new Vector3(8, 8, 8)]);
        jc.SaveData([new Vector3(1, 2, 3)]);
        Assert.Equal([new Vector3(1, 2, 3)], jc.ReadData(1));
        // The folder must hold one file after two saves, so a temporary file left by the writing
        // would fail here.
        Assert.Equal(["data1.json"], Directory.GetFiles(Path.Combine(folder, "JsonPathFiles")).Select(Path.GetFileName));
    }

    [Fact]
    public void An_empty_list_writes_an_empty_string_that_reads_back_as_an_empty_list_with_a_mismatch_line()
    {
        Assert.Equal("", JsonController.SerializeVector3Array([]));
        jc.fileIndex = 2;
        jc.SaveData([]);
        // Splitting an empty string still gives one piece with one empty part. That is why the
        // count is 1 and the empty list comes from the failure route, with a log line.
        Assert.Empty(jc.ReadData(2));
        Assert.Contains("component count mismatch. Expected 3 components but got 1", log);
    }

    /// <summary>
    /// The first two cases hold a value that is not finite, once in the second point and once
    /// alone. The third has finite points, but 200,000 of them, and is refused for its amount.
    /// </summary>
    public static TheoryData<string, Vector3[]> Unreadable => new()
    {
        { "is not a finite position", [new Vector3(1, 2, 3), new Vector3(float.NaN, 0, 0)] },
        { "is not a finite position", [new Vector3(0, float.PositiveInfinity, 0)] },
        { "a path file may have", Enumerable.Range(0, 200_000).Select(i => new Vector3(i * 1.0001f, -i * 0.3333f, i * 7.77f)).ToArray() },
    };

    [Theory, MemberData(nameof(Unreadable))]
    public void Points_the_reader_would_refuse_are_not_written_and_the_file_there_is_kept(string said, Vector3[] points)
    {
        jc.fileIndex = 4;
        jc.SaveData([new Vector3(1, 2, 3)]);
        jc.SaveData([.. points]);
        Assert.Contains(log, l => l.StartsWith("data4.json - not saved: ", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
        // The good file written first must survive the refused save, so the check has to come
        // before the old file is touched.
        Assert.Equal([new Vector3(1, 2, 3)], jc.ReadData(4));
        Assert.Equal(["data4.json"], Directory.GetFiles(Path.Combine(folder, "JsonPathFiles")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Splitting keeps empty parts. The double space in "4  5 6" gives 4, empty, 5 and 6, so four
    /// parts; a trailing bar gives a last piece with one empty part; a trailing space adds a fourth
    /// part.
    /// </summary>
    [Theory]
    [InlineData("1 2 3|4  5 6", 4)]
    [InlineData("1 2", 2)]
    [InlineData("1 2 3|", 1)]
    [InlineData("1 2 3 ", 4)]
    public void A_piece_without_exactly_three_parts_fails_and_drops_every_point(string text, int parts)
    {
        var e = Assert.Throws<FormatException>(() => JsonController.DeserializeVector3Array(text));
        Assert.Equal("component count mismatch. Expected 3 components but got " + parts, e.Message);

        Directory.CreateDirectory(Path.Combine(folder, "JsonPathFiles"));
        File.WriteAllText(Path.Combine(folder, "JsonPathFiles", "data5.json"), "{ \"path\": \"" + text + "\" }");
        // In the first and third cases the first point is sound, yet the list is empty: one bad
        // piece drops the whole path.
        Assert.Empty(jc.ReadData(5));
        Assert.Contains(e.Message, log);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"path\": \"1 x 3\" }")]
    [InlineData("{ \"path\": null }")]
    public void An_unreadable_file_gives_an_empty_list_and_a_line(string content)
    {
        Directory.CreateDirectory(Path.Combine(folder, "JsonPathFiles"));
        File.WriteAllText(Path.Combine(folder, "JsonPathFiles", "data6.json"), content);
        int before = log.Count;
        Assert.Empty(jc.ReadData(6));
        // At least two new lines are expected: the one that names the file being read and one for
        // the failure.
        Assert.True(log.Count >= before + 2, string.Join(" / ", log));
    }

    /// <summary>
    /// The number in the message counts points from zero. 1e39 is beyond the largest float, about
    /// 3.4e38, so it parses to infinity and is caught by the same check as a written Infinity.
    /// </summary>
    [Theory]
    [InlineData("1 2 3|NaN 0 0", "point 1")]
    [InlineData("1 Infinity 3", "point 0")]
    [InlineData("0 0 0|1 1 1|1e39 2 2", "point 2")]
    [InlineData("-Infinity 0 0", "point 0")]
    public void A_path_with_a_point_that_is_not_finite_is_refused_with_a_line(string path, string named)
    {
        Directory.CreateDirectory(Path.Combine(folder, "JsonPathFiles"));
        File.WriteAllText(Path.Combine(folder, "JsonPathFiles", "data3.json"), System.Text.Json.JsonSerializer.Serialize(new { path }));
        Assert.Empty(jc.ReadData(3));
        Assert.Contains(log, l => l.Contains(named) && l.Contains("not a finite"));
    }

    [Fact]
    public void A_path_file_past_the_size_limit_is_not_read()
    {
        var dir = Directory.CreateDirectory(Path.Combine(folder, "JsonPathFiles")).FullName;
        var file = Path.Combine(dir, "data4.json");
        using (var fs = File.Create(file))
        {
            var start = System.Text.Encoding.ASCII.GetBytes("{\"path\": \"");
            fs.Write(start);
            // Setting the length extends the file without writing megabytes of text. One byte over
            // the limit is the smallest size that must be refused.
            fs.SetLength(JsonController.MaxFileBytes + 1);
        }
        Assert.Empty(jc.ReadData(4));
        Assert.Contains(log, l => l.StartsWith("data4.json - not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_list_and_clears_the_record()
    {
        // A leftover value is planted so that the last assertion shows the read has cleared it.
        jc.pathData.path = "1 2 3";
        Assert.Empty(jc.ReadData(7));
        // The whole log is compared, so the order counts and no further line may appear.
        Assert.Equal(["Read from - data7.json", "Unable to read the save data, file does not exist"], log);
        Assert.Equal("", jc.pathData.path);
    }

    /// <summary>
    /// Negative indexes keep their sign in the name, as in data-1.json, and the extremes show that
    /// no arithmetic on the index overflows on the way to the name.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Every_index_names_a_file_inside_the_folder(int index)
    {
        var full = JsonController.PathOf(index, out var name);
        Assert.Equal("data" + index + ".json", name);
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "JsonPathFiles", name), full);
    }

    [Fact]
    public void The_developer_key_records_the_users_trail_and_saves_it()
    {
        var user = new GameObject("User").AddComponent<Player>();
        // The player component is switched off; the test sets the positions itself.
        user.enabled = false;
        TestRun.PublishUser(user);
        jc.fileIndex = 4;
        Input.Reset();
        // Plays one frame: begin input, set the key, then tick, so the component sees the key
        // state of this frame. A press is followed by a frame with the key up, which makes the
        // next press count as a new one.
        void Frame(bool key, KeyCode code = KeyCode.J)
        {
            Input.BeginFrame(Vector2.Zero, false);
            Input.SetKey(code, key);
            world.Tick(1f / 60f);
        }

        // Outside developer mode the key does nothing, and P (the pause key) never records.
        Prefs.SetInt(SavedKeys.DeveloperMode.key, 0);
        Frame(true);
        Frame(false);
        Assert.False(jc.isRecording);
        Prefs.SetInt(SavedKeys.DeveloperMode.key, 1);
        Frame(true, KeyCode.P);
        Frame(false, KeyCode.P);
        Assert.False(jc.isRecording);

        // The first press starts the recording and the second, after the walk, ends it and saves.
        Frame(true);
        Assert.True(jc.isRecording);
        Frame(false);
        for (int i = 1; i <= 10; i++)
        {
            user.transform.position = new Vector3(i, 0, 0);
            Frame(false);
        }
        Frame(true);
        Input.Reset();

        Assert.False(jc.isRecording);
        // Saving moves fileIndex on from 4 to 5, so the next recording gets a new file; the trail
        // itself is in file 4.
        Assert.Equal(5, jc.fileIndex);
        Prefs.DeleteKey(SavedKeys.DeveloperMode.key);
        // Ten steps of one unit leave six points two units apart, from the starting position to
        // the last one.
        Assert.Equal([Vector3.Zero, new Vector3(2, 0, 0), new Vector3(4, 0, 0), new Vector3(6, 0, 0), new Vector3(8, 0, 0), new Vector3(10, 0, 0)], jc.ReadData(4));
        // The published user is static state too and must not reach the next test.
        GameStatics.Reset(newRun: true);
    }
}
