using Wriggle.Tests.Game;
using System.Text;
using Wriggle.Tests.Engine.Storage;

namespace Wriggle.Tests.Engine.Diagnostics;

public class LogFileFullDiskTests
{
    /// <summary>A file on a disk with room for <see cref="room"/> bytes: a write past it puts down what fits, then fails as a full disk does.</summary>
    sealed class FillingFile(string path, long room) : Stream
    {
        readonly FileStream inner = new(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
        public override void Write(byte[] buffer, int offset, int count)
        {
            long free = room - inner.Length;
            if (count <= free)
            {
                inner.Write(buffer, offset, count);
                return;
            }
            if (free > 0) inner.Write(buffer, offset, (int)free);
            throw new IOException("No space left on device");
        }
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Theory]
    // room on the disk; whether the reason still fits once the half line is cut off
    [InlineData(1150, true)]    // five lines and most of a sixth: the cut frees room for the reason
    [InlineData(1000, false)]   // exactly five lines: the sixth writes nothing and the reason does not fit
    [InlineData(1010, false)]   // a sliver of the sixth: cut off, and the reason does not fit either
    public void A_full_disk_leaves_whole_lines_and_says_why_when_it_fits(long room, bool reasonFits)
    {
        var folder = TestDataFolder.Fresh("fulldisk");
        var path = Path.Combine(folder, LogFile.FileName);
        var warnings = new List<string>();
        void Listen(Log.Entry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        TestRun.LogOpener(p => new FillingFile(p, room));
        Log.MessageLogged += Listen;
        try
        {
            var file = LogFile.Attach(folder);
            Assert.NotNull(file);
            // Each line takes 200 bytes in the file: 30 of time and level, 169 of text, the line end.
            for (int i = 0; i < 8; i++) Log.Info(i.ToString("0") + new string('x', 168));
            Assert.Null(LogFile.Current);
        }
        finally
        {
            // Back to the ordinary file before the next lines of this test.
            TestRun.LogOpener(null);
            Log.MessageLogged -= Listen;
            LogFile.Detach();
        }

        var text = File.ReadAllText(path, Encoding.UTF8);
        Assert.EndsWith("\n", text);
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.All(lines[..5], l => Assert.Equal(200 - 1, l.Length));
        Assert.Equal(reasonFits ? 6 : 5, lines.Length);
        if (reasonFits) Assert.Contains("Stopped writing the log file: No space left on device", lines[^1]);
        // The other sinks are told in every case, once.
        Assert.Single(warnings, w => w.StartsWith("Stopped writing the log file", StringComparison.Ordinal));
    }
}
