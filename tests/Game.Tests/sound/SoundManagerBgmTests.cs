/*
 * Checks how background tunes start, switch, wait in reserve and stop on the manager's two
 * channels. The tests count 50 ms steps and read the channels' audio sources, so fades and delays
 * are checked by level and by frame. A plain switch starts the new tune on the other channel while
 * the old one fades, and a reserved tune sits paused on its channel until the playing one ends.
 * xUnit makes a new instance per test, so each starts with a fresh host, a silent manager and
 * three loaded tunes.
 */
using Engine.Audio;
using Vorlan;

namespace Game.Tests.sound;

public class SoundManagerBgmTests : IDisposable
{
    readonly SoundFixture f = new();
    readonly SoundManager manager;
    readonly AudioSource channel0;
    readonly AudioSource channel1;

    public SoundManagerBgmTests()
    {
        manager = f.MakeManager();
        foreach (var name in new[] { "A", "B", "C" }) f.AddClip(name, 10f);
        // Loaded up front, since a tune still loading would start some steps late and upset the
        // counts below.
        f.Preload(manager, "A", "B", "C");
        channel0 = SoundFixture.Source(manager, "BgmChannel0");
        channel1 = SoundFixture.Source(manager, "BgmChannel1");
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void FirstTune_StartsAtOnce_EvenWithAPositiveOverlap()
    {
        manager.PlayBgm("A", overlapDuration: 2f);
        Assert.True(channel0.IsPlaying);
        Assert.Equal(("A", true, true), (manager.BgmName, manager.BgmPlaying, manager.BgmLooping));
    }

    [Fact]
    public void FirstTune_WithANegativeOverlap_StartsAfterThatGap()
    {
        // A negative overlap is a silent gap. Four steps make 0.20 s, the fifth passes 0.22 s, and
        // the sixth starts the tune.
        manager.PlayBgm("A", overlapDuration: -0.22f);
        f.Step(5); // the step in which the delay runs out still waits
        Assert.False(channel0.IsPlaying);
        f.Step();
        Assert.True(channel0.IsPlaying);
    }

    [Fact]
    public void Switch_FadesTheOldTuneOut_ThenStartsTheNewOneAtFullLevel()
    {
        manager.PlayBgm("A");
        f.Step();
        manager.PlayBgm("B"); // 0.5 s fade-out, no overlap
        // The name changes with the request, well before B can be heard.
        Assert.Equal("B", manager.BgmName);

        var expected = new (float old, bool newPlaying)[]
        {
            (SoundManager.FromDecibel(-8f), false),   // 50 ms of a 160 dB/s fade
            (SoundManager.FromDecibel(-16f), false),
            (SoundManager.FromDecibel(-24f), false),
        };
        foreach (var (old, newPlaying) in expected)
        {
            f.Step();
            Assert.Equal(old, channel0.Volume, 5);
            Assert.Equal(newPlaying, channel1.IsPlaying);
        }
        f.Step(9); // 0.6 s after the switch: the delay ran out in the tenth step, the tune starts in the next
        Assert.False(channel0.IsPlaying);
        Assert.True(channel1.IsPlaying);
        Assert.Equal(1f, channel1.Volume);
    }

    [Fact]
    public void Switch_WithOverlapAndFadeIn_StartsEarlyAndRisesFromSilence()
    {
        manager.PlayBgm("A");
        f.Step();
        // The start delay is the fade-out less the overlap: 0.5 - 0.28 = 0.22 s, which runs out in
        // the fifth step.
        manager.PlayBgm("B", volume: -6f, fadeOutDuration: 0.5f, fadeInDuration: 2f, overlapDuration: 0.28f);
        f.Step(6); // the 0.22 s delay has run out: the new tune plays while the old one still fades
        Assert.True(channel1.IsPlaying);
        Assert.True(channel0.IsPlaying);
        // One step of the rise adds 74 dB / 2 s * 0.05 s = 1.85 dB, so B is near -78 dB here.
        Assert.True(channel1.Volume < SoundManager.FromDecibel(-60f));

        f.Step(19); // one second of the two-second rise (it began in the starting step): halfway from -80 to -6 dB
        Assert.Equal(SoundManager.FromDecibel(-43f), channel1.Volume, 4);
        // The rise has now had 50 steps, or 2.5 s, so the level must have stopped at its -6 dB
        // target and not gone past it.
        f.Step(30);
        Assert.Equal(SoundManager.FromDecibel(-6f), channel1.Volume, 5);
        Assert.False(channel0.IsPlaying);
    }

    [Fact]
    public void SameTune_IsIgnored_UnlessIgnoreSameIsOff()
    {
        manager.PlayBgm("A");
        f.Step();
        manager.PlayBgm("A");
        // Twelve steps are 0.6 s, long enough for a default switch to have shown itself on the
        // other channel.
        f.Step(12);
        Assert.True(channel0.IsPlaying);
        Assert.False(channel1.IsPlaying);

        manager.PlayBgm("A", ignoreSame: false);
        f.Step(12);
        Assert.False(channel0.IsPlaying);
        Assert.True(channel1.IsPlaying);
        Assert.Equal("A", channel1.Clip!.Name);
    }

    [Fact]
    public void ReserveWhileNothingPlays_StartsAtTheNextStep()
    {
        manager.ReserveBgm("A");
        Assert.False(channel0.IsPlaying);
        // The first step only releases the reservation; the source begins to play in the second.
        f.Step();
        Assert.False(manager.bgmReserved);
        f.Step();
        Assert.True(channel0.IsPlaying);
    }

    [Fact]
    public void ReserveWhileALoopPlays_WaitsUntilItIsStopped_ThenFadesIn()
    {
        manager.PlayBgm("A");
        f.Step();
        manager.ReserveBgm("B", fadeInDuration: 1f);
        // Two seconds pass without a release, because a looping tune has no end of its own to wait
        // for.
        f.Step(40);
        Assert.True(channel0.IsPlaying);
        Assert.False(channel1.IsPlaying);
        Assert.True(manager.bgmReserved);

        // StopBgm would fade the reserved channel; a stop of the playing one by hand releases the reservation.
        manager.bgmChannels![0].Stop(0.1f, manager.silenceDb);
        // Two of these steps cover the 0.1 s fade. B can have had at most 0.2 s of its 1 s rise,
        // so it is still below full level.
        f.Step(4);
        Assert.False(channel0.IsPlaying);
        Assert.True(channel1.IsPlaying);
        Assert.True(channel1.Volume < 1f);
        f.Step(20);
        Assert.Equal(1f, channel1.Volume, 5);
    }

    [Fact]
    public void PlayWhileAReservationWaits_ClearsIt_AndTheReservedChannelStaysSilent()
    {
        manager.PlayBgm("A");
        f.Step();
        manager.ReserveBgm("B");
        manager.PlayBgm("C"); // C takes A's channel, cutting A; the paused B is never released
        Assert.False(manager.bgmReserved);
        f.Step(20);
        Assert.Equal("C", manager.BgmName);
        Assert.True(channel0.IsPlaying);
        Assert.Equal("C", channel0.Clip!.Name);
        Assert.False(channel1.IsPlaying);
        Assert.True(manager.bgmChannels![1].paused);
    }

    [Fact]
    public void StopBgm_FadesOut_AndMutedOrSilentRequestsLeaveTheTunePlaying()
    {
        manager.PlayBgm("A");
        f.Step();
        // B is refused twice: first because sound is muted, then because -50 and -30 dB add up to
        // -80 dB, which counts as silence. A refused request must not fade out the tune already
        // playing.
        manager.Muted = true;
        manager.PlayBgm("B");
        manager.Muted = false;
        manager.BgmVolume = -50f;
        manager.PlayBgm("B", volume: -30f);
        f.Step(12);
        Assert.Equal("A", manager.BgmName);
        Assert.True(channel0.IsPlaying);

        manager.StopBgm(0.2f);
        // The 0.2 s fade takes four steps; the fifth leaves room for the channel to be freed.
        f.Step(5);
        Assert.False(manager.BgmPlaying);
        Assert.Null(manager.BgmName);
    }

    [Fact]
    public void StopAllImmediately_SilencesEverythingAtTheNextStep()
    {
        f.AddClip("se", 5f);
        manager.PlayBgm("A");
        manager.PlaySe("se");
        f.Step(2);
        manager.StopAll(immediately: true);
        // Effects let go of their channels within the call, while the tune needs one more update
        // to stop.
        Assert.False(manager.seChannels![0].Busy);
        f.Step();
        Assert.False(manager.BgmPlaying);
    }
}
