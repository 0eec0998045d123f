/*
 * Checks what ships around the game from two sides: the real executable, started through
 * GameProcess with its version and icon switches, and the icon's PNG bytes, taken in-process from
 * AppIcon and parsed chunk by chunk. The version must agree in three places: the build properties,
 * the executable's output and RunLog.Version. The checksum test ties AppIcon.Crc32 to known
 * values, and the icon test then relies on that same routine to verify the chunks.
 */
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Wriggle.Desktop;

namespace Wriggle.Tests.Desktop;

/// <summary>What a release carries beside the game: its version and its icon.</summary>
public sealed class ReleaseTests
{
    static string RepoRoot()
    {
        // Climbs from the test binaries' folder, so the build output may lie at any depth below
        // the solution; above the drive's root Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wriggle.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    [Fact]
    public void The_version_flag_prints_the_one_version_the_build_sets_and_makes_nothing()
    {
        // Single fails on two Version elements as well as on none.
        string declared = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"))
            .Descendants("Version").Single().Value;
        // Only a path is handed to the game and the test creates nothing there, so a folder found
        // afterwards was made by the run.
        string dataDir = GameProcess.NewFolder("version");
        var r = GameProcess.Run(["--version"], new Dictionary<string, string?> { ["WRIGGLE_DATA_DIR"] = dataDir });
        Assert.True(r.code == 0, r.ToString());
        Assert.Equal($"Wriggle {declared}", r.stdout.Trim());
        Assert.Equal(declared, RunLog.Version);
        Assert.False(Directory.Exists(dataDir), "asking for the version made the data folder");
    }

    [Theory]
    [InlineData("123456789", 0xCBF43926u)] // the checksum's published check value
    [InlineData("", 0x00000000u)]
    [InlineData("IEND", 0xAE426082u)]      // the tail every PNG file ends with
    public void The_chunk_checksum_matches_the_standard_one(string text, uint expected)
    {
        // Update works on the bare register: the caller supplies the all-ones start and the final
        // inversion.
        uint crc = AppIcon.Crc32.Update(0xFFFFFFFFu, Encoding.ASCII.GetBytes(text)) ^ 0xFFFFFFFFu;
        Assert.Equal(expected, crc);
    }

    [Fact]
    public void The_icon_is_a_valid_png_of_a_tile_that_is_clear_at_its_corners()
    {
        byte[] png = AppIcon.Png();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // Parsing starts after the 8 signature bytes.
        int pos = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        var kinds = new List<string>();
        while (pos < png.Length)
        {
            // PNG numbers are big-endian, and the length counts the body alone.
            int length = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            string kind = Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, length);
            uint stored = (uint)((png[pos + 8 + length] << 24) | (png[pos + 9 + length] << 16) | (png[pos + 10 + length] << 8) | png[pos + 11 + length]);
            // The checksum covers the 4 kind bytes and the body but not the length field, hence
            // length + 4 bytes from pos + 4.
            Assert.Equal(AppIcon.Crc32.Update(0xFFFFFFFFu, png.AsSpan(pos + 4, length + 4)) ^ 0xFFFFFFFFu, stored);
            kinds.Add(kind);
            if (kind == "IHDR")
            {
                width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                // 8 bits a channel and, next, colour type 6 (RGBA): the 4 bytes a pixel that the
                // offsets below count on.
                Assert.Equal(8, body[8]);
                Assert.Equal(6, body[9]);
            }
            if (kind == "IDAT") idat.Write(body);
            // 12 is the length, kind and checksum fields, 4 bytes each.
            pos += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], kinds);
        Assert.Equal((AppIcon.Size, AppIcon.Size), (width, height));

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row has one filter byte before its pixels, which is the + 1 here and in the offsets
        // below.
        int stride = width * 4 + 1;
        Assert.Equal(stride * height, rows.Length);
        byte Alpha(int x, int y) => rows[y * stride + 1 + x * 4 + 3];
        (byte r, byte g, byte b) Rgb(int x, int y) => (rows[y * stride + 1 + x * 4], rows[y * stride + 2 + x * 4], rows[y * stride + 3 + x * 4]);

        // Round corners: see-through outside the tile, opaque inside it.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(width - 1, height - 1));
        Assert.Equal(255, Alpha(width / 2, height / 2));
        // Somewhere in the middle band is the green body.
        Assert.Contains(Enumerable.Range(0, width), x => Rgb(x, height / 2) is var c && c.g > c.r + 40 && c.g > c.b + 40);
    }

    [Fact]
    public void An_icon_that_cannot_be_written_is_one_line_and_exit_1()
    {
        // A path beneath an ordinary file cannot be created, so the write fails whatever the
        // user's rights.
        string file = Path.GetTempFileName();
        try
        {
            var r = GameProcess.Run(["--write-icon", Path.Combine(file, "wriggle.png")]);
            Assert.Equal(1, r.code);
            var line = Assert.Single(r.ErrorLines);
            Assert.StartsWith("Wriggle: could not write the icon to", line);
        }
        finally { File.Delete(file); }
    }
}
