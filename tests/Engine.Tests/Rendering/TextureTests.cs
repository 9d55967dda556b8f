using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>A minimal PNG writer for fixtures: one IDAT, the given filter byte on every row.</summary>
    static byte[] Png(int width, int height, int colorType, int bitDepth, byte[][] rows, byte filter = 0, byte[]? palette = null, byte[]? trns = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            Span<byte> len = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            file.Write(len);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            file.Write(typed);
            file.Write(new byte[4]); // the decoder does not check CRCs
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        Chunk("IHDR", header);
        if (palette is not null) Chunk("PLTE", palette);
        if (trns is not null) Chunk("tRNS", trns);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            foreach (var row in rows) { z.WriteByte(filter); z.Write(row); }
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void FromPng_DecodesRgba_WithTheBottomRowFirst()
    {
        var png = Png(2, 2, 6, 8, [[255, 0, 0, 255, 0, 255, 0, 128], [0, 0, 255, 255, 10, 20, 30, 40]]);
        var tex = Texture2D.FromPng(png);
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(0, 1)); // first file row is the top
        Assert.Equal(128 / 255f, tex.GetPixel(1, 1).A, 1e-4f);
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
    }

    [Fact]
    public void FromPng_UndoesRowFilters()
    {
        // Filter 2 (up) on every row: the second row's bytes are differences from the first.
        var png = Png(1, 2, 2, 8, [[100, 50, 25], [10, 10, 10]], filter: 2);
        var tex = Texture2D.FromPng(png);
        Assert.Equal(new Color(110 / 255f, 60 / 255f, 35 / 255f), tex.GetPixel(0, 0));
    }

    [Fact]
    public void FromPng_ReadsPackedPaletteImagesWithTransparency()
    {
        // 2-bit palette indices 0..3 packed into one byte; entry 1 is transparent.
        var png = Png(4, 1, 3, 2, [[0b00_01_10_11]], palette: [0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 255, 0], trns: [255, 0]);
        var tex = Texture2D.FromPng(png);
        Assert.Equal(Color.Black, tex.GetPixel(0, 0));
        Assert.Equal(0f, tex.GetPixel(1, 0).A);
        Assert.Equal(Color.Red, tex.GetPixel(2, 0));
        Assert.Equal(Color.Green, tex.GetPixel(3, 0));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "signature")]
    public void FromPng_RefusesWhatIsNotAPng(byte[] data, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(data));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void FromPng_RefusesTruncatedImageData()
    {
        var png = Png(4, 4, 6, 8, [[1, 2, 3, 4]]); // one row where four are promised
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(png));
    }
}
