using System.Collections;

namespace Engine.Templates;

/// <summary>
/// An asynchronous resource load. Poll IsDone, or yield the request from a routine (engine coroutines and any
/// runner of nested IEnumerators): it keeps the routine waiting a frame at a time until the asset is there.
/// </summary>
public sealed class ResourceRequest : IEnumerator
{
    Action<ResourceRequest>? completed;

    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset; null until done, and null when the load failed (the error is logged).</summary>
    public Core.Object? Asset { get; private set; }

    /// <summary>Runs when the load completes; at once when it already has.</summary>
    public event Action<ResourceRequest> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete(Core.Object? asset)
    {
        Asset = asset;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
}
