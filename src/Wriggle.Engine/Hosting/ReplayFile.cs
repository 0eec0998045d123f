using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wriggle.Engine.Storage;

namespace Wriggle.Engine.Hosting;

/// <summary>A replay file that cannot be played: damaged, cut short, of another format version, too large, or not a replay.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A recorded run, as stored: the magic bytes and format version, a header (JSON: what the run started
/// from), the input of every step in its compact form with a state check after some of them, a trailer
/// (JSON: the result line and the final state's hash), and a checksum of everything before it.
/// <code>
/// magic (8) | version u16 | header length u32 | header | step count u32 | steps length u32 | steps
///           | trailer length u32 | trailer | checksum u64 (FNV-1a of all bytes before it)
/// </code>
/// All numbers little-endian. A reader refuses, by the header alone, a file of another version.
/// </summary>
public sealed class ReplayFile
{
    public static readonly byte[] Magic = [0x89, (byte)'W', (byte)'R', (byte)'G', (byte)'R', (byte)'P', (byte)'L', 0x0A];
    public const ushort FormatVersion = 1;
    /// <summary>Larger files are not read (nor written): a round of play is far below it.</summary>
    public const long MaxBytes = 64L << 20;

    public JsonObject header = new();
    public int stepCount;
    public byte[] steps = [];
    public JsonObject trailer = new();

    public string? HeaderString(string key) => header[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    public long HeaderLong(string key, long fallback = 0) => header[key] is JsonValue v && v.TryGetValue(out long n) ? n : fallback;
    public bool HeaderBool(string key) => header[key] is JsonValue v && v.TryGetValue(out bool b) && b;

    public byte[] ToBytes()
    {
        var head = Encoding.UTF8.GetBytes(header.ToJsonString());
        var tail = Encoding.UTF8.GetBytes(trailer.ToJsonString());
        using var ms = new MemoryStream(8 + 2 + 4 + head.Length + 8 + steps.Length + 4 + tail.Length + 8);
        Span<byte> n = stackalloc byte[8];
        ms.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(n, FormatVersion); ms.Write(n[..2]);
        BinaryPrimitives.WriteInt32LittleEndian(n, head.Length); ms.Write(n[..4]);
        ms.Write(head);
        BinaryPrimitives.WriteInt32LittleEndian(n, stepCount); ms.Write(n[..4]);
        BinaryPrimitives.WriteInt32LittleEndian(n, steps.Length); ms.Write(n[..4]);
        ms.Write(steps);
        BinaryPrimitives.WriteInt32LittleEndian(n, tail.Length); ms.Write(n[..4]);
        ms.Write(tail);
        BinaryPrimitives.WriteUInt64LittleEndian(n, Checksum(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
        ms.Write(n);
        return ms.ToArray();
    }

    /// <summary>Reads a replay; anything that is not a whole replay of this format throws <see cref="ReplayFileException"/>.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (FileKind.NotAFile(path) is { } kind) throw new ReplayFileException($"{path}: {kind}, not a replay file.");
            if (!info.Exists) throw new ReplayFileException($"{path}: no such file.");
            if (info.Length > MaxBytes) throw new ReplayFileException($"{path}: too large for a replay ({info.Length} bytes, at most {MaxBytes}).");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{path}: cannot be read ({e.Message}).");
        }
        return Parse(data, path);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> data, string name = "replay")
    {
        if (data.Length > MaxBytes) throw new ReplayFileException($"{name}: too large for a replay ({data.Length} bytes, at most {MaxBytes}).");
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException($"{name}: not a replay of this game (it does not start with a replay's marker).");
        if (data.Length < Magic.Length + 2) throw Truncated(name);
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[Magic.Length..]);
        if (version != FormatVersion)
            throw new ReplayFileException($"{name}: a replay of format version {version}; this game plays version {FormatVersion}.");
        int at = Magic.Length + 2;
        var head = Section(data, ref at, name);
        if (at + 8 > data.Length) throw Truncated(name);
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        var steps = Section(data, ref at, name);
        var tail = Section(data, ref at, name);
        if (at + 8 > data.Length) throw Truncated(name);
        if (at + 8 < data.Length) throw Damaged(name, "bytes after its end");
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[at..]) != Checksum(data[..at])) throw Damaged(name, "its checksum does not match");
        if (count < 0) throw Damaged(name, "a negative step count");
        var file = new ReplayFile { stepCount = count, steps = steps.ToArray() };
        try
        {
            file.header = JsonNode.Parse(head) as JsonObject ?? throw new JsonException("not an object");
            file.trailer = JsonNode.Parse(tail) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException e)
        {
            throw Damaged(name, "a header that cannot be read: " + e.Message);
        }
        return file;
    }

    static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> data, ref int at, string name)
    {
        if (at + 4 > data.Length) throw Truncated(name);
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        if (length < 0) throw Damaged(name, "a negative section length");
        if ((long)at + length > data.Length) throw Truncated(name);
        var s = data.Slice(at, length);
        at += length;
        return s;
    }

    static ReplayFileException Truncated(string name) => new($"{name}: cut short (the file ends before the replay does).");
    static ReplayFileException Damaged(string name, string why) => new($"{name}: damaged ({why}).");

    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
