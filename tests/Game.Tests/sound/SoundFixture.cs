/*
 * Builds the ground that the sound tests stand on: a headless host, a temporary resources folder
 * and generated wav files. A test makes a manager, adds clips, preloads them and then advances
 * time with Step, so that clip loading doesn't disturb its frame counts. Frame time and wall time
 * are separate: Step moves the first, and assigning Now moves the second. Resources.Root is
 * static, so the fixture points it at its own folder before any clip is requested.
 */
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;
using Vorlan;

namespace Game.Tests.sound;

/// <summary>
/// A headless engine with a temporary resources folder holding silent wav clips of chosen lengths under
/// "Sounds", and a sound manager on it. Frames are 50 ms; the wall clock stands still unless a test moves it.
/// </summary>
sealed class SoundFixture : IDisposable
{
    public const float Frame = 0.05f;
    /// <summary>
    /// At 1000 samples per second one sample lasts 1 ms, so a 0.2 s clip has 200 samples and the
    /// files stay small.
    /// </summary>
    const int Rate = 1000;

    public readonly HeadlessHost Host = new();
    public readonly string Root = HeadlessHost.CreateTempDataFolder();
    public DateTime Now = new(2024, 1, 1, 12, 0, 0);

    public SoundFixture()
    {
        Resources.Root = Root;
        Directory.CreateDirectory(Path.Combine(Root, "Sounds"));
    }

    public void AddClip(string name, float seconds) =>
        File.WriteAllBytes(Path.Combine(Root, "Sounds", name + ".wav"), Wav((int)(seconds * Rate)));

    public void AddFile(string relativePath, string text) => File.WriteAllText(Path.Combine(Root, relativePath), text);

    public SoundManager MakeManager(Action<SoundManager>? configure = null)
    {
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        var manager = go.AddComponent<SoundManager>();
        manager.assetRootPath = "Sounds";
        // The lambda reads Now at each call, so a test can move the clock after the manager was
        // made.
        manager.wallClock = () => Now;
        // Runs before activation, so settings read at wake-up, such as the channel count, take
        // effect.
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>Asks for the names and steps until they have loaded.</summary>
    public void Preload(SoundManager manager, params string[] names)
    {
        manager.Preload(names);
        // A clip that doesn't finish loading fails the test here, not later in a playback check.
        Assert.True(Host.StepUntil(() => !manager.IsAnyClipLoading(names), 10, Frame));
    }

    public static AudioSource Source(SoundManager manager, string channel) =>
        manager.Transform.Find(channel)!.GameObject.GetComponent<AudioSource>()!;

    public int Exceptions(string text) => Host.Log.Recent.Count(e => e.Type == LogType.Exception && e.Message.Contains(text));

    static byte[] Wav(int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes plus two bytes per mono
        // 16-bit sample.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        // ToArray sees only what has reached the stream, so the writer is flushed first.
        w.Flush();
        return stream.ToArray();
    }

    public void Dispose()
    {
        // The host goes before the folder its clips were loaded from.
        Host.Dispose();
        HeadlessHost.DeleteTempDataFolder(Root);
    }
}
