/*
 * Turns a per-pixel colour callback into the bytes of a complete PNG file. Encode first fills one
 * buffer with all rows, then writes the signature and the IHDR, IDAT and IEND chunks in that
 * order; Chunk frames each with its length and a checksum from the table built once at type
 * initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Core;

namespace ContentBuilder;

/// <summary>Encodes 8-bit RGBA images as PNG (no filtering, one deflate stream), enough for generated art.</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, Func<int, int, Color> pixel)
    {
        // Four bytes per pixel plus one filter byte per row: a 2 × 2 image takes 2 × 9 = 18 bytes.
        var raw = new byte[height * (width * 4 + 1)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                // Rows run top to bottom in the file; callers give y from the bottom, like the screen.
                var c = pixel(x, height - 1 - y);
                raw[o++] = ToByte(c.R);
                raw[o++] = ToByte(c.G);
                raw[o++] = ToByte(c.B);
                raw[o++] = ToByte(c.A);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay 0: deflate, standard
        // filtering, no interlace.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Disposing the ZLibStream writes its final block, so it must close before ToArray;
            // leaveOpen keeps the buffer usable.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", compressed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Crc neither presets nor inverts,
        // which lets the two calls chain.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        s.Write(number);
    }

    static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Shifts out eight bits, lowest first, applying the reflected CRC-32 polynomial
            // whenever a 1 drops out.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
