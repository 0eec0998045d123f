using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wriggle.Engine;

/// <summary>Text resources embedded in an assembly, looked up by name (the file name, or its path under the content folder).</summary>
public static class TextResources
{
    static readonly List<Assembly> sources = new();

    public static void AddSource(Assembly a)
    {
        lock (sources) if (!sources.Contains(a)) sources.Add(a);
    }

    /// <summary>The text of the named resource, or null when there is none.</summary>
    public static string? Load(string name)
    {
        lock (sources)
            foreach (var a in sources)
            {
                using var s = a.GetManifestResourceStream(name) ?? a.GetManifestResourceStream(name + ".json");
                if (s == null) continue;
                using var r = new StreamReader(s);
                return r.ReadToEnd();
            }
        return null;
    }
}

/// <summary>A data file whose content was rejected; names the file and the field.</summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception($"{file}: field '{field}' {problem}")
{
    public readonly string file = file, field = field;
}

/// <summary>A record read from a data file that can check its own values.</summary>
public interface IValidated
{
    /// <summary>Throws <see cref="ContentException"/> (through <paramref name="check"/>) for the first bad value.</summary>
    void Validate(DataCheck check);
}

/// <summary>Helps records report bad values with the file and the field path.</summary>
public sealed class DataCheck(string file, string path = "")
{
    public readonly string file = file;
    public readonly string path = path;

    public DataCheck Field(string name) => new(file, path.Length == 0 ? name : $"{path}.{name}");
    public DataCheck Index(int i) => new(file, $"{path}[{i}]");

    public ContentException Fail(string problem) => new(file, path, problem);

    public void Require(bool ok, string problem)
    {
        if (!ok) throw Fail(problem);
    }

    public void Range(string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) throw Field(field).Fail($"is {value}, must be between {min} and {max}");
    }

    public void NotEmpty<T>(string field, ICollection<T>? list)
    {
        if (list == null || list.Count == 0) throw Field(field).Fail("must not be empty");
    }
}

/// <summary>Reads JSON data files of plain records (System.Text.Json), validating what it reads.</summary>
public static class DataFiles
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Parses and validates; any fault comes back as a <see cref="ContentException"/> naming the file and field.</summary>
    public static T Parse<T>(string file, string json) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.Path ?? "$", $"cannot be read: {e.Message}");
        }
        if (value == null) throw new ContentException(file, "$", "is empty");
        if (value is IValidated v) v.Validate(new DataCheck(file));
        return value;
    }

    /// <summary>Loads an embedded data file by name.</summary>
    public static T Load<T>(string file) where T : class
    {
        var text = TextResources.Load(file) ?? throw new ContentException(file, "$", "is missing");
        return Parse<T>(file, text);
    }
}
