/*
 * Carries a file name and a field path down through nested records; Field and Index return
 * extended copies, so a parent's path stays unchanged for its next child.
 */
namespace Wriggle.Engine.Resources;

/// <summary>Helps records report bad values with the file and the field path.</summary>
public sealed class DataCheck(string file, string path = "")
{
    public readonly string file = file;
    public readonly string path = path;

    /// <summary>
    /// The root's empty path adds no dot: Field("levels").Index(0).Field("name") gives
    /// "levels[0].name".
    /// </summary>
    public DataCheck Field(string name) => new(file, path.Length == 0 ? name : $"{path}.{name}");
    public DataCheck Index(int i) => new(file, $"{path}[{i}]");

    public ContentException Fail(string problem) => new(file, path, problem);

    public void Require(bool ok, string problem)
    {
        if (!ok) throw Fail(problem);
    }

    public void Range(string field, float value, float min, float max)
    {
        // Negated so that NaN, which fails both comparisons, is refused; both bounds are allowed.
        if (!(value >= min && value <= max)) throw Field(field).Fail($"is {value}, must be between {min} and {max}");
    }

    public void NotEmpty<T>(string field, ICollection<T>? list)
    {
        if (list == null || list.Count == 0) throw Field(field).Fail("must not be empty");
    }
}
