using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Synchronisation context of the loop's thread: work posted from anywhere (an await's continuation,
/// an async void failure) runs on the main thread in the deferred-work pass of the next frame.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    public void Pump()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { Log.Error($"Deferred work failed: {e}"); }
        }
    }
}
