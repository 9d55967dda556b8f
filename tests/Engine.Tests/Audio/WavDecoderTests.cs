/*
 * Checks WavDecoder on files built in memory by WavBytes, on the game's own sound files, and on a
 * table of damaged or unsupported inputs. BrokenFiles pairs each bad input with a piece of the
 * expected message, and the theory runs the decoder once per row.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavDecoderTests
{
    [Fact]
    public void Decode_ReadsInterleavedStereoSamplesAndTiming()
    {
        // Six values in two channels make three frames, which at 3 Hz last one second. Dividing by
        // 32768 maps -32768 to exactly -1, while 32767 stays just below 1.
        short[] samples = [0, 16384, -32768, 32767, 100, -100];
        var clip = WavDecoder.Decode(WavBytes.Pcm16(samples, channels: 2, rate: 3), "Stereo");

        Assert.Equal("Stereo", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.Frequency);
        Assert.Equal(3, clip.Samples);
        Assert.Equal(1f, clip.Length);
        var data = new float[6];
        Assert.True(clip.GetData(data, 0));
        Assert.Equal([0f, 0.5f, -1f, 32767 / 32768f, 100 / 32768f, -100 / 32768f], data);
    }

    [Fact]
    public void Decode_SkipsUnknownChunksIncludingOddPadding()
    {
        // The three-byte chunk is followed by a pad byte; a decoder that skipped only three bytes
        // would read the next chunk id one byte too early.
        var clip = WavDecoder.Decode(WavBytes.Pcm16([1, 2, 3], extraChunk: [9, 9, 9]), "Listed");
        Assert.Equal(3, clip.Samples);
    }

    [Fact]
    public void Decode_ReadsTheShippedClips()
    {
        // Five steps up lead from the build output folder to the repository root, so the test
        // needs the source tree around it.
        var folder = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Game", "Assets", "Resources", "Sounds");
        var files = Directory.GetFiles(folder, "*.wav");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var clip = WavDecoder.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
            Assert.True(clip.Length > 0.01f, file);
        }
    }

    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        var good = WavBytes.Pcm16([1, 2, 3, 4]);
        // The data chunk still announces 8 bytes, but only 5 are left.
        var truncated = good[..^3];
        // The first 36 bytes are the 12-byte RIFF header and the 24-byte format chunk, so the cut
        // falls just before the data chunk.
        var noData = good[..36];
        // Only the id at offset 12 is overwritten, so the decoder meets a data chunk before it has
        // seen any format chunk.
        var dataFirst = WavBytes.Pcm16([1, 2]);
        // swap the ids of the two chunks so the data chunk comes first
        "data"u8.ToArray().CopyTo(dataFirst, 12);
        return new()
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "text", "hello, this is no sound"u8.ToArray(), "not a RIFF/WAVE file" },
            { "truncated", truncated, "runs past the end" },
            { "no data", noData, "no data chunk" },
            { "data before format", dataFirst, "before the format chunk" },
            { "8-bit", WavBytes.Pcm16([1, 2], bits: 8), "8-bit samples" },
            { "float", WavBytes.Pcm16([1, 2], format: 3), "not PCM" },
            { "no channels", WavBytes.Pcm16([1, 2], channels: 0), "no channels" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Decode_RefusesBrokenFilesWithAClearReason(string name, byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(bytes, name));
        // The message must also name the clip, so that a log entry shows which sound failed.
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
