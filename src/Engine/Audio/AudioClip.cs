namespace Engine.Audio;

/// <summary>Where a clip's sample data stands.</summary>
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1]. Clips are assets, shared by every source that plays them;
/// <see cref="UnloadAudioData"/> frees the samples, after which sources stop playing the clip.
/// </summary>
public sealed class AudioClip : Core.Object
{
    float[] data;

    AudioClip(string name, int frames, int channels, int frequency, float[] data)
    {
        Name = name;
        Samples = frames;
        Channels = channels;
        Frequency = frequency;
        this.data = data;
        LoadState = AudioDataLoadState.Loaded;
    }

    /// <summary>Makes a clip from interleaved samples (frames × channels values).</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "a clip cannot have a negative length");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        if (samples.Length != (long)frames * channels)
            throw new ArgumentException($"expected {(long)frames * channels} samples for {frames} frames of {channels} channels, got {samples.Length}", nameof(samples));
        return new AudioClip(name, frames, channels, frequency, samples.ToArray());
    }

    /// <summary>Length in sample frames (one value per channel each).</summary>
    public int Samples { get; }
    public int Channels { get; }
    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;
    public AudioDataLoadState LoadState { get; private set; }

    /// <summary>Bumps whenever the sample data changes, so device copies know to refresh.</summary>
    public int DataVersion { get; private set; }

    /// <summary>Copies interleaved samples starting at the given frame into data; false when the data is unloaded.</summary>
    public bool GetData(Span<float> destination, int offsetFrames)
    {
        if (LoadState != AudioDataLoadState.Loaded) return false;
        if (offsetFrames < 0 || offsetFrames > Samples) throw new ArgumentOutOfRangeException(nameof(offsetFrames));
        var source = data.AsSpan(offsetFrames * Channels);
        int count = Math.Min(source.Length, destination.Length);
        source[..count].CopyTo(destination);
        return true;
    }

    /// <summary>The samples without a copy, for hosts that hand them to a sound device.</summary>
    internal ReadOnlySpan<float> RawData => data;

    /// <summary>Where the samples can be read again after an unload (the file a loader read them from).</summary>
    internal Func<AudioClip>? Reload { get; set; }

    /// <summary>
    /// Reads the samples again after <see cref="UnloadAudioData"/>, from the file they came from. False (and
    /// LoadState Failed) when the clip has no such source or it cannot be read any more.
    /// </summary>
    public bool LoadAudioData()
    {
        if (LoadState == AudioDataLoadState.Loaded) return true;
        try
        {
            var fresh = Reload?.Invoke();
            if (fresh is null || fresh.Channels != Channels || fresh.Frequency != Frequency || fresh.Samples != Samples)
                throw new InvalidDataException($"the sound '{Name}' cannot be read again as it was");
            data = fresh.data;
            LoadState = AudioDataLoadState.Loaded;
            DataVersion++;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            LoadState = AudioDataLoadState.Failed;
            Core.Debug.LogError($"[AudioClip.LoadAudioData] {e.Message}");
            return false;
        }
    }

    /// <summary>Frees the samples; playing sources stop at the next frame.</summary>
    public void UnloadAudioData()
    {
        if (LoadState == AudioDataLoadState.Unloaded) return;
        data = [];
        LoadState = AudioDataLoadState.Unloaded;
        DataVersion++;
    }
}
