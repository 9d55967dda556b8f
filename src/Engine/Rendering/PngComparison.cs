namespace Engine.Rendering;

/// <summary>
/// Whether a stored PNG file already shows a picture. Tools that regenerate pictures keep such a file as it is:
/// PNG encoders differ in filtering and compression, and a change of encoder must not rewrite every picture whose
/// pixels did not change.
/// </summary>
public static class PngComparison
{
    /// <param name="rgba">Rows from the top of the picture down, four bytes a pixel, as <see cref="PngEncoder.Encode"/> takes them.</param>
    /// <returns>True when png decodes to exactly this size and these pixels; false when it differs or cannot be read.</returns>
    public static bool HoldsPixels(byte[] png, int width, int height, ReadOnlySpan<byte> rgba)
    {
        int w, h;
        byte[] bottomRowFirst;
        try { (w, h, bottomRowFirst) = PngDecoder.Decode(png); }
        catch (InvalidDataException) { return false; }
        if (w != width || h != height || rgba.Length != bottomRowFirst.Length) return false;
        int row = width * 4;
        for (int y = 0; y < height; y++)
            if (!bottomRowFirst.AsSpan((height - 1 - y) * row, row).SequenceEqual(rgba.Slice(y * row, row))) return false;
        return true;
    }

    /// <summary>Encodes and writes the picture unless the file at path holds it already; true when it wrote.</summary>
    public static bool WriteIfChanged(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (File.Exists(path) && HoldsPixels(File.ReadAllBytes(path), width, height, rgba)) return false;
        Storage.AtomicFile.WriteAllBytes(path, PngEncoder.Encode(width, height, rgba));
        return true;
    }
}
