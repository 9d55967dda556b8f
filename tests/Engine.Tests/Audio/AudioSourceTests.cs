/*
 * Checks the playback clock of AudioSource and what the audio system hands to its backend. Tests
 * create a host first, build a source with MakeSource, then move time on with host.Step and read
 * Time and IsPlaying. Two tests cast the system's backend to HeadlessAudioBackend, which records
 * voices and one-shots, to see what would reach a device.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    // 100 frames at 100 Hz: one second long.
    static AudioClip OneSecond(string name = "tone") => AudioClip.Create(name, 100, 1, 100, new float[100]);

    static AudioSource MakeSource(AudioClip? clip, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // Leaves starting to the test's own Play call; the automatic start has a test of its own.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Play_KeepsTimeOnUnscaledClock_AndEndsAtTheClipsEnd()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(OneSecond());
        host.Runtime.Time.TimeScale = 0f; // sound keeps going while the game is frozen

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Ten steps of 0.05 s reach the middle of the one-second clip; the next ten reach its end,
        // where the source stops and Time returns to 0.
        host.Step(10, 0.05f);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(source.IsPlaying);
        host.Step(10, 0.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingSource_WrapsAround_AndPitchScalesTheClock()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(OneSecond(), loop: true);
        source.Pitch = 2f;
        source.Play();
        host.Step(3, 0.25f); // 1.5 s of clip time
        Assert.True(source.IsPlaying);
        // The 1.5 s of clip time (3 × 0.25 s at pitch 2) pass the one-second end once, leaving
        // 0.5.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void PauseHoldsTheClock_UnPauseResumes_PlayRestarts_StopRewinds()
    {
        using var host = new HeadlessHost();
        var source = MakeSource(OneSecond());
        source.Play();
        host.Step(0.25f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // This quarter second falls in the pause and must not count, so only the step after
        // UnPause brings the time to 0.5.
        host.Step(0.25f);
        Assert.Equal(0.25f, source.Time, 3);
        source.UnPause();
        host.Step(0.25f);
        Assert.Equal(0.5f, source.Time, 3);
        // Play on a source that is already running starts again from zero, unlike UnPause.
        source.Play();
        Assert.Equal(0f, source.Time);
        host.Step(0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void BackendGetsEachSourcesState_WithMuteAsZeroVolume_AndRestartsCounted()
    {
        using var host = new HeadlessHost();
        var backend = (HeadlessAudioBackend)host.Runtime.GetSystem<AudioSystem>().Backend;
        var source = MakeSource(OneSecond());
        source.Volume = 0.5f;
        source.Play();
        host.Step(0.1f);
        var first = Assert.Single(backend.LastVoices);
        Assert.Equal((0.5f, PlaybackState.Playing, 1), (first.Volume, first.State, first.StartCount));

        source.Mute = true;
        // A second Play during playback keeps the voice id and raises StartCount from 1 to 2,
        // which is how the backend can tell a restart from a voice that simply goes on.
        source.Play();
        host.Step(0.1f);
        var second = Assert.Single(backend.LastVoices);
        Assert.Equal((0f, 2), (second.Volume, second.StartCount));
        Assert.Equal(first.VoiceId, second.VoiceId);
        Assert.True(source.IsPlaying, "a muted source still plays");

        // Deactivating the object both stops the source and removes its voice from the next state
        // sent to the backend.
        source.GameObject.SetActive(false);
        host.Step(0.1f);
        Assert.Empty(backend.LastVoices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void InactiveSource_OrUnloadedClip_DoesNotPlay()
    {
        using var host = new HeadlessHost();
        var clip = OneSecond();
        var source = MakeSource(clip);
        source.Enabled = false;
        // Play on a disabled source throws nothing; it logs a warning and leaves the source
        // stopped.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Log.Recent, e => e.Type == LogType.Warning && e.Message.Contains("cannot play"));

        source.Enabled = true;
        source.Play();
        host.Step(0.1f);
        clip.UnloadAudioData();
        // The source is playing when the data goes away, and the check comes after one more frame.
        host.Step(0.1f);
        Assert.False(source.IsPlaying, "a source stops when its clip's data is gone");
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("auto");
        // The object is inactive while the component is added, so the clip is in place by the time
        // activation triggers the automatic start.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = OneSecond();
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayOneShot_PlaysOverTheClip_UntilItsLengthPassed()
    {
        using var host = new HeadlessHost();
        var backend = (HeadlessAudioBackend)host.Runtime.GetSystem<AudioSystem>().Backend;
        // Without a clip of its own, the source can report IsPlaying only because of the one-shot.
        var source = MakeSource(null);
        source.Volume = 0.5f;
        source.PlayOneShot(OneSecond("blip"), 0.5f);
        Assert.True(source.IsPlaying);
        // After 0.75 s the one-second shot is still sounding; two more steps make 1.25 s and end
        // it. Its volume is the source's 0.5 times the call's 0.5, so 0.25.
        host.Step(3, 0.25f);
        var shot = Assert.Single(backend.OneShots);
        Assert.Equal(("blip", 0.25f), (shot.Clip.Name, shot.Volume));
        Assert.True(source.IsPlaying);
        host.Step(2, 0.25f);
        Assert.False(source.IsPlaying);
    }
}
