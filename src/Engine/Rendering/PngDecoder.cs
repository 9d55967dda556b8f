using System.Buffers.Binary;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Reads PNG files without a graphics context (tests, tools, headless runs), through StbImageSharp: every colour
/// type and bit depth, palette transparency, interlacing. Anything else, or a damaged file, is an
/// InvalidDataException that says so.
/// </summary>
internal static class PngDecoder
{
    /// <summary>Larger pictures are refused before any pixel memory is taken.</summary>
    public const int MaximumSide = 16384;

    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width, height and RGBA8 pixels with the bottom row first.</summary>
    public static (int width, int height, byte[] rgba) Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        // The header chunk comes first: its length, "IHDR", then width and height.
        if (data.Length < 24 || BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(8)) != 13 || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("damaged PNG file: the header chunk is missing or has the wrong length");
        int width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20));
        if (width <= 0 || height <= 0 || width > MaximumSide || height > MaximumSide)
            throw new InvalidDataException($"PNG size {width}×{height} is not supported");

        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException or NullReferenceException)
        {
            throw new InvalidDataException($"damaged PNG file: {e.Message}", e);
        }
        if (image.Width != width || image.Height != height || image.Data.Length != width * height * 4)
            throw new InvalidDataException("damaged PNG file: the pixels do not match the header");
        return (width, height, BottomRowFirst(image.Data, width, height));
    }

    static byte[] BottomRowFirst(byte[] topRowFirst, int width, int height)
    {
        int stride = width * 4;
        var flipped = new byte[topRowFirst.Length];
        for (int y = 0; y < height; y++)
            topRowFirst.AsSpan(y * stride, stride).CopyTo(flipped.AsSpan((height - 1 - y) * stride, stride));
        return flipped;
    }
}
