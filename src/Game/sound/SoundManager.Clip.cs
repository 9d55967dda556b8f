using Engine.Audio;
using Engine.Core;
using Engine.Templates;

namespace Vorlan;

public partial class SoundManager
{
    /// <summary>One cached sound: its load, the loaded clip or the load's failure, and how many channels hold it.</summary>
    internal sealed class Clip : IDisposable
    {
        internal int referenceCount;
        internal ResourceRequest? loadRequest;
        internal readonly bool useNativeAudio;

        public Clip(ResourceRequest loadRequest, string name, bool useNativeAudio)
        {
            this.loadRequest = loadRequest;
            Name = name;
            this.useNativeAudio = useNativeAudio;
        }

        public string Name { get; }
        public Exception? Exception { get; private set; }
        public LinkedListNode<Clip>? ListNode { get; set; }
        public AudioClip? AudioClip { get; private set; }

        public bool Loading => AudioClip == null && Exception == null;
        public bool Referenced => referenceCount > 0;
        public float Length => AudioClip != null ? AudioClip.Length : 0f;

        public void Refer() => referenceCount++;
        public void Release() => referenceCount--;

        /// <summary>Takes over a finished load; a failure is logged once, after which the handle is no longer loading.</summary>
        public void ManualUpdate(float deltaTime)
        {
            if (!Loading || loadRequest is not { IsDone: true } request) return;
            var asset = request.Asset;
            if (asset == null)
            {
                Exception = new Exception("can't load asset name=" + Name);
            }
            else
            {
                var clip = asset as AudioClip;
                // The resource cache hands out the same clip object again after an eviction unloaded its samples.
                if (clip != null && clip.LoadState != AudioDataLoadState.Loaded && !clip.LoadAudioData()) clip = null;
                if (clip != null)
                {
                    AudioClip = clip;
                    return;
                }
                Exception = asset is AudioClip
                    ? new Exception("can't load asset name=" + Name)
                    : new Exception("the asset is not AudioClip type=" + asset.GetType().Name);
            }
            Debug.LogException(Exception);
        }

        public void Dispose()
        {
            if (loadRequest is { IsDone: true, Asset: AudioClip loaded } && loaded != null) loaded.UnloadAudioData();
            loadRequest = null;
        }
    }
}
