namespace Engine.Core;

/// <summary>
/// Handle of a routine started by <see cref="Component.StartCoroutine"/>. Yield it from another routine to wait for it.
/// The run behind it is pooled: once the routine ends the handle reads done for good, even after its run is reused.
/// </summary>
public readonly struct Coroutine
{
    private readonly CoroutineRun? _run;
    private readonly int _generation;

    internal Coroutine(CoroutineRun run)
    {
        _run = run;
        _generation = run.Generation;
    }

    /// <summary>The run while it still belongs to this handle, else null.</summary>
    internal CoroutineRun? Run => _run != null && _run.Generation == _generation ? _run : null;

    /// <summary>True once the routine ran to its end or was stopped (a default handle is done).</summary>
    public bool IsDone => Run is not { IsDone: false };
}
