namespace Engine.Audio;

/// <summary>
/// The backend of runtimes without a sound device: silent. Sources still keep time (the engine advances their
/// clocks whatever the backend), so IsPlaying and Time behave as with sound. Keeps the last frame's state for tests.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    readonly List<AudioVoiceState> lastVoices = new();

    /// <summary>The voices pushed in the last frame (one list, refilled each frame).</summary>
    public IReadOnlyList<AudioVoiceState> LastVoices => lastVoices;

    /// <summary>Every one-shot fired so far.</summary>
    public List<AudioOneShot> OneShots { get; } = new();

    public void Update(IReadOnlyList<AudioVoiceState> voices, IReadOnlyList<AudioOneShot> oneShots)
    {
        lastVoices.Clear();
        for (int i = 0; i < voices.Count; i++) lastVoices.Add(voices[i]);
        for (int i = 0; i < oneShots.Count; i++) OneShots.Add(oneShots[i]);
    }
}
