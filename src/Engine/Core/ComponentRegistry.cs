namespace Engine.Core;

/// <summary>
/// The loop's bookkeeping of live components: the opt-in per-frame and per-step lists (sorted by run order,
/// then creation order, re-sorted only when they change), the start queue, batched wake-ups and the destroy queue.
/// Lists are only changed between passes, never while walked.
/// </summary>
internal static class ComponentRegistry
{
    private static readonly ComponentList _update = new(static c => c.InUpdatePass, 1);
    private static readonly ComponentList _fixed = new(static c => c.InFixedPass, 2);
    private static readonly List<Component> _startQueue = new();
    private static readonly List<Component> _startRun = new();
    private static readonly List<Component> _batch = new();
    private static readonly List<Object> _destroyQueue = new();
    private static readonly List<Object> _destroyRun = new();
    private static long _sequence;
    private static int _batchDepth;

    public static readonly Comparison<Component> ByRunOrder = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public static bool IsBatching => _batchDepth > 0;

    public static int UpdateCount => _update.Count;
    public static int FixedUpdateCount => _fixed.Count;

    public static long NextSequence() => ++_sequence;

    private static readonly IComparer<Component> _byRunOrder = Comparer<Component>.Create(ByRunOrder);
    private static bool _draining;

    /// <summary>
    /// Starts collecting wake-ups (scene build, copies); they run in run order at the matching <see cref="EndBatch"/>.
    /// Returns the token to pass to it.
    /// </summary>
    public static int BeginBatch()
    {
        _batchDepth++;
        return _batch.Count;
    }

    /// <summary>
    /// Closes a batch. The outermost one wakes everything collected; one opened while a batch is being woken
    /// (a copy made in an Awake) wakes its own components at once, as any run-time copy does.
    /// </summary>
    public static void EndBatch(int token)
    {
        _batchDepth--;
        if (_batchDepth == 0) Drain(0);
        else if (_draining) Drain(token);
    }

    private static void Drain(int start)
    {
        bool wasDraining = _draining;
        _draining = true;
        // Components woken here may add more components; those join the same drain.
        _batchDepth++;
        try
        {
            int done = start;
            while (done < _batch.Count)
            {
                _batch.Sort(done, _batch.Count - done, _byRunOrder);
                int end = _batch.Count;
                for (int i = done; i < end; i++) _batch[i].InBatch = false;
                for (int i = done; i < end; i++)
                {
                    var c = _batch[i];
                    if (c.NeedsActivation) c.Activate();
                }
                done = end;
            }
        }
        finally
        {
            for (int i = start; i < _batch.Count; i++) _batch[i].InBatch = false;
            _batch.RemoveRange(start, _batch.Count - start);
            _batchDepth--;
            _draining = wasDraining;
        }
    }

    public static void AddToBatch(Component c)
    {
        c.InBatch = true;
        _batch.Add(c);
    }

    public static void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    /// <summary>Adds a started, live component to the passes it opted into.</summary>
    public static void Join(Component c)
    {
        // A list records a component once, however often it joins before the list is next prepared.
        if (c.InUpdatePass) _update.Add(c);
        if (c.InFixedPass) _fixed.Add(c);
    }

    /// <summary>Called once the component is no longer live: the lists drop it when next prepared.</summary>
    public static void Leave(Component c)
    {
        if (!c.Started) return;
        if (c.Info.HasUpdate) _update.MarkRemoved();
        if (c.Info.HasFixedUpdate) _fixed.MarkRemoved();
    }

    /// <summary>Applies pending joins and leaves of both passes (once a frame, so a paused clock lets nothing pile up).</summary>
    public static void PrepareLists()
    {
        _update.Prepare();
        _fixed.Prepare();
    }

    /// <summary>Runs Start of every component queued since the last call, in run order.</summary>
    public static void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startRun.AddRange(_startQueue);
            _startQueue.Clear();
            _startRun.Sort(ByRunOrder);
            for (int i = 0; i < _startRun.Count; i++)
            {
                var c = _startRun[i];
                c.StartQueued = false;
                // A component whose object goes at the end of this frame never starts.
                if (!c.Live || c.Started || c.IsDestroyPending) continue;
                c.Started = true;
                Call(c, static x => x.Start(), "Start");
                if (c.Live) Join(c);
            }
            _startRun.Clear();
        }
    }

    public static void RunUpdate()
    {
        _update.Prepare();
        for (int i = 0; i < _update.Count; i++)
        {
            var c = _update[i];
            // Only live ones: a component that left this frame stays in the list until it is next prepared.
            if (!c.Live) continue;
            try { c.Update(); }
            catch (Exception e) { Report(c, "Update", e); }
        }
    }

    public static void RunFixedUpdate()
    {
        _fixed.Prepare();
        for (int i = 0; i < _fixed.Count; i++)
        {
            var c = _fixed[i];
            if (!c.Live) continue;
            try { c.FixedUpdate(); }
            catch (Exception e) { Report(c, "FixedUpdate", e); }
        }
    }

    public static void QueueDestroy(Object o) => _destroyQueue.Add(o);

    public static bool HasPendingDestroys => _destroyQueue.Count > 0;

    /// <summary>Applies every destruction requested so far.</summary>
    public static void ApplyDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyRun.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyRun.Count; i++) DestroyNow(_destroyRun[i]);
            _destroyRun.Clear();
        }
    }

    /// <summary>Takes an object out at once: disable, OnDestroy, detach. Used at the end of the frame and by scene loads.</summary>
    public static void DestroyNow(Object o)
    {
        if (o.IsDestroyed) return;
        switch (o)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Component c:
                if (c.Live) c.GoDormant();
                c.InBatch = false;
                Scheduler.ForgetComponent(c);
                if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
                c.IsDestroyed = true;
                c.GameObject.RemoveComponentRaw(c);
                break;
            default:
                o.IsDestroyed = true;
                break;
        }
    }

    private static void DestroyObject(GameObject go)
    {
        // Out of every pass first (children before parents, as deactivation goes), then OnDestroy.
        go.SetActive(false);
        if (go.Transform.Parent == null) SceneManager.RemoveRoot(go);
        else go.Transform.DetachFromParent();
        CallDestroyRecursive(go);
        go.MarkDestroyedRecursive();
    }

    private static void CallDestroyRecursive(GameObject go)
    {
        var children = ChildSnapshot.Take(go.Transform);
        for (int i = 0; i < children.Count; i++) CallDestroyRecursive(children[i].GameObject);
        ChildSnapshot.Return(children);
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.ComponentAt(i);
            Scheduler.ForgetComponent(c);
            if (c.Awoken && !c.IsDestroyed) Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    /// <summary>Calls one lifecycle method; an exception is logged with the component and the game goes on.</summary>
    public static void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Report(c, what, e); }
    }

    public static void Report(Component c, string what, Exception e)
    {
        string name = c.IsDestroyed ? "(destroyed)" : c.Name;
        Log.Error($"{c.GetType().Name}.{what} on '{name}' failed: {e}");
    }

    /// <summary>Every live component that overrides OnApplicationQuit, in run order.</summary>
    public static void CollectQuitters(List<Component> into)
    {
        SceneManager.CollectLive(into, static c => c.Info.HasQuit);
        into.Sort(ByRunOrder);
    }

    public static void Reset()
    {
        _update.Clear();
        _fixed.Clear();
        _startQueue.Clear();
        _startRun.Clear();
        _batch.Clear();
        _destroyQueue.Clear();
        _destroyRun.Clear();
        _batchDepth = 0;
    }
}
