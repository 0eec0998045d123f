/*
 * Tests how JSON data files become records and how their faults are told. DataFiles.Parse works on
 * text it is given, while DataFiles.Load finds the text through TextResources; both report a fault
 * as a ContentException carrying the file and the field. The nested records implement IValidated,
 * and their checks add the rules that the JSON alone cannot express.
 */
namespace Wriggle.Tests.Engine.Resources;

public class DataFilesTests
{
    sealed class Tier : IValidated
    {
        public string name = "";
        public float price = 0f;
        public List<float> values = new();

        public void Validate(DataCheck check)
        {
            check.Field(nameof(name)).Require(name.Length > 0, "must not be empty");
            // The lower limit is inclusive: fault rows that leave the price out keep its default 0
            // and must get past this check to reach the fault they are meant to show.
            check.Range(nameof(price), price, 0f, 1000f);
            check.NotEmpty(nameof(values), values);
        }
    }

    sealed class Table : IValidated
    {
        public List<Tier> tiers = new();
        public int version = 1;

        public void Validate(DataCheck check)
        {
            // Narrows the check to one element before handing it on, so a Tier names only its own
            // field and the error still reads tiers[1].name.
            for (int i = 0; i < tiers.Count; i++) tiers[i].Validate(check.Field(nameof(tiers)).Index(i));
        }
    }

    [Fact]
    public void A_good_file_is_read_into_plain_records()
    {
        var t = DataFiles.Parse<Table>("upgrades.json", """
            // comments and trailing commas are allowed in hand-written data
            { "tiers": [ { "name": "Speed", "price": 25.5, "values": [1, 1.5, 2], }, ], "version": 3 }
            """);
        Assert.Equal(3, t.version);
        Assert.Equal("Speed", t.tiers[0].name);
        Assert.Equal(25.5f, t.tiers[0].price);
        Assert.Equal([1f, 1.5f, 2f], t.tiers[0].values);
    }

    /// <summary>
    /// The rows fail at different stages: a wrong type, an unknown member or cut-off text fails
    /// while reading, and the first three rows read well but break a rule in Validate. A float ends
    /// near 3.4e38, so 1e39 turns into infinity and is refused as not finite.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // content, field named in the error, words of the problem
        { """{ "tiers": [ { "name": "Speed", "price": 2000, "values": [1] } ] }""", "tiers[0].price", "between 0 and 1000" },
        { """{ "tiers": [ { "name": "A", "values": [1] }, { "name": "", "values": [1] } ] }""", "tiers[1].name", "must not be empty" },
        { """{ "tiers": [ { "name": "A", "values": [] } ] }""", "tiers[0].values", "must not be empty" },
        { """{ "tiers": [ { "name": "A", "prize": 3, "values": [1] } ] }""", "tiers[0].prize", "cannot be read" },
        { """{ "tiers": [ { "name": "A", "price": "cheap" } ] }""", "tiers[0].price", "cannot be read" },
        { """{ "tiers": [ { "name": "A" """, "tiers[0]", "cannot be read" },
        { "null", "", "is empty" },
        // Every member is checked for presence and finiteness before the record's own checks.
        { """{ "tiers": [ { "name": null, "values": [1] } ] }""", "tiers[0].name", "is missing" },
        { """{ "tiers": [ null ] }""", "tiers[0]", "is missing" },
        { """{ "tiers": null }""", "tiers", "is missing" },
        { """{ "tiers": [ { "name": "A", "values": [1, 1e39] } ] }""", "tiers[0].values[1]", "finite" },
        { """{ "tiers": [ { "name": "A", "price": 1e39, "values": [1] } ] }""", "tiers[0].price", "finite" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_is_rejected_naming_file_and_field(string json, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<Table>("upgrades.json", json));
        Assert.Equal("upgrades.json", e.file);
        Assert.Equal(field, e.field);
        Assert.Contains(problem, e.Message);
        // A fault of the whole file says so rather than naming an empty field.
        Assert.StartsWith(field.Length > 0 ? $"upgrades.json: field '{field}' " : "upgrades.json: ", e.Message);
        Assert.DoesNotContain("field ''", e.Message);
    }

    [Fact]
    public void Text_resources_are_found_by_name_in_registered_assemblies()
    {
        // The three resources cover a bare name, a name with a folder, and a record that can be
        // read but fails its own check.
        var asm = ResourceAssembly.With(
            ("ChipTableForTest", "[{\"name\": \"chip\"}]"),
            ("levels/level1.json", """{ "tiers": [ { "name": "L1", "price": 1, "values": [2] } ] }"""),
            ("broken.json", """{ "tiers": [ { "name": "", "values": [2] } ] }"""));
        // Shows that the name is unknown before the source is added, so the later hit must come
        // from this assembly.
        Assert.Null(TextResources.Load("ChipTableForTest"));
        TextResources.AddSource(asm);
        TextResources.AddSource(asm); // twice is once

        Assert.Equal("[{\"name\": \"chip\"}]", TextResources.Load("ChipTableForTest"));
        Assert.NotNull(TextResources.Load("levels/level1")); // ".json" may be left off
        Assert.Null(TextResources.Load("nothing"));

        Assert.Equal("L1", DataFiles.Load<Table>("levels/level1.json").tiers[0].name);
        var bad = Assert.Throws<ContentException>(() => DataFiles.Load<Table>("broken.json"));
        // Load passes the resource name on as the file of the error, just as Parse does with the
        // name it is given.
        Assert.Equal(("broken.json", "tiers[0].name"), (bad.file, bad.field));
        var missing = Assert.Throws<ContentException>(() => DataFiles.Load<Table>("absent.json"));
        // An absent file is an exception here, whereas TextResources.Load answers null for a name
        // it does not find.
        Assert.Contains("is missing", missing.Message);
    }
}
