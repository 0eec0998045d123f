using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Wriggle.Engine.Core;

namespace Wriggle.Engine.Storage;

using Wriggle.Engine.Diagnostics;

/// <summary>
/// Saved integers and strings in one JSON file (<c>prefs.json</c>): <c>{"ints": {…}, "strings": {…}}</c>.
/// Every change is written at once, atomically: the new content goes to a temporary file in the same
/// folder, is flushed to disk, renamed over the old file, and the folder is flushed too. Changes made
/// inside <see cref="Batch"/> go to disk together in one such write.
/// Reading keeps what can be kept: a byte-order mark, UTF-16 and comments are accepted, a value of the
/// wrong kind drops that key alone (logged, the original file copied beside it), members the store does
/// not know are written back untouched. A file that is not JSON, or JSON of another shape, is moved aside
/// (<c>prefs.json.corrupt-1</c>, <c>-2</c> …) with a log line and the store starts empty. A file the
/// process may not read is left alone: the store then never writes (see <see cref="canSave"/>).
/// A key holds one kind of value; setting the other kind replaces it.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    /// <summary>A save is never this large; a larger file is still read (and kept beside) when it parses.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>Larger files are not saved values of this game: they are set aside unread.</summary>
    public const long HardMaxFileBytes = 64 * 1024 * 1024;
    /// <summary>A longer saved string is cut to this length on load.</summary>
    public const int MaxStringLength = 4096;

    const string IntsMember = "ints", StringsMember = "strings";

    static readonly JsonDocumentOptions readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public readonly string folder;
    public readonly string filePath;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    /// <summary>Top-level members of the file other than the two sections, kept as they were.</summary>
    readonly List<(string name, JsonElement value)> otherMembers = new();
    readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    /// <summary>The file was not valid text: its bad bytes read as replacement characters, and values holding one are dropped.</summary>
    bool lenient;
    int batchDepth;
    bool batchDirty;

    /// <summary>Runs after the temporary file is complete and before it replaces the saved file; tests fail writes here.</summary>
    internal Action<string>? beforeCommit;
    /// <summary>Reads the saved file; tests put a failing reader here.</summary>
    internal static Func<string, byte[]> readFile = ReadBounded;
    [RunState] static void ReadFromDisk() => readFile = ReadBounded;

    /// <summary>False when the saved file could not be read: then nothing is written, so nothing on disk is lost.</summary>
    public bool canSave { get; private set; } = true;
    /// <summary>Why saving is off, or the last failed save's reason; null while saving works.</summary>
    public string? saveProblem { get; private set; }
    /// <summary>True after a save that did not reach the disk, until one does.</summary>
    public bool savesFailing { get; private set; }
    /// <summary>How many saves did not reach the disk.</summary>
    public int failedSaves { get; private set; }
    /// <summary>Values change in memory only and the file is left as it is (a replay must not move the progress it starts from).</summary>
    public bool memoryOnly;
    /// <summary>Where the saved file, or the part of it that could not be read, was kept when loading set it aside; else null.</summary>
    public string? keptCopy { get; internal set; }
    /// <summary>How many times the file was written.</summary>
    public int writes { get; private set; }
    /// <summary>Keys the file held with a value that could not be read (dropped at load), until they are set again.</summary>
    public IReadOnlyCollection<string> droppedKeys => dropped;
    readonly HashSet<string> dropped = new(StringComparer.Ordinal);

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
        dropped.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        strings.Remove(key);
        Changed();
    }

    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        dropped.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        ints.Remove(key);
        Changed();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool had = ints.Remove(key) | strings.Remove(key);
        if (had) Changed();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Changed();
    }

    void Changed()
    {
        if (batchDepth > 0) batchDirty = true;
        else Save();
    }

    /// <summary>
    /// Holds back the writes until the returned scope ends, then writes every change in one go, so
    /// values that belong together (the price and the bought level) reach the disk together or not at all.
    /// Scopes may nest; the outermost one writes.
    /// </summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        readonly KeyValueStore? store;
        internal BatchScope(KeyValueStore store) => this.store = store;

        public void Dispose()
        {
            if (store == null || store.batchDepth == 0) return;
            if (--store.batchDepth > 0 || !store.batchDirty) return;
            store.batchDirty = false;
            store.Save();
        }
    }

    /// <summary>
    /// Writes every value to the file. Returns false when it could not; the values stay in memory, the
    /// old file stays as it was, and the next change tries again. Each kind of failure is logged once.
    /// </summary>
    public bool Save()
    {
        if (batchDepth > 0)
        {
            batchDirty = true;
            return true;
        }
        if (memoryOnly) return true;
        if (!canSave)
        {
            Failed(saveProblem ?? "saving is off");
            return false;
        }
        string tmp = TempPath;
        bool tempCreated = false;
        try
        {
            // Serialised before any file is touched, so a failure here leaves the disk alone.
            var bytes = Serialize();
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeCommit?.Invoke(tmp);
            File.Move(tmp, filePath, overwrite: true);
            tempCreated = false;
            // Without this a power cut may bring the previous name back.
            SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (tempCreated)
            {
                try { File.Delete(tmp); }
                catch (Exception de) when (de is IOException or UnauthorizedAccessException) { }
            }
            Failed(e.Message);
            return false;
        }
        writes++;
        if (savesFailing)
        {
            savesFailing = false;
            saveProblem = null;
            reportedFailures.Clear();
            Log.Info($"Saving to {filePath} works again.");
        }
        return true;
    }

    void Failed(string reason)
    {
        failedSaves++;
        savesFailing = true;
        saveProblem = reason;
        // A full disk fails every save the same way: one line says it, not one line a second.
        if (reportedFailures.Add(reason))
            Log.Error($"Could not save {filePath}: {reason} (progress is not being saved; told once per cause)");
    }

    byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject(IntsMember);
            foreach (var (k, v) in Sorted(ints)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject(StringsMember);
            foreach (var (k, v) in Sorted(strings)) w.WriteString(k, v);
            w.WriteEndObject();
            foreach (var (name, value) in otherMembers)
            {
                w.WritePropertyName(name);
                value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    static List<KeyValuePair<string, T>> Sorted<T>(Dictionary<string, T> d)
    {
        var list = new List<KeyValuePair<string, T>>(d);
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    // ------------------------------------------------------------------ reading

    void Load()
    {
        SetStrayTempAside();
        if (FileKind.NotAFile(filePath) is { } kind)
        {
            // A pipe would hang the read, a device or a folder is nothing we wrote: set aside like damage.
            MoveAside($"it is {kind}, not a file");
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath)) return;
            bytes = readFile(filePath);
        }
        catch (FileTooLargeException e)
        {
            MoveAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Unreadable is not corrupt: the values may be fine, so the file is never moved nor overwritten.
            canSave = false;
            saveProblem = $"{filePath} could not be read ({e.Message})";
            Log.Error($"Saved values in {filePath} could not be read ({e.Message}); playing without saving, the file is left as it is.");
            return;
        }

        string? text = Decode(bytes, out lenient);
        if (text == null)
        {
            MoveAside("not text in UTF-8, UTF-16 or UTF-32");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(WithoutNonNumbers(text), readOptions); }
        catch (JsonException e)
        {
            MoveAside(e.Message);
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                MoveAside($"the file holds {Describe(root)}, not an object");
                return;
            }
            bool hasSection = false, hasOther = false;
            foreach (var m in root.EnumerateObject())
                if (m.NameEquals(IntsMember) || m.NameEquals(StringsMember)) hasSection = true;
                else hasOther = true;
            if (hasOther && !hasSection)
            {
                // Another program's file (or a hand-written one): nothing here is ours to overwrite.
                MoveAside("it is not in the store's shape: no \"ints\" or \"strings\" section");
                return;
            }

            var dropped = new List<string>();
            bool oversized = bytes.Length > MaxFileBytes;
            foreach (var m in root.EnumerateObject())
            {
                if (m.NameEquals(IntsMember)) ReadInts(m.Value, dropped);
                else if (m.NameEquals(StringsMember)) ReadStrings(m.Value, dropped);
                else if (oversized) dropped.Add($"\"{m.Name}\" (not ours, in a file larger than a save)");
                else
                {
                    otherMembers.RemoveAll(o => o.name == m.Name);
                    otherMembers.Add((m.Name, m.Value.Clone()));
                }
            }
            foreach (var k in ints.Keys) strings.Remove(k);
            if (oversized) dropped.Add($"the file's size ({bytes.Length} bytes, more than the {MaxFileBytes} a save can be)");
            if (dropped.Count > 0) KeepOriginal(dropped);
        }
    }

    void ReadInts(JsonElement section, List<string> dropped)
    {
        if (section.ValueKind == JsonValueKind.Null) return;
        if (section.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"\"{IntsMember}\" ({Describe(section)})");
            return;
        }
        foreach (var m in section.EnumerateObject())
        {
            if (!Damaged(m.Name) && WholeNumber(m.Value) is int v) ints[m.Name] = v;
            else
            {
                ints.Remove(m.Name);
                Drop(m.Name, m.Value, dropped);
            }
        }
    }

    void ReadStrings(JsonElement section, List<string> dropped)
    {
        if (section.ValueKind == JsonValueKind.Null) return;
        if (section.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"\"{StringsMember}\" ({Describe(section)})");
            return;
        }
        foreach (var m in section.EnumerateObject())
        {
            if (m.Value.ValueKind == JsonValueKind.Null) continue;
            if (m.Value.ValueKind == JsonValueKind.String && !Damaged(m.Name) && !Damaged(m.Value.GetString()!))
            {
                var s = m.Value.GetString()!;
                strings[m.Name] = s.Length > MaxStringLength ? s[..MaxStringLength] : s;
            }
            else
            {
                strings.Remove(m.Name);
                Drop(m.Name, m.Value, dropped);
            }
        }
    }

    void Drop(string name, JsonElement value, List<string> report)
    {
        dropped.Add(name);
        report.Add($"\"{name}\" ({(Damaged(name) || (value.ValueKind == JsonValueKind.String && Damaged(value.GetString()!)) ? "bytes that are not text" : Describe(value))})");
    }

    /// <summary>Text that held bytes the file's encoding cannot have (only looked for in a file that was not valid text).</summary>
    bool Damaged(string text) => lenient && text.Contains('\uFFFD', StringComparison.Ordinal);

    /// <summary>
    /// A whole number in the int range, however it is written: 7, 7.0, 7e0, 70e-1, or the text "7" or
    /// " 1234 ". Fractions, numbers out of range and other text are not.
    /// </summary>
    static int? WholeNumber(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt32(out int i)) return i;
            return e.TryGetDecimal(out decimal d) ? Whole(d) : null;
        }
        if (e.ValueKind == JsonValueKind.String
            && decimal.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out decimal t)) return Whole(t);
        return null;
    }

    static int? Whole(decimal d) => d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "the number " + Short(e.GetRawText()),
        JsonValueKind.String => "the text " + Short(e.GetRawText()),
        JsonValueKind.Null => "null or not a number",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// The file's text in the encodings JSON may come in: UTF-8, UTF-16 and UTF-32, with or without a
    /// byte-order mark (without one, the zero bytes of the first characters tell which). UTF-8 with bytes
    /// that are not UTF-8 (a name saved in another code page) is read with those bytes replaced, and
    /// <paramref name="lenient"/> says so. Null when it is not text.
    /// </summary>
    static string? Decode(byte[] bytes, out bool lenient)
    {
        lenient = false;
        try
        {
            var (encoding, skip) = EncodingOf(bytes);
            if (encoding != null) return Strict(encoding, bytes, skip);
            try { return Strict(new UTF8Encoding(false, true), bytes, skip); }
            catch (DecoderFallbackException)
            {
                lenient = true;
                return Strict(new UTF8Encoding(false, false), bytes, skip);
            }
        }
        catch (DecoderFallbackException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>A strict decoder and the byte-order mark's length; a null decoder means UTF-8.</summary>
    static (Encoding?, int) EncodingOf(byte[] b)
    {
        bool Has(params int[] p) => b.Length >= p.Length && p.Select((v, i) => v < 0 ? b[i] != 0 : b[i] == v).All(x => x);
        if (Has(0xEF, 0xBB, 0xBF)) return (null, 3);
        if (Has(0xFF, 0xFE, 0, 0)) return (new UTF32Encoding(false, false, true), 4);
        if (Has(0, 0, 0xFE, 0xFF)) return (new UTF32Encoding(true, false, true), 4);
        if (Has(0xFF, 0xFE)) return (new UnicodeEncoding(false, false, true), 2);
        if (Has(0xFE, 0xFF)) return (new UnicodeEncoding(true, false, true), 2);
        // No mark: JSON starts with an ASCII character, so its zero bytes give the encoding away.
        if (Has(0, 0, 0, -1)) return (new UTF32Encoding(true, false, true), 0);
        if (Has(-1, 0, 0, 0)) return (new UTF32Encoding(false, false, true), 0);
        if (Has(0, -1)) return (new UnicodeEncoding(true, false, true), 0);
        if (Has(-1, 0)) return (new UnicodeEncoding(false, false, true), 0);
        return (null, 0);
    }

    static string Strict(Encoding e, byte[] bytes, int skip) => e.GetString(bytes, skip, bytes.Length - skip);

    /// <summary>
    /// NaN and Infinity are not JSON, but other writers put them in; reading them as null lets that
    /// one key drop instead of the whole file.
    /// </summary>
    internal static string WithoutNonNumbers(string text)
    {
        if (!text.Contains("NaN", StringComparison.Ordinal) && !text.Contains("Infinity", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                sb.Append(c);
                if (c == '\\' && i + 1 < text.Length) sb.Append(text[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') { inString = true; sb.Append(c); continue; }
            int len = Match(text, i, "NaN") ? 3 : Match(text, i, "Infinity") ? 8
                : Match(text, i, "-Infinity") || Match(text, i, "+Infinity") ? 9 : 0;
            if (len > 0)
            {
                sb.Append("null");
                i += len - 1;
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    static bool Match(string text, int at, string word) =>
        string.CompareOrdinal(text, at, word, 0, word.Length) == 0
        && (at + word.Length >= text.Length || !char.IsLetterOrDigit(text[at + word.Length]))
        && (at == 0 || !char.IsLetterOrDigit(text[at - 1]));

    sealed class FileTooLargeException(string message) : IOException(message);

    static byte[] ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length > HardMaxFileBytes)
            throw new FileTooLargeException($"it is {fs.Length} bytes, far more than the {MaxFileBytes} a save can be");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>A copy of the file as it was, beside it, before the first save drops the keys that could not be read.</summary>
    void KeepOriginal(List<string> dropped)
    {
        string what = string.Join(", ", dropped);
        var copy = FreeAsideName();
        try
        {
            if (copy == null) throw new IOException("no free name beside it");
            File.Copy(filePath, copy);
            keptCopy = copy;
            Log.Warning($"Saved values in {filePath}: could not read {what}; those keys start again, the rest is kept. The original file is kept as {copy}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the next save would lose what could not be read: leave the file alone.
            canSave = false;
            saveProblem = $"the original of {filePath} could not be kept ({e.Message})";
            Log.Error($"Saved values in {filePath}: could not read {what}, nor keep a copy ({e.Message}); playing without saving.");
        }
    }

    string? FreeAsideName()
    {
        for (int n = 1; n < 10000; n++)
        {
            var aside = $"{filePath}.corrupt-{n}";
            if (!File.Exists(aside) && !Directory.Exists(aside)) return aside;
        }
        return null;
    }

    void MoveAside(string reason)
    {
        var aside = FreeAsideName();
        if (aside == null)
        {
            canSave = false;
            saveProblem = $"{filePath} could not be read and there is no free name to move it to";
            Log.Error($"Saved values in {filePath} could not be read ({reason}); playing without saving.");
            return;
        }
        try
        {
            MovePath(filePath, aside);
            keptCopy = aside;
            Log.Warning($"Saved values in {filePath} could not be read ({reason}); moved to {aside}, starting with none.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            canSave = false;
            saveProblem = $"{filePath} could not be read nor moved aside ({e.Message})";
            Log.Error($"Saved values in {filePath} could not be read ({reason}) nor moved aside ({e.Message}); playing without saving.");
        }
    }

    /// <summary>Moves a file, a pipe or a folder to a new name in the same folder.</summary>
    static void MovePath(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    /// <summary>
    /// A temporary file left by a save that never finished (or anything else under its name, a folder
    /// included) would make every save fail: it is moved aside before the first one, kept in case it
    /// is wanted.
    /// </summary>
    void SetStrayTempAside()
    {
        string tmp = TempPath;
        if (!File.Exists(tmp) && !Directory.Exists(tmp)) return;
        string? aside = null;
        for (int n = 1; n < 10000 && aside == null; n++)
        {
            var name = $"{tmp}.stray-{n}";
            if (!File.Exists(name) && !Directory.Exists(name)) aside = name;
        }
        try
        {
            if (aside == null) throw new IOException("no free name beside it");
            MovePath(tmp, aside);
            Log.Warning($"A leftover {tmp} from an earlier save was moved to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A leftover {tmp} from an earlier save could not be moved aside ({e.Message}); saves may fail.");
        }
    }

    // ------------------------------------------------------------------ folder sync

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int sys_open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int sys_fsync(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int sys_close(int fd);

    static bool syncUnavailable;

    /// <summary>Flushes the folder's entry list, so a rename survives a power cut. Best effort: Windows has no such call.</summary>
    internal static void SyncFolder(string folder)
    {
        if (syncUnavailable || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = sys_open(folder, 0); // O_RDONLY
            if (fd < 0) return;
            sys_fsync(fd);
            sys_close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            syncUnavailable = true;
        }
    }
}
