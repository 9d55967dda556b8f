/*
 * Checks the quick PNG decoder against StbImageSharp, which serves as the reference. One path
 * builds random pictures with PngFixture, decodes them both ways and compares the bytes; the other
 * feeds pictures the quick decoder must decline and expects null. Rows come out bottom first from
 * the quick decoder, so the reference output is flipped before the comparison.
 */
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Tests.Rendering;

/// <summary>The quick decoder of plain 8-bit pictures gives the full decoder's pixels, and hands it everything else.</summary>
public class PngFastPathTests
{
    static byte[][] RandomRows(int width, int height, int channels, int seed)
    {
        var rng = new Random(seed);
        var rows = new byte[height][];
        for (int y = 0; y < height; y++) { rows[y] = new byte[width * channels]; rng.NextBytes(rows[y]); }
        return rows;
    }

    /// <summary>
    /// StbImageSharp returns the top row first, so row y moves to row height - 1 - y: with 5 rows,
    /// row 0 lands in row 4.
    /// </summary>
    static byte[] FullDecoder(byte[] png, int width, int height)
    {
        var top = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;
        var bottom = new byte[top.Length];
        for (int y = 0; y < height; y++) top.AsSpan(y * width * 4, width * 4).CopyTo(bottom.AsSpan((height - 1 - y) * width * 4));
        return bottom;
    }

    [Theory]
    [InlineData(6, 4, 0)] [InlineData(6, 4, 1)] [InlineData(6, 4, 2)] [InlineData(6, 4, 3)] [InlineData(6, 4, 4)]
    [InlineData(4, 2, 0)] [InlineData(4, 2, 1)] [InlineData(4, 2, 2)] [InlineData(4, 2, 3)] [InlineData(4, 2, 4)]
    public void RgbaAndGreyAlphaPictures_DecodeToTheFullDecodersPixels(int colorType, int channels, byte filter)
    {
        const int width = 7, height = 5;
        // The random bytes stand for rows that are already filtered. Any byte values are valid
        // there, so both decoders must undo the same filter to agree.
        var png = PngFixture.Png(width, height, colorType, 8, RandomRows(width, height, channels, colorType * 10 + filter), filter);

        var fast = PngFastPath.TryDecode(png, width, height);

        Assert.NotNull(fast);
        Assert.Equal(FullDecoder(png, width, height), fast);
    }

    public static TheoryData<string, byte[]> LeftToTheFullDecoder()
    {
        var plain = PngFixture.Png(3, 2, 6, 8, RandomRows(3, 2, 4, 1));
        var interlaced = (byte[])plain.Clone();
        // Byte 28 is the interlace field: 8 signature bytes, 8 for the chunk's length and type,
        // then offset 12 in IHDR.
        interlaced[28] = 1;
        var truncated = PngFixture.Png(3, 2, 6, 8, RandomRows(3, 1, 4, 2)); // one row where two are promised
        var badFilter = PngFixture.Png(3, 2, 6, 8, RandomRows(3, 2, 4, 3), filter: 9);
        return new()
        {
            { "interlaced", interlaced },
            { "16-bit", PngFixture.Png(3, 2, 6, 16, RandomRows(6, 2, 4, 4)) },
            { "RGB", PngFixture.Png(3, 2, 2, 8, RandomRows(3, 2, 3, 5)) },
            { "palette", PngFixture.Png(3, 1, 3, 8, [[0, 1, 0]], palette: [0, 0, 0, 255, 255, 255]) },
            { "truncated", truncated },
            { "unknown filter", badFilter },
        };
    }

    [Theory]
    [MemberData(nameof(LeftToTheFullDecoder))]
    public void WhatItDoesNotRead_IsLeftToTheFullDecoder(string kind, byte[] png)
    {
        // Byte 23 is the low byte of the big-endian height, 1 for the palette picture and 2 for
        // the others, so the size passed always matches the header.
        Assert.True(PngFastPath.TryDecode(png, 3, png[23]) is null, kind);
    }
}
