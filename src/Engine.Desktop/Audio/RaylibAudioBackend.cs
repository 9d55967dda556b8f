/*
 * Makes raylib's audio device follow the voice states and one-shots handed to Update. Clips are
 * uploaded as sounds, and each voice or one-shot plays its own alias, which borrows the sound's
 * samples; aliases therefore have to go before the sound they came from. Update takes the full
 * list of voices each time: it applies each state, drops voices no longer listed, starts new
 * shots, ends finished ones and then frees unused clips. SetHeld pauses and resumes according to
 * the same voice and one-shot records.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once as a raylib sound; each source plays an alias
/// of it, so sources sharing a clip keep their own volume, pitch and position. The engine's clock stays the
/// truth: this backend follows the pushed state (and restarts a looping sound when the device has finished it).
/// </summary>
internal sealed partial class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// DataVersion is the clip's version at upload; a different number on the clip later means its
    /// samples have changed.
    /// </summary>
    sealed class DeviceClip(Sound sound, int dataVersion)
    {
        public Sound Sound { get; } = sound;
        public int DataVersion { get; } = dataVersion;
    }

    /// <summary>
    /// Remembers what was last sent to the device for one source, so Apply sends only differences.
    /// </summary>
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public int StartCount;
        public PlaybackState State;
        /// <summary>
        /// -1 means nothing has been sent yet, so the first real volume and pitch count as changes.
        /// </summary>
        public float Volume = -1f;
        public float Pitch = -1f;
    }

    readonly Dictionary<AudioClip, DeviceClip> clips = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<(AudioClip clip, Sound alias)> oneShots = new();
    /// <summary>
    /// Scratch set for Update, cleared and refilled on each call.
    /// </summary>
    readonly HashSet<int> seen = new();
    bool disposed;

    RaylibAudioBackend() { }

    /// <summary>
    /// Opens the default sound device. Null when there is none (no sound card, no server): the host then keeps the
    /// engine's silent backend and the game runs on without sound.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Raylib.CloseAudioDevice();
        }
        catch (DllNotFoundException) { }
        // Reached when the device is not ready and also when the native raylib library cannot be
        // found.
        return null;
    }

    public bool IsAudible => !disposed;

    public void Update(IReadOnlyList<AudioVoiceState> states, IReadOnlyList<AudioOneShot> shots)
    {
        if (disposed) return;
        seen.Clear();
        foreach (var state in states)
        {
            seen.Add(state.VoiceId);
            if (!voices.TryGetValue(state.VoiceId, out var voice)) voices[state.VoiceId] = voice = new Voice();
            Apply(voice, state);
        }
        // The ids are copied first because the loop removes entries from the dictionary they come
        // from.
        foreach (var id in voices.Keys.Where(id => !seen.Contains(id)).ToArray())
        {
            DropAlias(voices[id]);
            voices.Remove(id);
        }
        foreach (var shot in shots) StartOneShot(shot);
        // Ending shots comes before the release, so a clip whose last shot has just finished can
        // be freed in the same call.
        EndFinishedOneShots();
        ReleaseUnusedClips();
    }

    void Apply(Voice voice, AudioVoiceState state)
    {
        // A clip that is not loaded counts as no clip, which drops any alias made from it.
        var playable = state.Clip is { LoadState: AudioDataLoadState.Loaded } ? state.Clip : null;
        if (!ReferenceEquals(voice.Clip, playable) || (playable is not null && IsStale(playable)))
        {
            DropAlias(voice);
            // The clip is recorded even if its upload fails, so a bad clip is not tried again on
            // each update while the source keeps it.
            voice.Clip = playable;
            if (playable is not null && Upload(playable) is { } device)
            {
                voice.Alias = Raylib.LoadSoundAlias(device.Sound);
                voice.HasAlias = true;
            }
        }
        // StartCount is not recorded on this path. A source started (count 1) while its clip is
        // still loading keeps 0 here, so the sound plays once the alias exists.
        if (!voice.HasAlias) return;

        if (voice.Volume != state.Volume) Raylib.SetSoundVolume(voice.Alias, voice.Volume = state.Volume);
        // The true pitch is remembered, but the device gets at least 0.01, as a playback rate of
        // zero is not usable.
        if (voice.Pitch != state.Pitch) Raylib.SetSoundPitch(voice.Alias, MathF.Max(voice.Pitch = state.Pitch, 0.01f));

        // A playing source with pitch 0 should stand still, so it is paused. Pitch going 1, 0, 1
        // gives Playing, Paused, Playing, and the last step resumes where it stopped.
        var wanted = state.Pitch <= 0f && state.State == PlaybackState.Playing ? PlaybackState.Paused : state.State;
        // The first matching case wins. A new StartCount comes before resuming, so a restart from
        // pause begins at the start; resuming comes before the loop check, since a paused sound
        // does not count as playing and would otherwise start over.
        switch (wanted)
        {
            case PlaybackState.Playing when voice.StartCount != state.StartCount:
                Raylib.PlaySound(voice.Alias);
                break;
            case PlaybackState.Playing when voice.State == PlaybackState.Paused:
                Raylib.ResumeSound(voice.Alias);
                break;
            case PlaybackState.Playing when state.Loop && !Raylib.IsSoundPlaying(voice.Alias):
                Raylib.PlaySound(voice.Alias);
                break;
            case PlaybackState.Paused when voice.State == PlaybackState.Playing:
                Raylib.PauseSound(voice.Alias);
                break;
            case PlaybackState.Stopped when voice.State != PlaybackState.Stopped:
                Raylib.StopSound(voice.Alias);
                break;
        }
        voice.StartCount = state.StartCount;
        // Stores the adjusted state, not the pushed one, so a pause caused by pitch is later
        // recognised as a pause.
        voice.State = wanted;
    }

    void StartOneShot(AudioOneShot shot)
    {
        if (shot.Clip.LoadState != AudioDataLoadState.Loaded || shot.Pitch <= 0f || Upload(shot.Clip) is not { } device) return;
        // A separate alias per shot lets the same clip overlap itself.
        var alias = Raylib.LoadSoundAlias(device.Sound);
        Raylib.SetSoundVolume(alias, shot.Volume);
        Raylib.SetSoundPitch(alias, shot.Pitch);
        Raylib.PlaySound(alias);
        oneShots.Add((shot.Clip, alias));
    }

    void EndFinishedOneShots()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (clip, alias) = oneShots[i];
            if (Raylib.IsSoundPlaying(alias) && clip.LoadState == AudioDataLoadState.Loaded && !IsStale(clip)) continue;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>
    /// A clip that was never uploaded is not stale.
    /// </summary>
    bool IsStale(AudioClip clip) => clips.TryGetValue(clip, out var device) && device.DataVersion != clip.DataVersion;

    /// <summary>
    /// Reuses the device copy while the versions match; otherwise packs the samples as a wav and
    /// loads that. Null means raylib rejected the wave or the sound, and nothing is stored.
    /// </summary>
    DeviceClip? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var device) && device.DataVersion == clip.DataVersion) return device;
        var wave = Raylib.LoadWaveFromMemory(".wav", WaveBytes.From(clip));
        if (!Raylib.IsWaveValid(wave)) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        return clips[clip] = new DeviceClip(sound, clip.DataVersion);
    }

    /// <summary>
    /// Resets the voice so that its next alias gets volume and pitch sent afresh. StartCount is
    /// kept, so a change of clip alone does not count as a new start.
    /// </summary>
    void DropAlias(Voice voice)
    {
        if (voice.HasAlias)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        voice.HasAlias = false;
        voice.Clip = null;
        voice.State = PlaybackState.Stopped;
        voice.Volume = voice.Pitch = -1f;
    }

    // A device copy lives while some voice or one-shot still uses it and its clip's data is unchanged.
    void ReleaseUnusedClips()
    {
        foreach (var (clip, device) in clips.ToArray())
        {
            bool used = device.DataVersion == clip.DataVersion
                && (voices.Values.Any(v => ReferenceEquals(v.Clip, clip)) || oneShots.Any(s => ReferenceEquals(s.clip, clip)));
            if (used) continue;
            Raylib.UnloadSound(device.Sound);
            clips.Remove(clip);
        }
    }

    /// <summary>
    /// Aliases go first, then sounds, then the device. Once disposed is set, Update and SetHeld
    /// return at once.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        foreach (var voice in voices.Values) DropAlias(voice);
        voices.Clear();
        foreach (var (_, alias) in oneShots) Raylib.UnloadSoundAlias(alias);
        oneShots.Clear();
        foreach (var device in clips.Values) Raylib.UnloadSound(device.Sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
        disposed = true;
    }
}
