using Engine.Audio;
using Engine.Templates;

namespace Vorlan;

public partial class SoundManager
{
    /// <summary>
    /// Sound names to loaded clips: one shared handle per name, loaded asynchronously from the resources, ranked by
    /// the last request; handles that no channel holds are evicted, least recently requested first, once more than
    /// cacheSize are cached.
    /// </summary>
    internal sealed class ClipManager : IDisposable
    {
        Dictionary<string, Clip>? clips = new(StringComparer.Ordinal);
        LinkedList<Clip>? rankedClips = new();
        readonly int cacheSize;
        readonly string? rootPath;

        public ClipManager(string? rootPath, int cacheSize)
        {
            AudioAssets.Register();
            this.rootPath = string.IsNullOrEmpty(rootPath) ? rootPath : rootPath + "/";
            this.cacheSize = cacheSize;
        }

        public int Count => clips?.Count ?? 0;

        /// <summary>The resource path a name loads from.</summary>
        internal string PathOf(string name) => rootPath + name;

        /// <summary>The handles from the most to the least recently requested.</summary>
        internal IEnumerable<Clip> Ranked => rankedClips ?? Enumerable.Empty<Clip>();

        public Clip Load(string name, bool useNativeAudio)
        {
            ArgumentNullException.ThrowIfNull(name);
            var (byName, ranked) = Containers();
            if (byName.TryGetValue(name, out var cached))
            {
                ranked.Remove(cached.ListNode!);
                ranked.AddFirst(cached.ListNode!);
                return cached;
            }
            // Loaded as any asset, so that a file of another kind under the name is reported as such.
            var clip = new Clip(Resources.LoadAsync<Engine.Core.Object>(PathOf(name)), name, useNativeAudio);
            byName.Add(name, clip);
            clip.ListNode = ranked.AddFirst(clip);
            return clip;
        }

        public void ManualUpdate(float deltaTime)
        {
            if (rankedClips is null) return;
            for (var node = rankedClips.First; node is not null; node = node.Next) node.Value.ManualUpdate(deltaTime);

            var candidate = rankedClips.Last;
            while (candidate is not null && rankedClips.Count > cacheSize)
            {
                var previous = candidate.Previous;
                if (candidate.Value.referenceCount <= 0 && !candidate.Value.Loading) Unload(candidate.Value);
                candidate = previous;
            }
        }

        public void UnloadUnused()
        {
            if (rankedClips is null) return;
            var node = rankedClips.First;
            while (node is not null)
            {
                var next = node.Next;
                if (node.Value.referenceCount <= 0 && !node.Value.Loading) Unload(node.Value);
                node = next;
            }
        }

        public void TryUnload(string name)
        {
            if (clips is null || !clips.TryGetValue(name, out var clip)) return;
            clip.referenceCount--;
            if (clip.referenceCount <= 0 && !clip.Loading) Unload(clip);
        }

        public bool IsLoading(string name) => clips is not null && clips.TryGetValue(name, out var clip) && clip.Loading;

        public float GetClipLength(string name) => clips is not null && clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

        void Unload(Clip clip)
        {
            var (byName, ranked) = Containers();
            byName.Remove(clip.Name);
            ranked.Remove(clip.ListNode!);
            clip.Dispose();
        }

        public void Dispose()
        {
            if (rankedClips is not null)
                foreach (var clip in rankedClips) clip.Dispose();
            clips = null;
            rankedClips = null;
        }

        (Dictionary<string, Clip>, LinkedList<Clip>) Containers() =>
            clips is not null && rankedClips is not null ? (clips, rankedClips) : throw new ObjectDisposedException(nameof(ClipManager));
    }
}
