using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wriggle.Engine.Resources;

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
            value = RecordReader.Handles(type) ? RecordReader.Read(json, type) : JsonSerializer.Deserialize(json, type, Options);
        }
        catch (RecordReader.Fault e)
        {
            throw new ContentException(file, e.field, e.Message);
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
