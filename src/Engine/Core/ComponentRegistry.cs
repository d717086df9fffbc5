namespace Engine.Core;

/// <summary>
/// The loop's bookkeeping of live components: the opt-in per-frame and per-step lists (sorted by run order,
/// then creation order, re-sorted only when they change), the start queue, batched wake-ups and the destroy queue.
/// Lists are only changed between passes, never while walked.
/// </summary>
internal static class ComponentRegistry
{
    private static readonly ComponentList _update = new(static c => c.InUpdateList, 1);
    private static readonly ComponentList _fixed = new(static c => c.InFixedList, 2);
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

    /// <summary>Starts collecting wake-ups (scene build, copies); they run in run order at the matching end.</summary>
    public static void BeginBatch() => _batchDepth++;

    public static void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Components woken by this batch may add more components; those join the same batch.
        _batchDepth++;
        int done = 0;
        while (done < _batch.Count)
        {
            _batch.Sort(done, _batch.Count - done, Comparer<Component>.Create(ByRunOrder));
            int end = _batch.Count;
            for (int i = done; i < end; i++) _batch[i].InBatch = false;
            for (int i = done; i < end; i++)
            {
                var c = _batch[i];
                if (!c.Live && c.ShouldBeLive) c.GoLive();
            }
            done = end;
        }
        _batch.Clear();
        _batchDepth--;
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
        if (c.Info.HasUpdate && !c.InUpdateList) { c.InUpdateList = true; _update.Add(c); }
        if (c.Info.HasFixedUpdate && !c.InFixedList) { c.InFixedList = true; _fixed.Add(c); }
    }

    public static void Leave(Component c)
    {
        if (c.InUpdateList) { c.InUpdateList = false; _update.MarkRemoved(); }
        if (c.InFixedList) { c.InFixedList = false; _fixed.MarkRemoved(); }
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
                if (!c.Live || c.Started) continue;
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
            if (!c.InUpdateList || !c.Live) continue;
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
            if (!c.InFixedList || !c.Live) continue;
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
        for (int i = 0; i < go.Transform.ChildCount; i++) CallDestroyRecursive(go.Transform.GetChild(i).GameObject);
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
