using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// The common shape of the game's pictures, decoded through the runtime's own zlib: 8-bit RGBA or grey with alpha,
/// not interlaced, with no chunks besides the usual ancillary ones. StbImageSharp's inflate is several times slower
/// and the two UI banners alone took 18 ms of the scene load. Anything else, and any file this path cannot read
/// to the end, is left to the full decoder (which reads it or says what is wrong), so results never differ.
/// </summary>
internal static class PngFastPath
{
    /// <summary>RGBA8 pixels with the bottom row first, or null when the full decoder should read the file.</summary>
    public static byte[]? TryDecode(byte[] data, int width, int height)
    {
        try { return Decode(data, width, height); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    static byte[]? Decode(byte[] data, int width, int height)
    {
        // IHDR at 8: bit depth, colour type, compression, filter, interlace after width and height.
        if (data[24] != 8 || data[26] != 0 || data[27] != 0 || data[28] != 0) return null;
        int channels = data[25] switch { 6 => 4, 4 => 2, _ => 0 };
        if (channels == 0) return null;

        using var compressed = new MemoryStream();
        bool ended = false;
        for (int at = 33; at + 12 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            if (length < 0 || at + 12 + (long)length > data.Length) return null;
            var type = data.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) compressed.Write(data, at + 8, length);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            else if ((type[0] & 0x20) == 0) return null; // another critical chunk (a palette, Apple's CgBI, ...)
            at += 12 + length;
        }
        if (!ended || compressed.Length == 0) return null;

        int stride = width * channels;
        var pixels = new byte[(long)width * height * 4];
        var raw = new byte[stride + 1];
        var previous = new byte[stride];
        var current = new byte[stride];
        compressed.Position = 0;
        // Row by row, so the only large buffer is the picture itself.
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            inflate.ReadExactly(raw);
            if (!Unfilter(raw[0], raw.AsSpan(1), previous, current, channels)) return null;
            var output = pixels.AsSpan((height - 1 - y) * width * 4, width * 4);
            if (channels == 4) current.CopyTo(output);
            else
            {
                for (int x = 0, o = 0; x < stride; x += 2, o += 4)
                {
                    byte grey = current[x];
                    output[o] = grey; output[o + 1] = grey; output[o + 2] = grey; output[o + 3] = current[x + 1];
                }
            }
            (previous, current) = (current, previous);
        }
        return pixels;
    }

    static bool Unfilter(byte filter, ReadOnlySpan<byte> raw, ReadOnlySpan<byte> above, Span<byte> row, int bpp)
    {
        switch (filter)
        {
            case 0: raw.CopyTo(row); return true;
            case 1:
                for (int i = 0; i < raw.Length; i++) row[i] = (byte)(raw[i] + (i >= bpp ? row[i - bpp] : 0));
                return true;
            case 2:
                for (int i = 0; i < raw.Length; i++) row[i] = (byte)(raw[i] + above[i]);
                return true;
            case 3:
                for (int i = 0; i < raw.Length; i++) row[i] = (byte)(raw[i] + (((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1));
                return true;
            case 4:
                for (int i = 0; i < raw.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    row[i] = (byte)(raw[i] + Paeth(a, b, c));
                }
                return true;
            default: return false;
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
