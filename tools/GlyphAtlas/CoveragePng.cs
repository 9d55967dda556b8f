using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace GlyphAtlas;

/// <summary>
/// Writes a coverage map as a PNG of white pixels with that alpha (grey + alpha, 8 bits each): half the bytes
/// of an RGBA file before compression.
/// </summary>
public static class CoveragePng
{
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <param name="alpha">Rows from the top, one byte a pixel.</param>
    public static byte[] Encode(int width, int height, byte grey, ReadOnlySpan<byte> alpha)
    {
        if (alpha.Length != width * height) throw new ArgumentException($"expected {width * height} coverage bytes, got {alpha.Length}", nameof(alpha));
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 4; // grey and alpha
        Chunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var row = new byte[1 + width * 2];
                row[0] = 0; // no filter: glyph edges gain nothing from differences, runs of empty space compress alone
                for (int y = 0; y < height; y++)
                {
                    for (int x = 0; x < width; x++)
                    {
                        row[1 + x * 2] = grey;
                        row[2 + x * 2] = alpha[y * width + x];
                    }
                    z.Write(row);
                }
            }
            Chunk(png, "IDAT", compressed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes.Concat(data)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFFu);
        s.Write(number);
    }
}
