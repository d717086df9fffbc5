namespace Engine.UI;

/// <summary>
/// A list of parameterless handlers, run in the order they were added. Handlers may add or remove handlers while it runs;
/// the change takes effect from the next run. A handler that throws is logged and the others still run. Main thread only.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private int _running;

    public int HandlerCount => _handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    /// <summary>Removes the last added occurrence of handler; a handler never added is ignored.</summary>
    public void RemoveListener(Action handler)
    {
        int i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Runs every handler once, in order.</summary>
    public void Invoke()
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // A handler may run this event again (nested); only the outermost run may reuse the shared buffer.
        Action[] buffer = _running == 0 ? EnsureSnapshot(n) : new Action[n];
        _handlers.CopyTo(buffer);
        _running++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { buffer[i](); }
                catch (Exception e) { Engine.Core.Log.Error($"A click handler failed: {e}"); }
            }
        }
        finally
        {
            _running--;
            Array.Clear(buffer, 0, n);
        }
    }

    private Action[] EnsureSnapshot(int n)
    {
        if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, 4)];
        return _snapshot;
    }
}
