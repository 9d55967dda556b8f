/*
 * Sound effects share a fixed pool of channels: PlaySe picks a channel, takes the clip handle from
 * the cache and passes it to that channel, which ManualUpdate then steps. The returned index names
 * a channel, not a playback, so after the channel is reused, the setters and StopSe by index act
 * on its new sound. While the pool is null, before Awake and after Dispose, PlaySe returns
 * NoChannel and the other calls do nothing.
 */
namespace Vorlan;

public partial class SoundManager
{
    /// <summary>
    /// Plays a sound effect on a free channel, on the channel already playing the same name (stopSame), or on the
    /// busy channel expected to end first. Returns the channel index, or <see cref="NoChannel"/>.
    /// </summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1f,
        float delay = 0f, bool useNativeAudio = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (seChannels is null || clipManager is null) return NoChannel;
        // Decibel levels add up: master 0, effects -50 and volume -30 give -80, which equals the
        // default silenceDb, so no channel is taken.
        if (muted || masterVolume + seVolume + volume <= silenceDb) return NoChannel;

        int freeIndex = NoChannel, oldestIndex = NoChannel, sameIndex = NoChannel;
        // The comparison below is strict, so equal end times keep the lower index, and a busy
        // channel estimated at DateTime.MaxValue is not taken over.
        var earliestEnd = DateTime.MaxValue;
        for (int i = 0; i < seChannels.Length; i++)
        {
            var channel = seChannels[i];
            if (channel.Busy)
            {
                if (stopSame && string.Equals(channel.ClipName, name, StringComparison.Ordinal))
                {
                    channel.StopImmediately();
                    sameIndex = i;
                    // The same name wins even over a free channel found earlier: with 1 free and 2
                    // playing this name, 2 is chosen.
                    break;
                }
                if (channel.EstimatedEndTime < earliestEnd)
                {
                    earliestEnd = channel.EstimatedEndTime;
                    oldestIndex = i;
                }
            }
            else if (freeIndex == NoChannel)
            {
                freeIndex = i;
            }
        }

        int chosen = sameIndex != NoChannel ? sameIndex : freeIndex != NoChannel ? freeIndex : oldestIndex;
        if (chosen == NoChannel) return NoChannel;
        // Loading waits until a channel is chosen, so a refused request neither adds to the cache
        // nor changes its ranking.
        var clip = clipManager.Load(name, useNativeAudio);
        seChannels[chosen].RequestPlay(clip, volume, seVolume + masterVolume, loop, pitch, delay, 0f, false, silenceDb, useNativeAudio);
        return chosen;
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (SeChannel(channelIndex) is { } channel) channel.SetPitch(pitch);
    }

    public void SetSeVolume(int channelIndex, float volume)
    {
        if (SeChannel(channelIndex) is { } channel) channel.SetVolume(volume);
    }

    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        if (SeChannel(channelIndex) is { } channel) channel.Stop(fadeDuration, silenceDb);
    }

    /// <summary>
    /// Visits the whole pool, because stopSame = false lets several channels carry one name.
    /// </summary>
    public void StopSe(string name, float fadeDuration = 0f)
    {
        if (seChannels is null) return;
        foreach (var channel in seChannels)
            if (string.Equals(channel.ClipName, name, StringComparison.Ordinal)) channel.Stop(fadeDuration, silenceDb);
    }

    public void StopAllLoopSe()
    {
        if (seChannels is null) return;
        foreach (var channel in seChannels)
            if (channel.Looping) channel.StopImmediately();
    }

    public void StopAllSe()
    {
        if (seChannels is null) return;
        foreach (var channel in seChannels) channel.StopImmediately();
    }

    /// <summary>
    /// NoChannel is negative and fails the range test, so callers can pass PlaySe's result on
    /// unchecked.
    /// </summary>
    Channel? SeChannel(int index) => seChannels is not null && index >= 0 && index < seChannels.Length ? seChannels[index] : null;
}
