/*
 * Turns scene changes into behaviour callbacks and runs the per-frame ones. AttachBehaviour sends
 * Awake and hands an enabled behaviour to Enable, which queues its Start and adds it to the call
 * lists for the callbacks it overrides; Disable takes it out of those lists and SendDestroy ends
 * it. The flags awakened, enabledLive and started on the behaviour record how far it has come, and
 * are set before the matching callback so that re-entrant calls do not repeat it.
 */
namespace Engine.Core;

/// <summary>
/// Awake / OnEnable / Start / OnDisable / OnDestroy bookkeeping and the ordered per-frame call lists.
/// An exception in a callback is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle(Runtime runtime)
{
    readonly List<Behaviour> pendingStart = new();
    readonly CallList fixedUpdates = new();
    readonly CallList updates = new();
    readonly CallList lateUpdates = new();
    readonly CallList pauseListeners = new();
    long sequence;

    public void OnComponentAdded(Component component) => component.OnAttachedToScene();

    public void OnComponentRemoved(Component component) => component.OnDetachedFromScene();

    /// <summary>The subtree under go just became live: attach every component of every active object, depth first.</summary>
    public void OnSubtreeBecameLive(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.ComponentsArray())
        {
            if (!go.IsLive) return; // a callback deactivated it again
            if (!c.IsDestroyed) c.OnAttachedToScene();
        }
        // Copied because callbacks may add, move or destroy children during the walk; IsLive is
        // read again per child since one may turn go off.
        foreach (var child in go.Transform.Children.ToArray())
            if (go.IsLive) OnSubtreeBecameLive(child.GameObject);
    }

    /// <summary>The subtree under go just stopped being live (go itself may have just been deactivated).</summary>
    public void OnSubtreeBecameDead(GameObject go) => Detach(go);

    void Detach(GameObject go)
    {
        foreach (var c in go.ComponentsArray())
            if (!c.IsDestroyed) c.OnDetachedFromScene();
        // The subtree is already dead here, so IsLive cannot guide the walk; a child that is off
        // itself was detached earlier and is skipped with its subtree.
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Detach(child.GameObject);
    }

    public void AttachBehaviour(Behaviour b)
    {
        if (!b.awakened)
        {
            b.awakened = true;
            Invoke(b, static x => x.CallAwake());
            // Awake may have destroyed the behaviour or turned its object off; in the latter case
            // awakened stays true, so a later attach goes straight to Enable.
            if (b.IsDestroyed || !b.GameObject.IsLive) return;
        }
        if (b.Enabled) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.enabledLive) return;
        if (!b.awakened)
        {
            AttachBehaviour(b);
            return;
        }
        b.enabledLive = true;
        // A fresh number on each enable puts a re-enabled behaviour behind others of equal
        // execution order.
        b.registrationSequence = ++sequence;
        var callbacks = CallbackTable.For(b.GetType());
        if (!b.started) pendingStart.Add(b);
        if ((callbacks & Callbacks.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((callbacks & Callbacks.Update) != 0) updates.Add(b);
        if ((callbacks & Callbacks.LateUpdate) != 0) lateUpdates.Add(b);
        if ((callbacks & Callbacks.ApplicationPause) != 0) pauseListeners.Add(b);
        Invoke(b, static x => x.CallOnEnable());
    }

    public void Disable(Behaviour b)
    {
        if (!b.enabledLive) return;
        b.enabledLive = false;
        fixedUpdates.Remove(b);
        updates.Remove(b);
        lateUpdates.Remove(b);
        pauseListeners.Remove(b);
        runtime.Coroutines.StopAll(b);
        Invoke(b, static x => x.CallOnDisable());
    }

    public void SendDestroy(Behaviour b)
    {
        // Disabling first puts OnDisable before OnDestroy; a behaviour that never had Awake gets
        // no OnDestroy, and clearing awakened keeps a second call from sending it again.
        Disable(b);
        pendingStart.Remove(b);
        if (b.awakened) Invoke(b, static x => x.CallOnDestroy());
        b.awakened = false;
    }

    public void RunPendingStarts()
    {
        // Repeats until empty: if A and B are queued and A's Start enables C, C starts in this
        // same call, after B.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            Array.Sort(batch, CallList.Compare);
            foreach (var b in batch)
            {
                // Disable leaves entries queued, so stale ones are dropped here; started stays
                // false, and enabling again queues them anew.
                if (b.started || !b.enabledLive || b.IsDestroyed) continue;
                b.started = true;
                Invoke(b, static x => x.CallStart());
            }
        }
    }

    public void RunFixedUpdate() => fixedUpdates.Run(this, static b => b.CallFixedUpdate());
    public void RunUpdate() => updates.Run(this, static b => b.CallUpdate());
    public void RunLateUpdate() => lateUpdates.Run(this, static b => b.CallLateUpdate());

    public void ForEachLive(Callbacks kind, Action<Behaviour> action)
    {
        if (kind == Callbacks.ApplicationPause) pauseListeners.Run(this, action);
    }

    public void Invoke(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            runtime.Log.LogException(e, b);
        }
    }

    /// <summary>Behaviours sorted by execution order, then by the time they were enabled; safe to change while running.</summary>
    sealed class CallList
    {
        readonly List<Behaviour> items = new();
        Behaviour[] snapshot = [];
        bool dirty;

        /// <summary>
        /// Order -10 runs before 0; equal orders fall back to the registration number, so the
        /// unstable sort still gives a fixed result.
        /// </summary>
        public static int Compare(Behaviour a, Behaviour b)
        {
            int order = CallbackTable.OrderOf(a.GetType()).CompareTo(CallbackTable.OrderOf(b.GetType()));
            return order != 0 ? order : a.registrationSequence.CompareTo(b.registrationSequence);
        }

        public void Add(Behaviour b)
        {
            items.Add(b);
            dirty = true;
        }

        public void Remove(Behaviour b)
        {
            if (items.Remove(b)) dirty = true;
        }

        public void Run(Lifecycle lifecycle, Action<Behaviour> callback)
        {
            if (dirty)
            {
                items.Sort(Compare);
                snapshot = items.ToArray();
                dirty = false;
            }
            // Walks an array that Add and Remove do not touch, so a behaviour enabled during the
            // pass waits for the next Run.
            foreach (var b in snapshot)
            {
                // Something earlier in this pass may have disabled or destroyed it.
                if (b.enabledLive && !b.IsDestroyed) lifecycle.Invoke(b, callback);
            }
        }
    }
}
