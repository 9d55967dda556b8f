namespace Engine.Audio;

/// <summary>Whether a source is sounding, held, or silent.</summary>
public enum PlaybackState { Stopped, Playing, Paused }

/// <summary>
/// The state of one audio source as the engine pushes it to the host at the end of a frame. The engine's clock
/// is the truth (so runs stay deterministic); a backend only makes it audible. <see cref="StartCount"/> grows on
/// every Play, so a backend can tell a restart from a source that simply keeps playing.
/// </summary>
public readonly record struct AudioVoiceState(
    int VoiceId,
    AudioClip? Clip,
    float Volume,
    float Pitch,
    bool Loop,
    PlaybackState State,
    float Time,
    int StartCount);

/// <summary>A clip fired from a source with PlayOneShot: it plays to its end on its own.</summary>
public readonly record struct AudioOneShot(int VoiceId, AudioClip Clip, float Volume, float Pitch);

/// <summary>
/// What a host implements to make sound. Each frame the engine calls <see cref="Update"/> once with every live
/// source (a source missing from the list is gone: release its voice) and the one-shots fired since the last frame.
/// The lists are only valid during the call.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a device; false for silent backends.</summary>
    bool IsAudible { get; }

    void Update(IReadOnlyList<AudioVoiceState> voices, IReadOnlyList<AudioOneShot> oneShots);
}
