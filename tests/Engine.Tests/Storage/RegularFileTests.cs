/*
 * Checks reading whole files under a size limit, both as text and as bytes. Each test writes known
 * bytes to a temporary file and compares what RegularFile returns. The limit is part of the
 * contract: a file may be exactly that long, and one byte more is an IOException.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class RegularFileTests
{
    /// <summary>
    /// The byte order mark picks the encoding and is not part of the result. Without one, the bytes
    /// are read as UTF-8. An invalid byte such as 0xFF becomes U+FFFD and does not stop the read.
    /// </summary>
    public static TheoryData<byte[], string> Texts => new()
    {
        { Encoding.UTF8.GetBytes("{\"名前\": 1}"), "{\"名前\": 1}" },
        { [0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b'], "ab" },
        { Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("ünï")).ToArray(), "ünï" },
        { Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes("xy")).ToArray(), "xy" },
        { [], "" },
        { [(byte)'a', 0xFF, (byte)'b'], "a\uFFFDb" },
    };

    [Theory, MemberData(nameof(Texts))]
    public void ReadAllText_DecodesUtf8AndHonoursAByteOrderMark(byte[] bytes, string expected)
    {
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.File("t.json"), bytes);
        Assert.Equal(expected, RegularFile.ReadAllText(temp.File("t.json"), 1024));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(81920)]
    [InlineData(300_001)]
    public void ReadAllBytes_ReturnsTheWholeFile(int length)
    {
        using var temp = new TempFolder();
        var bytes = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(temp.File("b.bin"), bytes);
        Assert.Equal(bytes, RegularFile.ReadAllBytes(temp.File("b.bin"), length));
        // One byte below the file's length must already fail. For the empty file the limit becomes
        // -1, and even that read is refused.
        Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(temp.File("b.bin"), length - 1));
    }
}
