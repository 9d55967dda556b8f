using StbImageWriteSharp;

namespace Engine.Rendering;

/// <summary>
/// Writes 8-bit RGBA images as PNG through StbImageWriteSharp: what tools need to store generated pictures that
/// <see cref="PngDecoder"/> and any image viewer read back.
/// </summary>
public static class PngEncoder
{
    /// <param name="rgba">Rows from the top of the picture down, four bytes a pixel.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"expected {(long)width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));

        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba.ToArray(), width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
