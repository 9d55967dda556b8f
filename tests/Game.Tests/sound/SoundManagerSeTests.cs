/*
 * Checks sound effects: the decibel conversions, how PlaySe picks a channel, which requests it
 * drops, and how effects stop or end. PlaySe returns the index of the channel it took, or
 * NoChannel, and the tests compare that with the channel's state and its audio source. Two clocks
 * matter: the fixture's Now feeds the estimated end times used for stealing, while Step drives
 * playback, fades and delays. Channels hold references on their clips, so several tests also check
 * that these are given back.
 */
using Vorlan;

namespace Game.Tests.sound;

public class SoundManagerSeTests : IDisposable
{
    readonly SoundFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// A gain of 0.1 gives 20 * -1 = -20 dB. The logarithm has no finite value at or below zero, so
    /// those gains map to the lowest finite float, and levels can still be added and compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(10f, 20f)]
    [InlineData(0f, -3.4028235e38f)]
    [InlineData(-1f, -3.4028235e38f)]
    public void ToDecibel_IsTwentyLog10_AndTheLowestFiniteLevelAtOrBelowZero(float gain, float decibel) =>
        Assert.Equal(decibel, SoundManager.ToDecibel(gain), 4);

    /// <summary>
    /// For -6 dB the exponent is -6 / 20 = -0.3, and 10 to that power is 0.501187. At -80 dB the
    /// gain is one ten-thousandth.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 1e-4f)]
    [InlineData(-6f, 0.501187f)]
    public void FromDecibel_IsTenToTheLevelOverTwenty(float decibel, float gain) =>
        Assert.Equal(gain, SoundManager.FromDecibel(decibel), 6);

    [Fact]
    public void WakeUp_MakesNamedChannelObjectsUnderTheManager_AndMakesItTheInstance()
    {
        // Instance is static, so this also fails if a manager from an earlier test is still
        // registered.
        Assert.Null(SoundManager.Instance);
        var manager = f.MakeManager(m => m.seChannelCount = 3);
        Assert.Same(manager, SoundManager.Instance);
        var names = manager.Transform.Children.Select(c => c.GameObject.Name);
        // Both names and order are fixed here; the fixture finds a channel's audio source by these
        // names.
        Assert.Equal(["BgmChannel0", "BgmChannel1", "SeChannel0", "SeChannel1", "SeChannel2"], names);
        Assert.All(manager.Transform.Children, c => Assert.NotNull(c.GameObject.GetComponent<Engine.Audio.AudioSource>()));
    }

    [Fact]
    public void FifthEffect_StealsTheChannelExpectedToEndFirst_ButNeverALoopingOne()
    {
        var manager = f.MakeManager();
        f.AddClip("long", 3f);
        f.AddClip("short", 1f);
        f.AddClip("mid", 2f);
        f.AddClip("extra", 1f);
        f.Preload(manager, "long", "short", "mid", "extra");

        Assert.Equal(0, manager.PlaySe("long"));
        f.Now += TimeSpan.FromSeconds(0.1);
        Assert.Equal(1, manager.PlaySe("mid"));
        Assert.Equal(2, manager.PlaySe("short", stopSame: false));
        // Without stopSame: false this would restart "long" on channel 0 and leave channel 3 idle,
        // so nothing would need stealing.
        Assert.Equal(3, manager.PlaySe("long", stopSame: false));
        f.Step();

        // The expected ends, counted from the first call, are 3.0, 2.1, 1.1 and 3.1 s, so channel
        // 2 with "short" is taken.
        Assert.Equal(2, manager.PlaySe("extra"));
        Assert.Equal("extra", manager.seChannels![2].ClipName);
        Assert.Equal("extra", SoundFixture.Source(manager, "SeChannel2").Clip!.Name);

        manager.StopAllSe();
        // StopAllSe frees the channels at once, so the indices count up from 0 again. With four
        // loops running there is nothing to steal, and the next effect is dropped.
        for (int i = 0; i < 4; i++) Assert.Equal(i, manager.PlaySe("long", loop: true, stopSame: false));
        Assert.Equal(SoundManager.NoChannel, manager.PlaySe("short"));
        Assert.All(manager.seChannels, c => Assert.Equal("long", c.ClipName));
    }

    [Fact]
    public void SameName_RestartsOnItsOwnChannel_EvenWithALowerIdleOne()
    {
        var manager = f.MakeManager();
        f.AddClip("a", 1f);
        f.AddClip("b", 1f);
        f.Preload(manager, "a", "b");
        manager.PlaySe("a");
        manager.PlaySe("b");
        f.Step(4);
        manager.StopAllLoopSe(); // no looping channel: nothing stops
        // Leaves channel 0 idle, which a new name would take; "b" must still go back to channel 1.
        manager.seChannels![0].StopImmediately();
        var source = SoundFixture.Source(manager, "SeChannel1");
        Assert.True(source.Time > 0f);

        Assert.Equal(1, manager.PlaySe("b"));
        Assert.Equal(0f, source.Time);
        Assert.True(source.IsPlaying);
        // The restart gives back the old hold on the clip before or as it takes the new one, so
        // the count stays at one.
        Assert.Equal(1, manager.seChannels[1].Clip!.referenceCount);
    }

    [Fact]
    public void ClipStillLoading_IsEstimatedToEndAtOnce_SoItIsStolenFirst()
    {
        var manager = f.MakeManager();
        foreach (var name in new[] { "a", "b", "c", "late", "new" }) f.AddClip(name, 1f);
        f.Preload(manager, "a", "b", "c", "new");
        manager.PlaySe("a");
        manager.PlaySe("b");
        manager.PlaySe("c");
        f.Now += TimeSpan.FromSeconds(0.5);
        // "late" was not preloaded, so its length is unknown and its estimated end is the present
        // moment. The other three are due 0.5 s from now, which makes channel 3 the first to be
        // stolen.
        Assert.Equal(3, manager.PlaySe("late"));
        Assert.True(manager.IsClipLoading("late"));
        Assert.Equal(f.Now, manager.seChannels![3].EstimatedEndTime);
        Assert.Equal(3, manager.PlaySe("new"));
    }

    /// <summary>
    /// Master, effect and request levels are summed, and the sum must lie above -80 dB. -40 - 40 =
    /// -80 is dropped and -40 - 39.9 = -79.9 plays. With a master of +10, -40 - 45 still plays,
    /// because the total is -75.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, true)]
    [InlineData(true, 0f, 0f, 0f, false)]
    [InlineData(false, 0f, -40f, -40f, false)]
    [InlineData(false, 0f, -40f, -39.9f, true)]
    [InlineData(false, 10f, -40f, -45f, true)]
    [InlineData(false, -80f, 0f, 0f, false)]
    public void LevelGate_DropsMutedAndSilentRequests(bool muted, float master, float se, float volume, bool plays)
    {
        var manager = f.MakeManager(m =>
        {
            m.muted = muted;
            m.masterVolume = master;
            m.seVolume = se;
        });
        f.AddClip("a", 1f);
        int result = manager.PlaySe("a", volume);
        Assert.Equal(plays, result == 0);
        Assert.Equal(plays ? 0 : SoundManager.NoChannel, result);
        // A dropped request doesn't even create a clip entry, so muted sounds cost no loading.
        Assert.Equal(plays ? 1 : 0, manager.clipManager!.Count);
    }

    [Fact]
    public void StopSeByIndex_StopsAtTheNextUpdate_StopAllSeAtOnce()
    {
        var manager = f.MakeManager();
        f.AddClip("a", 2f);
        f.AddClip("b", 2f);
        f.Preload(manager, "a", "b");
        manager.PlaySe("a");
        manager.PlaySe("b");
        f.Step();

        manager.StopSe(0);
        manager.StopSe(99); // ignored
        // StopSe only marks the channel; it goes on playing until the next update acts on the
        // mark.
        Assert.True(manager.seChannels![0].Playing);
        f.Step();
        Assert.False(manager.seChannels[0].Playing);
        Assert.False(SoundFixture.Source(manager, "SeChannel0").IsPlaying);
        Assert.True(manager.seChannels[1].Playing);

        manager.StopAllSe();
        Assert.False(manager.seChannels[1].Busy);
        // Both ways of stopping must release the clips, or their reference counts would stay above
        // zero.
        Assert.Equal(0, manager.clipManager!.Ranked.Sum(c => c.referenceCount));
    }

    [Fact]
    public void StopSeWithFade_LowersTheGainOverTheFade_AndVolumeChangesApplyAtTheNextUpdate()
    {
        var manager = f.MakeManager();
        f.AddClip("a", 5f);
        f.Preload(manager, "a");
        manager.PlaySe("a");
        f.Step();
        var source = SoundFixture.Source(manager, "SeChannel0");
        Assert.Equal(1f, source.Volume, 5);

        manager.SeVolume = -20f;
        // Setting the volume doesn't touch the source; the next update does.
        Assert.Equal(1f, source.Volume, 5);
        f.Step();
        Assert.Equal(0.1f, source.Volume, 5);

        manager.StopSe("a", 1.2f); // from 0 dB to -80 dB in 1.2 s: 10 dB per 150 ms
        f.Step(3);
        // The fade and the effect volume add in decibels: 10 dB of fade on top of -20 dB gives -30
        // dB.
        Assert.Equal(SoundManager.FromDecibel(-10f - 20f), source.Volume, 5);
        // 3 + 21 steps make the full 1.2 s, after which the channel must be free.
        f.Step(21);
        Assert.False(manager.seChannels![0].Busy);
    }

    [Fact]
    public void ClipThatEndsOnItsOwn_FreesItsChannel()
    {
        var manager = f.MakeManager();
        f.AddClip("blip", 0.2f);
        f.Preload(manager, "blip");
        manager.PlaySe("blip");
        // Three steps are 0.15 s of a 0.2 s clip; six are 0.3 s. Now stands still throughout, so
        // the channel is freed by playback ending and not by its estimated end time.
        f.Step(3);
        Assert.True(manager.seChannels![0].Playing);
        f.Step(3);
        Assert.False(manager.seChannels[0].Busy);
        Assert.Equal(0, manager.clipManager!.Ranked.Single().referenceCount);
    }

    [Fact]
    public void DelayedEffect_StartsWhenTheDelayHasRunOut()
    {
        var manager = f.MakeManager();
        f.AddClip("a", 1f);
        f.Preload(manager, "a");
        manager.PlaySe("a", delay: 0.12f);
        var source = SoundFixture.Source(manager, "SeChannel0");
        f.Step(2);
        Assert.False(source.IsPlaying);
        // A waiting effect already owns its channel, so another request doesn't see it as idle.
        Assert.True(manager.seChannels![0].Busy);
        // The third step passes 0.12 s and the fourth leaves room for the start.
        f.Step(2);
        Assert.True(source.IsPlaying);
    }
}
