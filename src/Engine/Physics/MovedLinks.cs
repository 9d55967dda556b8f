namespace Engine.Physics;

/// <summary>
/// The bodies whose transform may have moved by code since the last moved-transform scan, so that the scan looks
/// at those instead of at every body. A body is noted once until the scan takes the notes, when its transform's
/// version leaves the one the body last synced with (a code move of it or of any transform above it, which moves
/// the version of every transform below) or when the write-back leaves a kinematic body to follow a moved parent.
/// Notes may come from the worker threads that write poses back, so a note takes its place with one atomic step;
/// the room is made on the main thread for every body to be noted once, and a note past it (bodies added since)
/// makes the scan look at every body, as it would without notes.
/// </summary>
internal sealed class MovedLinks
{
    BodyLink?[] noted = new BodyLink?[16];
    BodyLink?[] taken = new BodyLink?[16];
    int count;
    bool overflowed;

    public void Note(BodyLink link)
    {
        if (Interlocked.Exchange(ref link.Noted, 1) != 0) return;
        int slot = Interlocked.Increment(ref count) - 1;
        var items = noted;
        if (slot < items.Length) items[slot] = link;
        else overflowed = true;
    }

    /// <summary>Notes taken since the last <see cref="Take"/>; main thread, no workers writing.</summary>
    public int Count => Math.Min(count, noted.Length);

    public BodyLink this[int index] => noted[index]!;

    /// <summary>Room for <paramref name="links"/> notes; main thread, between steps.</summary>
    public void Reserve(int links)
    {
        if (noted.Length >= links) return;
        int size = Math.Max(links, noted.Length * 2);
        var grown = new BodyLink?[size];
        Array.Copy(noted, grown, Math.Min(count, noted.Length));
        noted = grown;
        taken = new BodyLink?[size];
    }

    /// <summary>
    /// Hands the notes so far to the scan and starts a fresh list for the notes made while it runs; every taken body
    /// can be noted again. False when some notes found no room: the scan must look at every body then.
    /// </summary>
    public bool Take(out BodyLink?[] links, out int taken)
    {
        (noted, this.taken) = (this.taken, noted);
        links = this.taken;
        taken = Math.Min(count, links.Length);
        count = 0;
        bool complete = !overflowed;
        overflowed = false;
        for (int i = 0; i < taken; i++) links[i]!.Noted = 0;
        return complete;
    }
}
