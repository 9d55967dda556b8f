using System.Collections;

namespace Engine.Core;

/// <summary>A routine running on the engine's scheduler; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal float WaitUntilScaled = float.NegativeInfinity;
    internal float WaitUntilUnscaled = float.NegativeInfinity;
    internal Coroutine? WaitingFor;
    internal Func<bool>? WaitCondition;
    public bool IsDone { get; internal set; }
}

/// <summary>Yield from a scheduled routine: resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a scheduled routine: resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a scheduled routine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield from a scheduled routine: resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Steps behaviours' routines once per frame after Update. A yielded null waits a frame, a yielded routine runs
/// nested (its first step at once), a yielded Coroutine waits for it, and the Wait types wait as they say.
/// </summary>
internal sealed class CoroutineScheduler(Runtime runtime)
{
    readonly List<Coroutine> running = new();

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].IsDone = true;
                running.RemoveAt(i);
            }
        }
    }

    public void StepAll()
    {
        foreach (var co in running.ToArray())
        {
            if (co.IsDone) continue;
            if (!IsReady(co)) continue;
            Advance(co);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    bool IsReady(Coroutine co)
    {
        var time = runtime.Time;
        if (co.WaitingFor is not null)
        {
            if (!co.WaitingFor.IsDone) return false;
            co.WaitingFor = null;
        }
        if (co.WaitCondition is not null)
        {
            bool ready;
            try { ready = co.WaitCondition(); }
            catch (Exception e) { runtime.Log.LogException(e, co.Owner); Stop(co); return false; }
            if (!ready) return false;
            co.WaitCondition = null;
        }
        if (time.Time < co.WaitUntilScaled) return false;
        if (time.UnscaledTime < co.WaitUntilUnscaled) return false;
        return true;
    }

    void Advance(Coroutine co)
    {
        co.WaitUntilScaled = float.NegativeInfinity;
        co.WaitUntilUnscaled = float.NegativeInfinity;
        while (co.Stack.Count > 0 && !co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.LogException(e, co.Owner);
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (!other.IsDone)
                    {
                        co.WaitingFor = other;
                        return;
                    }
                    continue;
                case WaitForSeconds w:
                    co.WaitUntilScaled = runtime.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.WaitUntilUnscaled = runtime.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    co.WaitCondition = w.Condition;
                    return;
                case WaitWhile w:
                    co.WaitCondition = () => !w.Condition();
                    return;
                default:
                    // Anything else waits one frame, like null.
                    return;
            }
        }
        co.IsDone = true;
    }
}
