using System.Globalization;
using System.Text.Json;

namespace Wriggle.Game;

/// <summary>A recorded path as written to a path file: the encoded point list.</summary>
public sealed class PathData
{
    public string path = "";
}

/// <summary>
/// Development tool for bot paths. Path files are "data" N ".json" in the folder "JsonPathFiles" under the
/// application data folder; each holds one <see cref="PathData"/> record whose string lists the points as
/// "x y z" joined by "|".
/// Developer key <see cref="recordKey"/> (P): the first press starts recording the user's snake's trail
/// (a point every <see cref="recordSpacing"/> units), the second saves it as path file
/// <see cref="fileIndex"/> and moves <see cref="fileIndex"/> on to the next number.
/// With <see cref="useGizmos"/> on, path file <see cref="fileIndex"/> is shown in the arena (discs for
/// file 0, squares for file 1).
/// </summary>
public sealed class JsonController : Behaviour
{
    public static JsonController? Instance { get; private set; }

    public const string FolderName = "JsonPathFiles";
    /// <summary>A recorded path of a whole round is a few kilobytes; a larger file is not read at all.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public int fileIndex;
    public string fileName = " ";
    public string filePath = "";
    public bool useGizmos;
    public bool pathCreatedGizmos;
    public PathData pathData = new();
    public List<Vector3> newPath = new();

    public KeyCode recordKey = KeyCode.J;
    public float recordSpacing = 2f;

    [NonSerialized] bool recording;
    [NonSerialized] readonly List<Vector3> trail = new(256);
    [NonSerialized] readonly List<GameObject> markers = new();

    static readonly JsonSerializerOptions json = new() { IncludeFields = true, WriteIndented = true };

    public bool isRecording => recording;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---------------------------------------------------------------- files

    /// <summary>The folder of the path files.</summary>
    public static string FolderPath => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>The full path of path file <paramref name="index"/>; null if it would fall outside the folder.</summary>
    public static string? PathOf(int index, out string name)
    {
        name = "data" + index.ToString(CultureInfo.InvariantCulture) + ".json";
        var folder = Path.GetFullPath(FolderPath);
        var full = Path.GetFullPath(Path.Combine(folder, name));
        var prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Writes the points to path file <see cref="fileIndex"/>, replacing any file there.</summary>
    public void SaveData(List<Vector3> vectorPath)
    {
        var full = PathOf(fileIndex, out var name);
        fileName = name;
        if (full == null)
        {
            Log.Error(fileName + " - not saved: outside " + FolderName);
            return;
        }
        filePath = full;
        pathData.path = SerializeVector3Array(vectorPath);
        // Nothing is written that the reader would refuse: it decodes again, and fits the reader's size.
        var text = JsonSerializer.Serialize(pathData, json);
        if (Unreadable(pathData.path, text) is { } why)
        {
            Log.Error(fileName + " - not saved: " + why);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            // Written beside the target and moved over it, so a failed write never leaves half a file.
            var temp = filePath + ".tmp";
            FileKind.EnsureFileOrNothing(temp);
            File.WriteAllText(temp, text);
            File.Move(temp, filePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return;
        }
        Log.Info(fileName + " - saved!");
    }

    /// <summary>Why <see cref="ReadData"/> would refuse this content, or null when it reads it.</summary>
    static string? Unreadable(string encoded, string fileText)
    {
        long bytes = System.Text.Encoding.UTF8.GetByteCount(fileText);
        if (bytes > MaxFileBytes)
            return bytes.ToString(CultureInfo.InvariantCulture) + " bytes, more than the " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " a path file may have";
        // An empty recording reads back as the empty list it was.
        if (encoded.Length == 0) return null;
        try { DeserializeVector3Array(encoded); }
        catch (FormatException e) { return e.Message; }
        return null;
    }

    /// <summary>Reads path file <paramref name="index"/>; any fault gives an empty list and a log line.</summary>
    public List<Vector3> ReadData(int index)
    {
        var full = PathOf(index, out var name);
        fileName = name;
        filePath = full ?? "";
        Log.Info("Read from - " + fileName);
        try
        {
            if (full != null && FileKind.NotAFile(full) is { } kind)
            {
                Log.Error(fileName + " - not read: " + FileKind.Says(full, kind));
                return new List<Vector3>();
            }
            if (full != null && File.Exists(full))
            {
                long size = new FileInfo(full).Length;
                if (size > MaxFileBytes)
                {
                    Log.Error(fileName + " - not read: " + size.ToString(CultureInfo.InvariantCulture) + " bytes, more than "
                        + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " a path file may have");
                    return new List<Vector3>();
                }
                var data = JsonSerializer.Deserialize<PathData>(File.ReadAllText(full), json);
                return DeserializeVector3Array(data?.path ?? "");
            }
            Log.Warning("Unable to read the save data, file does not exist");
            pathData = new PathData();
            return new List<Vector3>();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return new List<Vector3>();
        }
    }

    /// <summary>"x y z" per point, points joined by "|"; the empty list gives the empty string.</summary>
    public static string SerializeVector3Array(List<Vector3> aVectors)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < aVectors.Count; i++)
        {
            if (i > 0) sb.Append('|');
            var v = aVectors[i];
            sb.Append(v.X.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(v.Y.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(v.Z.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Decodes a point list. Every piece between "|" must split at single spaces into exactly three finite
    /// numbers; anything else fails, so the empty string (one piece, one part) fails too.
    /// </summary>
    public static List<Vector3> DeserializeVector3Array(string aData)
    {
        var result = new List<Vector3>();
        foreach (var piece in aData.Split('|'))
        {
            var parts = piece.Split(' ');
            if (parts.Length != 3)
                throw new FormatException("component count mismatch. Expected 3 components but got " + parts.Length.ToString(CultureInfo.InvariantCulture));
            var point = new Vector3(
                float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture),
                float.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture),
                float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture));
            // NaN, Infinity and numbers past the float range (1e39) would send a bot nowhere.
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
                throw new FormatException("point " + result.Count.ToString(CultureInfo.InvariantCulture) + " is not a finite position: '" + piece + "'");
            result.Add(point);
        }
        return result;
    }

    // ---------------------------------------------------------------- developer tools

    public override void Update()
    {
        // A recording already running can always be stopped and saved.
        if (Input.GetKeyDown(recordKey) && (Gameplay.DeveloperModeOn || recording)) ToggleRecording();
        if (recording) RecordStep();
        if (useGizmos) DrawPath();
    }

    /// <summary>Starts recording the user's trail, or stops and saves it.</summary>
    public void ToggleRecording()
    {
        if (!recording)
        {
            recording = true;
            trail.Clear();
            RecordStep();
            Log.Info("Recording path " + fileIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        recording = false;
        SaveData(trail);
        fileIndex++;
    }

    void RecordStep()
    {
        var p = Player.MainPlayer;
        if (p == null || !p.exists) return;
        var pos = p.transform.position;
        if (trail.Count == 0 || Vector3.Distance(trail[^1], pos) >= recordSpacing) trail.Add(pos);
    }

    void DrawPath()
    {
        if (!pathCreatedGizmos)
        {
            newPath = ReadData(fileIndex);
            pathCreatedGizmos = true;
            return;
        }
        var shape = fileIndex == 0 ? SpriteShape.Disc : SpriteShape.Quad;
        bool show = fileIndex == 0 || fileIndex == 1;
        float size = fileIndex == 0 ? 0.5f : 0.25f;
        while (markers.Count < newPath.Count)
        {
            var m = new GameObject("PathMarker");
            var sr = m.AddComponent<SpriteRenderer>();
            sr.color = GameData.ColorOf(GameData.Current.palettes.scene.pathMarker);
            markers.Add(m);
        }
        for (int i = 0; i < markers.Count; i++)
        {
            bool on = show && i < newPath.Count;
            if (markers[i].activeSelf != on) markers[i].SetActive(on);
            if (!on) continue;
            markers[i].transform.position = newPath[i];
            var sr = markers[i].GetComponent<SpriteRenderer>()!;
            sr.shape = shape;
            sr.size = new Vector2(size, size);
        }
    }
}
