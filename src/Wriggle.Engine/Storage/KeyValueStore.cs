using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wriggle.Engine;

/// <summary>
/// Saved integers and strings in one JSON file (<c>prefs.json</c>). Every change is written at once,
/// atomically: the new content goes to a temporary file in the same folder, is flushed to disk and
/// then renamed over the old file, so the file is always either the old or the new version.
/// A file that cannot be read is moved aside (<c>prefs.json.corrupt-1</c>, <c>-2</c> …) with a log
/// line, and the store starts empty. A key holds one kind of value; setting the other kind replaces it.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    sealed class Document
    {
        [JsonPropertyName("ints")] public SortedDictionary<string, int>? ints { get; set; }
        [JsonPropertyName("strings")] public SortedDictionary<string, string?>? strings { get; set; }
    }

    static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    public readonly string folder;
    public readonly string filePath;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    /// <summary>Runs after the temporary file is complete and before it replaces the saved file; tests fail writes here.</summary>
    internal Action<string>? beforeCommit;

    public KeyValueStore(string folder)
    {
        this.folder = Path.GetFullPath(folder);
        filePath = Path.Combine(this.folder, FileName);
        Load();
    }

    string TempPath => filePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints[key] = value;
        strings.Remove(key);
        Save();
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        strings[key] = value ?? "";
        ints.Remove(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool had = ints.Remove(key) | strings.Remove(key);
        if (had) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Save();
    }

    /// <summary>
    /// Writes every value to the file. Returns false (after logging why) when it could not; the values
    /// stay in memory, the old file stays as it was, and the next change tries again.
    /// </summary>
    public bool Save()
    {
        string tmp = TempPath;
        bool tempCreated = false;
        try
        {
            var doc = new Document
            {
                ints = new SortedDictionary<string, int>(ints, StringComparer.Ordinal),
                strings = new SortedDictionary<string, string?>(strings!, StringComparer.Ordinal),
            };
            // Serialised before any file is touched, so a failure here leaves the disk alone.
            var bytes = JsonSerializer.SerializeToUtf8Bytes(doc, json);
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeCommit?.Invoke(tmp);
            File.Move(tmp, filePath, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save {filePath}: {e.Message}");
            if (tempCreated)
            {
                try { File.Delete(tmp); }
                catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    void Load()
    {
        if (!File.Exists(filePath)) return;
        Document? doc;
        try
        {
            var bytes = File.ReadAllBytes(filePath);
            doc = JsonSerializer.Deserialize<Document>(bytes, json);
            if (doc == null) throw new JsonException("the file holds no object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            MoveAside(e.Message);
            return;
        }
        if (doc.ints != null)
            foreach (var (k, v) in doc.ints) ints[k] = v;
        if (doc.strings != null)
            foreach (var (k, v) in doc.strings)
                if (v != null && !ints.ContainsKey(k)) strings[k] = v;
    }

    void MoveAside(string reason)
    {
        for (int n = 1; n < 10000; n++)
        {
            var aside = $"{filePath}.corrupt-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(filePath, aside);
                Log.Warning($"Saved values in {filePath} could not be read ({reason}); moved to {aside}, starting with none.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Saved values in {filePath} could not be read ({reason}) nor moved aside ({e.Message}); starting with none.");
            }
            return;
        }
        Log.Error($"Saved values in {filePath} could not be read ({reason}); starting with none.");
    }
}
