/*
 * Draws one scene twice through the floor program, once with sphere meshes and once with balls,
 * and compares the two screenshots pixel by pixel. Shot runs the program under a virtual display
 * and hands its PNG to Picture, a small decoder that gives colours by position. IsSky and NearEdge
 * then sort the pixels into sky, covered and outline, and the outline is left out of the count.
 * The limits on differences grow with the number of covered pixels, so a few stray ones pass.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Wriggle.Tests.Desktop;

/// <summary>
/// Balls drawn as squares whose pixels find the ball, against the same scene drawn with the finest sphere mesh,
/// through the floor program's real window and shaders: the same pixels covered, the same colours, and the
/// same ball in front where two meet.
/// </summary>
public sealed class BallPictureTests : IDisposable
{
    /// <summary>
    /// Process id and GUID keep test runs on one machine out of each other's screenshots.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"wriggle-balls-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public BallPictureTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason is left behind rather than failing a
        // test that passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both shots get these same arguments, so only the way of drawing differs between them.
    /// </summary>
    static readonly string[] Scene = ["--size", "480x270", "--frames", "3", "--pieces", "400", "--segments", "80", "--big", "3", "--singles", "40"];
    // The floor program clears to this sky colour.
    static readonly (int r, int g, int b) Sky = (143, 211, 244);

    [WindowFact]
    public void Balls_cover_the_pixels_the_finest_sphere_mesh_covers_in_the_same_colours_and_order()
    {
        var mesh = Shot("mesh.png", "--piece-faces", "720", "--segment-faces", "720");
        var balls = Shot("balls.png", "--piece-balls", "--segment-balls", "--big-balls");
        Assert.Equal((mesh.width, mesh.height), (balls.width, balls.height));

        int covered = 0, uncovered = 0, recoloured = 0;
        // The loops stay one pixel inside the picture because NearEdge reads all eight neighbours
        // without a bounds check.
        for (int y = 1; y < mesh.height - 1; y++)
            for (int x = 1; x < mesh.width - 1; x++)
            {
                // Outline pixels may go either way: the mesh's faceted outline lies a little inside the ball's.
                if (NearEdge(mesh, x, y)) continue;
                bool m = !IsSky(mesh.At(x, y)), b = !IsSky(balls.At(x, y));
                if (!m) continue;
                covered++;
                if (!b) { uncovered++; continue; }
                // Lit per vertex against per pixel: close. A ball in front of the wrong neighbour: another colour.
                var (pm, pb) = (mesh.At(x, y), balls.At(x, y));
                // The three channel differences are summed: (200,100,50) against (180,90,40) gives
                // 40 and passes, while 61 would count as another colour.
                if (Math.Abs(pm.r - pb.r) + Math.Abs(pm.g - pb.g) + Math.Abs(pm.b - pb.b) > 60) recoloured++;
            }
        // Without this floor two empty pictures would pass, as every other count and its limit
        // would be 0.
        Assert.True(covered > 10_000, $"only {covered} pixels covered");
        // Integer division rounds the limit down: 10,001 covered pixels allow 20 empty ones here
        // and 33 recoloured ones below.
        Assert.True(uncovered <= covered / 500, $"{uncovered} of {covered} covered pixels left empty by the balls");
        Assert.True(recoloured <= covered / 300, $"{recoloured} of {covered} covered pixels in another colour");
        // Nothing drawn where the mesh left the sky, beyond the outline.
        int spilled = 0;
        for (int y = 1; y < mesh.height - 1; y++)
            for (int x = 1; x < mesh.width - 1; x++)
                if (!NearEdge(mesh, x, y) && IsSky(mesh.At(x, y)) && !IsSky(balls.At(x, y))) spilled++;
        Assert.True(spilled <= covered / 500, $"{spilled} sky pixels covered by the balls' squares");
    }

    Picture Shot(string name, params string[] paths)
    {
        // The floor program writes its screenshot by file name into its working folder.
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // With -a xvfb-run picks a free display number, so parallel runs do not collide; -s hands
        // the screen size to the X server.
        foreach (var a in new[] { "-a", "-s", "-screen 0 640x480x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Wriggle.Floor.dll") }) psi.ArgumentList.Add(a);
        foreach (var a in Scene.Concat(paths).Concat(["--shot", name])) psi.ArgumentList.Add(a);
        var r = GameProcess.Run(psi, 120);
        Assert.True(r.code == 0, r.ToString());
        return Picture.Read(File.ReadAllBytes(Path.Combine(folder, name)));
    }

    /// <summary>
    /// The tolerance is the sum over the channels: (145,213,246) is 6 away and still sky,
    /// (146,213,246) is 7 away and not.
    /// </summary>
    static bool IsSky((int r, int g, int b) c) => Math.Abs(c.r - Sky.r) + Math.Abs(c.g - Sky.g) + Math.Abs(c.b - Sky.b) <= 6;

    /// <summary>
    /// True on both sides of an outline, since a sky pixel beside a ball and a ball pixel beside
    /// the sky each see the other kind.
    /// </summary>
    static bool NearEdge(Picture p, int x, int y)
    {
        bool sky = IsSky(p.At(x, y));
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (IsSky(p.At(x + dx, y + dy)) != sky) return true;
        return false;
    }

    /// <summary>An 8-bit RGB or RGBA PNG, unfiltered into rows of pixels.</summary>
    internal sealed record Picture(int width, int height, int channels, byte[] pixels)
    {
        public (int r, int g, int b) At(int x, int y)
        {
            // Rows lie one after another without padding: in an RGB picture 480 wide, (2,1) starts
            // at (480 + 2) * 3 = 1446. Alpha, if there is any, is passed over.
            int i = (y * width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }

        public static Picture Read(byte[] png)
        {
            // The chunks begin after the 8-byte PNG signature.
            int pos = 8, width = 0, height = 0, channels = 0;
            var idat = new MemoryStream();
            while (pos + 8 <= png.Length)
            {
                int length = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
                string kind = Encoding.ASCII.GetString(png, pos + 4, 4);
                var body = png.AsSpan(pos + 8, length);
                if (kind == "IHDR")
                {
                    width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                    height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                    Assert.Equal(8, body[8]);
                    channels = body[9] switch { 2 => 3, 6 => 4, var t => throw new InvalidDataException($"colour type {t}") };
                }
                // A PNG may split its one zlib stream over several IDAT chunks at any byte, so
                // they are joined before inflating.
                if (kind == "IDAT") idat.Write(body);
                // The 12 bytes are the length, the kind and the checksum, 4 each; the checksum is
                // not read.
                pos += 12 + length;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var raw = new MemoryStream();
            z.CopyTo(raw);
            var rows = raw.ToArray();
            int stride = width * channels;
            var pixels = new byte[stride * height];
            for (int y = 0; y < height; y++)
            {
                // Each stored row has a filter byte in front, so rows are stride + 1 apart here
                // but only stride apart in pixels.
                int filter = rows[y * (stride + 1)];
                for (int i = 0; i < stride; i++)
                {
                    int v = rows[y * (stride + 1) + 1 + i];
                    // The left, upper and upper-left bytes come from pixels already unfiltered,
                    // which is why rows go top down and bytes left to right. Outside the picture
                    // they count as 0.
                    int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                    // PNG filters add modulo 256 and the cast drops the overflow: 250 with a left
                    // byte of 10 gives 260, stored as 4.
                    pixels[y * stride + i] = (byte)(v + filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => throw new InvalidDataException($"row filter {filter}"),
                    });
                }
            }
            return new Picture(width, height, channels, pixels);
        }

        static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a=100,
            // b=120, c=118 the estimate is 102, the distances are 2, 18 and 16, and a wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
