namespace Wriggle.Game;

/// <summary>
/// The saved integers and strings of the game (level, currency, name). Every read and write goes
/// straight to the store, with no caching in between.
/// </summary>
public static class SavedValues
{
    // Kept in memory for now; the persistent key-value store replaces this dictionary.
    static readonly Dictionary<string, object> store = new();

    public static int GetInt(string key, int defaultValue) =>
        store.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static void SetInt(string key, int value) => store[key] = value;

    public static string GetString(string key, string defaultValue) =>
        store.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetString(string key, string value) => store[key] = value;

    public static bool HasKey(string key) => store.ContainsKey(key);

    public static void DeleteKey(string key) => store.Remove(key);

    /// <summary>Forgets everything (a fresh install).</summary>
    public static void DeleteAll() => store.Clear();
}
