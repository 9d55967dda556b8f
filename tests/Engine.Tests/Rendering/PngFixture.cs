/*
 * Builds PNG files in memory, chunk by chunk, from rows the caller supplies. The rows are written
 * as given behind the filter byte: nothing filters them or checks them against the header, so
 * tests can make truncated or invalid pictures. With a filter other than 0, the caller's bytes are
 * therefore already the filtered ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Rendering;

/// <summary>Writes small PNG files for fixtures.</summary>
internal static class PngFixture
{
    /// <summary>A minimal PNG writer for fixtures: one IDAT, the given filter byte on every row.</summary>
    public static byte[] Png(int width, int height, int colorType, int bitDepth, byte[][] rows, byte filter = 0, byte[]? palette = null, byte[]? trns = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The length field counts the body only, not the four type letters, as PNG requires.
        void Chunk(string type, byte[] body)
        {
            Span<byte> len = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            file.Write(len);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            file.Write(typed);
            file.Write(new byte[4]); // the decoder does not check CRCs
        }
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        Chunk("IHDR", header);
        if (palette is not null) Chunk("PLTE", palette);
        if (trns is not null) Chunk("tRNS", trns);
        using var raw = new MemoryStream();
        // The zlib stream must be closed before raw is read, since closing writes the last
        // compressed bytes; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            foreach (var row in rows) { z.WriteByte(filter); z.Write(row); }
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
        return file.ToArray();
    }

}
