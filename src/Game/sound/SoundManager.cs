using Engine.Audio;
using Engine.Core;

namespace Vorlan;

/// <summary>
/// Plays all sound: background music on two channels that take turns so one tune can fade out while the next
/// fades in, and sound effects on a fixed pool of channels. Sounds are named by string and loaded on demand
/// through the clip cache. Levels are decibels: 0 dB is a gain of 1, <see cref="silenceDb"/> is silence.
/// </summary>
public partial class SoundManager : Behaviour
{
    /// <summary>As an overlap: start the new BGM when the current one has ended.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>What PlaySe returns when nothing was requested.</summary>
    public const int NoChannel = -int.MaxValue;

    [SerializeField] internal int seChannelCount = 4;
    [SerializeField] internal float masterVolume;
    [SerializeField] internal float bgmVolume;
    [SerializeField] internal float seVolume;
    [SerializeField] internal bool muted;
    [SerializeField] internal string? assetRootPath;
    [SerializeField] internal float silenceDb = -80f;
    [SerializeField] internal int clipCacheSize = 32;
    [SerializeField] internal bool autoUpdate = true;

    internal Channel[]? seChannels;
    internal Channel[]? bgmChannels;
    internal int nextBgmChannelIndex;
    internal ClipManager? clipManager;
    internal bool bgmReserved;

    /// <summary>The clock that estimated end times are read from; tests stop it.</summary>
    internal Func<DateTime> wallClock = static () => DateTime.Now;

    public bool Muted { get => muted; set => muted = value; }
    public float MasterVolume { get => masterVolume; set => masterVolume = value; }
    public float SeVolume { get => seVolume; set => seVolume = value; }
    public float BgmVolume { get => bgmVolume; set => bgmVolume = value; }

    public bool BgmPlaying => bgmChannels is not null && (bgmChannels[0].Playing || bgmChannels[1].Playing);
    public bool BgmLooping => CurrentBgmChannel is { Playing: true, Looping: true };
    public string? BgmName => CurrentBgmChannel?.ClipName;

    Channel? CurrentBgmChannel => bgmChannels?[1 - nextBgmChannelIndex];

    /// <summary>
    /// The scene's sound manager (the one woken last), for game code that plays sounds without a reference.
    /// Kept per running engine, so runtimes side by side (tests) each see their own.
    /// </summary>
    public static SoundManager? Instance => Runtime.Current?.FindSystem<InstanceSlot>()?.Manager;

    sealed class InstanceSlot : RuntimeSystem
    {
        public SoundManager? Manager;
    }

    protected override void Awake()
    {
        GameObject.Runtime?.GetSystem<InstanceSlot>().Manager = this;
        bgmChannels = [MakeChannel("BgmChannel0"), MakeChannel("BgmChannel1")];
        seChannels = new Channel[Math.Max(seChannelCount, 0)];
        for (int i = 0; i < seChannels.Length; i++) seChannels[i] = MakeChannel("SeChannel" + i);
        clipManager = new ClipManager(assetRootPath, clipCacheSize);
    }

    Channel MakeChannel(string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return new Channel(source, () => wallClock());
    }

    protected override void Update()
    {
        if (autoUpdate) ManualUpdate(Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (GameObject.Runtime?.FindSystem<InstanceSlot>() is { } slot && ReferenceEquals(slot.Manager, this)) slot.Manager = null;
        Dispose();
    }

    /// <summary>One step of everything: the cache first (so waiting channels can start now), then SE, then BGM.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (clipManager is null || seChannels is null || bgmChannels is null) return;
        clipManager.ManualUpdate(deltaTime);
        foreach (var channel in seChannels) channel.ManualUpdate(deltaTime, masterVolume + seVolume, silenceDb);
        foreach (var channel in bgmChannels) channel.ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    public bool IsClipLoading(string name) => clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        foreach (var name in names)
            if (IsClipLoading(name)) return true;
        return false;
    }

    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        foreach (var name in names) Preload(name, useNativeAudio);
    }

    public void Preload(string name, bool useNativeAudio = false) => clipManager?.Load(name, useNativeAudio);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    /// <summary>Releases every channel's clip and scene object, then the cache.</summary>
    public void Dispose()
    {
        if (bgmChannels is not null) foreach (var channel in bgmChannels) channel.Dispose();
        if (seChannels is not null) foreach (var channel in seChannels) channel.Dispose();
        clipManager?.Dispose();
        bgmChannels = null;
        seChannels = null;
        clipManager = null;
    }

    /// <summary>Linear gain to decibels; a gain of 0 or less is the most negative finite level.</summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : -float.MaxValue;

    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);
}
