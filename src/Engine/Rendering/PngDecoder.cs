using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// A small PNG reader so textures load without a graphics context (tests, tools, headless runs).
/// Supports every colour type at every legal bit depth, with palette transparency; interlaced files are refused.
/// </summary>
internal static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width, height and RGBA8 pixels with the bottom row first.</summary>
    public static (int width, int height, byte[] rgba) Decode(byte[] data)
    {
        try { return DecodeChecked(data); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"damaged PNG file: {e.Message}", e);
        }
    }

    static (int width, int height, byte[] rgba) DecodeChecked(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (length < 0 || pos + 12 + (long)length > data.Length) throw new InvalidDataException("PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG files are not supported");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": transparency = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + length;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException($"PNG size {width}×{height} is not supported");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not valid") };
        if (colorType == 3 && palette is null) throw new InvalidDataException("palette PNG without a PLTE chunk");
        int bitsPerPixel = channels * bitDepth;
        int stride = (width * bitsPerPixel + 7) / 8;
        int bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        var raw = Inflate(idat.ToArray(), (stride + 1) * height);
        Unfilter(raw, stride, height, bytesPerPixel);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            int outRow = (height - 1 - y) * width * 4;
            // The shipped textures are 8-bit RGBA or RGB: rows copy straight across. Everything else goes pixel by pixel.
            if (bitDepth == 8 && colorType == 6)
                Buffer.BlockCopy(raw, row, rgba, outRow, stride);
            else if (bitDepth == 8 && colorType == 2 && transparency is null)
                RgbRow(raw.AsSpan(row, stride), rgba.AsSpan(outRow, width * 4));
            else
                for (int x = 0; x < width; x++)
                    WritePixel(raw, row, x, bitDepth, colorType, palette, transparency, rgba.AsSpan(outRow + x * 4, 4));
        }
        return (width, height, rgba);
    }

    static byte[] Inflate(byte[] compressed, int expected)
    {
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var result = new byte[expected];
        int read = 0;
        while (read < expected)
        {
            int n = z.Read(result, read, expected - read);
            if (n == 0) throw new InvalidDataException("PNG image data is shorter than its size says");
            read += n;
        }
        return result;
    }

    static void RgbRow(ReadOnlySpan<byte> rgb, Span<byte> rgba)
    {
        for (int i = 0, o = 0; i + 2 < rgb.Length; i += 3, o += 4)
        {
            rgba[o] = rgb[i];
            rgba[o + 1] = rgb[i + 1];
            rgba[o + 2] = rgb[i + 2];
            rgba[o + 3] = 255;
        }
    }

    /// <summary>Undoes each row's filter in place; the row above the first counts as zeros.</summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var zeros = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            int filter = raw[start];
            var cur = raw.AsSpan(start + 1, stride);
            ReadOnlySpan<byte> prev = y > 0 ? raw.AsSpan(start - stride, stride) : zeros;
            int lead = Math.Min(bpp, stride);
            switch (filter)
            {
                case 0: break;
                case 1:
                    for (int i = bpp; i < stride; i++) cur[i] += cur[i - bpp];
                    break;
                case 2:
                    for (int i = 0; i < stride; i++) cur[i] += prev[i];
                    break;
                case 3:
                    for (int i = 0; i < lead; i++) cur[i] += (byte)(prev[i] / 2);
                    for (int i = bpp; i < stride; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) / 2);
                    break;
                case 4:
                    for (int i = 0; i < lead; i++) cur[i] += prev[i]; // Paeth(0, b, 0) is b
                    for (int i = bpp; i < stride; i++) cur[i] += (byte)Paeth(cur[i - bpp], prev[i], prev[i - bpp]);
                    break;
                default: throw new InvalidDataException($"PNG filter type {filter} is not valid");
            }
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WritePixel(byte[] raw, int row, int x, int depth, int colorType, byte[]? palette, byte[]? trns, Span<byte> dst)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        Span<int> s = stackalloc int[4];
        for (int ch = 0; ch < channels; ch++) s[ch] = Sample(raw, row, x * channels + ch, depth);
        int max = (1 << depth) - 1;
        byte Scale(int v) => depth == 8 ? (byte)v : (byte)(v * 255 / max);
        switch (colorType)
        {
            case 0:
                dst[0] = dst[1] = dst[2] = Scale(s[0]);
                dst[3] = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == s[0] ? (byte)0 : (byte)255;
                break;
            case 2:
                dst[0] = Scale(s[0]); dst[1] = Scale(s[1]); dst[2] = Scale(s[2]);
                dst[3] = trns is { Length: >= 6 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == s[0]
                    && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == s[1] && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == s[2] ? (byte)0 : (byte)255;
                break;
            case 3:
                int index = s[0];
                if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette index {index} is outside the palette");
                dst[0] = palette[index * 3]; dst[1] = palette[index * 3 + 1]; dst[2] = palette[index * 3 + 2];
                dst[3] = trns is not null && index < trns.Length ? trns[index] : (byte)255;
                break;
            case 4:
                dst[0] = dst[1] = dst[2] = Scale(s[0]);
                dst[3] = Scale(s[1]);
                break;
            default:
                dst[0] = Scale(s[0]); dst[1] = Scale(s[1]); dst[2] = Scale(s[2]); dst[3] = Scale(s[3]);
                break;
        }
    }

    /// <summary>The n-th sample of a row at the given bit depth.</summary>
    static int Sample(byte[] raw, int row, int n, int depth)
    {
        switch (depth)
        {
            case 8: return raw[row + n];
            case 16: return raw[row + n * 2] << 8 | raw[row + n * 2 + 1];
            default:
                int bit = n * depth;
                int b = raw[row + bit / 8];
                int shift = 8 - depth - bit % 8;
                return (b >> shift) & ((1 << depth) - 1);
        }
    }
}
