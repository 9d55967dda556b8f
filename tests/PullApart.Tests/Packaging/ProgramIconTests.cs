/*
 * Reads the .ico and .icns files from the source tree and walks their binary tables entry by
 * entry. For each entry the bounds are checked first, then PngSize reads the real dimensions of
 * the embedded picture. The sizes found must match the expected set exactly, so a missing or an
 * extra one fails.
 */
using System.Buffers.Binary;

namespace PullApart.Tests.Packaging;

/// <summary>The icon files the Windows program and the macOS bundle carry: whole, with a picture for every size they name.</summary>
public class ProgramIconTests
{
    /// <summary>
    /// Climbs from the test output folder to the one holding the solution file, so it works at
    /// whatever depth the build puts the binaries.
    /// </summary>
    static string IconFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PullApart.sln"))) return Path.Combine(dir.FullName, "src", "PullApart", "Packaging", "icons");
        throw new DirectoryNotFoundException("the repository (PullApart.sln) is not above the test folder");
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    static (int, int) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        // The 8 signature bytes are followed by the chunk's length and type, 4 bytes each, so
        // width starts at 16 and height at 20.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void TheWindowsIcon_HoldsEachSizeFrom16To256()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconFolder(), "PullApart.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow a 6-byte header, so the third starts at 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes it as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= ico.Length, $"the {size} px picture runs past the file's end");
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void TheMacIcon_HoldsEachSizeItNames()
    {
        var icns = File.ReadAllBytes(Path.Combine(IconFolder(), "PullApart.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256 };
        var found = new Dictionary<string, int>();
        // The first entry follows the 8-byte file header. An entry's length includes its own 8
        // bytes of type and length; requiring more than 8 also guarantees that the loop moves
        // forward.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"the {type} entry runs past the file's end");
            var (w, h) = PngSize(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(w, h);
            found[type] = w;
            at += length;
        }
        Assert.Equal(expected, found);
    }
}
