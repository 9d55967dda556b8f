using System.Text;

namespace SoundGen;

/// <summary>Writes a track as a 16-bit PCM mono RIFF/WAVE file.</summary>
public static class WavWriter
{
    public static void Write(string path, Track track)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = track.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);                          // size of the format chunk
        writer.Write((short)1);                    // PCM
        writer.Write((short)1);                    // mono
        writer.Write(Track.SampleRate);
        writer.Write(Track.SampleRate * 2);        // bytes per second
        writer.Write((short)2);                    // bytes per frame
        writer.Write((short)16);                   // bits per sample
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in track.Samples)
            writer.Write((short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
    }
}
