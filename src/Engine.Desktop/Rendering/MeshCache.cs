using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes, one per sub-mesh, refreshed when a mesh's version changes: in place
/// when only its vertices moved (dynamic and skinned meshes), rebuilt when its triangles changed. Copies not drawn
/// for a while are freed, so destroyed meshes do not hold GPU memory.
/// </summary>
internal sealed partial class MeshCache : IDisposable
{
    const int EvictAfterFrames = 180;

    sealed class Entry
    {
        public readonly GpuMesh Gpu = new();
        public int Version = int.MinValue;
        public int TopologyVersion = int.MinValue;
        public int[] Triangles = [];
        public int LastUsedFrame;
        public bool Failed;
    }

    /// <summary>
    /// A mesh and which of its parts, the mesh by identity: a destroyed engine object equals null (and every other
    /// destroyed one).
    /// </summary>
    sealed class MeshKeyComparer<TPart> : IEqualityComparer<(Mesh Mesh, TPart Part)> where TPart : struct, IEquatable<TPart>
    {
        public bool Equals((Mesh Mesh, TPart Part) a, (Mesh Mesh, TPart Part) b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Part.Equals(b.Part);
        public int GetHashCode((Mesh Mesh, TPart Part) key) => HashCode.Combine(key.Mesh.InstanceId, key.Part);
    }

    readonly Dictionary<(Mesh Mesh, int SubMesh), Entry> entries = new(new MeshKeyComparer<int>());
    readonly HashSet<Mesh> warned = new(ReferenceEqualityComparer.Instance);
    readonly List<(Mesh Mesh, int SubMesh)> evicted = new();
    int frame;

    /// <summary>Warnings about meshes that cannot be drawn (logged once per mesh by the caller).</summary>
    public event Action<string>? Warning;

    public int Count => entries.Count;

    int uploads;
    long uploadedBytes, uploadTicks;

    /// <summary>The pieces held now (single, merged and skinned) and the uploads made so far.</summary>
    public GpuMeshUse Use
    {
        get
        {
            int pieces = 0;
            long bytes = 0;
            foreach (var entry in entries.Values) Add(entry.Gpu, ref pieces, ref bytes);
            foreach (var entry in merged.Values) Add(entry.Gpu, ref pieces, ref bytes);
            foreach (var piece in skinned.Values) Add(piece.Gpu, ref pieces, ref bytes);
            return new GpuMeshUse(pieces, bytes, uploads, uploadedBytes, Stopwatch.GetElapsedTime(0, uploadTicks));
        }
    }

    static void Add(GpuMesh gpu, ref int pieces, ref long bytes)
    {
        if (gpu.IsEmpty) return;
        pieces++;
        bytes += gpu.ByteSize;
    }

    /// <summary>Counts an upload that began at the given timestamp; returns whether it succeeded.</summary>
    bool Counted(bool succeeded, GpuMesh gpu, long started)
    {
        uploadTicks += Stopwatch.GetTimestamp() - started;
        if (!succeeded) return false;
        uploads++;
        uploadedBytes += gpu.ByteSize;
        return true;
    }

    /// <summary>The uploaded sub-mesh, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh, int subMesh)
    {
        if (!entries.TryGetValue((mesh, subMesh), out var entry))
            entries[(mesh, subMesh)] = entry = new Entry();
        entry.LastUsedFrame = frame;
        if (entry.Version != mesh.Version) Refresh(mesh, subMesh, entry);
        return entry.Failed || entry.Gpu.IsEmpty ? null : entry.Gpu;
    }

    void Refresh(Mesh mesh, int subMesh, Entry entry)
    {
        entry.Version = mesh.Version;
        var triangles = subMesh < mesh.SubMeshCount ? mesh.GetTriangles(subMesh) : [];
        var colors = MemoryMarshal.Cast<EngineColor, Vector4>(mesh.Colors.AsSpan());
        // Skinned meshes move their vertices every frame and keep their triangles: the topology version says so
        // without comparing the index lists.
        bool sameTriangles = entry.TopologyVersion == mesh.TopologyVersion || triangles.AsSpan().SequenceEqual(entry.Triangles);
        entry.TopologyVersion = mesh.TopologyVersion;
        if (!entry.Gpu.IsEmpty && sameTriangles && entry.Gpu.UpdateVertices(mesh.Vertices, mesh.Normals, mesh.Uv, colors))
            return;
        entry.Triangles = triangles.ToArray();
        long started = Stopwatch.GetTimestamp();
        entry.Failed = !Counted(entry.Gpu.Upload(mesh.Vertices, mesh.Normals, mesh.Uv, colors, triangles, mesh.IsDynamic), entry.Gpu, started);
        if (entry.Failed && triangles.Length > 0 && warned.Add(mesh))
            Warning?.Invoke($"mesh '{mesh.Name}' sub-mesh {subMesh} cannot be drawn: a sub-mesh may use at most {GpuMesh.MaxVertices} vertices and only existing ones");
    }

    /// <summary>Called once per drawn frame: frees copies that were not drawn recently.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        evicted.Clear();
        foreach (var (key, entry) in entries)
            if (frame - entry.LastUsedFrame >= EvictAfterFrames || key.Mesh.IsDestroyed) evicted.Add(key);
        foreach (var key in evicted)
        {
            entries[key].Gpu.Dispose();
            entries.Remove(key);
        }
        evicted.Clear();
        EvictMerged();
        EvictSkinned();
        EvictWindings();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Gpu.Dispose();
        entries.Clear();
        DisposeMerged();
        DisposeSkinned();
    }
}
