using System.Runtime;

namespace Engine.Templates;

/// <summary>
/// Holds off garbage collections while a scene opens at start-up. Until the heap has grown, the runtime collects
/// every few megabytes and at every large array (a decoded picture, a big level file), and each collection stops
/// every thread reading ahead; the cold boot of the game allocates some 40 MB. So the load first asks for a region
/// without collections: one collection of the still small heap now, none while the scene is read and placed. A
/// heap that is already large (a game that has run for a while, a test process) loads as before, as the full
/// collection the region starts with would cost more than it spares; a load that allocates more than the budget
/// ends the region early, and the runtime collects as usual from there.
/// </summary>
internal readonly struct CollectionPause : IDisposable
{
    readonly bool started;

    CollectionPause(bool started) => this.started = started;

    /// <summary>A region of budget bytes without collections, unless it is off (0), the heap is past half of it, or one is open already.</summary>
    public static CollectionPause Begin(long budget)
    {
        if (budget <= 0 || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion || GC.GetTotalMemory(forceFullCollection: false) > budget / 2)
            return default;
        try { return new CollectionPause(GC.TryStartNoGCRegion(budget)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another thread opened one meanwhile, or the runtime cannot hold this much without collecting.
            return default;
        }
    }

    public void Dispose()
    {
        if (!started || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException)
        {
            // The region ended already: the load allocated more than its budget.
        }
    }
}
