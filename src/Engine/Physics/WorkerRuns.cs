namespace Engine.Physics;

/// <summary>
/// A list of items cut into runs for the solver's worker threads (two per thread, so a slow core holds up less),
/// each run with its own list of notes for the main thread. The lists keep room for a note on every item of their
/// run, so a step never grows one.
/// </summary>
internal sealed class WorkerRuns<TNote>
{
    int[] starts = [0];
    List<(int index, TNote note)>[] notes = [];

    public int Count { get; private set; }

    /// <summary>The first item of a run; its last is one before the next run's first.</summary>
    public int Start(int run) => starts[run];

    public int End(int run) => starts[run + 1];

    public List<(int index, TNote note)> Notes(int run) => notes[run];

    public void Split(int items, int threads)
    {
        int wanted = Math.Clamp(threads * 2, 1, Math.Max(items, 1));
        if (starts.Length < wanted + 1) starts = new int[wanted + 1];
        if (notes.Length < wanted)
        {
            int had = notes.Length;
            Array.Resize(ref notes, wanted);
            for (int r = had; r < wanted; r++) notes[r] = new List<(int, TNote)>();
        }
        for (int r = 0; r <= wanted; r++) starts[r] = (int)((long)items * r / wanted);
        for (int r = 0; r < wanted; r++) notes[r].EnsureCapacity(starts[r + 1] - starts[r]);
        Count = wanted;
    }
}
