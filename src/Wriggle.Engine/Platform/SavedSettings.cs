namespace Wriggle.Engine;

/// <summary>
/// Saved integers for the sound setting and the consent choices. Kept in memory for now; it forwards to
/// the key-value store once that is part of the engine, so callers do not change.
/// </summary>
public static class SavedSettings
{
    static readonly Dictionary<string, int> values = new();

    public static int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => values[key] = value;
    public static bool HasKey(string key) => values.ContainsKey(key);
    public static void DeleteKey(string key) => values.Remove(key);
    /// <summary>Forgets every value (a fresh install).</summary>
    public static void Clear() => values.Clear();
}
