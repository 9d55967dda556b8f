/*
 * Writes a RIFF header, an optional LIST chunk, the format chunk and the data chunk in that order,
 * then fills in the total size. Header values are written unchecked, so tests can also build files
 * a decoder must refuse.
 */
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Builds small RIFF/WAVE files for the decoder tests.</summary>
static class WavBytes
{
    public static byte[] Pcm16(short[] samples, int channels = 1, int rate = 8000, short bits = 16, short format = 1, byte[]? extraChunk = null)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        // Samples take two bytes each whatever bits says; bits changes only the header.
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunk is not null)
        {
            w.Write("LIST"u8);
            w.Write(extraChunk.Length);
            w.Write(extraChunk);
            // Chunks start on even offsets, and the pad byte is not counted in the chunk's length.
            if (extraChunk.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the 8 bytes of the id and the size field itself.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}
