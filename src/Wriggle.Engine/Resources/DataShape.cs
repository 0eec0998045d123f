using System.Text.Json.Serialization;

namespace Wriggle.Engine.Resources;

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
