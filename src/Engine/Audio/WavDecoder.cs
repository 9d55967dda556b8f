/*
 * Turns the bytes of a sound file into an AudioClip of float samples. Decode checks the header,
 * then walks the chunks in file order: ReadFormat validates the format chunk, and the first data
 * chunk ends the walk through ToClip, which relies on those checks. Every refusal is built by
 * Broken and thrown by its caller.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files with 16-bit PCM samples (plain PCM or the extensible header with the PCM sub-format),
/// any channel count and sample rate. Anything else, or a cut-off file, is refused with an
/// <see cref="InvalidDataException"/> that names the file and what is wrong.
/// </summary>
public static class WavDecoder
{
    const ushort FormatPcm = 1;
    const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Broken(name, "it is not a RIFF/WAVE file");

        Format? format = null;
        int offset = 12;
        // A chunk header takes 8 bytes, so fewer bytes left at the end are ignored.
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int body = offset + 8;
            // Compared unsigned and before the cast to int, so a huge declared size is refused
            // here instead of turning negative in the slice below.
            if (size > (uint)(bytes.Length - body))
                throw Broken(name, $"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk runs past the end of the file (truncated?)");
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8)) format = ReadFormat(chunk, name);
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null) throw Broken(name, "the data chunk comes before the format chunk");
                return ToClip(chunk, format.Value, name);
            }
            // A 5-byte chunk at offset 12 has its body at 20, so the next header is read at 20 + 5
            // + 1 = 26.
            offset = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        throw Broken(name, format is null ? "it has no format chunk" : "it has no data chunk");
    }

    readonly record struct Format(int Channels, int SampleRate, int BlockAlign);

    static Format ReadFormat(ReadOnlySpan<byte> chunk, string name)
    {
        if (chunk.Length < 16) throw Broken(name, "the format chunk is too short");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        // The extensible header keeps the real format tag in the first two bytes of its
        // sub-format, at byte 24. A shorter chunk keeps the extensible tag and is refused on the
        // next line.
        if (tag == FormatExtensible && chunk.Length >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        if (tag != FormatPcm) throw Broken(name, $"its sample format {tag} is not PCM (only 16-bit PCM is read)");
        if (bits != 16) throw Broken(name, $"it has {bits}-bit samples (only 16-bit PCM is read)");
        if (channels < 1) throw Broken(name, "it declares no channels");
        if (rate < 1) throw Broken(name, $"its sample rate {rate} is not positive");
        // Together with the channel check this makes the block size at least 2, so ToClip never
        // divides by zero.
        if (blockAlign != channels * 2) throw Broken(name, $"its block size {blockAlign} does not fit {channels} channels of 16 bits");
        return new Format(channels, rate, blockAlign);
    }

    static AudioClip ToClip(ReadOnlySpan<byte> data, Format format, string name)
    {
        // Integer division drops an incomplete last frame: 10 bytes of stereo give 2 frames, and
        // the last 2 bytes are not read.
        int frames = data.Length / format.BlockAlign;
        var samples = new float[frames * format.Channels];
        // Samples stay interleaved by channel. Dividing by 32768 maps -32768 to -1 and 16384 to
        // 0.5, so 1 itself is never reached.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        return AudioClip.Create(name, frames, format.Channels, format.SampleRate, samples);
    }

    static InvalidDataException Broken(string name, string why) => new($"cannot read sound '{name}': {why}");
}
