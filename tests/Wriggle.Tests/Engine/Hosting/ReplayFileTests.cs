/*
 * Checks that a ReplayFile survives ToBytes and Parse, and that spoiled bytes are refused with a
 * ReplayFileException. Sample builds one small file, and Flip and Version make damaged copies of
 * its bytes for the refusal tests. The size test goes through ReplayFile.Read and a temporary file
 * on disk, since the bound is on the file's length.
 */
using System.Buffers.Binary;

namespace Wriggle.Tests.Engine.Hosting;

/// <summary>The replay file: what it keeps, and what it refuses by its bytes alone.</summary>
public class ReplayFileTests
{
    static ReplayFile Sample()
    {
        var f = new ReplayFile { stepCount = 3, steps = [0, 0, 1, 0, 0, 128, 63, 0, 0, 0, 64] };
        f.header["seed"] = 5;
        f.header["game"] = "Wriggle";
        f.trailer["result"] = "{\"roundsFinished\":1}";
        return f;
    }

    [Fact]
    public void A_file_reads_back_as_written()
    {
        var bytes = Sample().ToBytes();
        // The format opens with an eight-byte magic, which puts the version number at offset 8,
        // where the Version helper writes it.
        Assert.Equal(ReplayFile.Magic, bytes[..8]);
        var back = ReplayFile.Parse(bytes);
        Assert.Equal(3, back.stepCount);
        Assert.Equal(Sample().steps, back.steps);
        Assert.Equal(5, back.HeaderLong("seed"));
        Assert.Equal("{\"roundsFinished\":1}", back.trailer["result"]!.GetValue<string>());
    }

    /// <summary>
    /// The second value is text that the message must contain, so the order of checks inside Parse
    /// matters: a changed version has to be reported as such, and a file one byte short as cut
    /// short, not as damaged.
    /// </summary>
    public static TheoryData<string, string> Spoiled() => new()
    {
        { "one byte changed", "damaged" },
        { "cut in half", "cut short" },
        { "cut by one byte", "cut short" },
        { "another version", "format version 2" },
        { "not a replay", "not a replay" },
        { "empty", "not a replay" },
        { "bytes added", "damaged" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_spoiled_file_is_refused_with_what_is_wrong(string how, string says)
    {
        var bytes = Sample().ToBytes();
        // The last arm catches every label not listed, here "bytes added". A new row in Spoiled
        // needs its own arm, or it will only test one appended zero byte.
        byte[] spoiled = how switch
        {
            "one byte changed" => Flip(bytes, bytes.Length - 20),
            "cut in half" => bytes[..(bytes.Length / 2)],
            "cut by one byte" => bytes[..^1],
            "another version" => Version(bytes, 2),
            "not a replay" => "{\"ints\":{}}"u8.ToArray(),
            "empty" => [],
            _ => [.. bytes, 0],
        };
        // The name given to Parse must come first in the message, which must also stay on one
        // line.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(spoiled, "r.wrp"));
        Assert.StartsWith("r.wrp: ", e.Message);
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_single_byte_changed_is_refused_never_read_as_another_replay()
    {
        var bytes = Sample().ToBytes();
        // Covers every position in the file, magic and version included, so only the exception
        // type is checked: the message differs with the place of the damage.
        for (int i = 0; i < bytes.Length; i++)
            Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Flip(bytes, i)));
    }

    [Fact]
    public void A_file_over_the_size_bound_is_refused_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), $"wriggle-big-{Guid.NewGuid():N}.wrp");
        try
        {
            // SetLength gives the file its size, one byte over the bound, without this test having
            // to build that much data. The stream is closed before Read opens the path.
            using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxBytes + 1);
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            Assert.Contains("too large", e.Message);
        }
        finally { File.Delete(path); }
    }

    static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy, so the caller can spoil the same array again at another position.
        var c = (byte[])b.Clone();
        // XOR with a non-zero mask flips one bit, so the result differs from the old byte whatever
        // its value was.
        c[at] ^= 0x10;
        return c;
    }

    static byte[] Version(byte[] b, ushort v)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(8), v);
        return c;
    }
}
