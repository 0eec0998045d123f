namespace Wriggle.Engine.Resources;

/// <summary>A data file whose content was rejected; names the file and the field.</summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception(field.Length == 0 ? $"{file}: {problem}" : $"{file}: field '{field}' {problem}")
{
    public readonly string file = file, field = field;
}
