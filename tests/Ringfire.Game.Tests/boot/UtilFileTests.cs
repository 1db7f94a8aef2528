/*
 * Exercises the Util file functions on real files in the host's data folder. WriteStringToFile and
 * ReadStringFromFile handle plain text that is scrambled on disk, while WriteEncryToFile and
 * ReadEncryFromFile handle the stored line as it is. Several tests plant or alter a file directly
 * and then read it back through Util to pin down what odd content yields. The failed write is
 * staged with FailingStream, put in through the static Util.WriteStreamWrapper.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Boot;

public class UtilFileTests : GameTestBase
{
    [Fact]
    public void SavedTextReadsBackAndTheFileIsOneScrambledLine()
    {
        Assert.True(Util.WriteStringToFile("{\"_money\":1500}\nsecond line", "user_4.dat"));
        Assert.Equal("{\"_money\":1500}\nsecond line", Util.ReadStringFromFile("user_4.dat"));
        var raw = File.ReadAllText(Path.Combine(Host.DataFolder, "user_4.dat"));
        Assert.EndsWith("\n", raw);
        // The closing newline is trimmed first, or Split would count an empty second line. The
        // newline inside the saved text must not show up in the file.
        Assert.Single(raw.TrimEnd('\n').Split('\n'));
        Assert.DoesNotContain("_money", raw);
    }

    [Fact]
    public void MissingFileIsNone()
    {
        Assert.Null(Util.ReadEncryFromFile("nothing.dat"));
        Assert.Null(Util.ReadStringFromFile("nothing.dat"));
    }

    [Fact]
    public void TextThatIsNotBase64ReadsAsMissing()
    {
        // The characters < and " are outside the Base64 alphabet, so decoding fails and the reader
        // answers null, just as for a missing file.
        File.WriteAllText(Path.Combine(Host.DataFolder, "opts.dat"), "<option bgm=\"true\" />\n");
        Assert.Null(Util.ReadStringFromFile("opts.dat"));
    }

    [Fact]
    public void OnlyTheFirstLineIsRead()
    {
        // The first line ends in \r\n, so this also shows that the carriage return is not part of
        // the result.
        File.WriteAllText(Path.Combine(Host.DataFolder, "a.dat"), "first\r\nsecond\nthird");
        Assert.Equal("first", Util.ReadEncryFromFile("a.dat"));
    }

    [Fact]
    public void ChecksumMismatchInASaveIsNotLookedAt()
    {
        Util.WriteStringToFile("coins=100", "user_4.dat");
        var path = Path.Combine(Host.DataFolder, "user_4.dat");
        var block = Convert.FromBase64String(File.ReadAllText(path).Trim());
        // One flipped bit changes the text only after its first six characters: "coins=" still
        // reads back, the whole no longer equals what was saved, and the result is not null.
        block[12 + 6] ^= 0x01;
        File.WriteAllText(path, Convert.ToBase64String(block) + "\n");
        var text = Util.ReadStringFromFile("user_4.dat");
        Assert.NotNull(text);
        Assert.Equal("coins=", text![..6]);
        Assert.NotEqual("coins=100", text);
    }

    [Fact]
    public void ShortBlockReadsAsEmptyText()
    {
        // Valid Base64 of only six bytes gives empty text, not the null that stands for a missing
        // or undecodable file.
        Util.WriteEncryToFile(Convert.ToBase64String(new byte[6]), "short.dat");
        Assert.Equal("", Util.ReadStringFromFile("short.dat"));
    }

    [Fact]
    public void FailedWriteKeepsTheOldFileAndLeavesNoTemporary()
    {
        // The good save has to be written before the wrapper goes in, or it would be cut off too.
        Util.WriteStringToFile("old save", "user_4.dat");
        Util.WriteStreamWrapper = inner => new FailingStream(inner, failAfterBytes: 10);

        Assert.False(Util.WriteStringToFile("new save that is much longer than ten bytes", "user_4.dat"));

        // The hook is static and would go on wrapping later writes.
        Util.WriteStreamWrapper = null;
        Assert.Equal("old save", Util.ReadStringFromFile("user_4.dat"));
        // Comparing the whole folder listing catches a part-written file left under any name.
        Assert.Equal(new[] { "user_4.dat" }, Directory.GetFiles(Host.DataFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void WriteReplacesTheOldFile()
    {
        // The longer text goes first, so a write that did not shorten the file would leave a tail
        // behind.
        Util.WriteStringToFile("a much longer first save text", "user_4.dat");
        Util.WriteStringToFile("short", "user_4.dat");
        Assert.Equal("short", Util.ReadStringFromFile("user_4.dat"));
    }

    /// <summary>
    /// Android uses the parent of the data path, iPhone swaps the last folder for Documents, and
    /// Linux uses the data path itself.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "/data/user/0/game/files", "/data/user/0/game/opts.dat")]
    [InlineData(RuntimePlatform.IPhonePlayer, "/var/app/Library/files", "/var/app/Library/Documents/opts.dat")]
    [InlineData(RuntimePlatform.LinuxPlayer, "/home/p/.local/share/Ringfire", "/home/p/.local/share/Ringfire/opts.dat")]
    public void DocumentsPathFollowsThePlatform(RuntimePlatform kind, string dataPath, string expected)
    {
        Host.World.Platform.Kind = kind;
        Host.World.Platform.PersistentDataPath = dataPath;
        Assert.Equal(expected, Util.PathForDocumentsFile("opts.dat").Replace('\\', '/'));
    }

    /// <summary>Writes a few bytes, then fails as a full disk would.</summary>
    private sealed class FailingStream : Stream
    {
        private readonly Stream _inner;
        /// <summary>
        /// Bytes that may still pass, counted over all writes to this stream.
        /// </summary>
        private int _left;

        public FailingStream(Stream inner, int failAfterBytes)
        {
            _inner = inner;
            _left = failAfterBytes;
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With 10 left, a write of 25 passes 10 on and then throws, so a partial result really
            // reaches the inner stream. A write of exactly 10 succeeds, and the next non-empty one
            // throws at once.
            int n = Math.Min(count, _left);
            _inner.Write(buffer, offset, n);
            _left -= n;
            if (n < count) throw new IOException("disk full");
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => _inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
