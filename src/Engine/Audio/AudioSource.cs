using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time (plus any number of one-shots) on the object it sits on. Play, Stop, Pause and the
/// settings take effect at once in the engine's model; the host hears them at the end of the frame.
/// A disabled source is silent and stopped.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool loop;
    bool mute;
    bool playOnAwake = true;

    readonly List<float> oneShotTimesLeft = new();
    AudioSystem? system;
    int voiceId;
    PlaybackState state;
    float time;
    int startCount;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            // A new clip never carries the old one's position or playback on.
            state = PlaybackState.Stopped;
            time = 0f;
        }
    }

    /// <summary>Linear gain from 0 to 1.</summary>
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume; }

    /// <summary>Playback speed (1 = normal); 0 holds the clock. Negative speeds are not supported and read as 0.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : pitch; }

    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set => mute = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Playing the clip or a one-shot (a paused source is not playing).</summary>
    public bool IsPlaying => state == PlaybackState.Playing || oneShotTimesLeft.Count > 0;
    public bool IsPaused => state == PlaybackState.Paused;

    /// <summary>The playback position in seconds; setting it seeks within the clip.</summary>
    [NonSerializedField]
    public float Time
    {
        get => time;
        set => time = clip is null || !float.IsFinite(value) ? 0f : Math.Clamp(value, 0f, clip.Length);
    }

    public void Play()
    {
        if (!CanSound(clip, nameof(Play))) return;
        state = PlaybackState.Playing;
        time = 0f;
        startCount++;
    }

    public void Stop()
    {
        state = PlaybackState.Stopped;
        time = 0f;
        oneShotTimesLeft.Clear();
    }

    public void Pause()
    {
        if (state == PlaybackState.Playing) state = PlaybackState.Paused;
    }

    public void UnPause()
    {
        if (state == PlaybackState.Paused) state = PlaybackState.Playing;
    }

    /// <summary>Fires clip once over whatever plays, at this source's volume times volumeScale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound(clip, nameof(PlayOneShot)) || system is null) return;
        float gain = mute ? 0f : volume * Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 0f, 0f, 1f);
        system.QueueOneShot(new AudioOneShot(voiceId, clip, gain, pitch));
        if (pitch > 0f) oneShotTimesLeft.Add(clip.Length / pitch);
    }

    bool CanSound(AudioClip? what, string operation)
    {
        if (what is null || what.LoadState != AudioDataLoadState.Loaded) return false;
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"[AudioSource.{operation}] '{Name}' is disabled or inactive and cannot play");
            return false;
        }
        return true;
    }

    protected override void OnEnable()
    {
        system = GameObject.Runtime!.GetSystem<AudioSystem>();
        voiceId = system.Register(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        system?.Unregister(this);
        system = null;
    }

    internal AudioVoiceState VoiceState =>
        new(voiceId, clip, mute ? 0f : volume, pitch, loop, state, time, startCount);

    /// <summary>One frame of playback: the clip ends, wraps when looping, or stops when its data went away.</summary>
    internal void AdvanceClock(float seconds)
    {
        for (int i = oneShotTimesLeft.Count - 1; i >= 0; i--)
        {
            oneShotTimesLeft[i] -= seconds;
            if (oneShotTimesLeft[i] <= 0f) oneShotTimesLeft.RemoveAt(i);
        }
        if (state != PlaybackState.Playing) return;
        if (clip is null || clip.LoadState != AudioDataLoadState.Loaded)
        {
            Stop();
            return;
        }
        float length = clip.Length;
        time += seconds * pitch;
        if (time < length) return;
        if (loop && length > 0f) time %= length;
        else
        {
            state = PlaybackState.Stopped;
            time = 0f;
        }
    }
}
