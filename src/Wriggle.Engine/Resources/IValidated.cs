namespace Wriggle.Engine.Resources;

/// <summary>A record read from a data file that can check its own values.</summary>
public interface IValidated
{
    /// <summary>Throws <see cref="ContentException"/> (through <paramref name="check"/>) for the first bad value.</summary>
    void Validate(DataCheck check);
}
