using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Keeps the clocks of the enabled audio sources and pushes their state to the host's backend after LateUpdate.
/// Clocks run on unscaled time: sound goes on in slow motion and while the game's time scale is 0.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    readonly List<AudioSource> sources = new();
    readonly List<AudioOneShot> pendingOneShots = new();
    readonly List<AudioVoiceState> voices = new();
    int nextVoiceId;

    /// <summary>Where sound goes; silent until the host sets a real one.</summary>
    public IAudioBackend Backend { get; set; } = new HeadlessAudioBackend();

    public IReadOnlyList<AudioSource> Sources => sources;

    protected override void OnAttached() => AudioAssets.Register();

    internal int Register(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
        return ++nextVoiceId;
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void QueueOneShot(AudioOneShot shot) => pendingOneShots.Add(shot);

    public override void AfterLateUpdate() => Advance(Runtime.Time.UnscaledDeltaTime);

    /// <summary>Advances every source by seconds of real time and hands the result to the backend.</summary>
    internal void Advance(float seconds)
    {
        voices.Clear();
        foreach (var source in sources)
        {
            source.AdvanceClock(seconds);
            voices.Add(source.VoiceState);
        }
        // Both lists are reused next frame: a backend copies what it wants to keep.
        Backend.Update(voices, pendingOneShots);
        pendingOneShots.Clear();
    }
}
