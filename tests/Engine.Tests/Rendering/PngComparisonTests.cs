/*
 * Checks that stored PNG files are compared by their decoded pixels and not by their bytes.
 * Picture makes a small image and OtherEncoding writes the same pixels as a different file. The
 * tests feed such files to HoldsPixels and to WriteIfChanged, which should rewrite a file only
 * when its picture differs.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Regenerated pictures keep their stored file when only the encoding, not the picture, differs.</summary>
public sealed class PngComparisonTests : IDisposable
{
    const int Width = 3, Height = 2;
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("png-comparison-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Top row first: a red-to-blue ramp over a half-transparent grey row.</summary>
    static byte[] Picture()
    {
        var rgba = new List<byte>();
        // The three pixels have red 255, 155, 55 and blue 0, 100, 200.
        for (int x = 0; x < Width; x++) rgba.AddRange([(byte)(255 - x * 100), 0, (byte)(x * 100), 255]);
        for (int x = 0; x < Width; x++) rgba.AddRange([128, 128, 128, 128]);
        return rgba.ToArray();
    }

    /// <summary>The same picture through another encoder: the fixture writer, with the Up filter on every row.</summary>
    static byte[] OtherEncoding(byte[] rgba)
    {
        var rows = Enumerable.Range(0, Height).Select(y =>
        {
            var row = rgba.AsSpan(y * Width * 4, Width * 4).ToArray();
            if (y == 0) return row;
            // The byte wraps around: 128 - 255 is stored as 129, and a decoder adds 255 back
            // modulo 256 to get 128. The row above is read from the unfiltered rgba, as the filter
            // requires.
            for (int i = 0; i < row.Length; i++) row[i] -= rgba[(y - 1) * Width * 4 + i]; // Up: the difference to the row above
            return row;
        }).ToArray();
        return PngFixture.Png(Width, Height, 6, 8, rows, filter: 2);
    }

    public static TheoryData<string, bool> Cases() => new()
    {
        { "same pixels, other encoding", true },
        { "one pixel differs", false },
        { "other size", false },
        { "damaged file", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HoldsPixels_IsTrueOnlyForTheSameSizeAndPixels(string storedCase, bool expected)
    {
        var rgba = Picture();
        // Byte 5 is the green of the second pixel, raised from 0 to 1. The other size swaps width
        // and height over the same 24 bytes, so only the dimensions differ. The damaged file is
        // cut to 40 bytes and must give false, not an exception.
        var stored = storedCase switch
        {
            "same pixels, other encoding" => OtherEncoding(rgba),
            "one pixel differs" => PngEncoder.Encode(Width, Height, rgba.Select((b, i) => i == 5 ? (byte)(b + 1) : b).ToArray()),
            "other size" => PngEncoder.Encode(Height, Width, rgba),
            _ => OtherEncoding(rgba)[..40],
        };
        // Guards the setup: since the stored bytes always differ from the encoder's output, a
        // plain byte comparison could not pass the true case.
        Assert.NotEqual(PngEncoder.Encode(Width, Height, rgba), stored);
        Assert.Equal(expected, PngComparison.HoldsPixels(stored, Width, Height, rgba));
    }

    [Fact]
    public void WriteIfChanged_LeavesAFileWithThePictureAlone_AndReplacesOneWithout()
    {
        var path = Path.Combine(folder, "Picture.png");
        var rgba = Picture();
        var stored = OtherEncoding(rgba);
        File.WriteAllBytes(path, stored);

        Assert.False(PngComparison.WriteIfChanged(path, Width, Height, rgba));
        // The exact old bytes must remain; a rewrite with the same picture would change the
        // encoding.
        Assert.Equal(stored, File.ReadAllBytes(path));

        rgba[0] = 7;
        Assert.True(PngComparison.WriteIfChanged(path, Width, Height, rgba));
        Assert.True(PngComparison.HoldsPixels(File.ReadAllBytes(path), Width, Height, rgba));
    }
}
