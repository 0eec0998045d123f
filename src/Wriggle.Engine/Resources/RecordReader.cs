using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Wriggle.Engine.Resources;

/// <summary>
/// Reads a data file straight into its plain record: public fields of text, numbers, flags, arrays, lists
/// and nested records, matched by exact name. It reads what the serializer with <see cref="DataFiles.Options"/>
/// reads and refuses what it refuses, without the serializer's first use of each record type, which cost a
/// start most of its 60 ms of reading. A type with anything else (properties, attributes, read-only fields,
/// other kinds of member) is left to the serializer (<see cref="Handles"/>).
/// </summary>
static class RecordReader
{
    /// <summary>A fault in the file: the field path as the records name it and the problem.</summary>
    public sealed class Fault(string field, string problem) : Exception(problem)
    {
        public readonly string field = field;
    }

    sealed class Shape(ConstructorInfo make, Dictionary<string, FieldInfo> fields, HashSet<string> shown)
    {
        public readonly ConstructorInfo make = make;
        public readonly Dictionary<string, FieldInfo> fields = fields;
        // Read-only properties: written out with the record, so a file may hold them; their values are passed over.
        public readonly HashSet<string> shown = shown;
    }

    // Null: a type this reader leaves to the serializer.
    static readonly Dictionary<Type, Shape?> shapes = new();
    static readonly Dictionary<Type, bool> handled = new();

    static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Whether this reader reads records of <paramref name="type"/> (everything in them included).</summary>
    public static bool Handles(Type type)
    {
        lock (shapes)
        {
            if (handled.TryGetValue(type, out bool known)) return known;
            bool ok = Supported(type, new HashSet<Type>());
            handled[type] = ok;
            return ok;
        }
    }

    static bool Supported(Type t, HashSet<Type> open)
    {
        if (IsScalar(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && Supported(t.GetElementType()!, open);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Supported(t.GetGenericArguments()[0], open);
        if (!open.Add(t)) return true;
        return ShapeOf(t) != null && ShapeOf(t)!.fields.Values.All(f => Supported(f.FieldType, open));
    }

    static bool IsScalar(Type t) => t == typeof(string) || t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(bool);

    static Shape? ShapeOf(Type t)
    {
        lock (shapes)
        {
            if (shapes.TryGetValue(t, out var known)) return known;
            var shape = MakeShape(t);
            shapes[t] = shape;
            return shape;
        }
    }

    static Shape? MakeShape(Type t)
    {
        if (!t.IsClass || t.IsAbstract || t.IsGenericType || typeof(IEnumerable).IsAssignableFrom(t)) return null;
        if (SerializerAttributes(t.GetCustomAttributesData())) return null;
        var make = t.GetConstructor(Type.EmptyTypes);
        if (make == null) return null;
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.SetMethod is { IsPublic: true } || p.GetIndexParameters().Length > 0 || SerializerAttributes(p.GetCustomAttributesData())) return null;
            if (p.GetMethod is { IsPublic: true }) shown.Add(p.Name);
        }
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || SerializerAttributes(f.GetCustomAttributesData())) return null;
            fields[f.Name] = f;
        }
        return new Shape(make, fields, shown);
    }

    static bool SerializerAttributes(IList<CustomAttributeData> attributes)
    {
        foreach (var a in attributes)
            if (a.AttributeType.Namespace?.StartsWith("System.Text.Json", StringComparison.Ordinal) == true) return true;
        return false;
    }

    /// <summary>Reads one record of a type <see cref="Handles"/> takes; a fault throws a <see cref="Fault"/>.</summary>
    public static object? Read(string json, Type type)
    {
        var path = new List<string>(8);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), ReaderOptions);
        try
        {
            if (!reader.Read()) throw new Fault("", "cannot be read: the file holds no value");
            var value = Value(ref reader, type, path);
            // Only comments and spaces may follow; the reader refuses anything else.
            if (reader.Read()) throw new Fault("", "cannot be read: more follows the file's value");
            return value;
        }
        catch (JsonException e)
        {
            throw new Fault(Path(path), "cannot be read: " + e.Message);
        }
    }

    static string Path(List<string> path) => string.Concat(path).TrimStart('.');

    static Fault Wrong(List<string> path, in Utf8JsonReader reader, string wanted) =>
        new(Path(path), reader.TokenType == JsonTokenType.Number
            ? $"cannot be read: {Encoding.UTF8.GetString(reader.ValueSpan)} is not {wanted}"
            : $"cannot be read: {Kind(reader.TokenType)} where {wanted} belongs");

    static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "a record",
        _ => token.ToString(),
    };

    static object? Value(ref Utf8JsonReader reader, Type t, List<string> path)
    {
        var token = reader.TokenType;
        if (t == typeof(string))
        {
            if (token == JsonTokenType.Null) return null;
            if (token != JsonTokenType.String) throw Wrong(path, reader, "text");
            return reader.GetString();
        }
        if (t == typeof(float))
            return token == JsonTokenType.Number && reader.TryGetSingle(out float f) ? f : throw Wrong(path, reader, "a number");
        if (t == typeof(int))
            return token == JsonTokenType.Number && reader.TryGetInt32(out int i) ? i : throw Wrong(path, reader, "a whole number from -2147483648 to 2147483647");
        if (t == typeof(double))
            return token == JsonTokenType.Number && reader.TryGetDouble(out double d) ? d : throw Wrong(path, reader, "a number");
        if (t == typeof(long))
            return token == JsonTokenType.Number && reader.TryGetInt64(out long l) ? l : throw Wrong(path, reader, "a whole number from -9223372036854775808 to 9223372036854775807");
        if (t == typeof(bool))
            return token switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Wrong(path, reader, "true or false"),
            };
        if (token == JsonTokenType.Null) return null;
        if (t.IsArray || t.IsGenericType) return List(ref reader, t, path);
        return Record(ref reader, t, path);
    }

    static JsonTokenType Next(ref Utf8JsonReader reader, List<string> path) =>
        reader.Read() ? reader.TokenType : throw new Fault(Path(path), "cannot be read: the file ends too soon");

    static object List(ref Utf8JsonReader reader, Type t, List<string> path)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw Wrong(path, reader, "a list");
        var item = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(t.IsArray ? typeof(List<>).MakeGenericType(item) : t)!;
        // The path names the element being read, also when the file breaks off in it, as the serializer's does.
        path.Add("[0]");
        while (true)
        {
            path[^1] = $"[{list.Count}]";
            if (Next(ref reader, path) == JsonTokenType.EndArray) break;
            list.Add(Value(ref reader, item, path));
        }
        path.RemoveAt(path.Count - 1);
        if (!t.IsArray) return list;
        var array = Array.CreateInstance(item, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    static object Record(ref Utf8JsonReader reader, Type t, List<string> path)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Wrong(path, reader, "a record");
        var shape = ShapeOf(t)!;
        var record = shape.make.Invoke(null);
        while (Next(ref reader, path) != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            path.Add("." + name);
            if (shape.fields.TryGetValue(name, out var field))
            {
                Next(ref reader, path);
                field.SetValue(record, Value(ref reader, field.FieldType, path));
            }
            else if (shape.shown.Contains(name))
            {
                Next(ref reader, path);
                reader.Skip();
            }
            else throw new Fault(Path(path), "cannot be read: the file has no such field");
            path.RemoveAt(path.Count - 1);
        }
        return record;
    }
}
