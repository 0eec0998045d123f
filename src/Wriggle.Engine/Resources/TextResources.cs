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
    : Exception(field.Length == 0 ? $"{file}: {problem}" : $"{file}: field '{field}' {problem}")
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

/// <summary>
/// The checks every data record gets before its own: no member left null (an explicit <c>null</c> in
/// the file) and no number that is not finite (NaN, or a value too large for its type), anywhere in
/// the record, named by its full path.
/// </summary>
public static class DataShape
{
    public static void Check(DataCheck check, object value) => Walk(check, value);

    static void Walk(DataCheck check, object? value)
    {
        if (value == null) throw check.Fail("is missing");
        switch (value)
        {
            case float f:
                if (!float.IsFinite(f)) throw check.Fail($"is {f}, must be a finite number");
                return;
            case double d:
                if (!double.IsFinite(d)) throw check.Fail($"is {d}, must be a finite number");
                return;
            case string:
                return;
            case System.Collections.IList list:
                for (int i = 0; i < list.Count; i++) Walk(check.Index(i), list[i]);
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || !type.IsClass) return;
        foreach (var field in Members(type))
            Walk(check.Field(field.Name), field.GetValue(value));
    }

    static readonly Dictionary<Type, System.Reflection.FieldInfo[]> members = new();

    /// <summary>The public instance fields the reader fills (those it is told to skip are left out).</summary>
    static System.Reflection.FieldInfo[] Members(Type type)
    {
        lock (members)
        {
            if (members.TryGetValue(type, out var known)) return known;
            var list = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(f => !Attribute.IsDefined(f, typeof(JsonIgnoreAttribute)))
                .ToArray();
            members[type] = list;
            return list;
        }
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
    public static T Parse<T>(string file, string json) where T : class => (T)Parse(file, json, typeof(T));

    /// <summary>Parses and validates a record of the given type.</summary>
    public static object Parse(string file, string json, Type type)
    {
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException e)
        {
            // A misspelt or stray member is the common slip; say so without the reader's type names.
            if (e.Message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
                throw new ContentException(file, FieldOf(e.Path), "cannot be read: the file has no such field");
            throw new ContentException(file, FieldOf(e.Path), $"cannot be read: {e.Message}");
        }
        if (value == null) throw new ContentException(file, "", "is empty (the file holds null)");
        return Check(file, value);
    }

    /// <summary>
    /// Checks a record as if it had just been read from <paramref name="file"/>: every member present and
    /// finite, then the record's own ranges. Tests change parsed records and check them again with this.
    /// </summary>
    public static T Check<T>(string file, T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        var check = new DataCheck(file);
        DataShape.Check(check, value);
        if (value is IValidated v) v.Validate(check);
        return value;
    }

    /// <summary>"$.levels[0].name" as the records name it: "levels[0].name".</summary>
    static string FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "";
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    /// <summary>Loads an embedded data file by name.</summary>
    public static T Load<T>(string file) where T : class
    {
        var text = TextResources.Load(file) ?? throw new ContentException(file, "$", "is missing");
        return Parse<T>(file, text);
    }
}
