/*
 * Runs RecordReader and System.Text.Json on the same text and compares what comes out. Good
 * records are compared after both have been written back to JSON, and faults by setting the
 * reader's field against the serializer's path. RecordReader.Handles tells which types the reader
 * takes, and the last theory lists types it has to leave to the serializer.
 */
using System.Text.Json;
using Wriggle.Game;

namespace Wriggle.Tests.Engine.Resources;

/// <summary>
/// The data files' own reader against the serializer it stands in for: every shipped file reads into the
/// same record, and a spoiled file is refused at the same field.
/// </summary>
public class RecordReaderTests
{
    static object BySerializer(string json, Type type) => JsonSerializer.Deserialize(json, type, DataFiles.Options)!;

    /// <summary>
    /// Makes two records comparable by value: the record classes here do not override Equals, so
    /// comparing the objects themselves would only compare references.
    /// </summary>
    static string Written(object record) => JsonSerializer.Serialize(record, record.GetType(), DataFiles.Options);

    [Fact]
    public void Every_shipped_file_reads_into_the_record_the_serializer_reads()
    {
        // The files are looked up through TextResources, so the assembly has to be registered
        // before GameData.Load and before the lookups in the loop.
        TextResources.AddSource(typeof(GameData).Assembly);
        var data = GameData.Load();
        foreach (var (file, record) in data.Files())
        {
            var type = record.GetType();
            // Checked before reading, so a type the reader does not take fails with its own
            // message and not as a puzzling difference between two texts.
            Assert.True(RecordReader.Handles(type), $"{file}: {type.Name} is left to the serializer");
            var text = TextResources.Load(file)!;
            Assert.Equal(Written(BySerializer(text, type)), Written(RecordReader.Read(text, type)!));
        }
    }

    /// <summary>
    /// Covers text, several kinds of number, a flag, a list and an array of the type itself. The
    /// count starts at 7 and not at zero, so a text that leaves it out shows whether the initial
    /// value survives the reading.
    /// </summary>
    sealed class Tier
    {
        public string name = "";
        public float price = 0;
        public int count = 7;
        public bool open = false;
        public List<float> values = new();
        public Tier[] next = [];
        public double exact = 0;
        public long big = 0;
    }

    /// <summary>
    /// The rows probe limits as well as syntax: 5000000000 does not fit an int and needs the long
    /// field, 3.4e38 lies just inside the float range, 1e-46 is too small for a float and rounds to
    /// zero, and of two members with one name the later counts.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "price": 2.5, "count": 3, "open": true, "values": [1, 1.5], "next": [ { "name": "B" } ], "exact": 0.1, "big": 5000000000 }""")]
    [InlineData("""{ /* hand-written */ "name": "A", "values": [1,], } // trailing commas and comments""")]
    [InlineData("""{ "name": null, "next": [ null ], "values": null }""")]
    [InlineData("""{ "price": 3.4e38, "values": [-3.4e38, 1e-46] }""")]
    [InlineData("""{ }""")]
    [InlineData("""{ "name": "é \u00e9 \"q\"", "name": "second wins" }""")]
    public void A_good_record_reads_as_the_serializer_reads_it(string json) =>
        Assert.Equal(Written(BySerializer(json, typeof(Tier))), Written(RecordReader.Read(json, typeof(Tier))!));

    [Fact]
    public void A_number_too_large_for_its_field_reads_as_infinite_both_ways_for_the_checks_to_refuse()
    {
        const string json = """{ "price": 1e39, "values": [-1e39] }""";
        var serializer = (Tier)BySerializer(json, typeof(Tier));
        var mine = (Tier)RecordReader.Read(json, typeof(Tier))!;
        // The serializer is pinned to fixed values first, then the reader to the serializer. The
        // fields are compared directly because JSON has no number for infinity.
        Assert.Equal((float.PositiveInfinity, float.NegativeInfinity), (serializer.price, serializer.values[0]));
        Assert.Equal((serializer.price, serializer.values[0]), (mine.price, mine.values[0]));
    }

    sealed class Counted
    {
        public List<int> items = new();
        /// <summary>
        /// Computed from items and without a setter, so the 2 in the text has nowhere to go. It
        /// must be skipped, whereas a member the type does not have at all, such as prize, is
        /// refused.
        /// </summary>
        public int Count => items.Count;
    }

    [Fact]
    public void A_read_only_property_written_out_with_a_record_is_passed_over()
    {
        const string json = """{ "items": [4, 5], "Count": 2 }""";
        Assert.Equal(Written(BySerializer(json, typeof(Counted))), Written(RecordReader.Read(json, typeof(Counted))!));
    }

    /// <summary>
    /// Names match by case, so Name is not name. An empty field means the fault belongs to the
    /// whole text: cut off after a complete member, followed by something extra, not an object, or
    /// without content.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // content, the field both name
        { """{ "prize": 3 }""", "prize" },
        { """{ "next": [ {}, { "Name": "B" } ] }""", "next[1].Name" },
        { """{ "price": "cheap" }""", "price" },
        { """{ "count": 1.5 }""", "count" },
        { """{ "count": 3000000000 }""", "count" },
        { """{ "open": 1 }""", "open" },
        { """{ "name": 5 }""", "name" },
        { """{ "values": { } }""", "values" },
        { """{ "next": [ 3 ] }""", "next[0]" },
        { """{ "price": null }""", "price" },
        { """{ "values": [1, 2""", "values[1]" },
        { """{ "next": [ { "name": "A" }, { "price": } ] }""", "next[1].price" },
        { """{ "name": "A" """, "" },
        { """{ "name": "A" } extra""", "" },
        { """[ ]""", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_spoiled_record_is_refused_at_the_field_the_serializer_names(string json, string field)
    {
        // ThrowsAny also accepts types derived from JsonException, while the reader's Fault has to
        // match exactly.
        var serializer = Assert.ThrowsAny<JsonException>(() => BySerializer(json, typeof(Tier)));
        var mine = Assert.Throws<RecordReader.Fault>(() => RecordReader.Read(json, typeof(Tier)));
        Assert.Equal(field, mine.field);
        // Turns the field into the serializer's notation: next[1].Name becomes $.next[1].Name, and
        // an empty field leaves the bare $. An error without a path counts as one at the root.
        Assert.Equal("$" + (field.Length > 0 && field[0] != '[' ? "." : "") + field, serializer.Path ?? "$");
        Assert.StartsWith("cannot be read", mine.Message);
    }

    /// <summary>
    /// 3000000000 is whole but past int.MaxValue, 2147483647, and gets the same words as a
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData("""{ "count": 1.5 }""", "1.5 is not a whole number")]
    [InlineData("""{ "count": 3000000000 }""", "3000000000 is not a whole number")]
    [InlineData("""{ "price": "cheap" }""", "text where a number belongs")]
    [InlineData("""{ "open": 1 }""", "1 is not true or false")]
    public void A_value_of_the_wrong_kind_says_what_it_is(string json, string words) =>
        Assert.Contains(words, Assert.Throws<RecordReader.Fault>(() => RecordReader.Read(json, typeof(Tier))).Message);

    /// <summary>
    /// Each of the next types brings in one thing the reader does not take. Holder itself has only
    /// a plain field, but the type of that field contains an enum, so Handles has to look into
    /// nested types too.
    /// </summary>
    sealed class WithProperty { public int Level { get; set; } }
    sealed class WithReadOnly { public readonly int level = 1; }
    sealed class WithAttribute { [System.Text.Json.Serialization.JsonPropertyName("lvl")] public int level = 0; }
    sealed class WithDictionary { public Dictionary<string, int> levels = new(); }
    enum Mode { A, B }
    sealed class WithEnum { public Mode mode = Mode.B; }
    sealed class Holder { public WithEnum inner = new(); }

    [Theory]
    [InlineData(typeof(WithProperty))]
    [InlineData(typeof(WithReadOnly))]
    [InlineData(typeof(WithAttribute))]
    [InlineData(typeof(WithDictionary))]
    [InlineData(typeof(WithEnum))]
    [InlineData(typeof(Holder))]
    public void A_record_with_anything_else_is_left_to_the_serializer(Type type) => Assert.False(RecordReader.Handles(type));
}
