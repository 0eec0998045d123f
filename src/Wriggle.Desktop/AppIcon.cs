using System.IO.Compression;
using System.Numerics;

namespace Wriggle.Desktop;

/// <summary>
/// The game's icon, drawn in code from a few discs in the user's colours: a green caterpillar of four
/// segments on a grass tile. The window shows it in its title bar; the release packs it as a PNG for the
/// desktop entry. Needs no graphics library, so it can be written without a display.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    static readonly Vector4 Tile = Rgb(0xCD, 0xEF, 0xB5), TileEdge = Rgb(0x6D, 0xBE, 0x5A);
    static readonly Vector4 Body = Rgb(0x5B, 0xD7, 0x5B), BodyLight = Rgb(0x8C, 0xF0, 0x7C), Outline = Rgb(0x2A, 0x9A, 0x3C);
    static readonly Vector4 Eye = Rgb(0xFF, 0xFF, 0xFF), Pupil = Rgb(0x22, 0x22, 0x2A), Leg = Rgb(0x2A, 0x9A, 0x3C);

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>The icon as straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var px = new byte[size * size * 4];
        float k = size / 256f;
        // Segments from the tail to the head along a gentle curve; the head is the largest.
        (Vector2 c, float r)[] segments =
        [
            (new(56, 172), 30), (new(98, 150), 34), (new(144, 136), 38), (new(188, 106), 44),
        ];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / k;
                var colour = Vector4.Zero;
                // A rounded tile with a darker rim.
                float tile = RoundedBox(p, new(128, 128), new(116, 116), 40);
                colour = Over(colour, TileEdge, Cover(tile, k));
                colour = Over(colour, Tile, Cover(tile + 8, k));
                // Little legs under each body segment, drawn first so the body sits on them.
                for (int i = 0; i < segments.Length - 1; i++)
                {
                    var (c, r) = segments[i];
                    colour = Over(colour, Leg, Cover(Capsule(p, c, c + new Vector2(-6, r + 14), 6), k));
                    colour = Over(colour, Leg, Cover(Capsule(p, c, c + new Vector2(10, r + 12), 6), k));
                }
                foreach (var (c, r) in segments)
                {
                    float d = Vector2.Distance(p, c) - r;
                    colour = Over(colour, Outline, Cover(d, k));
                    // Lit from the top left: a lighter disc offset inside the body.
                    var body = Vector4.Lerp(Body, BodyLight, Math.Clamp(1f - Vector2.Distance(p, c - new Vector2(r * 0.35f, r * 0.4f)) / r, 0f, 1f));
                    colour = Over(colour, body, Cover(d + 6, k));
                }
                var head = segments[^1].c;
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var e = head + new Vector2(side * 16 + 4, -10);
                    colour = Over(colour, Eye, Cover(Vector2.Distance(p, e) - 11, k));
                    colour = Over(colour, Pupil, Cover(Vector2.Distance(p, e + new Vector2(3, 1)) - 5.5f, k));
                }
                // A smile.
                float smile = MathF.Abs(Vector2.Distance(p, head + new Vector2(4, 2)) - 20) - 3;
                if (p.Y > head.Y + 12) colour = Over(colour, Pupil, Cover(smile, k));

                int o = (y * size + x) * 4;
                float a = colour.W;
                px[o] = ToByte(a > 0 ? colour.X / a : 0);
                px[o + 1] = ToByte(a > 0 ? colour.Y / a : 0);
                px[o + 2] = ToByte(a > 0 ? colour.Z / a : 0);
                px[o + 3] = ToByte(a);
            }
        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Coverage of a shape at a signed distance (in icon units), smoothed over one pixel.</summary>
    static float Cover(float distance, float pixelsPerUnit) => Math.Clamp(0.5f - distance * pixelsPerUnit, 0f, 1f);

    /// <summary>Paints a straight colour over a premultiplied one.</summary>
    static Vector4 Over(Vector4 under, Vector4 colour, float coverage)
    {
        float a = colour.W * coverage;
        return new Vector4(colour.X * a, colour.Y * a, colour.Z * a, a) + under * (1f - a);
    }

    static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size = Size)
    {
        var rgba = Pixels(size);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < size; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * size * 4, size * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)size);
        BigEndian(header, 4, (uint)size);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes the icon to <paramref name="path"/>; the reason it could not, or null.</summary>
    public static string? Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, Png());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"could not write the icon to {path}: {e.Message}";
        }
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head.AsSpan(4, 4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>The checksum PNG chunks carry (the zlib polynomial).</summary>
    public static class Crc32
    {
        static readonly uint[] table = MakeTable();

        static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
