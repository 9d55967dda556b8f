/*
 * Checks the PNG reader behind Texture2D.FromPng with small files from PngFixture. The good
 * pictures cover colour types, row filters, packed palette indices and transparency, and are
 * compared pixel by pixel through GetPixel. Textures count y from the bottom while the file starts
 * at the top, so file row y is read back at height - 1 - y. Damaged input must end in
 * InvalidDataException.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void FromPng_DecodesRgba_WithTheBottomRowFirst()
    {
        var png = PngFixture.Png(2, 2, 6, 8, [[255, 0, 0, 255, 0, 255, 0, 128], [0, 0, 255, 255, 10, 20, 30, 40]]);
        var tex = Texture2D.FromPng(png);
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(0, 1)); // first file row is the top
        // The second pixel of the top file row is green with alpha 128, so alpha must come through
        // as stored.
        Assert.Equal(128 / 255f, tex.GetPixel(1, 1).A, 1e-4f);
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
    }

    [Fact]
    public void FromPng_UndoesRowFilters()
    {
        // Filter 2 (up) on every row: the second row's bytes are differences from the first.
        var png = PngFixture.Png(1, 2, 2, 8, [[100, 50, 25], [10, 10, 10]], filter: 2);
        var tex = Texture2D.FromPng(png);
        // Adding the row above gives 100 + 10, 50 + 10 and 25 + 10. The first row has nothing
        // above it and counts from zero, so it stays as written.
        Assert.Equal(new Color(110 / 255f, 60 / 255f, 35 / 255f), tex.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(6, 4, 1)]
    [InlineData(6, 4, 3)]
    [InlineData(6, 4, 4)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 3, 3)]
    [InlineData(2, 3, 4)]
    [InlineData(0, 1, 3)]
    [InlineData(0, 1, 4)]
    public void FromPng_UndoesTheFiltersThatLookLeftAndUp(int colorType, int channels, byte filter)
    {
        // Bytes filtered the way an encoder would, over three rows so every row has a row above but the first.
        const int width = 5, height = 3;
        // Holds the pixels the decoder must give back; filtered holds what is written to the file.
        var image = new byte[height][];
        var rng = new Random(colorType * 10 + filter);
        for (int y = 0; y < height; y++) { image[y] = new byte[width * channels]; rng.NextBytes(image[y]); }
        var filtered = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            filtered[y] = new byte[width * channels];
            for (int i = 0; i < width * channels; i++)
            {
                // a is the same channel one pixel to the left, b the byte above, c the byte above
                // and to the left. Neighbours outside the picture count as 0.
                int a = i >= channels ? image[y][i - channels] : 0, b = y > 0 ? image[y - 1][i] : 0, c = y > 0 && i >= channels ? image[y - 1][i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour nearest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and
                // c is taken.
                int predictor = filter switch { 1 => a, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The cast wraps modulo 256: 5 - 10 is stored as 251, and the decoder gets 5 back
                // from 251 + 10.
                filtered[y][i] = (byte)(image[y][i] - predictor);
            }
        }
        var tex = Texture2D.FromPng(PngFixture.Png(width, height, colorType, 8, filtered, filter));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var pixel = tex.GetPixel(x, height - 1 - y);
                Assert.Equal(image[y][x * channels] / 255f, pixel.R, 1e-4f);
                // The last channel is alpha for RGBA and blue for RGB. A grey picture has one
                // sample, which green must repeat.
                Assert.Equal(image[y][x * channels + channels - 1] / 255f, channels == 4 ? pixel.A : channels == 3 ? pixel.B : pixel.G, 1e-4f);
            }
    }

    [Fact]
    public void FromPng_ReadsPackedPaletteImagesWithTransparency()
    {
        // 2-bit palette indices 0..3 packed into one byte; entry 1 is transparent.
        var png = PngFixture.Png(4, 1, 3, 2, [[0b00_01_10_11]], palette: [0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 255, 0], trns: [255, 0]);
        // Pixels are taken from the high bits down, so the byte gives indices 0, 1, 2, 3. The
        // transparency list has two entries for four colours; those past its end are opaque.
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
        // Three bytes cannot hold the 8-byte PNG signature, so this must fail before any chunk is
        // read.
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(data));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void FromPng_RefusesTruncatedImageData()
    {
        // The data unpacks to 5 bytes, a filter byte and one pixel, where four rows of 1 + 16
        // bytes make 68.
        var png = PngFixture.Png(4, 4, 6, 8, [[1, 2, 3, 4]]); // one row where four are promised
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(png));
    }

    [Fact]
    public void FromPng_ReportsAShortHeaderChunkAsDamaged()
    {
        var png = PngFixture.Png(1, 1, 6, 8, [[1, 2, 3, 4]]);
        // Shrink the IHDR chunk's declared length from 13 to 4 bytes: its fields then run off the chunk.
        png[11] = 4;
        // Byte 11 is the low byte of the big-endian length that follows the signature. Four bytes
        // hold the width only, so the height already lies outside the chunk, and that must surface
        // as InvalidDataException rather than a range error.
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(png));
        Assert.Contains("damaged", e.Message);
    }
}
