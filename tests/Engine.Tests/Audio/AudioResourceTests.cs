/*
 * Checks loading WAV files through Resources and re-reading a clip's samples from disk. Each test
 * runs with its own headless host and a temp folder, which the constructor makes the resource
 * root; Write puts files in its Sounds folder, and the tests ask for them by path without the
 * extension. Root is static, so it must be set before a test loads anything.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Tests.Audio;

public class AudioResourceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string root = HeadlessHost.CreateTempDataFolder();

    public AudioResourceTests()
    {
        AudioAssets.Register();
        Resources.Root = root;
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
    }

    public void Dispose()
    {
        host.Dispose();
        HeadlessHost.DeleteTempDataFolder(root);
    }

    void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(root, "Sounds", name + ".wav"), bytes);

    [Fact]
    public void LoadAsync_GivesTheDecodedClip_AfterTheFrame()
    {
        // Four mono samples at 4 Hz last 4 / 4 = 1 second, the length expected below.
        Write("beep", WavBytes.Pcm16([1, 2, 3, 4], rate: 4));
        var request = Resources.LoadAsync<AudioClip>("Sounds/beep");
        Assert.False(request.IsDone);
        host.Step();
        var clip = Assert.IsType<AudioClip>(request.Asset);
        Assert.Equal(("beep", 1f), (clip.Name, clip.Length));
    }

    [Fact]
    public void BrokenFile_LoadsAsNull_WithAnErrorNamingIt()
    {
        Write("broken", "not a sound"u8.ToArray());
        Assert.Null(Resources.Load<AudioClip>("Sounds/broken"));
        Assert.Contains(host.Log.Recent, e => e.Type == LogType.Error && e.Message.Contains("Sounds/broken.wav") && e.Message.Contains("not a RIFF/WAVE file"));
    }

    [Fact]
    public void UnloadedClip_ReadsItsFileAgain()
    {
        Write("beep", WavBytes.Pcm16([8192, 8192], rate: 2));
        var clip = Resources.Load<AudioClip>("Sounds/beep")!;
        clip.UnloadAudioData();
        Assert.False(clip.GetData(new float[2], 0));

        Assert.True(clip.LoadAudioData());
        var data = new float[2];
        Assert.True(clip.GetData(data, 0));
        // Samples are scaled by 1 / 32768, so 8192 reads back as 0.25.
        Assert.Equal([0.25f, 0.25f], data);

        clip.UnloadAudioData();
        // With the file deleted, the reload must report failure through both its result and
        // LoadState.
        File.Delete(Path.Combine(root, "Sounds", "beep.wav"));
        Assert.False(clip.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Failed, clip.LoadState);
    }
}
