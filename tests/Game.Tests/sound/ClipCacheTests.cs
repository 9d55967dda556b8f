/*
 * Tests the sound clip cache, first on its own and then through a SoundManager that plays from it.
 * Load puts a handle at the front of a recency order and Refer holds it. ManualUpdate walks from
 * the back and evicts handles that are neither held nor loading until the count fits the size.
 * Loads finish only when the engine steps, so a test decides by stepping or not whether clips are
 * still loading.
 */
using Engine.Audio;
using Vorlan;

namespace Game.Tests.sound;

public class ClipCacheTests : IDisposable
{
    readonly SoundFixture f = new();
    public void Dispose() => f.Dispose();

    SoundManager.ClipManager Cache(int size, params string[] names)
    {
        foreach (var name in names) f.AddClip(name, 0.5f);
        return new SoundManager.ClipManager("Sounds", size);
    }

    /// <summary>Lets the engine finish the loads asked for, then runs one cache step.</summary>
    void LoadAndStep(SoundManager.ClipManager cache)
    {
        f.Step();
        cache.ManualUpdate(SoundFixture.Frame);
    }

    /// <summary>
    /// Front first: the most recently requested name leads and the next candidate for eviction is
    /// last.
    /// </summary>
    static string[] Names(SoundManager.ClipManager cache) => cache.Ranked.Select(c => c.Name).ToArray();

    [Fact]
    public void OneOverTheSize_EvictsExactlyTheLeastRecentlyRequested_AndUnloadsItsSamples()
    {
        var names = Enumerable.Range(0, 33).Select(i => "c" + i).ToArray();
        var cache = Cache(32, names);
        // The handle is kept so that its clip can still be inspected after the cache has dropped
        // it.
        var first = cache.Load("c0", false);
        foreach (var name in names.Skip(1)) cache.Load(name, false);
        LoadAndStep(cache);

        Assert.Equal(32, cache.Count);
        Assert.DoesNotContain("c0", Names(cache));
        Assert.Equal(AudioDataLoadState.Unloaded, first.AudioClip!.LoadState);
        // An evicted name has no known length and answers 0, while c1, the next oldest, is still
        // cached.
        Assert.Equal(0f, cache.GetClipLength("c0"));
        Assert.Equal(0.5f, cache.GetClipLength("c1"));
    }

    [Fact]
    public void HeldHandlesAtTheBack_AreSkipped_AndTheWalkGoesOnTowardTheFront()
    {
        var cache = Cache(2, "a", "b", "c", "d");
        cache.Load("a", false).Refer();
        cache.Load("b", false);
        cache.Load("c", false);
        cache.Load("d", false);
        LoadAndStep(cache);
        // The order was d, c, b, a with room for two. The held a is passed over, then b and c are
        // evicted, which brings the count down to 2.
        Assert.Equal(["d", "a"], Names(cache));
    }

    [Fact]
    public void WhenEveryHandleIsHeldOrLoading_NothingIsEvicted()
    {
        var cache = Cache(1, "a", "b", "c");
        cache.Load("a", false).Refer();
        LoadAndStep(cache);
        cache.Load("b", false);
        cache.Load("c", false);
        cache.ManualUpdate(0f); // b and c are still loading
        // Three handles stay in a cache of size 1: the limit gives way when nothing can be
        // evicted.
        Assert.Equal(["c", "b", "a"], Names(cache));
        Assert.True(cache.IsLoading("b"));
        Assert.False(cache.IsLoading("a"));
        Assert.False(cache.IsLoading("never asked"));
    }

    [Fact]
    public void RequestingACachedName_MovesItToTheFront_SoItIsEvictedLast()
    {
        var cache = Cache(2, "a", "b", "c");
        var a = cache.Load("a", false);
        cache.Load("b", false);
        cache.Load("c", false);
        // A repeated request returns the existing handle, and its second argument does not change
        // the setting made by the first request.
        Assert.Same(a, cache.Load("a", true));
        Assert.False(a.useNativeAudio);
        LoadAndStep(cache);
        // The repeat made the order a, c, b, so b is evicted and not a, although a was loaded
        // first.
        Assert.Equal(["a", "c"], Names(cache));
    }

    [Theory]
    [InlineData("Sounds", "Sounds/x")]
    [InlineData("", "x")]
    [InlineData(null, "x")]
    public void LoadPath_IsTheRootASlashAndTheName_OrTheNameAlone(string? root, string path) =>
        Assert.Equal(path, new SoundManager.ClipManager(root, 32).PathOf("x"));

    [Fact]
    public void UnloadUnused_AndTryUnload_DropOnlyUnheldLoadedHandles()
    {
        var cache = Cache(32, "a", "b", "c");
        cache.Load("a", false).Refer();
        var b = cache.Load("b", false);
        b.Refer();
        cache.Load("c", false);
        LoadAndStep(cache);
        // No clip named d exists, but no engine step follows, so the failure can't come to light
        // and d counts as loading.
        cache.Load("d", false); // still loading

        cache.UnloadUnused();
        Assert.Equal(["d", "b", "a"], Names(cache));
        // Gives up b's only reference and, as none is left, removes the handle. The unknown name
        // on the next line is ignored.
        cache.TryUnload("b");
        cache.TryUnload("nothing");
        Assert.Equal(0, b.referenceCount);
        Assert.Equal(["d", "a"], Names(cache));
    }

    [Fact]
    public void PreloadedClip_CanBeEvictedUnused_AndLoadsAgainWhenPlayed()
    {
        var manager = f.MakeManager(m => m.clipCacheSize = 1);
        f.AddClip("x", 1f);
        f.AddClip("y", 1f);
        f.Preload(manager, "x", "y");
        // With room for one clip, the older x has been evicted and only y is left.
        Assert.Equal(1, manager.clipManager!.Count);
        Assert.False(manager.IsClipLoading("x"));

        manager.PlaySe("x");
        Assert.True(manager.IsClipLoading("x"));
        var source = SoundFixture.Source(manager, "SeChannel0");
        // The channel has to wait for the clip to load again, so playback starts some frames after
        // PlaySe.
        Assert.True(f.Host.StepUntil(() => source.IsPlaying, 5, SoundFixture.Frame));
        Assert.Equal("x", source.Clip!.Name);
    }

    [Fact]
    public void MissingClip_IsReportedOnce_AndNotRetriedUntilItsHandleIsGone()
    {
        var manager = f.MakeManager();
        // The channel number is returned before the load has failed, so a missing clip answers 0
        // just as a good one does.
        Assert.Equal(0, manager.PlaySe("missing"));
        f.Step(3);
        Assert.Equal(0, manager.PlaySe("missing"));
        f.Step(3);
        // The second request found the failed handle still in the cache, so no new load was tried
        // or reported.
        Assert.Equal(1, f.Exceptions("can't load asset name=missing"));
        Assert.False(manager.seChannels![0].Busy);
        Assert.False(manager.IsClipLoading("missing"));

        // The idle channel keeps its reference on the failed handle until it plays something else.
        manager.UnloadUnused();
        Assert.Equal(1, manager.clipManager!.Count);
        f.AddClip("real", 1f);
        Assert.Equal(0, manager.PlaySe("real"));
        // Playing "real" made the channel let go of the failed handle, so this call can remove it.
        // The next request then starts a new load and gives the second report.
        manager.UnloadUnused();
        manager.PlaySe("missing");
        f.Step(3);
        Assert.Equal(2, f.Exceptions("can't load asset name=missing"));
    }

    [Fact]
    public void FailedHandle_KeepsABusyChannelPlaying_WhenItWasChosenByAge()
    {
        // With a single channel, the later request for "missing" can only pick the one that is
        // already playing.
        var manager = f.MakeManager(m => m.seChannelCount = 1);
        f.AddClip("a", 2f);
        f.Preload(manager, "a");
        // Fails once beforehand, so that the handle is already known as failed when it is
        // requested again during playback.
        manager.PlaySe("missing");
        f.Step(3);
        manager.PlaySe("a");
        f.Step();
        Assert.Equal(0, manager.PlaySe("missing"));
        Assert.Equal("a", manager.seChannels![0].ClipName);
        Assert.True(manager.seChannels[0].Playing);
    }

    [Fact]
    public void AssetOfAnotherKind_IsReportedByItsType()
    {
        var manager = f.MakeManager();
        // The name is requested without its extension, so the text file is found under the sound
        // root and loads as the wrong type.
        f.AddFile(Path.Combine("Sounds", "Notes.txt"), "not a sound");
        manager.PlaySe("Notes");
        f.Step(3);
        Assert.Equal(1, f.Exceptions("the asset is not AudioClip type=TextAsset"));
    }

    [Fact]
    public void Destroying_TheManager_ReleasesEveryReferenceAndChannelObject()
    {
        var manager = f.MakeManager();
        f.AddClip("a", 5f);
        f.AddClip("m", 5f);
        f.Preload(manager, "a", "m");
        manager.PlaySe("a");
        manager.PlayBgm("m");
        f.Step();
        // Cache, handles and channel objects are collected before the destruction, since the
        // manager no longer gives access to them afterwards.
        var cache = manager.clipManager!;
        var handles = cache.Ranked.ToArray();
        var channelObjects = manager.Transform.Children.Select(c => c.GameObject).ToArray();

        Engine.Core.Object.Destroy(manager.GameObject);
        f.Step();
        Assert.All(handles, h => Assert.Equal(0, h.referenceCount));
        Assert.All(handles, h => Assert.Equal(AudioDataLoadState.Unloaded, h.AudioClip!.LoadState));
        // The array still holds the references, so this relies on the engine's own == operator,
        // which treats a destroyed object as null.
        Assert.All(channelObjects, go => Assert.True(go == null));
        Assert.Equal(0, cache.Count);
        Assert.Null(manager.seChannels);
        Assert.Null(SoundManager.Instance);
        // A call on the destroyed manager must answer NoChannel and not throw.
        Assert.Equal(SoundManager.NoChannel, manager.PlaySe("a"));
    }
}
