namespace Engine.Audio;

/// <summary>
/// The backend of runtimes without a sound device: silent. Sources still keep time (the engine advances their
/// clocks whatever the backend), so IsPlaying and Time behave as with sound. Keeps the last frame's state for tests.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    /// <summary>The voices pushed in the last frame.</summary>
    public IReadOnlyList<AudioVoiceState> LastVoices { get; private set; } = [];

    /// <summary>Every one-shot fired so far.</summary>
    public List<AudioOneShot> OneShots { get; } = new();

    public void Update(IReadOnlyList<AudioVoiceState> voices, IReadOnlyList<AudioOneShot> oneShots)
    {
        LastVoices = voices.ToArray();
        OneShots.AddRange(oneShots);
    }
}
