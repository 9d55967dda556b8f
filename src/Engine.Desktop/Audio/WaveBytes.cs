/*
 * Writes a 44-byte wav header followed by the clip's samples as little-endian 16-bit integers,
 * giving raylib a complete file in memory.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Desktop.Audio;

/// <summary>Packs a clip's samples as an in-memory 16-bit PCM wav, the form raylib takes without unsafe code.</summary>
static class WaveBytes
{
    public static byte[] From(AudioClip clip)
    {
        var samples = clip.RawData;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 1000 samples give 2000
        // data bytes, a size of 2036 and an array of 2044.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp, a sample beyond full scale would not fit the short; 1 becomes
            // 32767 and -1 becomes -32767.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
