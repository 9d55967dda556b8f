using System.Collections.Concurrent;
using Engine.Storage;

namespace Vorlan;

/// <summary>
/// Writes files off the main thread, one after another in the order asked. Each file is replaced atomically.
/// Completions are collected and handed back on the main thread by <see cref="ManualUpdate"/>, with the
/// exception of a failed write (null when it succeeded). Only the main thread asks for writes, so the chain
/// of pending writes needs no lock.
/// </summary>
public sealed class FileWriter
{
    public sealed record Item(string Path, byte[] Bytes, Action<Exception?>? OnComplete);

    readonly ConcurrentQueue<(Item item, Exception? error)> completed = new();
    Task tail = Task.CompletedTask;

    public void Write(string path, byte[] bytes, Action<Exception?>? onComplete = null)
    {
        var item = new Item(path, bytes, onComplete);
        tail = tail.ContinueWith(_ => Run(item), TaskScheduler.Default);
    }

    void Run(Item item)
    {
        Exception? error = null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(item.Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(item.Path, item.Bytes);
        }
        catch (Exception e) { error = e; }
        completed.Enqueue((item, error));
    }

    /// <summary>Delivers finished writes' callbacks; call it on the main thread.</summary>
    public void ManualUpdate()
    {
        while (completed.TryDequeue(out var done)) done.item.OnComplete?.Invoke(done.error);
    }

    /// <summary>Waits until every write asked so far has finished (tests, shutdown).</summary>
    public void Flush(TimeSpan timeout)
    {
        tail.Wait(timeout);
    }
}
