using System.Collections;
using Engine.Core;

/// <summary>
/// A routine runner that advances only when its owner calls <see cref="MoveNext"/>. Yielded routines run nested
/// (starting at once), a yielded int or float waits that many seconds of game time, null waits for the next call,
/// and any other value is ignored. Exceptions from a routine pass to the caller.
/// </summary>
public class ManualCoroutine
{
    readonly Stack<IEnumerator?> _coroutines = new();

    public ManualCoroutine(IEnumerator? coroutine, bool moveNext = true)
    {
        _coroutines.Push(coroutine);
        if (moveNext) MoveNext();
    }

    /// <summary>Steps the runner; true while some routine is waiting, false once everything has finished.</summary>
    public bool MoveNext()
    {
        while (_coroutines.Count > 0)
        {
            var top = _coroutines.Peek();
            if (top == null) return false; // a runner over nothing is finished for good

            if (!top.MoveNext())
            {
                _coroutines.Pop();
                continue;
            }

            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _coroutines.Push(nested);
                    break;
                default:
                    // Only exactly int and float wait; an enum, a long or a double is stepped past.
                    if (yielded.GetType() == typeof(int)) _coroutines.Push(CoWait((int)yielded));
                    else if (yielded.GetType() == typeof(float)) _coroutines.Push(CoWait((float)yielded));
                    break;
            }
        }
        return false;
    }

    /// <summary>Waits <paramref name="duration"/> seconds of scaled time, counted only in the steps it is stepped.</summary>
    public static IEnumerator CoWait(float duration)
    {
        float elapsed = 0f;
        while (elapsed <= duration)
        {
            // Read the scale now: a pause that starts inside this frame stops the wait at once.
            elapsed += Time.UnscaledDeltaTime * Time.TimeScale;
            yield return null;
        }
    }

    /// <summary>Runs the routines side by side; each gets its first step here, then all are stepped together.</summary>
    public static IEnumerator CoWaitAll(IList<IEnumerator> coroutines)
    {
        var runners = new List<ManualCoroutine>(coroutines.Count);
        foreach (var coroutine in coroutines) runners.Add(new ManualCoroutine(coroutine, moveNext: true));
        yield return CoWaitAll(runners);
    }

    /// <summary>Steps every runner once per step (finished ones too) until none is waiting.</summary>
    public static IEnumerator CoWaitAll(IList<ManualCoroutine> manualCoroutines)
    {
        while (true)
        {
            bool allFinished = true;
            foreach (var runner in manualCoroutines)
                if (runner.MoveNext()) allFinished = false;
            if (allFinished) yield break;
            yield return null;
        }
    }
}
